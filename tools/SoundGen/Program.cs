/*
 * Renders the two effects and the music in memory, writes each as a WAV, then tries to turn the
 * music's WAV into an Ogg file. Main runs these steps in order, and the encoder needs the finished
 * WAV on disk as its input. Encode answers false when the encoder cannot be started or fails, and
 * Main then keeps the WAV.
 */
using System.Diagnostics;

namespace Vantorel.Tools.SoundGen;

/// <summary>
/// Writes src/Vantorel/Assets/Audio/arrive.wav, angry.wav and the background loop: bgm.ogg when oggenc is on
/// the PATH (Debian's vorbis-tools), otherwise bgm.wav. Usage: dotnet run --project tools/SoundGen
/// [-- --out DIR] [-- --wav].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The value is the argument right after the first --out. FindRepo runs only when there is
        // none, so passing --out also works outside the repository.
        var outDir = args.SkipWhile(a => a != "--out").Skip(1).FirstOrDefault()
                     ?? Path.Combine(FindRepo(), "src", "Vantorel", "Assets", "Audio");
        var forceWav = args.Contains("--wav");
        Directory.CreateDirectory(outDir);

        var chime = Chime.Render();
        var chimePath = Path.Combine(outDir, "arrive.wav");
        WavFile.Write(chimePath, chime.samples, chime.SampleRate);
        Console.WriteLine($"{chimePath}: {chime.Length} samples, {(double)chime.Length / chime.SampleRate:0.000} s");

        var anger = AngerSound.Render();
        var angerPath = Path.Combine(outDir, "angry.wav");
        WavFile.Write(angerPath, anger.samples, anger.SampleRate);
        Console.WriteLine($"{angerPath}: {anger.Length} samples, {(double)anger.Length / anger.SampleRate:0.000} s");

        var music = Music.Render();
        // These two figures are only printed, never checked: a join step no larger than the
        // largest inside step means the loop point adds no bigger jump.
        Console.WriteLine($"music: {music.Length} samples, {(double)music.Length / music.SampleRate:0.000} s, " +
                          $"join step {JoinStep(music.samples):0.00000}, largest step inside {LargestStep(music.samples):0.00000}");
        var wavPath = Path.Combine(outDir, "bgm.wav");
        var oggPath = Path.Combine(outDir, "bgm.ogg");
        WavFile.Write(wavPath, music.samples, music.SampleRate);
        // With --wav the && stops before Encode, so no encoder process starts.
        if (!forceWav && Encode(wavPath, oggPath))
        {
            File.Delete(wavPath);
            Console.WriteLine($"{oggPath}: {new FileInfo(oggPath).Length} bytes");
        }
        else
        {
            // Removes an Ogg left by an earlier run, so the folder does not hold two versions of
            // the music.
            if (File.Exists(oggPath)) File.Delete(oggPath);
            Console.WriteLine($"{wavPath}: {new FileInfo(wavPath).Length} bytes (no oggenc, kept WAV)");
        }
        return 0;
    }

    // The step from the last sample back to the first should look like any other step.
    private static float JoinStep(float[] s) => MathF.Abs(s[0] - s[^1]);

    private static float LargestStep(float[] s)
    {
        var max = 0f;
        for (var i = 1; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    private static bool Encode(string wav, string ogg)
    {
        try
        {
            // A fixed serial number keeps the output the same from run to run.
            var p = Process.Start(new ProcessStartInfo("oggenc", ["-Q", "-q", "6", "--serial", "1", "-o", ogg, wav])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            if (p is null) return false;
            p.WaitForExit();
            // Success needs both a zero exit code and the file, because Main deletes the WAV on
            // the strength of it.
            return p.ExitCode == 0 && File.Exists(ogg);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string FindRepo()
    {
        // Climbs from the working directory, not the program's own; Parent is null at the root,
        // which ends the loop.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("run from inside the Vantorel repository, or pass --out DIR");
    }
}

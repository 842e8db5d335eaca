using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The built game started as a player would start it, with a data directory of its own (removed
/// on dispose), so that its log can be read and no real save is touched.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    /// <summary>
    /// What every window test starts the game with: a fixed step, so that a frame is the same moment
    /// on any machine, and the frame's events in the log, which the test waits on.
    /// </summary>
    public static readonly string[] WindowFlags = ["--fixed-step", "--log-events"];

    private readonly Process process;
    private readonly Task<string> stdout, stderr;
    private readonly bool ownsData;

    public readonly string dataDirectory;

    public string LogPath => Path.Combine(dataDirectory, "Vantorel.log");

    public int Id => process.Id;

    private GameProcess(Process process, string dataDirectory, bool ownsData)
    {
        this.process = process;
        this.dataDirectory = dataDirectory;
        this.ownsData = ownsData;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>. <paramref name="environment"/> sets variables
    /// (null removes one); <paramref name="wrapper"/> is a program and its arguments to run the game under.
    /// <paramref name="dataDirectory"/> is a data directory of the caller's (kept on dispose), for a
    /// game started again on what an earlier one left. <paramref name="executable"/> is a published
    /// game to start instead of the built one.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null, string? gameDirectory = null,
        string? dataDirectory = null, string? executable = null)
    {
        var dir = executable != null ? Path.GetDirectoryName(Path.GetFullPath(executable))! : gameDirectory ?? AppContext.BaseDirectory;
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var command = new List<string>(wrapper ?? []);
        if (executable != null) command.Add(Path.GetFullPath(executable));
        else command.AddRange([dotnet, Path.Combine(dir, "Vantorel.dll")]);
        command.AddRange(args);
        var start = new ProcessStartInfo(command[0]) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        var data = dataDirectory ?? Path.Combine(Path.GetTempPath(), "vantorel-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        start.Environment["VANTOREL_DATA_DIR"] = data;
        // The glyph cache beside the test's own files, never the user's: a second start on the same
        // data reads the pages the first one kept.
        start.Environment[GlyphCache.OverrideVariable] = Path.Combine(data, "glyph-cache");
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        return new GameProcess(Process.Start(start)!, data, ownsData: dataDirectory == null);
    }

    /// <summary>Starts the game in a window, as a window test does: <see cref="Start"/> with <see cref="WindowFlags"/> first.</summary>
    public static GameProcess Windowed(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null, string? gameDirectory = null,
        string? dataDirectory = null, string? executable = null) =>
        Start([.. WindowFlags, .. args], environment, wrapper, gameDirectory, dataDirectory, executable);

    /// <summary>
    /// Copies the built game (its assemblies, native libraries and assets) into a new directory, for
    /// a test that changes its files; the caller deletes it.
    /// </summary>
    public static string CopyOfGame()
    {
        var from = AppContext.BaseDirectory;
        var to = Path.Combine(Path.GetTempPath(), "vantorel-game-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            bool part = relative.StartsWith("Assets", StringComparison.Ordinal) || relative.StartsWith("runtimes", StringComparison.Ordinal)
                || (relative.StartsWith("Vantorel", StringComparison.Ordinal) && !relative.StartsWith("Vantorel.Tests", StringComparison.Ordinal))
                || relative == "Raylib-cs.dll";
            if (!part) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>Runs the game to its end and gives its exit code and everything it printed.</summary>
    public static (int exitCode, string stdout, string stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IEnumerable<string>? wrapper = null)
    {
        using var game = Start(args, environment, wrapper);
        return game.WaitForExit();
    }

    /// <summary>Waits for the game to end by itself (within <see cref="WindowWait.Limit"/>): its exit code and everything it printed.</summary>
    public (int exitCode, string stdout, string stderr) WaitForExit()
    {
        if (!process.WaitForExit(WindowWait.Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Waited {WindowWait.Limit.TotalSeconds:0} s for the game to exit, which it did not. {Describe()}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    public bool HasExited => process.HasExited;

    /// <summary>For a failure message: the log, and how the game ended if it did.</summary>
    public string Describe()
    {
        var text = $"Its log:\n{Log()}";
        if (process.WaitForExit(0)) text += $"\nIt exited with {process.ExitCode}:\n{stdout.Result}{stderr.Result}";
        return text;
    }

    /// <summary>The log so far (empty before the first entry).</summary>
    public string Log()
    {
        try
        {
            using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Where the log ends now: what the game writes from here on lies past it.</summary>
    public int Mark() => Log().Length;

    /// <summary>
    /// Waits until the log past <paramref name="from"/> holds what <paramref name="condition"/> asks
    /// for, and gives that part of the log; fails naming <paramref name="what"/> at the limit or when
    /// the game ends without it.
    /// </summary>
    public string WaitForLog(string what, Func<string, bool> condition, int from = 0) =>
        WindowWait.For(what, () => Log() is var log && log.Length >= from && condition(log[from..]) ? log[from..] : null, Ended, Describe);

    /// <summary>Why waiting on the game is over: it has exited (null while it runs).</summary>
    public string? Ended() => process.HasExited ? $"The game exited with {process.ExitCode}" : null;

    /// <summary>
    /// The frames in which the game read a button going down or up at a point of the window (pixels
    /// from the top-left), in the log past <paramref name="from"/>.
    /// </summary>
    public static IEnumerable<(int frame, string button, bool down, int x, int y)> Buttons(string log) =>
        ButtonLine().Matches(log).Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value == "down", int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value)));

    /// <summary>Where the game read the pointer last (window pixels from the top-left), or none.</summary>
    public static (int frame, int x, int y)? LastPointer(string log) =>
        PointerLine().Matches(log).LastOrDefault() is { } m ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value)) : null;

    /// <summary>The frames in which the game read a key going down or up.</summary>
    public static IEnumerable<(int frame, string key, bool down)> Keys(string log) =>
        KeyLine().Matches(log).Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value == "down"));

    /// <summary>The screen's last change of rest in a log: the frame, and what it settled on (null: it is moving); none before the first.</summary>
    public static (int frame, string? settledOn)? LastRest(string log)
    {
        var last = RestLine().Matches(log).LastOrDefault();
        if (last == null) return null;
        return (int.Parse(last.Groups[1].Value), last.Groups[2].Success ? last.Groups[3].Value : null);
    }

    [GeneratedRegex(@"Frame (\d+): (left|right|middle) button (down|up) at \((-?\d+), (-?\d+)\)\.")]
    private static partial Regex ButtonLine();

    [GeneratedRegex(@"Frame (\d+): pointer at \((-?\d+), (-?\d+)\)\.")]
    private static partial Regex PointerLine();

    /// <summary>The wheel turns the game read: the frame, and the turn (positive y: away from the player).</summary>
    public static IEnumerable<(int frame, float x, float y)> Wheels(string log) =>
        WheelLine().Matches(log).Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));

    [GeneratedRegex(@"Frame (\d+): wheel \((-?[\d.]+), (-?[\d.]+)\)\.")]
    private static partial Regex WheelLine();

    [GeneratedRegex(@"Frame (\d+): key (\w+) (down|up)\.")]
    private static partial Regex KeyLine();

    [GeneratedRegex(@"Frame (\d+): (?:moving|(settled) ?(.*?))\.\r?$", RegexOptions.Multiline)]
    private static partial Regex RestLine();

    /// <summary>The log's warning and error lines (the level is followed by the object's path, or by a colon when there is none).</summary>
    public IEnumerable<string> Problems() => ProblemsIn(Log());

    /// <summary>The warning and error lines of a log's text.</summary>
    public static IEnumerable<string> ProblemsIn(string log) =>
        log.Split('\n').Where(l => l.Split(' ') is [_, _, "WARNING" or "ERROR" or "WARNING:" or "ERROR:", ..]);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
        if (!ownsData) return;
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file clean-up.
        }
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Audio through Raylib's streams: one stream per source and clip, so sources never share a
/// position. Without a device (a machine with no sound card, CI) <see cref="TryOpen"/> gives
/// nothing and the game plays silently.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly List<Voice> voices = new();

    private RaylibAudio()
    {
    }

    public static RaylibAudio? TryOpen()
    {
        if (!MayHaveDevice()) return null;
        // No device is not an error: the game then plays silently, so Raylib's warnings are muted here.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudio();
        }
        catch (DllNotFoundException)
        {
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return null;
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server (CI, containers) is known before
    /// trying, which spares the sound library's complaints on the console.
    /// </summary>
    private static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public IAudioVoice? Open(AudioClip clip)
    {
        if (clip.file == null || !File.Exists(clip.file)) return null;
        var music = RL.LoadMusicStream(clip.file);
        if (!RL.IsMusicValid(music)) return null;
        var v = new Voice(this, music);
        voices.Add(v);
        return v;
    }

    /// <summary>Feeds every playing stream; once per frame.</summary>
    public void Update()
    {
        foreach (var v in voices) v.Feed();
    }

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) v.Dispose();
        RL.CloseAudioDevice();
    }

    private sealed class Voice(RaylibAudio owner, Music music) : IAudioVoice
    {
        private Music music = music;
        private bool disposed;

        public bool isPlaying => !disposed && RL.IsMusicStreamPlaying(music);

        public void Configure(float volume, float pitch, bool loop)
        {
            if (disposed) return;
            music.Looping = loop;
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, Math.Max(pitch, 0.01f));
        }

        public void Play()
        {
            if (disposed) return;
            RL.StopMusicStream(music);
            RL.PlayMusicStream(music);
        }

        public void Pause()
        {
            if (!disposed) RL.PauseMusicStream(music);
        }

        public void Resume()
        {
            if (!disposed) RL.ResumeMusicStream(music);
        }

        public void Stop()
        {
            if (!disposed) RL.StopMusicStream(music);
        }

        public void Feed()
        {
            if (!disposed && RL.IsMusicStreamPlaying(music)) RL.UpdateMusicStream(music);
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            RL.UnloadMusicStream(music);
            owner.voices.Remove(this);
        }
    }
}

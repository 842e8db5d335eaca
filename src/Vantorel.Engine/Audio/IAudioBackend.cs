namespace Vantorel.Engine;

/// <summary>Plays clips on a real device. The host has none in tests and when no device opens: then sources run silently.</summary>
public interface IAudioBackend
{
    /// <summary>A voice that plays the clip, or null when this clip cannot be played here.</summary>
    IAudioVoice? Open(AudioClip clip);
}

/// <summary>One playing instance of a clip, owned by one audio source.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    void Configure(float volume, float pitch, bool loop);

    /// <summary>True while sound comes out: false once stopped, paused or at the end of a clip that does not loop.</summary>
    bool isPlaying { get; }
}

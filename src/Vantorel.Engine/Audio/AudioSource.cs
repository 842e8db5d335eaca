namespace Vantorel.Engine;

/// <summary>
/// Plays one clip at a time. With the host's audio backend it drives a real voice; without one (tests,
/// no device) it keeps the same state silently, ending a sound that does not loop when its clip's
/// length has passed in real time.
/// </summary>
public sealed class AudioSource : SceneComponent, ICloneCallback
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float pitch = 1f;

    private IAudioVoice? voice;
    private AudioClip? voiceClip;
    private bool playing;
    private bool paused;
    private float silentTime;
    private float? silentLength;

    /// <summary>True while the clip plays; false when stopped, paused or ended.</summary>
    public bool isPlaying
    {
        get
        {
            if (!playing || paused) return false;
            if (voice != null && !voice.isPlaying) playing = false;
            return playing;
        }
    }

    public bool isPaused => playing && paused;

    /// <summary>Plays the clip from its start (again, if it was playing).</summary>
    public void Play()
    {
        if (clip == null) return;
        Stop();
        PrepareVoice();
        playing = true;
        paused = false;
        silentTime = 0f;
        voice?.Configure(Math.Clamp(volume, 0f, 1f), pitch, loop);
        voice?.Play();
    }

    public void Pause()
    {
        if (!isPlaying) return;
        paused = true;
        voice?.Pause();
    }

    /// <summary>Continues a paused clip where it was.</summary>
    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        voice?.Configure(Math.Clamp(volume, 0f, 1f), pitch, loop);
        voice?.Resume();
    }

    public void Resume() => UnPause();

    public void Stop()
    {
        playing = false;
        paused = false;
        voice?.Stop();
    }

    protected internal override void Update()
    {
        if (voice != null)
        {
            voice.Configure(Math.Clamp(volume, 0f, 1f), pitch, loop);
            return;
        }
        if (!playing || paused || loop) return;
        silentTime += Host.Time.unscaledDeltaTime * Math.Max(pitch, 0f);
        if (silentTime >= (silentLength ?? 0f)) playing = false;
    }

    protected internal override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }

    /// <summary>A copy starts stopped, with its own voice.</summary>
    public void OnCloned(CloneContext context)
    {
        voice = null;
        voiceClip = null;
        playing = paused = false;
        silentLength = null;
    }

    private void PrepareVoice()
    {
        if (voiceClip == clip && (voice != null || silentLength != null)) return;
        voice?.Dispose();
        voice = Host.Audio?.Open(clip!);
        voiceClip = clip;
        silentLength = voice == null ? AudioClipLength.Read(clip!.file) : null;
    }
}

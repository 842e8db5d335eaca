using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// Music and sounds: the music on one looping source, short sounds on a pool of sources that grows
/// when every source is busy. Without an audio device every source keeps its state silently, so the
/// game behaves the same with or without sound.
/// </summary>
public sealed class AudioManager : SceneComponent
{
    /// <summary>Where the sound records are found when none was set on the component.</summary>
    public const string SoundDatabasePath = "Data/Audio/SoundDatabase";
    /// <summary>Sources made for sounds when the audio manager is set up.</summary>
    public const int InitialPoolSize = 5;

    private sealed class Statics { public AudioManager? instance; }

    /// <summary>The sound records (音效数据库); loaded from <see cref="SoundDatabasePath"/> when left empty.</summary>
    public SoundDatabase? soundDatabase;
    /// <summary>The music source; made by <see cref="Init"/>.</summary>
    public AudioSource? bgmSource;
    private readonly List<AudioSource> audioSourcePool = new();
    // Whether each clip's file can be played, found out once per clip.
    private readonly Dictionary<AudioClip, bool> playable = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The audio manager of the running scene: found on first use (or when the one found before has
    /// gone) and set up then. Nothing when the scene has none.
    /// </summary>
    public static AudioManager? Instance
    {
        get
        {
            var statics = HostServices.Of<Statics>();
            if (statics.instance == null || statics.instance.IsDestroyed)
            {
                statics.instance = GameHost.Current.Scene.FindObjectOfType<AudioManager>();
                statics.instance?.Init();
            }
            return statics.instance;
        }
    }

    /// <summary>Gives <paramref name="owner"/> an audio manager (the one it has, if any); it is set up on its first use.</summary>
    public static AudioManager Install(GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.GetComponent<AudioManager>() ?? owner.AddComponent<AudioManager>();
    }

    /// <summary>The sources for sounds, in the order they were made.</summary>
    public IReadOnlyList<AudioSource> AudioSourcePool => audioSourcePool;

    public bool IsBGMPlaying => bgmSource != null && bgmSource.isPlaying;

    /// <summary>Makes the music source and the first sources for sounds, and starts the music.</summary>
    public void Init()
    {
        if (bgmSource == null || bgmSource.IsDestroyed)
        {
            soundDatabase ??= Host.Assets.TryLoad<SoundDatabase>(SoundDatabasePath);
            if (soundDatabase == null) Host.Log.Warning($"No sound records at {SoundDatabasePath}: the game plays no sound.", where: this);
            bgmSource = gameObject.AddComponent<AudioSource>();
            bgmSource.loop = true;
            // The volume the player chose last time, else the music record's.
            var kept = Host.Scene.FindObjectOfType<GameManager>()?.settings.musicVolume;
            bgmSource.volume = kept ?? soundDatabase?.bgm?.volume ?? 1f;
            for (int i = 0; i < InitialPoolSize; i++) CreateAudioSource();
        }
        PlayBGM();
    }

    /// <summary>A new source for sounds on this object, at the end of the pool.</summary>
    public AudioSource CreateAudioSource()
    {
        var source = gameObject.AddComponent<AudioSource>();
        audioSourcePool.Add(source);
        return source;
    }

    /// <summary>The first source of the pool that is not playing, or a new one when all are.</summary>
    public AudioSource GetAvailableAudioSource()
    {
        for (int i = 0; i < audioSourcePool.Count; i++)
            if (!audioSourcePool[i].isPlaying) return audioSourcePool[i];
        return CreateAudioSource();
    }

    /// <summary>
    /// Plays one clip of a sound: a random one when <paramref name="random"/> is set, else the one at
    /// <paramref name="index"/>, at the record's volume times <paramref name="volumeFixed"/>, with the
    /// record's pitch spread. A missing record, an empty clip list, an index outside it or a clip that
    /// cannot be played plays nothing and takes no source.
    /// </summary>
    public void PlaySound(SoundData? soundData, float volumeFixed = 1f, bool random = true, int index = 0)
    {
        if (soundData == null || soundData.clips.Length == 0) return;
        if (random) index = Host.Random.Range(0, soundData.clips.Length);
        if (index < 0 || index >= soundData.clips.Length) return;
        var clip = soundData.clips[index];
        if (!CanPlay(clip, soundData)) return;
        var source = GetAvailableAudioSource();
        source.clip = clip;
        source.volume = soundData.volume * volumeFixed;
        source.pitch = 1f;
        if (soundData.randomizePitch) source.pitch *= Host.Random.Range(soundData.minPitch, soundData.maxPitch);
        source.Play();
    }

    /// <summary>Starts the music from its beginning unless it is playing already (then it goes on undisturbed).</summary>
    public void PlayBGM()
    {
        if (bgmSource == null || bgmSource.isPlaying) return;
        var bgm = soundDatabase?.bgm;
        if (bgm == null || bgm.clips.Length == 0)
        {
            Host.Log.Warning("The sound records have no music: nothing plays.", where: this);
            return;
        }
        var clip = bgm.clips[0];
        if (!CanPlay(clip, bgm)) return;
        bgmSource.clip = clip;
        bgmSource.Play();
    }

    public void PauseBGM()
    {
        if (bgmSource != null && bgmSource.isPlaying) bgmSource.Pause();
    }

    public void ResumeBGM()
    {
        if (bgmSource != null && !bgmSource.isPlaying) bgmSource.UnPause();
    }

    /// <summary>Stops the music (paused music too); the next <see cref="PlayBGM"/> starts it from the beginning.</summary>
    public void StopBGM()
    {
        if (bgmSource != null && (bgmSource.isPlaying || bgmSource.isPaused)) bgmSource.Stop();
    }

    /// <summary>The music's volume, 0 to 1 (the settings menu's slider).</summary>
    public void SetBGMVolume(float volume)
    {
        if (bgmSource != null) bgmSource.volume = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>False, logged once, for a clip whose file is missing or is not a sound that can be read.</summary>
    private bool CanPlay(AudioClip? clip, SoundData owner)
    {
        if (clip == null)
        {
            Host.Log.Warning($"The sound {owner.name} has an empty clip: nothing plays.", where: this);
            return false;
        }
        if (playable.TryGetValue(clip, out bool ok)) return ok;
        ok = AudioClipLength.Read(clip.file) != null;
        playable[clip] = ok;
        if (!ok) Host.Log.Warning($"The sound {owner.name} cannot be played: '{clip.file ?? clip.name}' is missing or is not a WAV or Ogg Vorbis file.", where: this);
        return ok;
    }
}

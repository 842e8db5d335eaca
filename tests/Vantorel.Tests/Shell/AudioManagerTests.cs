/*
 * Runs AudioManager in a headless host and checks its music, its pool of sources and the volume
 * and pitch of sounds. Install only adds the component; the first read of AudioManager.Instance
 * sets it up, which starts the music and fills the pool, so a test that needs another sound
 * database assigns it between the two. Most tests get both steps from Start and dispose the host
 * themselves. Where it matters what the audio device is told, CountingAudio stands in for it and
 * records the calls.
 */
using Vantorel.Engine;
using Vantorel.Tests.Content;

namespace Vantorel.Tests.Shell;

/// <summary>The music source, the pool of sound sources and the sounds' volume and pitch, on the shipped sound records.</summary>
public class AudioManagerTests
{
    /// <summary>An audio device that only counts what it is asked to do.</summary>
    private sealed class CountingAudio : IAudioBackend
    {
        /// <summary>
        /// Voices in the order they were opened; the music's comes first, because set-up starts the
        /// music.
        /// </summary>
        public readonly List<Voice> voices = new();

        public IAudioVoice? Open(AudioClip clip)
        {
            var v = new Voice(clip);
            voices.Add(v);
            return v;
        }

        /// <summary>
        /// Only Play raises the count, while Resume just sets the flag, so a test can tell a
        /// restart from a resumption. A voice never ends by itself: it plays until Pause or Stop.
        /// </summary>
        public sealed class Voice(AudioClip clip) : IAudioVoice
        {
            public readonly AudioClip clip = clip;
            public int plays;
            public bool playing;
            public float volume;
            public void Play() { plays++; playing = true; }
            public void Pause() => playing = false;
            public void Resume() => playing = true;
            public void Stop() => playing = false;
            /// <summary>
            /// Keeps the volume and ignores pitch and loop, which the tests read from the sources
            /// instead.
            /// </summary>
            public void Configure(float volume, float pitch, bool loop) => this.volume = volume;
            public bool isPlaying => playing;
            public void Dispose() { }
        }
    }

    /// <summary>
    /// The device has to be in place before Instance is read, since set-up already opens the
    /// music's voice. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, AudioManager audio) Start(bool device = false)
    {
        var host = ShippedData.NewHost();
        if (device) host.Audio = new CountingAudio();
        AudioManager.Install(new GameObject("Audio"));
        var audio = AudioManager.Instance!;
        return (host, audio);
    }

    /// <summary>
    /// Loads through the current host, so it can be used only once a host has been made.
    /// </summary>
    private static SoundDatabase Sounds => GameHost.Current.Assets.Load<SoundDatabase>(AudioManager.SoundDatabasePath);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Set_up_on_first_use_the_music_loops_at_its_records_volume_and_five_sources_wait_for_sounds(bool device)
    {
        var (host, audio) = Start(device);
        using var _ = host;
        // Requires the same object and not an equal one: the manager and this test must get one
        // shared database from the asset loader.
        Assert.Same(Sounds, audio.soundDatabase);
        Assert.True(audio.IsBGMPlaying);
        Assert.True(audio.bgmSource!.loop);
        Assert.Equal(Sounds.bgm!.volume, audio.bgmSource.volume);
        Assert.Same(Sounds.bgm.clips[0], audio.bgmSource.clip);
        Assert.Equal(AudioManager.InitialPoolSize, audio.AudioSourcePool.Count);
        Assert.All(audio.AudioSourcePool, s => Assert.False(s.isPlaying));
        host.RunSeconds(2f);
        Assert.True(audio.IsBGMPlaying);
        // Asking again finds the same manager and sets nothing up twice.
        Assert.Same(audio, AudioManager.Instance);
        Assert.Equal(AudioManager.InitialPoolSize, audio.AudioSourcePool.Count);
        // Set-up has to stay quiet without a device as well, which the false case covers.
        Assert.Equal(0, host.Log.WarningCount + host.Log.ErrorCount);
    }

    [Fact]
    public void Music_that_plays_is_not_restarted_pause_and_resume_keep_its_place_and_a_stop_starts_it_over()
    {
        var (host, audio) = Start(device: true);
        using var _ = host;
        var device = (CountingAudio)host.Audio!;
        // One voice in all: the waiting pool sources have opened none.
        var music = Assert.Single(device.voices);
        Assert.Equal(1, music.plays);
        audio.PlayBGM();
        Assert.Equal(1, music.plays);

        audio.PauseBGM();
        Assert.False(audio.IsBGMPlaying);
        Assert.False(music.playing);
        audio.ResumeBGM();
        Assert.True(audio.IsBGMPlaying);
        // Still one Play, so the music went on from where it was paused.
        Assert.Equal(1, music.plays);

        audio.PauseBGM();
        // Stopping while paused is the harder case: the stop must also clear the pause, or the
        // next call would bring the music back.
        audio.StopBGM();
        audio.ResumeBGM(); // stopped music does not resume
        Assert.False(audio.IsBGMPlaying);
        audio.PlayBGM();
        Assert.True(audio.IsBGMPlaying);
        // The second Play shows that the music started over instead of resuming.
        Assert.Equal(2, music.plays);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void The_music_volume_is_set_within_0_and_1(float asked, float volume)
    {
        var (host, audio) = Start(device: true);
        using var _ = host;
        audio.SetBGMVolume(asked);
        // Values outside the range are clamped, not refused: 1.5 gives 1 and -0.5 gives 0.
        Assert.Equal(volume, audio.bgmSource!.volume);
        // The source holds the new volume at once; the device's voice is checked after a frame has
        // passed.
        host.Step();
        Assert.Equal(volume, ((CountingAudio)host.Audio!).voices[0].volume);
    }

    [Fact]
    public void Six_sounds_in_one_frame_make_six_sources_and_later_sounds_take_the_first_free_one()
    {
        var (host, audio) = Start();
        using var _ = host;
        var arrive = Sounds.arrive!;
        // No frame passes between the calls, so no source becomes free and the sixth sound needs
        // one beyond the initial pool.
        for (int i = 0; i < 6; i++) audio.PlaySound(arrive);
        Assert.Equal(6, audio.AudioSourcePool.Count);
        Assert.All(audio.AudioSourcePool, s => Assert.True(s.isPlaying));
        // Six entries alone would not rule out one source listed twice.
        Assert.Equal(6, audio.AudioSourcePool.Distinct().Count());
        Assert.DoesNotContain(audio.bgmSource, audio.AudioSourcePool);

        // The chime is short: once it has ended every source is free again.
        Assert.True(host.StepUntil(() => audio.AudioSourcePool.All(s => !s.isPlaying), 600));
        // With every source free, two sounds must take places 0 and 1 and leave the pool at six.
        audio.PlaySound(arrive);
        audio.PlaySound(arrive);
        Assert.Equal(6, audio.AudioSourcePool.Count);
        Assert.True(audio.AudioSourcePool[0].isPlaying);
        Assert.True(audio.AudioSourcePool[1].isPlaying);
        Assert.False(audio.AudioSourcePool[2].isPlaying);
        Assert.Equal(arrive.volume, audio.AudioSourcePool[0].volume);
    }

    [Fact]
    public void The_volume_of_a_sound_is_its_records_times_the_callers()
    {
        var (host, audio) = Start();
        using var _ = host;
        var sound = new SoundData { clips = Sounds.arrive!.clips, volume = 0.8f };
        audio.PlaySound(sound, volumeFixed: 0.5f);
        // 0.8 * 0.5 = 0.4, compared to five decimals because the float product need not be exact.
        Assert.Equal(0.4f, audio.AudioSourcePool[0].volume, 5);
    }

    /// <summary>
    /// One case for each way to have nothing to play. With a single clip only index 0 is valid, so
    /// 1 and -1 are the nearest misses on either side.
    /// </summary>
    public static TheoryData<string, SoundData?, bool, int> Silent => new()
    {
        { "no record", null, true, 0 },
        { "no clips", new SoundData(), true, 0 },
        { "index past the end", new SoundData { clips = [Arrive()] }, false, 1 },
        { "negative index", new SoundData { clips = [Arrive()] }, false, -1 },
    };

    /// <summary>
    /// Made from a path and not taken from Sounds, because the theory's data is built outside a
    /// test's own host.
    /// </summary>
    private static AudioClip Arrive() => new("arrive", Path.Combine(ShippedData.AssetRoot, "Audio", "arrive.wav"));

    [Theory]
    [MemberData(nameof(Silent))]
    public void A_sound_with_nothing_to_play_plays_nothing_and_takes_no_source(string what, SoundData? sound, bool random, int index)
    {
        var (host, audio) = Start();
        using var _ = host;
        audio.PlaySound(sound, random: random, index: index);
        // The empty clip shows that no source was even prepared for the sound, which isPlaying
        // alone would not.
        Assert.True(audio.AudioSourcePool.All(s => !s.isPlaying && s.clip == null), what);
        Assert.Equal(AudioManager.InitialPoolSize, audio.AudioSourcePool.Count);
    }

    [Fact]
    public void A_chosen_clip_plays_when_the_choice_is_not_random()
    {
        var (host, audio) = Start();
        using var _ = host;
        var first = Arrive();
        var second = new AudioClip("bgm", Path.Combine(ShippedData.AssetRoot, "Audio", "bgm.ogg"));
        audio.PlaySound(new SoundData { clips = [first, second] }, random: false, index: 1);
        Assert.Same(second, audio.AudioSourcePool[0].clip);
        Assert.True(audio.AudioSourcePool[0].isPlaying);
    }

    [Fact]
    public void Pitch_spreads_within_the_records_limits_and_is_exactly_1_without_the_spread()
    {
        var (host, audio) = Start();
        using var _ = host;
        var spread = new SoundData { clips = Sounds.arrive!.clips, randomizePitch = true };
        var plain = new SoundData { clips = Sounds.arrive.clips };
        var pitches = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            audio.PlaySound(spread);
            // Single also checks that one source plays per round, which holds because all of them
            // are stopped before the next sound.
            pitches.Add(audio.AudioSourcePool.Single(s => s.isPlaying).pitch);
            foreach (var s in audio.AudioSourcePool) s.Stop();
        }
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // The limits span 0.2, so 200 draws should easily spread over half of it. A constant pitch
        // would pass the range check above but not this one.
        Assert.True(pitches.Max() - pitches.Min() > 0.1f, "the pitch hardly varies");

        // The same source, after a pitched sound, plays the plain one at pitch 1.
        var source = audio.AudioSourcePool[0];
        // A source keeps its pitch after a sound ends, so the plain sound has to set it back to 1
        // and not merely leave it alone.
        audio.PlaySound(spread);
        Assert.NotEqual(1f, source.pitch);
        source.Stop();
        audio.PlaySound(plain);
        Assert.True(source.isPlaying);
        Assert.Equal(1f, source.pitch);
    }

    [Fact]
    public void Without_a_music_record_nothing_plays_and_the_log_says_so()
    {
        using var host = ShippedData.NewHost();
        var audio = AudioManager.Install(new GameObject("Audio"));
        // Assigned before Instance is first read, so set-up uses this database, which has no bgm,
        // instead of the shipped one.
        audio.soundDatabase = new SoundDatabase { arrive = Sounds.arrive };
        Assert.Same(audio, AudioManager.Instance);
        Assert.False(audio.IsBGMPlaying);
        Assert.Contains(host.Log.Recent, e => e.message.Contains("no music", StringComparison.Ordinal));
        // Sounds still play.
        audio.PlaySound(audio.soundDatabase.arrive);
        Assert.True(audio.AudioSourcePool[0].isPlaying);
    }

    [Fact]
    public void A_clip_that_is_not_a_sound_plays_nothing_is_logged_once_and_takes_no_source()
    {
        using var host = ShippedData.NewHost();
        var junk = Path.Combine(host.UserData.Directory, "junk.ogg");
        Directory.CreateDirectory(host.UserData.Directory);
        // The file exists but holds plain text, so the failure comes from decoding and not from a
        // missing path.
        File.WriteAllText(junk, "not a sound");
        var broken = new SoundData { clips = [new AudioClip("junk", junk)] };
        var audio = AudioManager.Install(new GameObject("Audio"));
        // The same broken record serves as music and as a sound, so both ways of playing meet the
        // bad clip.
        audio.soundDatabase = new SoundDatabase { bgm = broken, arrive = broken };
        Assert.Same(audio, AudioManager.Instance);
        Assert.False(audio.IsBGMPlaying);
        audio.PlaySound(broken);
        audio.PlaySound(broken);
        Assert.All(audio.AudioSourcePool, s => Assert.False(s.isPlaying));
        // Three attempts, one by the music and two by PlaySound, leave a single message, so the
        // failure is remembered and not reported again.
        Assert.Equal(1, host.Log.Recent.Count(e => e.message.Contains("cannot be played", StringComparison.Ordinal)));
    }

    [Fact]
    public void When_the_remembered_manager_is_gone_the_next_one_in_the_scene_is_found_and_set_up()
    {
        var (host, first) = Start();
        using var _ = host;
        SceneComponent.Destroy(first.gameObject);
        // Gives the host a frame to finish the removal before the next manager is added.
        host.Step();
        var second = AudioManager.Install(new GameObject("Audio2"));
        // Install has set nothing up yet; reading Instance on the next line does, once the
        // remembered manager is found to be gone.
        Assert.Null(second.bgmSource);
        Assert.Same(second, AudioManager.Instance);
        Assert.True(second.IsBGMPlaying);
    }
}

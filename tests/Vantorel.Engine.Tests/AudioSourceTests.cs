/*
 * Checks clip lengths read from sound files and playback through AudioSource, with and without an
 * audio device. Wav writes real files, so that a source without a device can end after the clip's
 * length as the host runs; FakeBackend and FakeVoice act as a device and record what the source
 * asks of it. A HeadlessHost must exist before NewSource is called, since the new GameObject is
 * given no host.
 */
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class AudioSourceTests
{
    /// <summary>A mono 16-bit WAV of the given length, written to a temporary file.</summary>
    private static AudioClip Wav(float seconds)
    {
        // Half a second gives 4000 samples of two bytes, so 8000 data bytes.
        const int rate = 8000;
        int data = (int)(seconds * rate) * 2;
        var path = Path.Combine(Path.GetTempPath(), $"vantorel-clip-{Guid.NewGuid():N}.wav");
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The RIFF size counts what follows it, 36 header bytes plus the data. BinaryWriter
            // writes little-endian numbers, as the format requires.
            w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + data); w.Write(Encoding.ASCII.GetBytes("WAVE"));
            w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write(Encoding.ASCII.GetBytes("data")); w.Write(data); w.Write(new byte[data]);
        }
        return new AudioClip("tone", path);
    }

    private static AudioSource NewSource(AudioClip clip)
    {
        var source = new GameObject("audio").AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    [Fact]
    public void Clip_lengths_are_read_from_wav_and_ogg_headers()
    {
        Assert.Equal(0.5f, AudioClipLength.Read(Wav(0.5f).file)!.Value, 3);
        // An Ogg file: identification header with 44100 Hz, last page at sample 88200 (two seconds).
        var ogg = new byte[120];
        "OggS"u8.CopyTo(ogg);
        "\x01vorbis"u8.CopyTo(ogg.AsSpan(28));
        // The first page has a 27-byte header and one segment entry, so its packet starts at 28;
        // the sample rate lies 12 bytes in, after type and name (7), version (4) and channel count
        // (1).
        BitConverter.GetBytes(44100).CopyTo(ogg, 28 + 12);
        "OggS"u8.CopyTo(ogg.AsSpan(80));
        // The sample position lies 6 bytes into a page, so at 86 here; 88200 / 44100 gives 2
        // seconds.
        BitConverter.GetBytes(88200L).CopyTo(ogg, 86);
        var oggPath = Path.Combine(Path.GetTempPath(), $"vantorel-clip-{Guid.NewGuid():N}.ogg");
        File.WriteAllBytes(oggPath, ogg);
        Assert.Equal(2f, AudioClipLength.Read(oggPath)!.Value, 3);
        // No path and unrecognised content both give null, not a length of zero.
        Assert.Null(AudioClipLength.Read(null));
        var junk = Path.GetTempFileName();
        File.WriteAllText(junk, "not a sound");
        Assert.Null(AudioClipLength.Read(junk));
    }

    [Fact]
    public void Without_a_device_a_source_plays_silently_for_its_clips_length()
    {
        using var host = new HeadlessHost();
        var source = NewSource(Wav(0.5f));
        Assert.False(source.isPlaying);

        source.Play();
        host.RunSeconds(0.3f);
        Assert.True(source.isPlaying);

        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        host.RunSeconds(1f); // paused time does not count
        source.UnPause();
        Assert.True(source.isPlaying);
        // 0.3 and 0.25 seconds of play together pass the 0.5 second length.
        host.RunSeconds(0.25f);
        Assert.False(source.isPlaying);

        // Twice the pitch ends in half the time; game time scale does not matter for sound.
        host.Time.timeScale = 0f;
        // The clip now lasts 0.25 seconds, so it still plays at 0.2 and is over at 0.3.
        source.pitch = 2f;
        source.Play();
        host.RunSeconds(0.2f);
        Assert.True(source.isPlaying);
        host.RunSeconds(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Looping_plays_until_stopped_and_play_restarts()
    {
        using var host = new HeadlessHost();
        var source = NewSource(Wav(0.2f));
        source.loop = true;
        source.Play();
        host.RunSeconds(2f);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        source.UnPause(); // a stopped source does not resume
        Assert.False(source.isPlaying);

        source.loop = false;
        source.Play();
        host.RunSeconds(0.15f);
        source.Play(); // from the start again
        // 0.3 seconds have passed since the first Play, beyond the 0.2 second clip, so only a
        // restart explains that it still plays.
        host.RunSeconds(0.15f);
        Assert.True(source.isPlaying);
    }

    /// <summary>
    /// Configure leaves no entry in calls, so the exact list checked at the end does not depend on
    /// how often settings are pushed.
    /// </summary>
    private sealed class FakeVoice : IAudioVoice
    {
        public readonly List<string> calls = new();
        public bool playing;
        public (float volume, float pitch, bool loop) config;
        public bool isPlaying => playing;
        public void Play() { calls.Add("play"); playing = true; }
        public void Pause() { calls.Add("pause"); playing = false; }
        public void Resume() { calls.Add("resume"); playing = true; }
        public void Stop() { calls.Add("stop"); playing = false; }
        public void Configure(float volume, float pitch, bool loop) => config = (volume, pitch, loop);
        public void Dispose() => calls.Add("dispose");
    }

    private sealed class FakeBackend : IAudioBackend
    {
        public readonly List<FakeVoice> voices = new();
        public IAudioVoice? Open(AudioClip clip)
        {
            var v = new FakeVoice();
            voices.Add(v);
            return v;
        }
    }

    [Fact]
    public void With_a_device_the_source_drives_its_own_voice()
    {
        using var host = new HeadlessHost();
        var backend = new FakeBackend();
        host.Audio = backend;
        var source = NewSource(new AudioClip("music", null));
        source.loop = true;
        source.volume = 1.5f;
        source.Play();
        var voice = Assert.Single(backend.voices);
        Assert.Equal((1f, 1f, true), voice.config); // volume is kept in [0, 1]
        Assert.True(source.isPlaying);

        // A changed volume reaches the voice by the next step.
        source.volume = 0.25f;
        host.Step();
        Assert.Equal(0.25f, voice.config.volume);
        source.Pause();
        source.UnPause();
        voice.playing = false; // the clip ran out
        Assert.False(source.isPlaying);

        // A copy gets a voice of its own; destroying a source releases its voice.
        var copy = host.Scene.Instantiate(source);
        copy.Play();
        Assert.Equal(2, backend.voices.Count);
        SceneComponent.Destroy(source.gameObject);
        // The copy plays through the second voice, so this list holds only the calls made for the
        // source.
        Assert.Equal(["play", "pause", "resume", "dispose"], voice.calls);
    }
}

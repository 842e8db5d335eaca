namespace Vantorel.Tools.SoundGen;

/// <summary>The arrival chime: two soft mallet strikes a major third apart, rising (C6 then E6).</summary>
public static class Chime
{
    public const int SampleRate = 44100;

    public static LoopBuffer Render()
    {
        var buf = new LoopBuffer((int)(0.5 * SampleRate), SampleRate, wrap: false);
        // Decay constant 45 ms: the note has faded by about 23 dB after 120 ms and is gone by 300 ms.
        Voices.Mallet(buf, 0.0, Voices.Hz(84), 1f, 0.045, 0.32);
        Voices.Mallet(buf, 0.09, Voices.Hz(88), 0.9f, 0.045, 0.36);
        // Quiet enough to hear a hundred times an hour: peaks at about -12 dBFS.
        buf.Scale(0.25f / buf.Peak());
        return buf;
    }
}

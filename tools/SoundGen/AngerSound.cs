namespace Vantorel.Tools.SoundGen;

/// <summary>
/// The sound of a passenger losing patience: the arrival chime's soft mallets turned downwards, a
/// minor third falling (G5 then E5) with E4 under the second strike, so that it reads as the
/// chime's opposite and stands out of the music without being harsh.
/// </summary>
public static class AngerSound
{
    public const int SampleRate = 44100;

    public static LoopBuffer Render()
    {
        var buf = new LoopBuffer((int)(0.7 * SampleRate), SampleRate, wrap: false);
        // A longer decay than the chime's (75 ms against 45): heard once in a while, it may ring a little.
        Voices.Mallet(buf, 0.0, Voices.Hz(79), 1f, 0.075, 0.4);
        Voices.Mallet(buf, 0.14, Voices.Hz(76), 1f, 0.075, 0.5);
        Voices.Mallet(buf, 0.14, Voices.Hz(64), 0.6f, 0.11, 0.55);
        // Louder than the chime (about -9 dBFS against -12): it should be heard over the music.
        buf.Scale(0.35f / buf.Peak());
        return buf;
    }
}

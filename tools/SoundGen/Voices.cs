namespace Vantorel.Tools.SoundGen;

/// <summary>The instruments: each writes one note into a buffer, start and length in seconds.</summary>
public static class Voices
{
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// A soft mallet: a sine with a quieter, faster-dying partial near four times the pitch (the
    /// wooden bar's overtone), a short attack so the strike does not click, exponential decay.
    /// </summary>
    public static void Mallet(LoopBuffer buf, double start, double freq, float amp, double decay, double length)
    {
        var sr = buf.SampleRate;
        var first = (long)Math.Round(start * sr);
        var count = (int)(length * sr);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sr;
            var attack = Math.Min(1.0, t / 0.004);
            // The last 20 ms fade to exactly zero, whatever is left of the decay.
            var fadeOut = Math.Min(1.0, (length - t) / 0.02);
            var body = Math.Exp(-t / decay) * Math.Sin(2 * Math.PI * freq * t);
            var overtone = 0.22 * Math.Exp(-t / (decay * 0.3)) * Math.Sin(2 * Math.PI * freq * 3.98 * t);
            buf.Add(first + i, (float)(amp * attack * fadeOut * (body + overtone)));
        }
    }

    /// <summary>A warm bell-like key for the tune: fundamental plus soft second and third harmonics.</summary>
    public static void Key(LoopBuffer buf, double start, double freq, float amp, double length)
    {
        var sr = buf.SampleRate;
        var first = (long)Math.Round(start * sr);
        var count = (int)(length * sr);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sr;
            var attack = Math.Min(1.0, t / 0.008);
            var fadeOut = Math.Min(1.0, (length - t) / 0.05);
            var w = 2 * Math.PI * freq * t;
            var v = Math.Exp(-t / 0.9) * Math.Sin(w)
                  + 0.25 * Math.Exp(-t / 0.35) * Math.Sin(2 * w)
                  + 0.08 * Math.Exp(-t / 0.15) * Math.Sin(3 * w);
            buf.Add(first + i, (float)(amp * attack * fadeOut * v));
        }
    }

    /// <summary>A slow pad tone: two slightly detuned sines that swell in and fade out.</summary>
    public static void Pad(LoopBuffer buf, double start, double freq, float amp, double length)
    {
        var sr = buf.SampleRate;
        var first = (long)Math.Round(start * sr);
        var count = (int)(length * sr);
        const double attack = 1.2, release = 1.6;
        var detune = Math.Pow(2, 4 / 1200.0);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sr;
            var env = Math.Min(1.0, t / attack) * Math.Clamp((length - t) / release, 0, 1);
            env = env * env * (3 - 2 * env); // smoothstep: no corner at either end
            var v = Math.Sin(2 * Math.PI * freq * t) + Math.Sin(2 * Math.PI * freq * detune * t + 1.0)
                  + 0.15 * Math.Sin(4 * Math.PI * freq * t);
            buf.Add(first + i, (float)(amp * env * v * 0.5));
        }
    }

    /// <summary>A round bass note: sine with a touch of second harmonic, plucked.</summary>
    public static void Bass(LoopBuffer buf, double start, double freq, float amp, double length)
    {
        var sr = buf.SampleRate;
        var first = (long)Math.Round(start * sr);
        var count = (int)(length * sr);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / sr;
            var attack = Math.Min(1.0, t / 0.012);
            var fadeOut = Math.Min(1.0, (length - t) / 0.08);
            var w = 2 * Math.PI * freq * t;
            var v = Math.Exp(-t / 1.1) * (Math.Sin(w) + 0.2 * Math.Sin(2 * w));
            buf.Add(first + i, (float)(amp * attack * fadeOut * v));
        }
    }
}

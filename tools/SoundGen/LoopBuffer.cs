namespace Vantorel.Tools.SoundGen;

/// <summary>
/// A mono sample buffer whose end joins its start: anything written past the end wraps around, so a
/// note that rings over the loop point is heard again at the start and the loop has no seam.
/// A buffer made with <c>wrap: false</c> simply drops what falls past the end.
/// </summary>
public sealed class LoopBuffer(int length, int sampleRate, bool wrap)
{
    public readonly float[] samples = new float[length];
    public int Length => samples.Length;
    public int SampleRate { get; } = sampleRate;

    public void Add(long index, float value)
    {
        if (wrap)
        {
            samples[(int)(((index % Length) + Length) % Length)] += value;
        }
        else if (index >= 0 && index < Length)
        {
            samples[index] += value;
        }
    }

    public void MixFrom(LoopBuffer other, float gain)
    {
        for (var i = 0; i < Length; i++) samples[i] += other.samples[i] * gain;
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public void Scale(float gain)
    {
        for (var i = 0; i < Length; i++) samples[i] *= gain;
    }
}

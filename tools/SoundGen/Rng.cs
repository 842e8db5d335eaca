namespace Vantorel.Tools.SoundGen;

/// <summary>A tiny xorshift generator: the tune must come out the same on every machine and runtime.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public int Next(int maxExclusive)
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (int)(state % (ulong)maxExclusive);
    }
}

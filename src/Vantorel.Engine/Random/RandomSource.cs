namespace Vantorel.Engine;

/// <summary>
/// The game's one uniform random source. Seed it for repeatable tests; draws come from a 64-bit
/// xorshift generator, so a seed gives the same sequence on every platform. A test that needs given
/// draws installs a script of them (<see cref="Script"/>).
/// </summary>
public sealed class RandomSource
{
    private static readonly RandomSource hostless = new(Environment.TickCount64);

    /// <summary>The source the whole game draws from: the current host's (one of its own when no host runs).</summary>
    public static RandomSource Shared => GameHost.HasCurrent ? GameHost.Current.Random : hostless;

    private ulong state;
    private ScriptedDraws? script;

    public RandomSource(long seed) => Seed(seed);

    public void Seed(long seed)
    {
        // SplitMix64 turns any seed (0 included) into a well-mixed non-zero state.
        ulong z = (ulong)seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        state = (z ^ (z >> 31)) | 1UL;
    }

    private ulong Next()
    {
        ulong x = state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>
    /// Makes the next draws return <paramref name="draws"/>, in order: an <c>int</c> for each integer draw
    /// and a <c>float</c> for each float draw (the value the draw returns, inside its range). Dispose the
    /// result to draw from the generator again; seeding leaves the script in place.
    /// </summary>
    public ScriptedDraws Script(params object[] draws)
    {
        if (script != null) throw new InvalidOperationException("The random source already follows a script; dispose it first.");
        return script = new ScriptedDraws(this, draws);
    }

    internal void RemoveScript(ScriptedDraws ended)
    {
        if (script == ended) script = null;
    }

    /// <summary>A float uniform in [0, 1], both ends possible.</summary>
    public float value => script != null ? script.NextFloat(0f, 1f) : Uniform();

    private float Uniform() => (Next() >> 40) / (float)((1 << 24) - 1);

    /// <summary>An integer in [min, max); <paramref name="min"/> when the range is empty (nothing is drawn then).</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        if (script != null) return script.NextInt(minInclusive, maxExclusive);
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float minInclusive, float maxInclusive) =>
        script != null ? script.NextFloat(minInclusive, maxInclusive) : minInclusive + (maxInclusive - minInclusive) * Uniform();
}

namespace Vantorel.Engine;

/// <summary>
/// Draws written down in advance, for tests that need given values: while installed on a
/// <see cref="RandomSource"/>, each integer or float draw returns the next value of the script, in
/// order. A draw the script did not foresee fails loudly: the script has run dry, or its next value is
/// of the other kind (an int where a float is drawn) or outside the range the draw asks for.
/// </summary>
public sealed class ScriptedDraws : IDisposable
{
    private readonly RandomSource source;
    private readonly Queue<object> values;
    private int drawn;

    internal ScriptedDraws(RandomSource source, IEnumerable<object> values)
    {
        this.source = source;
        this.values = new Queue<object>(values);
        foreach (var v in this.values)
            if (v is not (int or float))
                throw new ArgumentException($"A scripted draw is an int or a float, not {Describe(v)}.", nameof(values));
    }

    /// <summary>The values not drawn yet.</summary>
    public int Remaining => values.Count;

    internal int NextInt(int minInclusive, int maxExclusive)
    {
        var v = Take("an integer");
        if (v is not int n)
            throw new InvalidOperationException($"Draw {drawn} is an integer draw, but the script holds {Describe(v)} for it.");
        if (n < minInclusive || n >= maxExclusive)
            throw new InvalidOperationException($"Draw {drawn} asks for an integer in [{minInclusive}, {maxExclusive}), but the script holds {n}.");
        return n;
    }

    internal float NextFloat(float min, float max)
    {
        var v = Take("a float");
        if (v is not float f)
            throw new InvalidOperationException($"Draw {drawn} is a float draw, but the script holds {Describe(v)} for it.");
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        if (!(f >= lo && f <= hi))
            throw new InvalidOperationException($"Draw {drawn} asks for a float in [{lo}, {hi}], but the script holds {f}.");
        return f;
    }

    private object Take(string kind)
    {
        drawn++;
        if (values.Count == 0)
            throw new InvalidOperationException($"The scripted random source ran dry: draw {drawn} ({kind}) has no value.");
        return values.Dequeue();
    }

    private static string Describe(object? v) => v == null ? "null" : $"{v} ({v.GetType().Name})";

    /// <summary>Takes the script off its source, which draws from its generator again.</summary>
    public void Dispose() => source.RemoveScript(this);
}

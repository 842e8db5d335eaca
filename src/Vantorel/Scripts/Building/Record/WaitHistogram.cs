namespace Vantorel.Model;

/// <summary>
/// How long the run's passengers waited: bins of <see cref="BinSeconds"/> game seconds from 0 up to the
/// longest patience of the game's kinds of people, the last bin holding every longer wait too. Each
/// passenger counts once: at its delivery, or at its anger with the patience it ran out of.
/// </summary>
public sealed class WaitHistogram
{
    public const float BinSeconds = 3f;

    private readonly int[] bins;
    private int total;

    public WaitHistogram(float longestPatience)
    {
        bins = new int[BinsFor(longestPatience)];
    }

    /// <summary>Bins enough to reach the patience, and one at least.</summary>
    public static int BinsFor(float longestPatience) =>
        float.IsFinite(longestPatience) && longestPatience > 0f ? Math.Min(1000, (int)MathF.Ceiling(longestPatience / BinSeconds)) : 1;

    public int BinCount => bins.Length;

    /// <summary>The waits counted.</summary>
    public int Total => total;

    /// <summary>The waits in bin <paramref name="bin"/>, from <c>bin × BinSeconds</c> up to the next bin.</summary>
    public int Count(int bin) => bins[bin];

    public void Add(float seconds)
    {
        int bin = float.IsFinite(seconds) && seconds > 0f ? (int)(seconds / BinSeconds) : 0;
        bins[Math.Min(bin, bins.Length - 1)]++;
        total++;
    }

    /// <summary>The median wait, in game seconds (within its bin, as if its waits were spread evenly); 0 with none counted.</summary>
    public float Median => Percentile(0.5f);

    /// <summary>The wait that a share <paramref name="p"/> (0 to 1) of the waits do not pass; 0 with none counted.</summary>
    public float Percentile(float p)
    {
        if (total == 0) return 0f;
        float rank = Math.Clamp(p, 0f, 1f) * total;
        int below = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            int n = bins[i];
            if (n > 0 && below + n >= rank) return (i + (rank - below) / n) * BinSeconds;
            below += n;
        }
        return bins.Length * BinSeconds;
    }

    /// <summary>Every bin's count, for the save.</summary>
    internal ReadOnlySpan<int> Bins => bins;

    /// <summary>Takes the counts of a saved run; more bins than this one has go into its last.</summary>
    internal void Restore(ReadOnlySpan<int> saved)
    {
        Array.Clear(bins);
        total = 0;
        for (int i = 0; i < saved.Length; i++)
        {
            int n = Math.Max(0, saved[i]);
            bins[Math.Min(i, bins.Length - 1)] += n;
            total += n;
        }
    }
}

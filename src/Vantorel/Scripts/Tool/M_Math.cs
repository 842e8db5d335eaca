using System.Runtime.CompilerServices;

namespace Vantorel;

/// <summary>Random draws (normal deviates, weighted picks) and a small list tool.</summary>
public static class M_Math
{
    // The second deviate of a pair belongs to the random stream it was drawn from (each host has its own).
    private static readonly ConditionalWeakTable<RandomSource, StrongBox<float?>> spare = new();

    private static float? _nextGaussian
    {
        get => spare.GetOrCreateValue(RandomSource.Shared).Value;
        set => spare.GetOrCreateValue(RandomSource.Shared).Value = value;
    }

    /// <summary>A standard normal deviate; one Box-Muller pair serves two calls.</summary>
    public static float NextGaussian()
    {
        if (_nextGaussian is float cached)
        {
            _nextGaussian = null;
            return cached;
        }
        float u1 = RandomSource.Shared.value;
        float u2 = RandomSource.Shared.value;
        if (u1 <= 0f) u1 = 0.0000001f;
        if (u2 <= 0f) u2 = 0.0000001f;
        float r = MathF.Sqrt(-2f * MathF.Log(u1));
        float angle = 6.2831855f * u2;
        _nextGaussian = r * MathF.Sin(angle);
        return r * MathF.Cos(angle);
    }

    public static float NextGaussian(float mean, float stdDev) => NextGaussian() * stdDev + mean;

    /// <summary>Forgets the cached second deviate (tests start from a known state).</summary>
    internal static void ResetGaussian() => _nextGaussian = null;

    /// <summary><paramref name="n"/> distinct items drawn by weight without replacement, in draw order.</summary>
    public static List<T> GetUniqueRandomItems<T>(List<WeightedItem<T>> weightedItems, int n)
    {
        if (weightedItems == null) throw new ArgumentNullException(nameof(weightedItems));
        if (n <= 0) return new List<T>();
        if (weightedItems.Count < n) throw new ArgumentException("Not enough unique weighted items");

        // Entries for the same item pool their weights on the first entry.
        var candidates = new List<T>();
        var merged = new List<float>();
        var comparer = EqualityComparer<T>.Default;
        foreach (var entry in weightedItems)
        {
            int at = -1;
            for (int i = 0; i < candidates.Count; i++)
                if (comparer.Equals(candidates[i], entry.Item)) { at = i; break; }
            if (at < 0) { candidates.Add(entry.Item); merged.Add(entry.Weight); }
            else merged[at] += entry.Weight;
        }

        var weights = new List<float>();
        var items = new List<T>();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (merged[i] > 0f)
            {
                weights.Add(merged[i]);
                items.Add(candidates[i]);
            }
        }
        if (items.Count < n) throw new InvalidOperationException("Insufficient unique items with positive weight");

        var result = new List<T>(n);
        for (int k = 0; k < n; k++)
        {
            int index = Pick(weights);
            result.Add(items[index]);
            weights.RemoveAt(index);
            items.RemoveAt(index);
        }
        return result;
    }

    /// <summary>One item drawn by weight; nothing for an absent or empty list.</summary>
    public static T GetSingleRandomItem<T>(List<WeightedItem<T>> weightedItems)
    {
        if (weightedItems == null || weightedItems.Count == 0) return default!;
        var weights = new List<float>();
        var items = new List<T>();
        foreach (var entry in weightedItems)
        {
            if (entry.Weight > 0f)
            {
                weights.Add(entry.Weight);
                items.Add(entry.Item);
            }
        }
        if (items.Count == 0) throw new InvalidOperationException("No valid items with positive weight");
        int index = Pick(weights);
        return items[index < 0 ? 0 : index];
    }

    /// <summary>The first index whose running sum reaches a draw in [0, total]; the walk uses <see cref="Sum"/> so the last sum equals the total.</summary>
    private static int Pick(List<float> weights)
    {
        float total = Sum(weights);
        float x = RandomSource.Shared.Range(0f, total);
        float running = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            if (running >= x) return i;
        }
        return 0;
    }

    public static float Sum(List<float> list)
    {
        float sum = 0f;
        for (int i = 0; i < list.Count; i++) sum += list[i];
        return sum;
    }

    public static void MoveElement<T>(List<T> list, int oldIndex, int newIndex)
    {
        if (oldIndex < 0 || oldIndex >= list.Count) throw new ArgumentOutOfRangeException(nameof(oldIndex));
        if (newIndex < 0 || newIndex >= list.Count) throw new ArgumentOutOfRangeException(nameof(newIndex));
        var item = list[oldIndex];
        list.RemoveAt(oldIndex);
        list.Insert(newIndex, item);
    }
}

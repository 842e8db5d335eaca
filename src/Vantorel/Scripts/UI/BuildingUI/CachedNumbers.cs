using System.Globalization;

namespace Vantorel.UI;

/// <summary>
/// The texts of whole numbers, each made once and kept: the labels that change while a building
/// runs (the clock, the counts) then show a new value without making a new string.
/// </summary>
public static class CachedNumbers
{
    /// <summary>Plain numbers above this are made anew each time (no run delivers that many).</summary>
    public const int MaxCached = 1 << 16;

    private static readonly string[] twoDigits = new string[100];
    private static string?[] plain = new string?[1000];

    static CachedNumbers()
    {
        for (int i = 0; i < twoDigits.Length; i++) twoDigits[i] = i.ToString("D2", CultureInfo.InvariantCulture);
        // Made up front, so that a run's first thousand deliveries make nothing.
        for (int i = 0; i < plain.Length; i++) plain[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    private static readonly string[] plus = Enumerable.Range(0, 1000).Select(i => "+" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A count of more: 3 is "+3".</summary>
    public static string Plus(int value) =>
        (uint)value < (uint)plus.Length ? plus[value] : "+" + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>At least two digits, zero-filled: 7 is "07", 123 is "123".</summary>
    public static string D2(int value) =>
        (uint)value < (uint)twoDigits.Length ? twoDigits[value] : value.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>A plain decimal number.</summary>
    public static string Plain(int value)
    {
        if (value < 0 || value >= MaxCached) return value.ToString(CultureInfo.InvariantCulture);
        if (value >= plain.Length) Array.Resize(ref plain, Math.Min(MaxCached, Math.Max(plain.Length * 2, value + 1)));
        return plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}

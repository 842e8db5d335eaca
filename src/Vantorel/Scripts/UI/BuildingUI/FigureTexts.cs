using System.Globalization;

namespace Vantorel.UI;

/// <summary>
/// The texts of the run's live figures (waits, shares of a car's capacity), each made once and
/// kept, so that a panel showing a figure that changes every tick makes no new string. Waits are
/// in the unit the results window gives them in: the game's seconds, shown as minutes.
/// </summary>
public static class FigureTexts
{
    /// <summary>Waits and shares above these are made anew each time (no patience lasts that long, no car is that full).</summary>
    public const int MostMinutes = 999;
    public const int MostPercent = 200;

    private static readonly string[] minutes = Enumerable.Range(0, MostMinutes + 1).Select(MinutesText).ToArray();
    private static readonly string[] percents = Enumerable.Range(0, MostPercent + 1).Select(PercentText).ToArray();

    /// <summary>A wait of <paramref name="seconds"/> game seconds, in whole units (truncated, as the results window does): "12min".</summary>
    public static string Minutes(float seconds)
    {
        int whole = float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Min(seconds, int.MaxValue / 2) : 0;
        return whole <= MostMinutes ? minutes[whole] : MinutesText(whole);
    }

    /// <summary>A share of 0 to 1 (or more) as a whole percentage, rounded: "60%".</summary>
    public static string Percent(float share)
    {
        int whole = float.IsFinite(share) && share > 0f ? (int)MathF.Min(share * 100f + 0.5f, int.MaxValue / 2) : 0;
        return whole <= MostPercent ? percents[whole] : PercentText(whole);
    }

    private static string MinutesText(int value) => value.ToString(CultureInfo.InvariantCulture) + "min";

    private static string PercentText(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}

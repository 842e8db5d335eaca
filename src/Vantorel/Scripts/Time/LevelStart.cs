using System.Globalization;

namespace Vantorel.Model;

/// <summary>A moment of a level's clock: the day counter and the time of day (the launcher's --time D:HH:MM).</summary>
public readonly record struct LevelStart(int days, DayTime time)
{
    /// <summary>"D:HH:MM" with a day from 0, an hour 0 to 23 and a minute 0 to 59; null for anything else.</summary>
    public static LevelStart? Parse(string? text)
    {
        if (text == null) return null;
        var parts = text.Split(':');
        if (parts.Length != 3) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int days)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int hours)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int minutes))
            return null;
        if (parts[1].Length != 2 || parts[2].Length != 2 || hours > 23 || minutes > 59) return null;
        return new LevelStart(days, new DayTime(minutes, hours));
    }

    public override string ToString() => $"{days}:{time}";
}

namespace Vantorel.Model;

/// <summary>
/// A time of day: <see cref="hours"/> and the minute counter <see cref="seconds"/> (one clock tick each).
/// Arithmetic wraps at midnight; constructing from two numbers keeps them as given.
/// </summary>
public struct DayTime : IComparable<DayTime>, IEquatable<DayTime>
{
    public int seconds;
    public int hours;

    public DayTime(int seconds, int hours)
    {
        this.seconds = seconds;
        this.hours = hours;
    }

    /// <summary>Normalises in place: minutes into 0..59 carrying into the hour, then hours into 0..23.</summary>
    public void SetTime()
    {
        while (seconds >= 60) { seconds -= 60; hours++; }
        while (seconds < 0) { seconds += 60; hours--; }
        while (hours >= 24) hours -= 24;
        while (hours < 0) hours += 24;
    }

    public static DayTime operator +(DayTime time, int n)
    {
        var result = new DayTime(time.seconds + n, time.hours);
        result.SetTime();
        return result;
    }

    public static DayTime operator -(DayTime time, int n) => time + (-n);

    public static DayTime operator ++(DayTime time) => time + 1;

    /// <summary>Ticks from b to a within one day, without wrapping: negative when a is earlier.</summary>
    public static int operator -(DayTime a, DayTime b) => (a.hours - b.hours) * 60 + (a.seconds - b.seconds);

    public static bool operator ==(DayTime a, DayTime b) => a.hours == b.hours && a.seconds == b.seconds;
    public static bool operator !=(DayTime a, DayTime b) => !(a == b);
    public static bool operator >=(DayTime a, DayTime b) => a.hours > b.hours || (a.hours == b.hours && a.seconds >= b.seconds);
    public static bool operator <=(DayTime a, DayTime b) => a.hours < b.hours || (a.hours == b.hours && a.seconds <= b.seconds);

    public readonly int CompareTo(DayTime other)
    {
        int byHour = hours.CompareTo(other.hours);
        return byHour != 0 ? byHour : seconds.CompareTo(other.seconds);
    }

    public readonly bool Equals(DayTime other) => this == other;
    public override readonly bool Equals(object? obj) => obj is DayTime other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(seconds, hours);

    /// <summary>begin plus (end - begin) × t ticks, truncated toward zero.</summary>
    public static DayTime Lerp(DayTime begin, DayTime end, float t) => begin + (int)((end - begin) * t);

    public override readonly string ToString() => $"{hours:D2}:{seconds:D2}";
}

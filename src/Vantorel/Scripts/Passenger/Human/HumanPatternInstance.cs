namespace Vantorel.Model;

/// <summary>Today's plan of one routine entry: its firing time and whether it is on the plan.</summary>
public sealed class HumanPatternInstance : IComparable<HumanPatternInstance>
{
    public DayTime time;
    public HumanPatternWrap wrap;
    public bool isOnSchedule = true;

    public HumanPatternInstance(Human human, HumanPatternWrap wrap) => this.wrap = wrap;

    /// <summary>Both draws are made every time, whether or not the step ends up on the plan.</summary>
    public void SetTime()
    {
        float u1 = RandomSource.Shared.value;
        isOnSchedule = u1 < wrap.p;
        float u2 = RandomSource.Shared.value;
        int span = wrap.end - wrap.begin;
        time = wrap.begin + (int)(u2 * span);
    }

    public int CompareTo(HumanPatternInstance? other) => other == null ? 1 : time.CompareTo(other.time);
}

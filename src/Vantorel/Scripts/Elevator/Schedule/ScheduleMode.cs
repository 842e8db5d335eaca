namespace Vantorel.Model;

public enum ScheduleMode
{
    /// <summary>One-way: stops are used up.</summary>
    manual = 0,
    /// <summary>Loop: the list is travelled again and again.</summary>
    auto = 1,
}

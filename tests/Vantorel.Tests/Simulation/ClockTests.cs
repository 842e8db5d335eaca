/*
 * Checks the game clock and its DayTime arithmetic. Clock creates a headless host, takes the
 * shared TimeManager and records its tick, day and new-day events in one list, so that the tests
 * can compare their order as well as their number. Time moves either by stepping host frames,
 * which needs isTimeMove set and a time scale above zero, or by calling M_TimeUpdate or DaysUpdate
 * directly. SetTime raises events of its own, so most tests clear the list after it. The DayTime
 * tests need no host.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class ClockTests
{
    /// <summary>
    /// The host is created before TimeManager.Instance is read. The entries are formatted when an
    /// event is raised, so they show the clock as a listener sees it at that moment.
    /// </summary>
    private static (HeadlessHost host, TimeManager clock, List<string> log) Clock()
    {
        var host = new HeadlessHost();
        var clock = TimeManager.Instance;
        var log = new List<string>();
        clock.timeUpdateEventHanlder += () => log.Add($"tick {clock.dayTime}");
        clock.daysUpdateEventHanlder += () => log.Add($"day {clock.days}");
        clock.newDayEventHandler += () => log.Add($"new day {clock.days}");
        return (host, clock, log);
    }

    [Fact]
    public void Ticks_every_fifth_of_a_game_second_and_only_while_the_clock_moves()
    {
        var (host, clock, log) = Clock();
        clock.SetTime(0, 8, 0, 0);
        log.Clear();
        host.RunFrames(60, 0.05f); // 3 game seconds, but the clock is stopped
        Assert.Empty(log);
        Assert.Equal(0f, clock.Timer);

        clock.isTimeMove = true;
        host.RunFrames(60, 0.05f);
        // 60 frames of 0.05 s make 3 game seconds, and 3 / 0.2 = 15 ticks of one game minute each:
        // 08:00 becomes 08:15.
        Assert.Equal(15, log.Count);
        Assert.Equal(new DayTime(15, 8), clock.dayTime);

        host.Time.timeScale = 0f;
        host.RunFrames(30, 0.05f);
        Assert.Equal(15, log.Count);
    }

    [Fact]
    public void A_frame_runs_every_tick_due_in_it_in_order_and_the_surplus_carries_over()
    {
        var (host, clock, log) = Clock();
        clock.SetTime(0, 0, 0, 0);
        log.Clear();
        clock.isTimeMove = true;
        host.Time.timeScale = 5f;
        host.Step(0.1f); // 0.5 game seconds: two ticks due, 0.1 left over
        Assert.Equal(new[] { "tick 00:01", "tick 00:02" }, log);
        Assert.Equal(0.1f, clock.Timer, 4);
        host.Time.timeScale = 0f;
        host.Step(0.1f); // no game time, and the surplus is short of a tick
        Assert.Equal(2, log.Count);
        Assert.Equal(0.1f, clock.Timer, 4);
    }

    [Theory]
    [InlineData(3f, 0.1f)]    // the clamped frame at the top speed: 0.3 game seconds, a tick and a half
    [InlineData(3f, 0.05f)]   // 20 frames a second
    [InlineData(1f, 1f / 144f)]
    public void The_clock_keeps_up_with_game_time_and_midnight_comes_when_it_is_due(float speed, float frame)
    {
        var (host, clock, log) = Clock();
        clock.SetTime(0, 0, 0, 0);
        log.Clear();
        double midnightAt = -1;
        clock.daysUpdateEventHanlder += () => midnightAt = host.Time.time;
        clock.isTimeMove = true;
        host.Time.timeScale = speed;
        double start = host.Time.time;
        // The limit leaves room for the slowest case: 288 game seconds at 144 frames a second take
        // about 41,472 frames.
        Assert.True(host.StepUntil(() => clock.days == 1, 100_000, frame));
        // A day is 1440 ticks of 0.2 s: its midnight falls inside the frame that carries game second 288.
        double day = 1440 * TimeManager.TickSeconds;
        // Midnight may come late by at most the game time of one frame, for example 3 × 0.1 = 0.3
        // s. A clock that dropped the surplus of a frame would fall further behind and miss this
        // range.
        Assert.InRange(midnightAt - start, day - 0.001, day + speed * frame + 0.001);
        Assert.Equal(1441, log.Count(l => l.StartsWith("tick", StringComparison.Ordinal)) + 1);
        Assert.Equal(new[] { "day 1", "new day 1", "tick 00:00" }, log.TakeLast(3));
    }

    [Fact]
    public void A_handler_that_stops_the_clock_holds_the_ticks_still_due_in_that_frame()
    {
        var (host, clock, log) = Clock();
        clock.SetTime(0, 0, 0, 0);
        log.Clear();
        clock.timeUpdateEventHanlder += () => clock.isTimeMove = false;
        clock.isTimeMove = true;
        host.Time.timeScale = 5f;
        // The frame brings 0.5 game seconds. The first tick uses 0.2 and its handler stops the
        // clock, so the second is held back and the remaining 0.3 stays in the timer.
        host.Step(0.1f);
        Assert.Equal(new[] { "tick 00:01" }, log);
        Assert.Equal(0.3f, clock.Timer, 4);
    }

    [Fact]
    public void Midnight_raises_the_day_event_then_the_new_day_before_the_tick_of_the_same_tick()
    {
        var (_, clock, log) = Clock();
        // Whoever plans on the day event, however late they listen, has planned before the new day begins.
        clock.daysUpdateEventHanlder += () => log.Add("planned late");
        // The arguments are minute, hour, day and week: 23:59 on day 4, one tick before midnight.
        // The late listener was added after the new-day listener yet must be logged before it, so
        // the order comes from the events, not from the order of subscribing.
        clock.SetTime(59, 23, 4, 2);
        log.Clear();
        clock.M_TimeUpdate();
        Assert.Equal(new[] { "day 5", "planned late", "new day 5", "tick 00:00" }, log);
        Assert.Equal(2, clock.weeks);
    }

    [Fact]
    public void SetTime_stores_unnormalised_and_raises_tick_then_day_once()
    {
        var (_, clock, log) = Clock();
        clock.SetTime(75, 25, 3, 7);
        Assert.Equal(new[] { "tick 25:75", "day 3", "new day 3" }, log);
        Assert.Equal(3, clock.days);
        log.Clear();
        // 25 × 60 + 76 = 1576 minutes, less 1440 is 136, or 02:16. A day is counted when a tick
        // arrives at 00:00, so passing 24 hours this way leaves the day at 3.
        clock.M_TimeUpdate(); // 25:76 normalises to 02:16, which is not midnight
        Assert.Equal(new[] { "tick 02:16" }, log);
        Assert.Equal(3, clock.days);
        Assert.Equal(7, clock.weeks);
    }

    [Fact]
    public void DaysUpdate_counts_a_day_without_moving_the_time()
    {
        var (_, clock, log) = Clock();
        clock.SetTime(30, 12, 0, 0);
        log.Clear();
        clock.DaysUpdate();
        Assert.Equal(new[] { "day 1", "new day 1" }, log);
        Assert.Equal(new DayTime(30, 12), clock.dayTime);
    }

    [Theory]
    [InlineData(50, 23, 20, 10, 0)]   // 23:50 + 20 wraps to 00:10
    [InlineData(0, 0, -1, 59, 23)]    // 00:00 - 1 is 23:59
    [InlineData(59, 10, 1, 0, 11)]
    [InlineData(0, 0, 1440, 0, 0)]    // a whole day
    public void Adding_ticks_normalises_and_wraps_at_midnight(int s, int h, int n, int es, int eh)
    {
        Assert.Equal(new DayTime(es, eh), new DayTime(s, h) + n);
        // Taking away -n must equal adding n, so each row tests both operators, including the wrap
        // backwards from 00:00.
        Assert.Equal(new DayTime(es, eh), new DayTime(s, h) - (-n));
    }

    /// <summary>
    /// Both times count as minutes since midnight, and each pair is given as minute, then hour.
    /// 00:10 less 23:50 is 10 - 1430 = -1420, where a wrapping difference would give 20.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 50, 0, -40)]
    [InlineData(10, 0, 50, 23, -1420)] // no wrap: earlier in the day is negative
    [InlineData(30, 9, 0, 8, 90)]
    public void Difference_of_two_times_does_not_wrap(int aS, int aH, int bS, int bH, int expected) =>
        Assert.Equal(expected, new DayTime(aS, aH) - new DayTime(bS, bH));

    [Fact]
    public void Comparisons_order_by_hour_then_minute()
    {
        // 07:59 has the larger minute but the smaller hour, so a comparison that looked at minutes
        // first would fail.
        var early = new DayTime(59, 7);
        var late = new DayTime(0, 8);
        Assert.True(late >= early);
        Assert.True(early <= late);
        Assert.False(early >= late);
        Assert.True(late >= new DayTime(0, 8));
        Assert.True(early.CompareTo(late) < 0);
        Assert.True(new DayTime(5, 8).CompareTo(new DayTime(4, 8)) > 0);
        Assert.Equal(new DayTime(5, 8), new DayTime(5, 8));
        Assert.Equal(new DayTime(5, 8).GetHashCode(), new DayTime(5, 8).GetHashCode());
        Assert.NotEqual(new DayTime(8, 5), new DayTime(5, 8));
    }

    /// <summary>
    /// The span is 60 minutes, so 0.999 gives 59.94, which is cut to 59 and yields 08:59.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30, 8)]
    [InlineData(0.999f, 59, 8)] // truncated, not rounded
    [InlineData(0f, 0, 8)]
    [InlineData(1f, 0, 9)]
    public void Lerp_truncates_toward_zero(float t, int s, int h) =>
        Assert.Equal(new DayTime(s, h), DayTime.Lerp(new DayTime(0, 8), new DayTime(0, 9), t));

    [Fact]
    public void A_day_of_288_game_seconds_gives_1440_ticks_and_one_day_event()
    {
        var (host, clock, log) = Clock();
        clock.SetTime(0, 0, 0, 0);
        log.Clear();
        clock.isTimeMove = true;
        // 60 frames for each of the 288 seconds, and one more so that rounding in the summed frame
        // times cannot hold back the last tick. The extra frame is far shorter than a tick, so it
        // adds none.
        host.RunFrames(288 * 60 + 1);
        Assert.Equal(1440, log.Count(l => l.StartsWith("tick")));
        // The new-day entry begins with "new" and is not caught by this prefix.
        Assert.Equal(new[] { "day 1" }, log.Where(l => l.StartsWith("day")));
        Assert.Equal(new DayTime(0, 0), clock.dayTime);
    }
}

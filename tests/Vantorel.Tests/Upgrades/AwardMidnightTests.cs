using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Upgrades;

/// <summary>
/// The award's midnight at any frame rate, and the one window at a time when a run is lost while
/// the award is open, headless on the office building.
/// </summary>
public class AwardMidnightTests
{
    private static UpgradAwardUI? OpenAward(PlayedLevel level) => level.Page.OpenAward;

    private static EndWarm? Results(HeadlessHost host) => host.Scene.FindObjectOfType<EndWarm>();

    private static T Named<T>(PlayedLevel level, string name) where T : class =>
        level.host.FindByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

    private static void Click(PlayedLevel level, string name) => level.host.Click(Named<RectTransform>(level, name).worldRect.center);

    /// <summary>Every upgrade the building's inventory holds, counted.</summary>
    private static int Held(PlayedLevel level) => level.building.upgradManager.slotDic.Values.Sum(v => v?.times ?? 0);

    [Theory]
    // Frames a second at three times speed, and a first frame that shifts the ticks against the
    // frames by this many game seconds: a tick every fourth frame at 60; 0.15 game seconds a frame
    // at 20; at 10 and below a frame as long as the host lets one be (0.3 game seconds), two ticks
    // in every other frame, midnight the first of them in one shift and the second in the other.
    [InlineData(60, 0f)]
    [InlineData(20, 0f)]
    [InlineData(20, 0.1f)]
    [InlineData(10, 0f)]
    [InlineData(10, 0.1f)]
    [InlineData(5, 0f)]
    [InlineData(5, 0.1f)]
    public void At_three_times_speed_the_award_opens_at_the_midnight_tick_and_no_tick_runs_after_it(int fps, float shift)
    {
        using var level = new PlayedLevel("office");
        var host = level.host;
        var clock = TimeManager.Instance;
        // Not SetTime: that raises the day event itself.
        clock.dayTime = new DayTime(50, 23);
        Click(level, "Speed3Button");
        Assert.Equal(3f, host.Time.timeScale);
        float frame = 1f / fps;
        if (shift > 0f) host.Step(shift / 3f);
        var seen = new List<(int h, int m)>();
        clock.timeUpdateEventHanlder += () => seen.Add((clock.dayTime.hours, clock.dayTime.seconds));
        Assert.True(host.StepUntil(() => OpenAward(level) != null, 60 * fps, frame), "midnight never opened the award");
        Assert.Equal((0, 0), (clock.dayTime.hours, clock.dayTime.seconds));
        Assert.Equal((0, 0), seen[^1]);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.Equal("00", Named<Text>(level, "HourText").text);
        Assert.Equal("00", Named<Text>(level, "MinuteText").text);
        int ticks = seen.Count;
        host.RunSeconds(2f, frame);
        Assert.Equal(ticks, seen.Count);
        Assert.Equal("00", Named<Text>(level, "MinuteText").text);

        // Taken, the award gives back the speed, and the clock goes on from midnight.
        OpenAward(level)!.upgradAwards[0].Take();
        Assert.Equal(3f, host.Time.timeScale);
        Assert.True(host.StepUntil(() => seen.Count > ticks, 60, frame));
        Assert.Equal((0, 1), seen[ticks]);
    }

    [Fact]
    public void A_run_lost_while_the_award_is_open_closes_the_award_unanswered_and_opens_the_results_alone()
    {
        using var level = new PlayedLevel("office");
        var host = level.host;
        // Two angers already, and a third passenger who is about to lose patience.
        for (int i = 0; i < 2; i++) level.Wait(level.Floor(2), level.Floor(1), patient: 0.05f);
        Assert.True(host.StepUntil(() => level.building.angryCount == 2, 60));
        var last = level.Wait(level.Floor(3), level.Floor(1), patient: 600f);
        Click(level, "Speed2Button");
        var award = level.Page.UpgradAward()!;
        Assert.Equal(0f, host.Time.timeScale);
        int before = Held(level);
        int cars = level.building.elevators.Count;

        // The third's wait reaches its patience with the award open.
        last.waittingTime = last.patient;
        Assert.True(host.StepUntil(() => level.building.angryCount == 3, 10));
        Assert.True(award.IsClosed);
        Assert.Null(OpenAward(level));
        Assert.Equal(0f, host.Time.timeScale);
        Assert.True(host.StepUntil(() => Results(host) != null, 600), "the results never opened");
        host.RunSeconds(1f);
        Assert.True(award.IsDestroyed);
        // One window: the results on top, and nothing of the award given.
        Assert.Single(host.Scene.FindObjectsOfType<ModalWindow>());
        Assert.Same(Results(host)!.GetComponent<ModalWindow>(), ModalWindow.Top);
        Assert.Equal(before, Held(level));
        Assert.Equal(cars, level.building.elevators.Count);
        Assert.Equal(0f, host.Time.timeScale);

        // No award comes over the results, asked or at a midnight.
        Assert.Null(level.Page.UpgradAward());
        Assert.Single(host.Scene.FindObjectsOfType<ModalWindow>());
    }
}

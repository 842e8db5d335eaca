using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.Report;

/// <summary>
/// Reports of runs that recorded little: the report shows what there is and says what is missing,
/// and never draws a chart of nothing.
/// </summary>
public class ReportGapsTests
{
    /// <summary>Someone who turns angry within a few frames, and steps until the anger is counted.</summary>
    private static void Anger(HeadlessHost host, Building building, int floor = 2)
    {
        int before = building.angryCount;
        var human = building.AddHuman(Library.passengerDataLibrary.all[0], null)!;
        var on = building.floors[floor - 1];
        human.curRoom = on;
        human.AddPassenger(on, building.floors[floor == 1 ? 1 : 0], 0.05f);
        Assert.True(host.StepUntil(() => building.angryCount == before + 1, 120), "the passenger never turned angry");
    }

    private static void Deliver(Building building)
    {
        var human = building.AddHuman(Library.passengerDataLibrary.all[0], null)!;
        var lobby = building.floors[0];
        human.curRoom = lobby;
        var p = human.AddPassenger(lobby, building.floors[2], 60f);
        p.waittingTime = 12f;
        p.Arrive(p.target);
    }

    /// <summary>Three quick angers end the run; then the results, and the report opened from them.</summary>
    private static ReportUI LoseAndOpen(HeadlessHost host, Building building)
    {
        for (int i = 0; i < 3; i++) Anger(host, building, 2 + i);
        Assert.True(host.StepUntil(() => host.Scene.FindObjectOfType<EndWarm>() != null, 600), "the results window never opened");
        host.RunSeconds(PanelUI.FadeSeconds);
        host.Click(host.FindByName("OpenReport")!.GetComponent<RectTransform>()!.worldRect.center);
        host.RunFrames(2);
        return host.Scene.FindObjectOfType<ReportUI>()!;
    }

    /// <summary>A save of the office running, as written before the game kept the run's figures.</summary>
    private static string SaveFromBeforeTheRecorder()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var building = world.PlayLevel("office");
        world.host.RunSeconds(3f);
        var saved = new BuildingSavaData(building) { recorder = null };
        manager.buildingSavaData = saved;
        var text = SavaData.ToJson(manager);
        Assert.DoesNotContain("\"hourly\"", text);
        return text;
    }

    /// <summary>Every chart drawn has something in it: a plot is there only with its marks.</summary>
    private static void NoEmptyChart(LostRun run, ReportUI report)
    {
        if (report.BarPlot is { } bars) Assert.NotEmpty(run.Quads(bars.worldRect, Theme.good));
        if (report.HistogramPlot is { } hist) Assert.NotEmpty(run.Quads(hist.worldRect, Theme.accent));
        if (report.HeatPlot is { } heat) Assert.NotEmpty(Theme.heat.SelectMany(c => run.Quads(heat.worldRect, c)));
    }

    [Fact]
    public void A_run_lost_in_its_first_seconds_with_nobody_delivered_says_so_in_place_of_the_bars()
    {
        using var run = new LostRun(play: false);
        var report = LoseAndOpen(run.host, run.building);
        Assert.Equal(0, run.building.arrivePassengerCount);
        Assert.Equal([ReportUI.NoDeliveries], report.Missing);
        Assert.Null(report.BarPlot);
        Assert.Empty(report.BarValues);
        Assert.Empty(report.Notes);
        // The angry passengers' waits are the histogram's, and their floors the heat map's far end.
        Assert.Equal(3, run.building.recorder.waits.Total);
        Assert.NotNull(report.HistogramPlot);
        Assert.Equal(3, report.CaseSentences.Count);
        NoEmptyChart(run, report);
        // The sentence in place of the bars is drawn.
        var drawn = run.host.DrawList.Commands.ToArray().Where(c => c.text != null).Select(c => c.text).ToList();
        Assert.Contains(drawn, t => ReportUI.NoDeliveries.StartsWith(t!, StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_lost_in_its_first_minute_after_one_delivery_shows_its_one_hour()
    {
        using var run = new LostRun(play: false);
        Deliver(run.building);
        var report = LoseAndOpen(run.host, run.building);
        var r = run.building.recorder;
        Assert.Equal(r.FirstHour, r.LastHour);
        Assert.Equal([1], report.BarValues);
        Assert.Empty(report.Missing);
        Assert.Equal(4, r.waits.Total);
        Assert.Equal(1, report.HeatColumns);
        NoEmptyChart(run, report);
    }

    [Fact]
    public void A_run_continued_from_a_save_before_the_recorder_says_its_charts_start_at_the_continue()
    {
        var save = SaveFromBeforeTheRecorder();
        using var run = new LostRun(play: false, saveText: save, continued: true);
        var r = run.building.recorder;
        Assert.True(r.MissedEarlierPlay);
        int continuedAt = r.FirstHour;
        Deliver(run.building);
        var report = LoseAndOpen(run.host, run.building);
        Assert.Equal([ReportUI.FromOldSave], report.Notes);
        Assert.Equal(continuedAt, report.FirstHour);
        Assert.Equal([1], report.BarValues);
        NoEmptyChart(run, report);
    }

    [Fact]
    public void A_new_run_misses_nothing()
    {
        using var run = new LostRun(play: false);
        Assert.False(run.building.recorder.MissedEarlierPlay);
    }
}

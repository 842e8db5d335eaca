/*
 * Drives the results window and the report over it by named button clicks and keys, then checks
 * the modal window on top, the time scale and the drawn layout. Each test makes its own LostRun,
 * which hands over the host, the lost building and the windows now open. Opening and closing take
 * frames, so the host is run for PanelUI.FadeSeconds or stepped up to a limit before the next
 * input or check. The windows are read from the run again after such steps, because they become
 * null once closed.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Report;

/// <summary>The results window's two buttons, the report over it and the ways back, by the player's input.</summary>
public class ReportWindowTests
{
    [Fact]
    public void The_second_button_opens_the_report_over_the_results_and_escape_or_its_close_comes_back_to_them()
    {
        using var run = new LostRun();
        var host = run.host;
        var results = run.Results!;
        var resultsModal = results.GetComponent<ModalWindow>();
        Assert.Same(resultsModal, ModalWindow.Top);
        // The results text is as it always was.
        Assert.Equal(EndWarm.RecordText(run.building.arrivePassengerCount, run.building.waittingTime, TimeManager.Instance.days), results.record!.text);

        run.Click("OpenReport");
        var report = run.Report;
        Assert.NotNull(report);
        Assert.Same(report!.GetComponent<ModalWindow>(), ModalWindow.Top);
        Assert.Equal(0f, host.Time.timeScale);
        // The time scale is 0 from here until the report has closed, so the closing has to get
        // through its 200 steps without help from game time.
        host.RunSeconds(PanelUI.FadeSeconds);
        host.TapKey(Key.Escape);
        Assert.True(host.StepUntil(() => run.Report == null, 200), "Escape did not close the report");
        Assert.Same(resultsModal, ModalWindow.Top);
        // One Escape may close only the report; the results window under it has to survive the
        // same key press.
        Assert.False(results.IsDestroyed);

        // Opening a second time shows that the button still works after a return, and gives the
        // report's own close button its turn.
        run.Click("OpenReport");
        Assert.NotNull(run.Report);
        host.RunSeconds(PanelUI.FadeSeconds);
        run.Click("CloseReport");
        Assert.True(host.StepUntil(() => run.Report == null, 200), "the report's button did not close it");
        Assert.Same(resultsModal, ModalWindow.Top);
        Assert.Equal(0f, host.Time.timeScale);

        // The first button still leads back to the start page.
        host.RunSeconds(PanelUI.FadeSeconds);
        run.Click("ReturnToStart");
        run.world.Settle();
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.Null(run.Results);
        Assert.Equal(1f, host.Time.timeScale);
    }

    [Fact]
    public void Play_again_starts_the_same_building_anew_and_leaves_no_window_behind()
    {
        using var run = new LostRun();
        var host = run.host;
        // The lost building is held here because GameManager.buildingNow points to another object
        // once the new run begins; the two must differ while sharing the same data.
        var lost = run.building;
        var manager = GameManager.Instance;
        run.Click("OpenReport");
        // The expected suffix needs both conditions: with a best of 12 and 12 carried in this run
        // it appears, but with 0 and 0 it does not, since 0 >= 0 holds and 0 > 0 fails.
        Assert.Equal($"本楼最佳 {manager.scores[lost.data]} 人 · 本局 {lost.arrivePassengerCount} 人" + (lost.arrivePassengerCount >= manager.scores[lost.data] && lost.arrivePassengerCount > 0 ? " · 本局就是最佳" : ""),
            run.Report!.best!.text);
        host.RunSeconds(PanelUI.FadeSeconds);
        run.Click("PlayAgain");
        Assert.True(host.StepUntil(() => manager.isOnGame, 1200), "the new run never started");
        run.world.Settle();
        var again = GameManager.buildingNow!;
        Assert.NotSame(lost, again);
        Assert.Same(lost.data, again.data);
        Assert.IsType<BuildingUIManager>(UIPage.curPage);
        Assert.Equal((0, 0), (again.angryCount, again.arrivePassengerCount));
        // Half a second beyond the fade leaves room for the windows to go before they are checked
        // for null.
        host.RunSeconds(PanelUI.FadeSeconds + 0.5f);
        Assert.Null(run.Results);
        Assert.Null(run.Report);
        Assert.Null(ModalWindow.Top);
        Assert.Equal(1f, host.Time.timeScale);
    }

    /// <summary>
    /// Two sizes are 16:9, 1000 × 800 is narrower at 1.25 to 1, and 1600 × 600 is wider at about
    /// 2.67 to 1, so the layout is squeezed in either direction.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 2560, 1440 }, { 1000, 800 }, { 1600, 600 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void At_every_window_size_the_report_lies_inside_the_window_with_no_text_below_twelve_pixels(int width, int height)
    {
        using var run = new LostRun(width: width, height: height);
        run.Click("OpenReport");
        run.host.RunSeconds(PanelUI.FadeSeconds);
        var card = run.Report!.gameObject.FindDeep("Card")!.GetComponent<RectTransform>()!.worldRect;
        Assert.True(card.xMin >= -0.5f && card.yMin >= -0.5f && card.xMax <= width + 0.5f && card.yMax <= height + 0.5f, $"the card {card} leaves the {width} × {height} window");
        var commands = run.host.DrawList.Commands;
        int texts = 0;
        // Starting at the top window's first command leaves out texts drawn for what lies beneath
        // it.
        for (int i = run.TopWindowStart(); i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind != DrawKind.Text) continue;
            texts++;
            Assert.True(c.fontSize >= ReadableScale.MinTextPixels - 0.01f, $"'{c.text}' is drawn {c.fontSize} pixels high at {width} × {height}");
        }
        // Without a minimum count the loop above would also pass when it met no text at all.
        Assert.True(texts > 20, $"only {texts} texts drawn");
        // The two charts side by side, inside the card.
        var bars = run.Report!.BarPlot!.worldRect;
        var heat = run.Report.HeatPlot!.worldRect;
        Assert.True(bars.xMin >= card.xMin && heat.xMax <= card.xMax, $"the charts {bars} and {heat} leave the card {card}");

        // The still of a moment over it, the same.
        run.Report.scroll!.verticalNormalizedPosition = 0f;
        // The scroll position has just been changed, so frames are run before the place of Case1
        // is read for the click.
        run.host.RunFrames(2);
        run.host.Click(run.RectOf("Case1").gameObject.FindDeep("Moment")!.GetComponent<RectTransform>()!.worldRect.center);
        run.host.RunSeconds(PanelUI.FadeSeconds);
        var still = run.Moment!.gameObject.FindDeep("Card")!.GetComponent<RectTransform>()!.worldRect;
        Assert.True(still.xMin >= -0.5f && still.yMin >= -0.5f && still.xMax <= width + 0.5f && still.yMax <= height + 0.5f, $"the moment's card {still} leaves the {width} × {height} window");
        // The draw list is fetched again because the earlier one was taken before the moment
        // opened.
        commands = run.host.DrawList.Commands;
        for (int i = run.TopWindowStart(); i < commands.Length; i++)
            if (commands[i].kind == DrawKind.Text)
                Assert.True(commands[i].fontSize >= ReadableScale.MinTextPixels - 0.01f, $"'{commands[i].text}' is drawn {commands[i].fontSize} pixels high over the moment at {width} × {height}");
    }
}

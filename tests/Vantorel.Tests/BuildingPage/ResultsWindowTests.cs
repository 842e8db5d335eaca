/*
 * Plays the office building to its end and checks what a lost run leaves behind: the text of the
 * record, the results window, the stored best score and the way back to the start page. The
 * scenarios drive the `Office` helper, which delivers passengers and makes them lose patience on
 * the real page. The third anger stops the game at once, yet the window comes later, after any
 * glide to the passenger's floor. Tests therefore assert on the stopped game first and then step
 * frames until `Results` finds a window.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Office = Vantorel.Tests.BuildingPage.StatusBarTests.Office;

namespace Vantorel.Tests.BuildingPage;

/// <summary>The end of a lost run on the office building: the third anger, the results window and the way back.</summary>
public class ResultsWindowTests
{
    /// <summary>
    /// `waited` is the sum over the delivered passengers, so the average is `waited / delivered`
    /// with its fraction dropped: 100 / 12 = 8.33 gives 8, and 20.99 / 7 = 2.998 gives 2, not 3.
    /// With no deliveries there is nothing to divide by, and a sentence of its own replaces the
    /// average line.
    /// </summary>
    [Theory]
    [InlineData(12, 100f, 3, "接送乘客数:12人\n平均等待时长:8min\n运营天数:3天\n")]
    [InlineData(0, 0f, 2, "接送乘客数:0人\n未曾送达过乘客\n运营天数:2天\n")]
    [InlineData(7, 20.99f, 0, "接送乘客数:7人\n平均等待时长:2min\n运营天数:0天\n")]
    [InlineData(1, 59.9f, 14, "接送乘客数:1人\n平均等待时长:59min\n运营天数:14天\n")]
    [InlineData(1000, 125000f, 40, "接送乘客数:1000人\n平均等待时长:125min\n运营天数:40天\n")]
    public void The_results_text_gives_the_deliveries_the_average_wait_truncated_and_the_days(int delivered, float waited, int days, string text)
    {
        Assert.Equal(text, EndWarm.RecordText(delivered, waited, days));
    }

    private static EndWarm? Results(HeadlessHost host) => host.Scene.FindObjectOfType<EndWarm>();

    /// <summary>Two deliveries that waited 30 and 45 seconds, on the third day of the run.</summary>
    private static void TwoDeliveriesOnDayThree(Office o)
    {
        // The arguments are minutes, hours and days counted from zero, so this is 14:10 with two
        // days completed. The results text reports that 2, although the player is on the third
        // day.
        TimeManager.Instance.SetTime(10, 14, 2, 0);
        // Setting the clock raises the day's event, and its award holds the game until it is taken.
        GameManager.buildingUINow?.OpenAward?.Return();
        // The waits are written straight into the passengers and no frame runs before they arrive,
        // so the total is exactly 30 + 45 = 75. The average of 37.5 is what the results later show
        // as 37.
        foreach (float waited in new[] { 30f, 45f })
        {
            var p = o.Wait(1, 3);
            p.waittingTime = waited;
            p.Arrive(p.target);
        }
    }

    [Fact]
    public void The_third_anger_ends_the_run_and_opens_the_results_which_only_their_button_closes()
    {
        using var o = new Office();
        var host = o.host;
        var manager = GameManager.Instance;
        TwoDeliveriesOnDayThree(o);
        // Double speed makes the later checks tell more: the lost run has to bring the scale from
        // 2 to 0, and leaving has to set it to 1 rather than back to 2.
        o.Click("Speed2Button");
        o.Anger();
        o.Anger();
        Assert.Null(Results(host));
        // The third loses patience on the top floor, out of sight.
        var view = BuildingView.instance!;
        var viewport = (view.scrollRect!.viewport ?? view.scrollRect.rectTransform).worldRect;
        // `floors` counts from zero while `Anger` counts from one, so index 5 is the row of the
        // passenger made angry by `Anger(6)`.
        var row = GameManager.buildingUINow!.floors[5].GetComponent<RectTransform>()!;
        Assert.False(viewport.Overlaps(row.worldRect), "the top floor starts out of sight");
        o.Anger(6);

        Assert.Equal("3/3", o.Text("AngryCount"));
        Assert.False(manager.isOnGame);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.False(AudioManager.Instance!.IsBGMPlaying);
        // The score is the number of deliveries, and it is already stored here, before the results
        // window exists.
        Assert.Equal(2, manager.scores[o.building.data]);
        // The view glides to the passenger's row first, in real time while the game stands still; then the results open.
        Assert.True(view.isGliding);
        // The condition runs once per check, so `frames` times the frame length measures how long
        // the window took. Game time stands still, which makes this a measure of real time. The
        // range leaves a little room around the glide's length for whole frames and for the
        // routine that opens the window.
        int frames = 0;
        Assert.True(host.StepUntil(() => { frames++; return Results(host) != null; }, 600), "the results window never opened");
        Assert.InRange(frames * HeadlessHost.DefaultFrame, BuildingView.GlideSeconds - 0.05f, BuildingView.GlideSeconds + 0.2f);
        var shown = row.worldRect;
        Assert.True(shown.yMin >= viewport.yMin - 0.5f && shown.yMax <= viewport.yMax + 0.5f, $"the glide brought the passenger's row {shown} into the view {viewport}");
        var results = Results(host)!;
        Assert.Equal("接送乘客数:2人\n平均等待时长:37min\n运营天数:2天\n", results.record!.text);
        Assert.Same(results.GetComponent<ModalWindow>(), ModalWindow.Top);

        // Nothing but its button answers it: Escape, Space and the speed buttons behind its backdrop do nothing.
        host.RunSeconds(PanelUI.FadeSeconds);
        host.TapKey(Key.Escape);
        host.TapKey(Key.Space);
        o.Click("Speed3Button");
        host.RunSeconds(2f);
        Assert.False(results.IsDestroyed);
        // One window: the second anger's glide, cut short by the third's, opened none.
        Assert.Single(host.Scene.FindObjectsOfType<EndWarm>());
        Assert.Null(UIManager.instance!.OpenedMenu);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.Equal("3/3", o.Text("AngryCount"));

        o.Click("ReturnToStart");
        o.world.Settle();
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.Null(Results(host));
        // The start page runs at normal speed again; neither the stop at the end of the run nor
        // the double speed before it is carried over.
        Assert.Equal(1f, host.Time.timeScale);
        Assert.Equal(2, manager.scores[o.building.data]);
    }

    [Fact]
    public void A_lost_run_worse_than_the_best_leaves_the_best_on_its_card_and_in_the_file()
    {
        // `buildings` and `maxScores` are parallel lists: the best of a building stands at the
        // index of its name. Here the office has a best of 40 and there is no saved building to
        // continue.
        const string bestOf40 = """{ "playerData": { "isHaveSaveBuilding": false, "unLockBuilding": ["office"], "buildings": ["office"], "maxScores": [40] }, "version": 1 }""";
        using var o = new Office(bestOf40);
        var host = o.host;
        var manager = GameManager.Instance;
        var office = o.building.data;
        Assert.Equal(40, manager.scores[office]);
        TwoDeliveriesOnDayThree(o);
        o.Anger();
        o.Anger();
        o.Anger();
        Assert.False(manager.isOnGame);
        Assert.Equal(2, o.building.arrivePassengerCount);

        // The file written as the run ended keeps the best.
        Assert.Equal(40, manager.scores[office]);
        // No frame is stepped between the third anger and this read, so the save has to be written
        // by the time the anger shows in the count, not when the window opens or the page changes.
        var written = SavaData.Read(host.UserData.ReadAllText(SavaData.FileName)!, new SaveMends(), out _)!.playerData;
        Assert.Equal(40, written.maxScores[written.buildings.IndexOf(office)]);

        // Back on the start page, and on to the selection: the office's card shows the best.
        Assert.True(host.StepUntil(() => Results(host) != null, 600), "the results window never opened");
        host.RunSeconds(PanelUI.FadeSeconds);
        o.Click("ReturnToStart");
        o.world.Settle();
        o.Click("Start");
        o.world.Settle();
        var page = Assert.IsType<LevelSelectManager>(UIPage.curPage);
        var card = page.levelUIElements.Single(c => c.name == "office").GetComponent<BuildingModel>()!;
        // The text could hold 40 inside a hidden parent, so the parent has to be active as well.
        Assert.True(card.maxScoreCount!.gameObject.Parent!.activeInHierarchy);
        Assert.Equal("40", card.maxScoreCount.text);
    }

    [Fact]
    public void Passengers_who_lose_patience_in_the_same_frame_as_the_third_still_leave_the_bar_at_the_limit()
    {
        using var o = new Office();
        var host = o.host;
        o.Anger();
        o.Anger();
        // A morning queue of four, all out of patience at once.
        for (int i = 0; i < 4; i++) o.Wait(1, 4, patient: 0.1f);
        Assert.True(host.StepUntil(() => Results(host) != null, 600), "the results window never opened");
        // The counter itself goes past the limit, 2 + 4 = 6, while the text stays capped at 3/3.
        // Code that compares the counter with the limit has to allow for values above it.
        Assert.Equal(6, o.Bar.AngryCount);
        Assert.Equal("3/3", o.Text("AngryCount"));
        // Two more seconds give the angers beyond the third time to open a second window, if they
        // were going to.
        host.RunSeconds(2f);
        Assert.Single(host.Scene.FindObjectsOfType<EndWarm>());
    }

    [Fact]
    public void A_third_anger_in_a_car_opens_the_results_without_moving_the_view()
    {
        using var o = new Office();
        var host = o.host;
        o.Anger();
        o.Anger();
        // The glide started by the second anger has to be over, or the check at the end could see
        // that one instead of one caused by the rider.
        host.RunSeconds(BuildingView.GlideSeconds + 0.1f);
        var rider = o.Wait(1, 5, patient: 0.2f);
        // Arriving at an elevator instead of the target floor puts the passenger into the car, so
        // the patience of 0.2 s runs out on board and there is no floor row to glide to.
        rider.Arrive(o.building.elevators[0]);
        Assert.True(host.StepUntil(() => Results(host) != null, 120), "the results window never opened");
        Assert.Equal("3/3", o.Text("AngryCount"));
        Assert.False(BuildingView.instance!.isGliding);
    }

    [Fact]
    public void Space_after_game_over_does_nothing_so_nobody_else_loses_patience_behind_the_results()
    {
        using var o = new Office();
        var host = o.host;
        o.Anger();
        o.Anger();
        // Someone else is nearly out of patience when the run ends.
        var next = o.Wait(3, 1, patient: 0.5f);
        o.Anger();
        Assert.Equal(0f, host.Time.timeScale);
        // Space is tried twice: here, between the end of the run and the window, and again once
        // the window is open. Resuming in either phase would let game time run on.
        host.TapKey(Key.Space);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.True(host.StepUntil(() => Results(host) != null, 600));
        host.TapKey(Key.Space);
        host.RunSeconds(3f);
        Assert.Equal(0f, host.Time.timeScale);
        // The capped text would read 3/3 even after a fourth anger, so the wait itself is
        // compared. Three seconds of resumed game time would have carried it well past the
        // patience of 0.5 s.
        Assert.True(next.waittingTime < next.patient);
        Assert.Equal("3/3", o.Text("AngryCount"));
    }

    [Fact]
    public void A_third_anger_during_the_pages_exit_fade_opens_no_results_window()
    {
        using var o = new Office();
        var host = o.host;
        o.Anger();
        o.Anger();
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(o.world.Blank));
        host.RunFrames(10);
        Assert.True(UIPage.isChanging);
        // With zero patience the passenger turns angry within this call; the count is read below
        // without a frame in between. That places the third anger exactly inside the page change.
        o.Wait(2, 1, patient: 0f);
        Assert.Equal("3/3", o.Text("AngryCount"));
        o.world.Settle();
        host.RunSeconds(2f);
        Assert.IsType<Vantorel.Tests.Shell.BlankPage>(UIPage.curPage);
        Assert.Null(Results(host));
    }

    [Fact]
    public void A_page_that_leaves_while_the_third_angers_routine_runs_gets_no_results_window()
    {
        using var o = new Office();
        var host = o.host;
        o.Anger();
        o.Anger();
        // Here the order is reversed: the run is lost first and the page change starts while the
        // ending is still under way. The routine has to notice that its page has gone before it
        // opens anything.
        o.Wait(2, 1, patient: 0f);
        Assert.False(GameManager.Instance.isOnGame);
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(o.world.Blank));
        o.world.Settle();
        host.RunSeconds(2f);
        Assert.IsType<Vantorel.Tests.Shell.BlankPage>(UIPage.curPage);
        Assert.Null(Results(host));
    }
}

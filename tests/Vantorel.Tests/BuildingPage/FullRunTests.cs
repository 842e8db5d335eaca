using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.BuildingPage;

/// <summary>A whole game of the office building by the pointer alone: chosen on the selection page, played, lost, and its score kept.</summary>
public class FullRunTests
{
    private static EndWarm? Results(HeadlessHost host) => host.Scene.FindObjectOfType<EndWarm>();

    private static Rect RectOf(SceneComponent c) => c.GetComponent<RectTransform>()!.worldRect;

    /// <summary>Clicks a floor's row above its band (clear of its upgrades and its queue), once the wheel has brought it into the view.</summary>
    private static void ClickRow(HeadlessHost host, BuildingUIManager page, Floor floor)
    {
        var row = page.floors[floor.floorNum - 1];
        var view = BuildingView.instance!.scrollRect!.viewRect.worldRect;
        for (int turn = 0; turn < 40 && !(RectOf(row).yMin >= view.yMin - 1f && RectOf(row).yMax <= view.yMax + 1f); turn++)
        {
            host.MovePointer(view.center);
            host.Scroll(RectOf(row).center.Y > view.center.Y ? 1f : -1f);
            host.RunFrames(10);
        }
        var r = RectOf(row);
        host.Click(new Vector2(r.xMin + r.width * 0.3f, r.yMin + r.height * 0.8f));
    }

    [Fact]
    public void A_game_of_the_office_from_the_selection_page_to_its_results_and_back_keeps_its_best_score()
    {
        var (delivered, saved) = PlayToTheEnd();

        // The game started again on the file written at the results keeps the score, and has no run to continue.
        using var again = new ShellWorld(saved);
        var next = again.Launch();
        Assert.Equal(delivered, next.scores[Library.buildingLibrary.GetData("office")!]);
        Assert.Null(next.buildingSavaData);
    }

    /// <summary>The game, from its start page back to it; the deliveries and the save file as the results window found it.</summary>
    private static (int delivered, string saved) PlayToTheEnd()
    {
        using var fx = new PageFixture();
        fx.ReturningPlayer();
        var host = fx.host;
        var manager = fx.Manager;
        var office = fx.Building("office");

        // Start, then Choose on the centred card, which is the office.
        fx.Click("Start");
        fx.WaitForChange();
        Assert.IsType<LevelSelectManager>(UIPage.curPage);
        host.RunFrames(120); // the buttons fly in
        fx.Click("Choose");
        Assert.True(host.StepUntil(() => manager.isOnGame, 1200), "the run never started");
        fx.WaitForChange();
        var page = Assert.IsType<BuildingUIManager>(UIPage.curPage);
        var building = GameManager.buildingNow!;
        Assert.Same(office, building.data);
        var car = building.elevators[0];

        // The player picks the car by its shaft, then routes it between the lobby and the third floor by clicking their rows.
        var shaft = RectOf(page.shaftDic[car]);
        var view = BuildingView.instance!.scrollRect!.viewRect.worldRect;
        host.Click(new Vector2(shaft.center.X, view.center.Y));
        Assert.Same(car, building.operationPanel.targetElevator);
        Assert.Same(page.shaftDic[car], page.selectedElevator);
        ClickRow(host, page, building.floors[2]);
        ClickRow(host, page, building.floors[0]);
        Assert.Equal([3, 1], car.scheduleManager.Schedules.Select(s => s.target.floorNum));

        // At the fastest speed the car carries people up; those bound for other floors run out of patience.
        fx.Click("Speed3Button");
        Assert.Equal(StatusBarTemplate.speeds[2], host.Time.timeScale);
        var arrived = fx.Get<Text>("ArriveCount");
        Assert.True(host.StepUntil(() => building.arrivePassengerCount >= 1, 60 * 600), "nobody was ever delivered");
        Assert.Equal(building.arrivePassengerCount.ToString(), arrived.text);
        // A pause and back: the clock stands still meanwhile.
        fx.Click("PauseButton");
        var clock = TimeManager.Instance.dayTime;
        host.RunSeconds(2f);
        Assert.Equal(0f, host.Time.timeScale);
        Assert.Equal(clock, TimeManager.Instance.dayTime);
        fx.Click("Speed3Button");

        Assert.True(host.StepUntil(() => !manager.isOnGame, 60 * 1200), "the run never ended");
        Assert.Equal("3/3", fx.Get<Text>("AngryCount").text);
        int delivered = building.arrivePassengerCount;
        float waited = building.waittingTime;
        int days = TimeManager.Instance.days;
        Assert.True(delivered >= 1 && waited > 0f, $"{delivered} delivered after {waited} s of waiting in all");
        Assert.Equal(delivered.ToString(), arrived.text);

        // The results: the run's figures in their exact words, and only their button answers.
        Assert.True(host.StepUntil(() => Results(host) != null, 600), "the results window never opened");
        var results = Results(host)!;
        Assert.Equal($"接送乘客数:{delivered}人\n平均等待时长:{(int)(waited / delivered)}min\n运营天数:{days}天\n", results.record!.text);
        // The best score is in the save file already, for a player who closes the game here.
        Assert.Equal(delivered, manager.scores[office]);
        var saved = host.UserData.ReadAllText(SavaData.FileName)!;
        host.RunSeconds(PanelUI.FadeSeconds);
        fx.Click("Speed1Button");
        host.RunFrames(10);
        Assert.Equal(0f, host.Time.timeScale);

        fx.Click("ReturnToStart");
        fx.WaitForChange();
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.Null(Results(host));
        Assert.Equal(1f, host.Time.timeScale);
        Assert.Equal(0, host.Log.ErrorCount);

        // The selection page shows it on the office's card.
        fx.Click("Start");
        fx.WaitForChange();
        var select = Assert.IsType<LevelSelectManager>(UIPage.curPage);
        var best = select.levelUIElements.Single(c => c.name == "office").GetComponent<BuildingModel>()!.maxScoreCount!;
        Assert.True(best.gameObject.Parent!.activeInHierarchy);
        Assert.Equal(delivered.ToString(), best.text);
        return (delivered, saved);
    }
}

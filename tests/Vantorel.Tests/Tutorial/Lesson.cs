using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Tutorial;

/// <summary>
/// One step of the lesson as the player meets it: the guide's step, words its caption must hold,
/// the target found on the page as a player would find it (none for a step that only waits), what
/// the player does, and what the model holds afterwards.
/// </summary>
internal sealed record LessonRow(string Step, string Says, Func<LessonWorld, GameObject>? Target, Action<LessonWorld> Act, Action<LessonWorld> Then)
{
    /// <summary>The target is a floor row, to which the view glides first.</summary>
    public bool Glides { get; init; }

    /// <summary>The hint's delay in real seconds.</summary>
    public float Delay { get; init; } = 0.1f;

    /// <summary>The hint hand lives on the target (it follows it) rather than on the top layer.</summary>
    public bool Follows { get; init; }

    public bool Drags { get; init; }

    /// <summary>The player waits for the hint before acting; otherwise they act as soon as the step is there.</summary>
    public bool Hint { get; init; } = true;

    public override string ToString() => $"{Step} ({Says})";
}

/// <summary>The tutorial's lesson, row by row, from the first click to normal play.</summary>
internal static class Lesson
{
    public static GameObject ModeButton(LessonWorld w) => w.Page.carUI!.scheduleCanvas!.loopState!.GetComponentInParent<Button>()!.gameObject;

    public static GameObject Row(LessonWorld w, int floor) => w.Page.floors[floor - 1].gameObject;

    public static GameObject Shaft(LessonWorld w, Elevator car) => w.Page.shaftDic[car].gameObject;

    public static GameObject AwardCard(LessonWorld w, int index) => w.Page.OpenAward!.upgradAwards[index].gameObject;

    public static GameObject InventorySlot(LessonWorld w) => w.Page.upgradOptionMenu!.GetUIPos(w.Acceleration)!.gameObject;

    public static GameObject PanelOption(LessonWorld w) => w.Page.carUI!.upgradOptionUIManager!.GetUIPos(w.Acceleration)!.gameObject;

    public static GameObject LastStopDelete(LessonWorld w)
    {
        var canvas = w.Page.carUI!.scheduleCanvas!;
        var stops = canvas.Shown!.Schedules;
        return canvas.scheduleDic[stops[^1]].gameObject.FindDeep("Delete")!;
    }

    public static GameObject TrackButtonOf(LessonWorld w, int floor) =>
        w.Page.floorTrackButtonsCanva!.GetComponentsInChildren<TrackButton>().Single(t => t.room is Floor f && f.floorNum == floor).gameObject;

    public static GameObject TrackSwitch(LessonWorld w) => w.Page.carUI!.trackIcon!.GetComponentInParent<Button>()!.gameObject;

    /// <summary>Steps until the model holds what the step did (flights and drops take a few frames).</summary>
    public static void Eventually(LessonWorld w, Func<bool> holds, string what) =>
        Assert.True(w.host.StepUntil(holds, 120), what);

    private static void Click(LessonWorld w, GameObject target)
    {
        w.host.Click(LessonWorld.Aim(target));
        w.host.Step();
    }

    private static LessonRow ClickRow(string step, string says, Func<LessonWorld, GameObject> target, Action<LessonWorld> then) =>
        new(step, says, target, w => Click(w, target(w)), then);

    /// <summary>The award: a click on its second card takes nothing, a click on the first takes it.</summary>
    private static LessonRow AwardRow(string step, string says, Action<LessonWorld> then) =>
        new(step, says, w => AwardCard(w, 0), w =>
        {
            var award = w.Page.OpenAward!;
            Assert.Equal(2, award.upgradAwards.Count);
            // It comes mid-day, so it does not say a new day has begun.
            Assert.Equal(Strings.Get(UpgradAwardTemplate.LessonTitle.key), award.title!.text);
            Assert.False(award.upgradAwards[1].button!.interactable);
            Click(w, AwardCard(w, 1));
            Assert.Same(award, w.Page.OpenAward);
            Click(w, AwardCard(w, 0));
        }, then);

    private static LessonRow DragRow(string step, string says, Func<LessonWorld, Elevator> car, Action<LessonWorld> then) =>
        new(step, says, InventorySlot, w =>
        {
            // The upgrade shows in the inventory once its flight has landed and its option has grown in.
            var option = InventorySlot(w).GetComponent<UpgradOptionUI>()!;
            Assert.True(w.host.StepUntil(() => option.CountNow > 0 && option.Body.localScale.X > 0.99f, 120), "the upgrade never showed in the inventory");
            w.DragTarget(car(w));
        }, then)
        { Drags = true, Delay = 1f };

    private static LessonRow FloorRow(string step, string says, int floor, Action<LessonWorld> then, float delay = 0.1f) =>
        ClickRow(step, says, w => Row(w, floor), then) with { Glides = true, Follows = true, Delay = delay };

    public static IEnumerable<LessonRow> Rows()
    {
        yield return ClickRow("Init", "模式按钮", ModeButton, w => Assert.Equal(ScheduleMode.manual, w.A.scheduleManager.mode)) with { Follows = true };
        yield return FloorRow("ClickFloor", "04 层", 4, w => Assert.Equal([4], w.AddedTo(w.A)));
        yield return new("DeliverGuidStart", "乘客", null, w => { }, w => Assert.Null(w.Guide.LessonPassenger));
        yield return FloorRow("DeliverGuid", "01 层", 1, w =>
        {
            var p = w.Guide.LessonPassenger!;
            Assert.Same(w.building.floors[5], p.target);
            Assert.Equal([4, 1], w.AddedTo(w.A));
        });
        yield return FloorRow("TargetFloor", "06 层", 6, w => Assert.Equal([4, 1, 6], w.AddedTo(w.A)));
        yield return new("WaitPassenegrToTarget", "06 层", null, w =>
        {
            var p = w.Guide.LessonPassenger!;
            Assert.True(w.host.StepUntil(() => p.room == p.target, 60 * 60), "the passenger was never delivered");
        }, w => Assert.Equal(1, w.building.arrivePassengerCount));
        yield return AwardRow("UpgradGuid", "强力加速", w => Assert.Equal(1, w.Held(w.building.upgradManager, w.Acceleration))) with { Hint = false };
        yield return DragRow("UseUpgrad", "电梯 A", w => w.A, w =>
        {
            Eventually(w, () => w.Held(w.A.upgradManager, w.Acceleration) == 1, "the upgrade never landed on car A");
            Assert.Equal(0, w.Held(w.building.upgradManager, w.Acceleration));
        });
        yield return ClickRow("ClickLoop", "循环", ModeButton, w => Assert.Equal(ScheduleMode.auto, w.A.scheduleManager.mode)) with { Follows = true, Hint = false };
        for (int floor = 1; floor <= 6; floor++)
        {
            int n = floor;
            yield return FloorRow("ClickEveryFloor", $"{n:D2} 层", n, w => Assert.Equal(Enumerable.Range(1, n), w.Stops(w.A)));
        }
        yield return ClickRow("ClickAccelerate", "快进", w => w.host.FindByName("Speed2Button")!, w => Assert.True(w.host.Time.timeScale > 1f)) with { Hint = false };
        yield return AwardRow("NewElevator", "新电梯", w => Assert.Equal(2, w.building.elevators.Count));
        yield return ClickRow("ClickSecondElevator", "电梯 B", w => Shaft(w, w.B), w => Assert.Same(w.B, w.building.operationPanel.targetElevator)) with { Delay = 0.5f, Hint = false };
        yield return FloorRow("MoveSecondElevator", "04 层", 4, w => Assert.Equal([4], w.Stops(w.B)), 0.5f);
        yield return ClickRow("ChangeToFirstElevator", "电梯 A", w => Shaft(w, w.A), w => Assert.Same(w.A, w.building.operationPanel.targetElevator)) with { Delay = 0.5f };
        yield return ClickRow("RemoveUpgrad", "强力加速", PanelOption, w =>
        {
            Assert.Equal(0, w.Held(w.A.upgradManager, w.Acceleration));
            Eventually(w, () => w.Held(w.building.upgradManager, w.Acceleration) == 1, "the upgrade never went back to the inventory");
        }) with
        { Follows = true };
        yield return DragRow("UpgradSecondElevator", "电梯 B", w => w.B, w =>
        {
            Eventually(w, () => w.Held(w.B.upgradManager, w.Acceleration) == 1, "the upgrade never landed on car B");
            Assert.Equal(0, w.Held(w.building.upgradManager, w.Acceleration));
        });
        yield return ClickRow("ClickSecondElevator2", "电梯 B", w => Shaft(w, w.B), w => Eventually(w, () => w.Page.carUI!.Elevator == w.B, "the panel never showed car B")) with { Delay = 0.5f, Hint = false };
        yield return new("AddFloor", "四层", null, w => { }, w =>
        {
            Assert.Equal(10, w.building.floors.Count);
            Assert.Equal(10, w.Page.floors.Count);
            // Nobody but the lesson's passenger came in during the lesson.
            Assert.Single(w.building.Humans);
            Assert.All(w.building.floors.Skip(6), f => Assert.Same(Library.floorLibrary.office, f.data));
        });
        yield return ClickRow("RemoveSchedule", "删除", LastStopDelete, w => Assert.Empty(w.Stops(w.B))) with { Follows = true, Delay = 0.5f };
        // One click on the top floor's button on the right, where ten alike were once asked.
        yield return ClickRow("Click6Floor", "10 层按钮", w => TrackButtonOf(w, 10), w => Assert.Equal([10], w.Stops(w.B)));
        yield return ClickRow("ClickTrackElevator", "追踪", TrackSwitch, w => Assert.True(w.B.isTracked)) with { Follows = true };
    }
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Tutorial;

/// <summary>What the lesson lets the player do meanwhile, and how it ends when it is left or done.</summary>
public class LessonRulesTests
{
    /// <summary>
    /// Path shared by the Menu and Warn windows, whose buttons are looked up below it.
    /// </summary>
    private const string Card = "Content/Card/";

    /// <summary>
    /// Throws with the window and path when either is not found, so a failed lookup names what was
    /// sought instead of surfacing later as a null target.
    /// </summary>
    private static GameObject At(LessonWorld w, string window, string path) =>
        w.host.FindByName(window)?.Find(path) ?? throw new InvalidOperationException($"no {window}/{path}");

    /// <summary>
    /// Aims inside the visible part of the target, and fails in LessonWorld.Seen if nothing of it
    /// shows. The extra frame lets the page react before the caller asserts.
    /// </summary>
    private static void Click(LessonWorld w, GameObject target)
    {
        w.host.Click(LessonWorld.Aim(target));
        w.host.Step();
    }

    /// <summary>The texts of the frame's draw list.</summary>
    private static List<string> Drawn(LessonWorld w) =>
        w.host.DrawList.Commands.ToArray().Where(c => c.kind == DrawKind.Text && c.text != null).Select(c => c.text!).ToList();

    /// <summary>
    /// Also false when there is no UIManager at all.
    /// </summary>
    private static bool MenuOpen => UIManager.instance?.OpenedMenu != null;

    [Fact]
    public void While_a_step_waits_only_its_target_and_the_settings_menu_answer_the_pointer_digits_add_no_stop_and_Space_pauses()
    {
        using var w = new LessonWorld();
        var first = Lesson.Rows().First();
        LessonTests.Reach(w, first);
        var drawer = w.Page.carUI!.dragMenuHandler!;
        // Checked up front, because the later check that the drawer stayed open would prove
        // nothing if it had started closed.
        Assert.True(drawer.isOpen);

        // Everything else on the page is locked: a floor row, the car's own shaft (which would close
        // its drawer), the drawer's handle, a keypad key, a speed button, a digit.
        Click(w, Lesson.Row(w, 3));
        Click(w, Lesson.Shaft(w, w.A));
        Click(w, w.Page.carUI!.dragMenuHandler!.gameObject);
        Click(w, w.Page.GetComponentInChildren<OperationPanelUI>()!.Keys[2].gameObject);
        Click(w, w.host.FindByName("Speed3Button")!);
        w.host.TapKey(Key.Digit3);
        // Half a second gives a late effect time to show, so the asserts below do not pass merely
        // by looking too early.
        w.host.RunSeconds(0.5f);
        Assert.Empty(w.added);
        Assert.True(drawer.isOpen);
        Assert.Equal(1f, w.host.Time.timeScale);
        Assert.Equal("Init", w.Step);

        // Space pauses and goes on, as in play.
        w.host.TapKey(Key.Space);
        Assert.Equal(0f, w.host.Time.timeScale);
        w.host.TapKey(Key.Space);
        Assert.Equal(1f, w.host.Time.timeScale);

        // The settings menu opens by its button and by Escape, and Escape closes it.
        Click(w, w.host.FindByName("MenuButton")!);
        Assert.True(MenuOpen);
        w.host.TapKey(Key.Escape);
        // Opening is seen at once, but closing is given half a second before OpenedMenu is read.
        w.host.RunSeconds(0.5f);
        Assert.False(MenuOpen);
        w.host.TapKey(Key.Escape);
        Assert.True(MenuOpen);
        // Behind the menu the digits still add nothing, and neither does the step's own target.
        w.host.TapKey(Key.Digit2);
        // The button's place is clicked although the menu is open; the mode staying auto shows
        // that the click did not reach it. The same click further down, with the menu closed,
        // switches it to manual.
        Click(w, Lesson.ModeButton(w));
        Assert.Equal(ScheduleMode.auto, w.A.scheduleManager.mode);
        w.host.TapKey(Key.Escape);
        w.host.RunSeconds(0.5f);
        Assert.False(MenuOpen);
        Assert.Empty(w.added);

        // The step's own target still works.
        Click(w, Lesson.ModeButton(w));
        Assert.Equal(ScheduleMode.manual, w.A.scheduleManager.mode);
        Assert.True(w.host.StepUntil(() => w.Step == "ClickFloor", 30));
    }

    [Fact]
    public void Paused_the_hints_still_come_and_the_clicks_still_count_but_the_delivery_waits_for_the_game()
    {
        using var w = new LessonWorld();
        w.host.TapKey(Key.Space);
        Assert.Equal(0f, w.host.Time.timeScale);
        // Plays Init, ClickFloor, DeliverGuidStart, DeliverGuid and TargetFloor. The row's Then is
        // not run here; only the hint and the end of the step are checked.
        foreach (var row in Lesson.Rows().TakeWhile(r => r.Step != "WaitPassenegrToTarget"))
        {
            LessonTests.Reach(w, row);
            // DeliverGuidStart has no target, hence no hint or click; the next Reach waits until
            // the lesson has passed it.
            if (row.Target == null) continue;
            // Kept before acting, since the step's end is recognised by Guide.Current no longer
            // being this object.
            var step = w.Guide.Current!;
            Assert.True(w.host.StepUntil(() => step.isGuided, 60), $"no hint at {row} while paused");
            LessonTests.AssertHandOn(w, row, row.Target(w));
            row.Act(w);
            Assert.True(w.host.StepUntil(() => w.Guide.Current != step, 60), $"the step {row} did not end while paused");
        }
        Assert.Equal(0f, w.host.Time.timeScale);
        var p = w.Guide.LessonPassenger!;
        Assert.True(w.host.StepUntil(() => w.Step == "WaitPassenegrToTarget", 60));
        // Time passes for the host while timeScale is 0, so the passenger neither travels nor
        // gathers waiting time.
        w.host.RunSeconds(5f);
        Assert.NotSame(p.target, p.room);
        Assert.Equal(0f, p.waittingTime);
        Assert.Equal("WaitPassenegrToTarget", w.Step);

        w.host.TapKey(Key.Space);
        // The limit is in frames: 60 * 60 is a minute at 60 frames a second.
        Assert.True(w.host.StepUntil(() => w.Step == "UpgradGuid", 60 * 60), "the lesson never went on once the game ran");
        Assert.Same(p.target, p.room);
    }

    [Fact]
    public void Leaving_mid_lesson_by_the_menu_ends_it_cleanly_and_the_next_visit_starts_from_the_first_step()
    {
        using var w = new LessonWorld();
        // At the speed-up, with its hand on the top layer and the new car's call pending.
        LessonTests.PlayThrough(w, "ClickAccelerate");
        var speed = w.Guide.Current!;
        // Waits for the hand to exist, so that finding no hands after leaving means they were
        // removed.
        Assert.True(w.host.StepUntil(() => speed.isGuided, 60));
        Assert.NotEmpty(w.Hands());

        Click(w, w.host.FindByName("MenuButton")!);
        Click(w, At(w, "Menu", Card + "ReturnToStart"));
        Click(w, At(w, "Warn", Card + "Confirm"));
        w.level.world.Settle();
        Assert.IsType<StartCanva>(UIPage.curPage);

        // Nothing of the lesson is left: no hand, no caption, no lock, no saved run; and its pending
        // call never comes.
        w.host.RunSeconds(25f);
        Assert.Empty(w.Hands());
        Assert.Empty(w.host.Scene.FindObjectsOfType<GuidePrompt>());
        Assert.Empty(w.host.Scene.FindObjectsOfType<UpgradAwardUI>());
        Assert.Null(GuideManager.instance);
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked || g.hasLockPass);
        Assert.False(GameManager.Instance.CanContinue);
        Assert.False(RunSaver.CanContinue(SavaData.LoadGame()));
        Assert.Empty(GameManager.Instance.topCanva!.Children);

        // Back in: a new building, and the lesson from its first step.
        var again = w.level.world.PlayLevel("guid");
        var guide = GameManager.buildingUINow!.GetComponent<GuideManager>()!;
        Assert.Equal("Init", guide.Step);
        Assert.Contains("模式按钮", guide.Prompt!.Caption);
        Assert.Single(again.elevators);
        Assert.Equal(6, again.floors.Count);
        Assert.Empty(again.Humans);
    }

    [Fact]
    public void Leaving_by_the_menu_as_the_new_cars_award_falls_due_opens_no_award_over_the_leaving_page()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "ClickAccelerate");
        // The new car's award comes twenty game seconds after this step began: the player leaves with
        // half a second of them to go, and the page's fade lasts a second of game time too.
        double due = w.host.Time.time + 20.0;
        Assert.True(w.host.StepUntil(() => w.host.Time.time >= due - 0.5, 60 * 30));
        Assert.Equal("ClickAccelerate", w.Step);
        Click(w, w.host.FindByName("MenuButton")!);
        Click(w, At(w, "Menu", Card + "ReturnToStart"));
        Click(w, At(w, "Warn", Card + "Confirm"));

        bool opened = false;
        Assert.True(w.host.StepUntil(() =>
        {
            opened |= w.host.Scene.FindObjectsOfType<UpgradAwardUI>().Any(a => !a.IsDestroyed);
            return !UIPage.isChanging;
        }, 600), "the page change never ended");
        Assert.IsType<StartCanva>(UIPage.curPage);
        Assert.False(opened, "an award opened over the page being left");
        Assert.False(ModalWindow.IsAnyOpen);
        Assert.Equal(1f, w.host.Time.timeScale);
    }

    [Fact]
    public void A_run_saved_or_quit_mid_lesson_is_never_offered_to_Continue()
    {
        using var w = new LessonWorld();
        // Taking the lesson's award saves the day, as every award taken does.
        LessonTests.PlayThrough(w, "UseUpgrad");
        Assert.Equal(1, w.Held(w.building.upgradManager, w.Acceleration));
        Assert.True(GameManager.Instance.isOnGame);
        Assert.False(GameManager.Instance.CanContinue);
        Assert.False(RunSaver.CanContinue(SavaData.LoadGame()));

        // Quit there: the save holds the best scores and no run to continue.
        w.host.Quit();
        var save = SavaData.LoadGame();
        Assert.NotNull(save);
        Assert.False(save.playerData.isHaveSaveBuilding);
        Assert.False(RunSaver.CanContinue(save));
    }

    [Fact]
    public void When_a_drag_step_is_done_its_item_and_its_target_fall_back_under_the_lock()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "ClickLoop");
        var drawer = w.Page.carUI!.dragMenuHandler!;
        Assert.True(drawer.isOpen);
        // One more of the upgrade in the inventory: its slot could be dragged again if it were free.
        w.building.upgradManager.Upgrades(w.Acceleration);
        var option = Lesson.InventorySlot(w).GetComponent<UpgradOptionUI>()!;
        Assert.True(w.host.StepUntil(() => option.CountNow == 1 && option.Body.localScale.X > 0.99f, 120), "the upgrade never showed in the inventory");

        var from = LessonWorld.Seen(Lesson.InventorySlot(w)).center;
        var to = LessonWorld.Seen(Lesson.Shaft(w, w.A)).center;
        w.host.MovePointer(from);
        w.host.PressMouse();
        w.host.Step();
        bool lifted = false;
        for (int i = 1; i <= 12; i++)
        {
            w.host.MovePointer(Vector2.Lerp(from, to, i / 12f));
            w.host.Step();
            lifted |= Draggable.dragNow != null;
        }
        w.host.ReleaseMouse();
        w.host.RunSeconds(UpgradDragCopy.CloseTime + 0.1f);
        Assert.False(lifted, "the inventory's slot was dragged under the lock after its step");
        Assert.Equal(1, w.Held(w.building.upgradManager, w.Acceleration));
        Assert.Equal(1, w.Held(w.A.upgradManager, w.Acceleration));

        // The shaft the upgrade was dragged onto: a click there would close the drawer on its car.
        Click(w, Lesson.Shaft(w, w.A));
        w.host.RunSeconds(0.5f);
        Assert.True(drawer.isOpen);
        Assert.Equal("ClickLoop", w.Step);
    }

    [Fact]
    public void The_end_of_the_lesson_unlocks_what_was_hidden_at_that_moment_and_takes_its_caption_away()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "ClickTrackElevator");
        Assert.Contains(Drawn(w), t => t.Contains("追踪按钮"));
        // A floor's track button locked with the page, and out of sight when the lesson ends.
        var hidden = Lesson.TrackButtonOf(w, 3);
        hidden.SetActive(false);
        w.ClickTarget();
        Assert.True(w.host.StepUntil(() => !w.Guide.IsRunning, 60), "the lesson never ended");
        w.host.Step();

        Assert.Empty(w.host.Scene.FindObjectsOfType<GuidePrompt>());
        Assert.DoesNotContain(Drawn(w), t => t.Contains("追踪按钮"));

        hidden.SetActive(true);
        w.host.RunSeconds(0.2f);
        w.added.Clear();
        Click(w, hidden);
        Assert.Equal([("B", 3)], w.added);
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked || g.hasLockPass);
    }

    [Fact]
    public void A_step_whose_target_is_gone_moves_on_to_the_next()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "AddFloor");
        // Car B's only stop goes before the step that deletes it comes.
        foreach (var stop in w.B.scheduleManager.Schedules.ToList()) w.B.scheduleManager.RemoveSchedule(stop);
        Assert.True(w.host.StepUntil(() => w.Step == "Click6Floor", 60 * 5), $"the lesson stayed at {w.Step}");
        Assert.Same(Lesson.TrackButtonOf(w, 1), w.Guide.Target);
        // The skipped step leaves a log entry that names it.
        Assert.Contains(w.host.Log.Recent, e => e.message.Contains("RemoveSchedule"));
    }

    [Fact]
    public void Stops_the_car_has_already_when_the_passenger_comes_skip_the_lessons_that_would_add_them()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "DeliverGuidStart");
        // Paused, so that the one-way car keeps its stops until the passenger is there.
        w.host.TapKey(Key.Space);
        // Floors 1 and 6 are what DeliverGuid and TargetFloor would ask for, so both are passed
        // over. The step is asserted as soon as the passenger exists, with no further frames
        // allowed.
        w.level.Stops(w.A, 1, 6);
        Assert.True(w.host.StepUntil(() => w.Guide.LessonPassenger != null, 60 * 3));
        Assert.Equal("WaitPassenegrToTarget", w.Step);
        Assert.Null(w.Guide.Target);
        w.host.TapKey(Key.Space);
        Assert.True(w.host.StepUntil(() => w.Step == "UpgradGuid", 60 * 60), "the lesson never went on after the delivery");
        Assert.Equal(1, w.building.arrivePassengerCount);
    }

    [Fact]
    public void After_the_lesson_rows_shafts_and_new_floors_answer_the_pointer_and_hands_and_backdrops_let_it_through()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w);
        w.host.RunSeconds(1.5f);
        Assert.Empty(w.Hands());
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked || g.hasLockPass);
        // The lesson's last row left car B tracked.
        w.Page.carUI!.ChangeTrackState();
        // Stops game time only; the glides that Settle waits for run in real time.
        w.host.Time.timeScale = 0f;
        // Drops the stops recorded during the lesson, so the counts below cover only the clicks
        // made here.
        w.added.Clear();

        var shaftA = LessonWorld.Seen(Lesson.Shaft(w, w.A));
        // Car A goes first because the lesson ends with B selected, so the selection has to
        // change. Selecting B again afterwards is why the floor clicks below are recorded for B.
        w.host.Click(new Vector2(shaftA.center.X, shaftA.yMax - 8));
        Assert.Same(w.A, w.building.operationPanel.targetElevator);
        var shaftB = LessonWorld.Seen(Lesson.Shaft(w, w.B));
        w.host.Click(new Vector2(shaftB.center.X, shaftB.yMax - 8));
        Assert.Same(w.B, w.building.operationPanel.targetElevator);
        w.Settle();

        // Brings the row into view and waits for the glide; Click fails on a row that cannot be
        // seen.
        BuildingView.instance!.StartTracking(Lesson.Row(w, 2).GetComponent<RectTransform>()!, false);
        w.Settle();
        Click(w, Lesson.Row(w, 2));
        // A floor the lesson built.
        BuildingView.instance!.StartTracking(Lesson.Row(w, 9).GetComponent<RectTransform>()!, false);
        w.Settle();
        Click(w, Lesson.Row(w, 9));
        Assert.Equal([("B", 2), ("B", 9)], w.added);

        // A hint hand over a row lets the click through to it.
        var hand = SceneComponent.Instantiate(w.Guide.clickHandPre!, GameManager.Instance.topCanva!).GetComponent<ClickHand>()!;
        hand.rectTransform.position = ClickHand.WorldCentre(Lesson.Row(w, 9).GetComponent<RectTransform>()!);
        w.host.Step();
        Click(w, Lesson.Row(w, 9));
        Assert.Equal(("B", 9), w.added[^1]);
        // A repeated click on floor 9 is recorded again: floors 2, 9 and 9 make three entries.
        Assert.Equal(3, w.added.Count);

        // So does an award's backdrop as it fades after the choice.
        w.Page.UpgradAward([w.Kinds.speed, w.Kinds.capacity]);
        w.host.Step();
        w.host.Click(w.Page.OpenAward!.upgradAwards[0].GetComponent<RectTransform>()!.worldRect.center);
        w.host.Step();
        // The award must still be in the scene here, or the next click would not be passing
        // through its backdrop.
        Assert.NotEmpty(w.host.Scene.FindObjectsOfType<UpgradAwardUI>());
        Click(w, Lesson.Row(w, 9));
        Assert.Equal(4, w.added.Count);
    }

    [Fact]
    public void A_tutorial_continued_from_the_save_after_its_lesson_plays_on_without_it()
    {
        var w = new LessonWorld();
        string save;
        // Ends the first world before the second is launched; only the JSON text is carried over.
        using (w)
        {
            LessonTests.PlayThrough(w);
            Assert.True(RunSaver.Capture());
            save = SavaData.ToJson(GameManager.Instance);
        }
        using var world = new Shell.ShellWorld(save);
        var manager = world.Launch();
        world.host.RunFrames(60);
        world.host.Click(world.host.FindByName("Continue")!.GetComponent<RectTransform>()!.worldRect.center);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 1200), "the run never started");
        world.Settle();
        var page = GameManager.buildingUINow!;
        Assert.Same(Library.buildingLibrary.guid, page.Building!.data);
        Assert.Null(page.GetComponent<GuideManager>());
        // The building starts with six floors and one car, so ten and two show that what the
        // lesson added came back from the save.
        Assert.Equal(10, page.Building.floors.Count);
        Assert.Equal(2, page.Building.elevators.Count);
        Assert.False(page.Building.isGuideRunning);
        Assert.DoesNotContain(world.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked);
    }
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Tutorial;

/// <summary>The lesson's lock: what it lets through while a step waits, what a step gives back when it is done, and what the end of the lesson frees.</summary>
public class LessonLockTests
{
    [Fact]
    public void While_a_step_waits_only_its_target_and_the_settings_menu_answer_the_pointer_digits_add_no_stop_and_Space_pauses()
    {
        using var w = new LessonWorld();
        var first = Lesson.Rows().First();
        LessonTests.Reach(w, first);
        var drawer = w.Page.carUI!.dragMenuHandler!;
        Assert.True(drawer.isOpen);

        // Everything else on the page is locked: a floor row, the car's own shaft (which would close
        // its drawer), the drawer's handle, a keypad key, a speed button, a digit.
        w.Click(Lesson.Row(w, 3));
        w.Click(Lesson.Shaft(w, w.A));
        w.Click(w.Page.carUI!.dragMenuHandler!.gameObject);
        w.Click(w.Page.GetComponentInChildren<OperationPanelUI>()!.Keys[2].gameObject);
        w.Click(w.host.FindByName("Speed3Button")!);
        w.host.TapKey(Key.Digit3);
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
        w.Click(w.host.FindByName("MenuButton")!);
        Assert.True(LessonWorld.MenuOpen);
        w.host.TapKey(Key.Escape);
        w.host.RunSeconds(0.5f);
        Assert.False(LessonWorld.MenuOpen);
        w.host.TapKey(Key.Escape);
        Assert.True(LessonWorld.MenuOpen);
        // Behind the menu the digits still add nothing, and neither does the step's own target.
        w.host.TapKey(Key.Digit2);
        w.Click(Lesson.ModeButton(w));
        Assert.Equal(ScheduleMode.auto, w.A.scheduleManager.mode);
        w.host.TapKey(Key.Escape);
        w.host.RunSeconds(0.5f);
        Assert.False(LessonWorld.MenuOpen);
        Assert.Empty(w.added);

        // The step's own target still works.
        w.Click(Lesson.ModeButton(w));
        Assert.Equal(ScheduleMode.manual, w.A.scheduleManager.mode);
        Assert.True(w.host.StepUntil(() => w.Step == "ClickFloor", 30));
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
        w.Click(Lesson.Shaft(w, w.A));
        w.host.RunSeconds(0.5f);
        Assert.True(drawer.isOpen);
        Assert.Equal("ClickLoop", w.Step);
    }

    [Fact]
    public void The_end_of_the_lesson_unlocks_what_was_hidden_at_that_moment_and_takes_its_caption_away()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "ClickTrackElevator");
        Assert.Contains(w.Drawn(), t => t.Contains("追踪按钮"));
        // A floor's track button locked with the page, and out of sight when the lesson ends.
        var hidden = Lesson.TrackButtonOf(w, 3);
        hidden.SetActive(false);
        w.ClickTarget();
        Assert.True(w.host.StepUntil(() => !w.Guide.IsRunning, 60), "the lesson never ended");
        w.host.Step();

        Assert.Empty(w.host.Scene.FindObjectsOfType<GuidePrompt>());
        Assert.DoesNotContain(w.Drawn(), t => t.Contains("追踪按钮"));

        hidden.SetActive(true);
        w.host.RunSeconds(0.2f);
        w.added.Clear();
        w.Click(hidden);
        Assert.Equal([("B", 3)], w.added);
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked || g.hasLockPass);
    }

    [Fact]
    public void After_the_lesson_rows_shafts_and_new_floors_answer_the_pointer_and_hands_and_backdrops_let_it_through()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w);
        w.host.RunSeconds(1.5f);
        Assert.Empty(w.Hands());
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked || g.hasLockPass);
        w.Page.carUI!.ChangeTrackState();
        w.host.Time.timeScale = 0f;
        w.added.Clear();

        var shaftA = LessonWorld.Seen(Lesson.Shaft(w, w.A));
        w.host.Click(new Vector2(shaftA.center.X, shaftA.yMax - 8));
        Assert.Same(w.A, w.building.operationPanel.targetElevator);
        var shaftB = LessonWorld.Seen(Lesson.Shaft(w, w.B));
        w.host.Click(new Vector2(shaftB.center.X, shaftB.yMax - 8));
        Assert.Same(w.B, w.building.operationPanel.targetElevator);
        w.Settle();

        BuildingView.instance!.StartTracking(Lesson.Row(w, 2).GetComponent<RectTransform>()!, false);
        w.Settle();
        w.Click(Lesson.Row(w, 2));
        // A floor the lesson built.
        BuildingView.instance!.StartTracking(Lesson.Row(w, 9).GetComponent<RectTransform>()!, false);
        w.Settle();
        w.Click(Lesson.Row(w, 9));
        Assert.Equal([("B", 2), ("B", 9)], w.added);

        // A hint hand over a row lets the click through to it.
        var hand = SceneComponent.Instantiate(w.Guide.clickHandPre!, GameManager.Instance.topCanva!).GetComponent<ClickHand>()!;
        hand.rectTransform.position = ClickHand.WorldCentre(Lesson.Row(w, 9).GetComponent<RectTransform>()!);
        w.host.Step();
        w.Click(Lesson.Row(w, 9));
        Assert.Equal(("B", 9), w.added[^1]);
        Assert.Equal(3, w.added.Count);

        // So does an award's backdrop as it fades after the choice.
        w.Page.UpgradAward([w.Kinds.speed, w.Kinds.capacity]);
        w.host.Step();
        w.host.Click(w.Page.OpenAward!.upgradAwards[0].GetComponent<RectTransform>()!.worldRect.center);
        w.host.Step();
        Assert.NotEmpty(w.host.Scene.FindObjectsOfType<UpgradAwardUI>());
        w.Click(Lesson.Row(w, 9));
        Assert.Equal(4, w.added.Count);
    }
}

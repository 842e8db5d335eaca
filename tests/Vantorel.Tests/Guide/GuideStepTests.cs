using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Guide;

/// <summary>The guide steps on the office building's page, paused: their delay in real time, what completes them, and how they end.</summary>
public class GuideStepTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void The_hint_shows_once_its_delay_has_passed_in_real_time_even_while_paused(float delay)
    {
        using var w = new GuideWorld();
        Assert.Equal(0f, w.host.Time.timeScale);
        double start = w.host.Time.unscaledTime;
        var step = new ClickButtonGuidEvent(delay, null, w.RowButton(3), false);
        if (delay == 0f)
        {
            // Shown while the step was being made.
            Assert.True(step.isGuided);
            Assert.Same(step.clickHand, w.Hand);
            return;
        }
        w.Real(delay * 0.6f);
        Assert.False(step.isGuided);
        Assert.Empty(w.Hands);
        Assert.True(w.host.StepUntil(() => step.isGuided, 600), "the hint never showed");
        double waited = w.host.Time.unscaledTime - start;
        // At most a frame early (the counter counts the frame it waits), at most a frame late.
        Assert.InRange(waited, delay - HeadlessHost.DefaultFrame - 1e-4, delay + HeadlessHost.DefaultFrame + 1e-4);
        var hand = w.Hand;
        Assert.Same(step.clickHand, hand);
        Assert.Same(w.RowButton(3).gameObject, hand.gameObject.Parent);
        // A hint, once there, stays until the step is done.
        w.Real(3f);
        Assert.False(hand.IsVanishing);
        Assert.True(step.IsListening);
    }

    [Fact]
    public void A_click_within_the_delay_completes_the_step_with_no_hand_and_calls_the_continuation_once()
    {
        using var w = new GuideWorld();
        int calls = 0;
        var step = new ClickButtonGuidEvent(0.5f, () => calls++, w.RowButton(3), false);
        w.Real(0.1f);
        w.host.Click(w.OnRow(3));
        w.Real(1f);
        Assert.True(step.isClick);
        Assert.False(step.isGuided);
        Assert.False(step.IsListening);
        Assert.Empty(w.Hands);
        Assert.Equal(1, calls);
        // The button did its own work too: floor 3 is a stop now.
        Assert.Contains(w.Car.scheduleManager.Schedules, s => s.target.floorNum == 3);
        // The step listened once: a second click calls nothing more.
        w.host.Click(w.OnRow(3));
        w.Real(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_click_on_a_shown_hint_vanishes_the_hand_then_the_continuation_runs()
    {
        using var w = new GuideWorld();
        int calls = 0;
        bool vanishingAtCall = false;
        ClickButtonGuidEvent? step = null;
        step = new ClickButtonGuidEvent(0f, () => { calls++; vanishingAtCall = step!.clickHand!.IsVanishing; }, w.RowButton(2), false);
        var hand = w.Hand;
        w.Real(0.3f);
        // The hand does not catch the pointer: the click reaches the row under it.
        w.host.Click(w.OnRow(2));
        w.host.Step();
        Assert.Equal(1, calls);
        Assert.True(vanishingAtCall);
        Assert.Contains(w.Car.scheduleManager.Schedules, s => s.target.floorNum == 2);
        Assert.False(hand.IsDestroyed);
    }

    public static TheoryData<MouseButton, bool> RightClicks => new()
    {
        // The relay goes only when it fired; a left click completes the step through the button and leaves it.
        { MouseButton.Right, false },
        { MouseButton.Left, true },
    };

    [Theory]
    [MemberData(nameof(RightClicks))]
    public void A_step_that_takes_the_right_button_completes_on_either_and_drops_its_relay_only_when_it_fired(MouseButton pressed, bool relayLeft)
    {
        using var w = new GuideWorld();
        int calls = 0;
        var button = w.RowButton(4);
        var step = new ClickButtonGuidEvent(0f, () => calls++, button, false, isRight: true);
        var relay = step.rightClickTrigger!;
        Assert.Same(relay, button.GetComponent<PointerClickRelay>());
        Assert.Same(w.Hand.rightHand, w.Hand.hand!.sprite);
        Assert.NotSame(w.Hand.rightHand, w.host.Assets.Load<GameObject>(GameTemplates.ClickHand).GetComponent<ClickHand>()!.hand!.sprite);

        w.host.Click(w.OnRow(4), pressed);
        w.host.Step();
        Assert.Equal(1, calls);
        Assert.Equal(relayLeft, !relay.IsDestroyed);
        // Only the left button works the button itself.
        Assert.Equal(pressed == MouseButton.Left, w.Car.scheduleManager.Schedules.Any(s => s.target.floorNum == 4));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_step_completes_only_when_its_item_lands_on_its_end(bool locked)
    {
        using var w = new GuideWorld();
        if (locked) w.guide.Lock();
        var speed = Library.upgraddeLibrary.capacity;
        w.building.upgradManager.Upgrades(speed);
        w.building.upgradManager.Upgrades(speed);
        w.Real(0.6f);
        var option = w.Page.upgradOptionMenu!.OptionOf(speed.slotType)!;
        var shaft = w.Page.shaftDic[w.Car];
        int calls = 0;
        var step = new DragGuidEvent(1f, () => calls++, option.Draggable!, option.gameObject, shaft.gameObject);
        var from = option.GetComponent<RectTransform>()!.worldRect.center;

        // Onto floor 2's row: not the step's target. Unlocked, the upgrade lands there all the same;
        // under the lock the row takes nothing and the upgrade flies back.
        w.Drag(from, w.OnRow(2));
        Assert.Equal(locked ? 0 : 1, w.building.floors[1].upgradManager.GetUpgradeTimes(speed));
        Assert.Equal(locked ? 2 : 1, w.building.upgradManager.GetUpgradeTimes(speed));
        Assert.False(step.isDrag);
        Assert.True(step.IsListening);
        Assert.Equal(0, calls);

        w.Drag(from, w.OnShaft(w.Car));
        w.host.Step();
        Assert.Equal(1, w.Car.upgradManager.GetUpgradeTimes(speed));
        Assert.True(step.isDrag);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_drag_hint_acts_the_drag_out_from_the_item_to_the_target_while_paused()
    {
        using var w = new GuideWorld();
        // Four more floors make the shaft taller than the view: the hand aims at the part in sight.
        w.host.Time.timeScale = 1f;
        for (int i = 0; i < 4; i++) w.building.AddFloor(Library.floorLibrary.office!, false);
        w.Real(2f);
        w.level.Pause();
        var speed = Library.upgraddeLibrary.capacity;
        w.building.upgradManager.Upgrades(speed);
        w.Real(0.6f);
        var option = w.Page.upgradOptionMenu!.OptionOf(speed.slotType)!;
        var shaft = w.Page.shaftDic[w.Car];
        var shaftRect = shaft.GetComponent<RectTransform>()!;
        Assert.True(RectTransformUtility.IsVisibleInClips(shaftRect, out var seen));
        Assert.True(seen.height < shaftRect.worldRect.height - 50, "the shaft should reach out of the view");
        _ = new DragGuidEvent(0f, null, option.Draggable!, option.gameObject, shaft.gameObject);
        var hand = w.Hand;
        Assert.Same(w.Top, hand.gameObject.Parent);
        // From the item's middle, raised just as far as keeps the whole hand in the window (the
        // inventory lies along its bottom edge), to the middle of what is seen of the shaft.
        var item = option.GetComponent<RectTransform>()!;
        var begin = ClickHand.Aim(item, hand.Scale);
        Assert.True(item.worldRect.Contains(new Vector2(begin.X, begin.Y)));
        Assert.True(Vector3.Distance(begin, ClickHand.WorldCentre(item)) < 4f);
        Assert.True(begin.Y - ClickHandTemplate.pictureSize.Y * hand.Scale + ClickHandTemplate.fingertip.Y * hand.Scale >= -0.01f, "the hand hangs off the window's bottom");
        var end = new Vector3(seen.center, 0f);
        Assert.Equal(option.GetComponent<RectTransform>()!.rect.size, hand.rectTransform.sizeDelta);
        Near(begin, hand.rectTransform.position);
        Assert.Equal(0f, hand.canvasGroup!.alpha);
        // Fade in 0.5, hold 0.2, press for 1 (from 0.7 to 1.7), travel for 2, let go for 1, fade out for 0.5.
        w.Real(1.65f);
        Assert.Equal(1f, hand.canvasGroup.alpha, 3);
        Assert.InRange(hand.click!.color.a, 0.9f, 1f);
        Near(begin, hand.rectTransform.position);
        w.Real(1.05f);
        var halfway = hand.rectTransform.position;
        Assert.InRange(Vector3.Distance(halfway, begin), 0.3f * Vector3.Distance(begin, end), 0.7f * Vector3.Distance(begin, end));
        w.Real(1.05f);
        Near(end, hand.rectTransform.position);
        // One round lasts 5.2 seconds: then the hand is back at the item, fading in, its mark clear.
        w.Real(1.55f);
        Near(begin, hand.rectTransform.position);
        Assert.Equal(0f, hand.click.color.a, 2);
        Assert.InRange(hand.canvasGroup.alpha, 0.01f, 0.5f);
        Assert.Equal(0f, w.host.Time.timeScale);
    }

    public static TheoryData<int[], int?> DeliveryHints => new()
    {
        // The first car's stops before the hint, and the floor whose row the hand points at.
        { new int[0], 2 },
        { new[] { 2 }, 5 },
        { new[] { 2, 5 }, null },
    };

    [Theory]
    [MemberData(nameof(DeliveryHints))]
    public void A_delivery_hint_points_at_the_floor_the_first_car_still_lacks_and_the_step_ends_with_the_arrival(int[] stops, int? pointed)
    {
        using var w = new GuideWorld();
        w.level.Stops(w.Car, stops);
        var passenger = w.level.Wait(w.building.floors[1], w.building.floors[4], patient: 600f);
        int calls = 0;
        var step = new DeliverPassenegrGuidEvent(0f, () => calls++, passenger);
        Assert.True(step.isGuided);
        if (pointed is { } floor) Assert.Same(w.RowButton(floor).gameObject, w.Hand.gameObject.Parent);
        else Assert.Empty(w.Hands);

        if (pointed == 2)
        {
            // The waiting floor's row clicked: two seconds later the target floor's row is pointed at.
            w.host.Click(w.OnRow(2));
            w.Real(1.5f);
            Assert.DoesNotContain(w.Hands, h => !h.IsVanishing);
            w.Real(0.6f);
            Assert.Contains(w.Hands, h => !h.IsVanishing && h.gameObject.Parent == w.RowButton(5).gameObject);
            w.host.Click(w.OnRow(5));
        }
        else if (pointed == 5) w.host.Click(w.OnRow(5));
        Assert.Equal([2, 5], w.level.StopNumbers(w.Car));
        w.host.Time.timeScale = 1f;
        Assert.True(w.host.StepUntil(() => passenger.room == passenger.target, 60 * 90), "the passenger was never delivered");
        w.host.Step();
        Assert.Equal(1, calls);
        Assert.False(step.IsListening);
    }

    [Fact]
    public void A_step_whose_page_is_destroyed_ends_silently_and_leaves_nothing_locked()
    {
        using var w = new GuideWorld();
        int calls = 0;
        w.guide.Lock();
        var shown = new ClickButtonGuidEvent(0f, () => calls++, w.RowButton(2), false);
        var waiting = new ClickButtonGuidEvent(5f, () => calls++, w.RowButton(3), false);
        var hand = w.Hand;
        w.level.world.Change(w.level.world.Blank);
        w.Real(6f);
        Assert.Equal(0, calls);
        Assert.False(shown.IsListening);
        Assert.False(waiting.IsListening);
        Assert.False(waiting.isGuided);
        Assert.True(hand.IsDestroyed);
        Assert.Null(GuideManager.instance);
        Assert.DoesNotContain(w.host.Scene.FindObjectsOfType<CanvasGroup>(), g => g.locked);
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Controls;

public class StopListTests
{
    [Fact]
    public void The_list_mirrors_the_cars_stops_marks_the_one_it_heads_for_and_switches_the_mode()
    {
        using var w = new StopListWorld([3, 5, 3]);
        Assert.Equal(["03", "05", "03"], w.Labels);
        Assert.Empty(w.Signed);

        // A stop added elsewhere (a floor click, the keypad) is appended; the same floor twice is two items.
        w.manager.AddSchedule(new Schedule(w.level.Floor(6)));
        w.host.Step();
        Assert.Equal(["03", "05", "03", "06"], w.Labels);

        // In a loop the sign moves from stop to stop as the car takes them; the head shows the number.
        w.Take();
        Assert.Same(w.Item(0), Assert.Single(w.Signed));
        w.Take();
        Assert.Same(w.Item(1), Assert.Single(w.Signed));
        Assert.Equal("05", w.list.curScheduleText!.text);

        var key = w.list.loopState!.GetComponentInParent<Button>()!;
        Assert.Same(w.list.loopIcon, w.list.loopState.sprite);
        w.host.Click(key.GetComponent<RectTransform>()!.worldRect.center);
        Assert.Equal(ScheduleMode.manual, w.manager.mode);
        Assert.Same(w.list.directionalIcon, w.list.loopState.sprite);

        // One way: the stop taken leaves the list at once, and only the number shows it.
        var taken = w.Take();
        w.host.Step();
        Assert.Equal(3, taken!.target.floorNum);
        Assert.Equal(["05", "03", "06"], w.Labels);
        Assert.Empty(w.Signed);
        Assert.Equal("03", w.list.curScheduleText.text);

        w.host.Click(key.GetComponent<RectTransform>()!.worldRect.center);
        Assert.Equal(ScheduleMode.auto, w.manager.mode);
        Assert.Same(w.list.loopIcon, w.list.loopState.sprite);
    }

    [Fact]
    public void Deleting_stops_by_their_keys_removes_them_from_the_car_including_the_one_it_heads_for()
    {
        using var w = new StopListWorld([2, 4, 6, 4]);
        w.Take();
        w.Take(); // heading for the first 4
        Assert.Same(w.Item(1), Assert.Single(w.Signed));

        void Delete(int index) => w.host.Click(w.Item(index).GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Delete").GetComponent<RectTransform>()!.worldRect.center);

        Delete(3); // the second 4: its own entry goes, not the first one
        w.host.Step();
        Assert.Equal([2, 4, 6], w.Order);
        Assert.Equal(["02", "04", "06"], w.Labels);
        Assert.Same(w.Item(1), Assert.Single(w.Signed));

        Delete(1); // the stop with the sign
        w.host.Step();
        Assert.Equal([2, 6], w.Order);
        Assert.Equal(["02", "06"], w.Labels);
        Assert.Empty(w.Signed);
        // The loop goes on from the first stop.
        Assert.Equal(2, w.Take()!.target.floorNum);

        Delete(0);
        w.host.Step();
        Delete(0);
        w.host.Step();
        Assert.Empty(w.Order);
        Assert.Empty(w.Items());
        Assert.Null(w.Take());
        Assert.Equal("", w.list.curScheduleText!.text);
    }

    [Fact]
    public void Switching_the_car_rebuilds_the_list_and_disabling_it_lets_go_of_the_car()
    {
        using var w = new StopListWorld([2, 3]);
        w.Take();
        var other = new Elevator(w.level.building, w.car.data);
        w.level.building.AddElevator(other);
        w.level.Stops(other, 5, 6, 4);
        w.list.SetElevator(other);
        Assert.Equal(["05", "06", "04"], w.Labels);
        // The head shows the car now shown: this one has not set off yet.
        Assert.Empty(w.Signed);
        Assert.Equal("", w.list.curScheduleText!.text);

        // The first car's changes no longer reach the list.
        w.manager.AddSchedule(new Schedule(w.level.Floor(6)));
        w.host.Step();
        Assert.Equal(3, w.Items().Count);

        // Back on the first car: its trip to 2 is shown again, with its sign.
        w.list.SetElevator(w.car);
        Assert.Equal("02", w.list.curScheduleText.text);
        Assert.Same(w.Item(0), Assert.Single(w.Signed));
        w.list.SetElevator(other);

        w.list.enabled = false;
        w.host.Step();
        Assert.Empty(w.Items());
        other.scheduleManager.AddSchedule(new Schedule(w.level.Floor(2)));
        w.host.Step();
        Assert.Empty(w.Items());
    }

    public static TheoryData<string, bool, int, int, int, int[], int> Reorders => new()
    {
        // mode, reversed loop, stops taken before the drag, from, to, the order after, the stop taken next
        { "loop", false, 2, 0, 3, [3, 4, 5, 2, 6], 4 },
        { "loop", false, 2, 4, 0, [6, 2, 3, 4, 5], 4 },
        { "loop", false, 2, 1, 4, [2, 4, 5, 6, 3], 2 },
        { "loop", false, 2, 3, 1, [2, 5, 3, 4, 6], 4 },
        { "loop", false, 4, 0, 4, [3, 4, 5, 6, 2], 6 },
        { "loop", true, 2, 0, 2, [3, 4, 2, 5, 6], 6 },
        { "loop", true, 2, 3, 0, [5, 2, 3, 4, 6], 2 },
        { "loop", true, 2, 2, 0, [4, 2, 3, 5, 6], 2 },
        { "one-way", false, 0, 0, 2, [3, 4, 2, 5, 6], 3 },
        { "one-way", false, 0, 4, 1, [2, 6, 3, 4, 5], 2 },
        { "one-way", false, 0, 1, 0, [3, 2, 4, 5, 6], 3 },
    };

    /// <summary>
    /// A drag moves the same stop in the car's list as in the view. In a loop the car's cursor stays
    /// on the stop it heads for, wherever the drag takes that stop, so it goes on from there in the new
    /// order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reorders))]
    public void Dragging_a_stop_reorders_the_cars_list_and_keeps_its_next_stop(string mode, bool reversed, int taken, int from, int to, int[] order, int next)
    {
        using var w = new StopListWorld([2, 3, 4, 5, 6]);
        if (mode == "one-way") w.manager.ChangeLoopState();
        for (int i = 0; i < taken; i++) w.Take();
        if (reversed) w.manager.ChangeReverse();
        var heading = w.Signed.SingleOrDefault()?.schedule;

        w.DragItem(from, to);

        Assert.Equal(order, w.Order);
        Assert.Equal(order.Select(n => n.ToString("D2")), w.Labels);
        Assert.Equal(w.manager.Schedules, w.Items().Select(i => i.schedule!));
        Assert.All(w.Items(), i => Assert.Equal(1f, w.Alpha(i)));
        Assert.Equal(0, w.Copies);
        Assert.Null(Draggable.dragNow);
        if (heading != null)
        {
            Assert.Same(heading, Assert.Single(w.Signed).schedule);
            Assert.Equal(w.manager.Schedules.IndexOf(heading), w.manager.curScheduleIndex);
        }
        Assert.Equal(next, w.Take()!.target.floorNum);
    }

    [Fact]
    public void Dropping_an_item_on_itself_or_short_of_a_neighbours_centre_changes_nothing()
    {
        using var w = new StopListWorld([2, 3, 4]);
        var at = w.BeginDrag(1);
        at = w.MoveHeld(at, w.Centre(1) + new Vector2(0, 0.4f * w.ItemStep));
        at = w.MoveHeld(at, w.Centre(1) - new Vector2(0, 0.4f * w.ItemStep));
        Assert.Equal(0.1f, w.Alpha(w.Item(1)), 3);
        Assert.Equal(1, w.Copies);
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Equal([2, 3, 4], w.Order);
        Assert.Equal(0, w.Copies);
        Assert.Equal(1f, w.Alpha(w.Item(1)));
    }

    /// <summary>
    /// In one-way mode the car can use up the stop being dragged, or another one, while the drag runs:
    /// a drag whose item goes ends there (no copy, nothing dimmed), and a move is worked out from the
    /// stops the list holds at that moment, so the wrong stop never moves and no index is out of range.
    /// </summary>
    [Fact]
    public void A_one_way_stop_used_up_during_its_drag_ends_the_drag_and_moves_nothing()
    {
        using var w = new StopListWorld([3, 4, 5]);
        w.manager.ChangeLoopState();
        var below = w.Centre(2) - new Vector2(0, 0.3f * w.ItemStep);
        var at = w.BeginDrag(0);
        Assert.Equal(1, w.Copies);
        Assert.NotNull(Draggable.dragNow);

        Assert.Equal(3, w.Take()!.target.floorNum); // the car takes the dragged stop
        at = w.MoveHeld(at, below, steps: 6);
        Assert.Null(Draggable.dragNow);
        Assert.Equal(0, w.Copies);
        Assert.Equal([4, 5], w.Order);
        Assert.Equal(["04", "05"], w.Labels);
        Assert.All(w.Items(), i => Assert.Equal(1f, w.Alpha(i)));
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Equal([4, 5], w.Order);
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    [Fact]
    public void A_one_way_stop_used_up_while_another_is_dragged_leaves_that_drag_moving_the_right_stops()
    {
        using var w = new StopListWorld([3, 4, 5, 6]);
        w.manager.ChangeLoopState();
        float step = w.ItemStep;
        var five = w.Centre(2);
        var at = w.BeginDrag(3); // 6, from the bottom
        at = w.MoveHeld(at, five - new Vector2(0, 0.1f * step), steps: 4); // just short of 5's centre
        Assert.Equal([3, 4, 5, 6], w.Order);

        Assert.Equal(3, w.Take()!.target.floorNum);
        // The next move passes 5 while the used-up item is still among the children, in the same frame:
        // the places in the view are one more than in the car's list.
        w.host.MovePointer(five + new Vector2(0, 0.2f * step));
        w.host.Step();
        Assert.Equal([4, 6, 5], w.Order);
        Assert.NotNull(Draggable.dragNow);
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Equal([4, 6, 5], w.Order);
        Assert.Equal(["04", "06", "05"], w.Labels);
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(MouseButton.Right)]
    [InlineData(MouseButton.Middle)]
    public void Only_the_left_button_drags_a_stop(MouseButton button)
    {
        using var w = new StopListWorld([2, 3, 4]);
        var at = w.BeginDrag(0, button);
        Assert.Null(Draggable.dragNow);
        Assert.Equal(0, w.Copies);
        w.MoveHeld(at, w.Centre(2) - new Vector2(0, 0.3f * w.ItemStep));
        Assert.Equal(1f, w.Alpha(w.Item(0)));
        w.host.ReleaseMouse(button);
        w.host.Step();
        Assert.Equal([2, 3, 4], w.Order);
        Assert.Equal(0, w.Scroll.velocity.Y);
    }

    [Fact]
    public void A_release_outside_the_window_ends_the_drag_and_clears_the_copy()
    {
        using var w = new StopListWorld([2, 3, 4]);
        var at = w.BeginDrag(1);
        at = w.MoveHeld(at, new Vector2(1500, at.Y)); // past the window's right edge, level with the item
        Assert.Equal(1, w.Copies);
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Null(Draggable.dragNow);
        Assert.Equal(0, w.Copies);
        Assert.All(w.Items(), i => Assert.Equal(1f, w.Alpha(i)));
        Assert.Null(w.Group.DraggedCopy);
        Assert.Equal([2, 3, 4], w.Order);
        // The next drag works as usual.
        w.DragItem(0, 2);
        Assert.Equal([3, 4, 2], w.Order);
    }

    [Fact]
    public void A_stop_that_cannot_be_dragged_stays_put_and_raises_nothing()
    {
        using var w = new StopListWorld([2, 3, 4]);
        var draggable = w.Item(0).GetComponent<Draggable>()!;
        draggable.canDrag = false;
        int events = 0;
        draggable.dragBeginEvent += _ => events++;
        draggable.dragEvent += _ => events++;
        draggable.dragEndEvent += _ => events++;
        w.DragItem(0, 2);
        Assert.Equal([2, 3, 4], w.Order);
        Assert.Equal(0, events);
        Assert.Equal(0, w.Copies);
        Assert.Null(Draggable.dragNow);
    }

    /// <summary>How far the list scrolls (normalised) in a second with the copy held at a place.</summary>
    private static float ScrollInASecond(StopListWorld w, Func<Rect, Vector2> place)
    {
        var view = w.Scroll.viewRect.worldRect;
        // An item in sight, near the middle of the view.
        var items = w.Items();
        int shown = items.FindIndex(i => i.GetComponent<RectTransform>()!.worldRect.center.Y < view.center.Y);
        var at = w.BeginDrag(shown);
        w.MoveHeld(at, place(view), steps: 4);
        float before = w.Scroll.verticalNormalizedPosition;
        w.host.RunFrames(60);
        float moved = w.Scroll.verticalNormalizedPosition - before;
        w.host.ReleaseMouse();
        w.host.Step();
        return moved;
    }

    /// <summary>
    /// Near the top or bottom edge the list scrolls, faster the deeper the copy is into the band; in the
    /// middle it does not. The band and the speed are the same share of the list in a small and a large
    /// window (reference units, not window pixels).
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void A_copy_near_an_edge_scrolls_the_list_at_a_speed_that_does_not_depend_on_the_window(int width, int height)
    {
        var stops = Enumerable.Range(0, 30).Select(i => 2 + i % 5).ToArray();
        using var w = new StopListWorld(stops, regionHeight: 400f, width: width, height: height);
        float unit = height / (float)CanvasScaler.ReferenceHeight;
        w.Scroll.verticalNormalizedPosition = 0.9f;
        w.host.Step();

        float middle = ScrollInASecond(w, v => v.center);
        float shallow = ScrollInASecond(w, v => new Vector2(v.center.X, v.yMin + 48 * unit));
        w.Scroll.verticalNormalizedPosition = 0.9f;
        float deep = ScrollInASecond(w, v => new Vector2(v.center.X, v.yMin + 16 * unit));
        w.Scroll.verticalNormalizedPosition = 0.1f;
        float top = ScrollInASecond(w, v => new Vector2(v.center.X, v.yMax - 24 * unit));

        Assert.Equal(0f, middle);
        Assert.True(shallow < 0f, $"near the bottom the list scrolls down ({shallow})");
        Assert.True(deep < 3 * shallow, $"deeper is faster ({deep} against {shallow})");
        Assert.True(top > 0f, $"near the top the list scrolls up ({top})");

        // Hidden content of 30 items less a 336-unit view; 24 units into a 72-unit band at 1200 units a second.
        float hidden = 30 * ScheduleTemplate.itemHeight + 29 * ScheduleTemplate.spacing + 16 - (400 - ScheduleTemplate.headHeight);
        float expected = 1200f * (24f / 72f) * (24f / 72f) / hidden;
        Assert.Equal(expected, -shallow, 2);
    }
    [Fact]
    public void Leaving_the_page_mid_drag_leaves_no_copy_behind()
    {
        using var w = new StopListWorld([2, 3, 4]);
        var at = w.BeginDrag(1);
        w.MoveHeld(at, at + new Vector2(-200, 0), steps: 4);
        Assert.Equal(1, w.Copies);
        w.level.world.Change(w.level.world.Blank); // with the button still held
        Assert.Null(Draggable.dragNow);
        Assert.Equal(0, w.Copies);
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Equal(0, w.host.Log.ErrorCount);
    }
    [Fact]
    public void The_car_panels_list_follows_the_car_chosen_and_a_drag_in_it_reorders_that_cars_stops()
    {
        using var level = new BuildingPage.PlayedLevel("mall");
        level.Pause();
        var (a, b) = (level.building.elevators[0], level.building.elevators[1]);
        level.Stops(a, 2, 3);
        level.Stops(b, 4, 5, 6);
        var panel = level.Page.carUI!;
        bool Settled() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X is 0f or 1f;
        Assert.True(level.host.StepUntil(Settled, 240));
        var list = panel.scheduleCanvas!;
        List<ScheduleUI> Items() => list.schedulePool!.GetComponentsInChildren<ScheduleUI>().Where(i => !i.IsDestroyed).ToList();
        Assert.Equal(["02", "03"], Items().Select(i => i.floorNumText!.text));

        level.host.Click(BuildingPage.PlayedLevel.PointIn(level.ShaftOf(b), 0.5f, 0.05f));
        Assert.True(level.host.StepUntil(() => panel.Elevator == b && Settled() && panel.dragMenuHandler!.isOpen, 240));
        Assert.Equal(["04", "05", "06"], Items().Select(i => i.floorNumText!.text));

        var rects = Items().Select(i => i.GetComponent<RectTransform>()!.worldRect).ToArray();
        float step = rects[0].center.Y - rects[1].center.Y;
        level.host.Drag(rects[0].center, rects[1].center - new Vector2(0, 0.3f * step), steps: 12);
        level.host.Step();
        Assert.Equal([5, 4, 6], level.StopNumbers(b));
        Assert.Equal([2, 3], level.StopNumbers(a));
        Assert.Equal(["05", "04", "06"], Items().Select(i => i.floorNumText!.text));
    }
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    public void The_list_glides_to_the_stop_the_car_heads_for(int width, int height)
    {
        using var w = new StopListWorld([1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6], regionHeight: 320f, width: width, height: height);
        var view = w.Scroll.viewport ?? w.Scroll.rectTransform;
        bool InSight(ScheduleUI item)
        {
            var r = item.GetComponent<RectTransform>()!.worldRect;
            var v = view.worldRect;
            return r.yMin >= v.yMin - 0.5f && r.yMax <= v.yMax + 0.5f;
        }
        Assert.Equal(1f, w.Scroll.verticalNormalizedPosition, 3);
        var items = w.Items();
        Assert.False(InSight(items[9]), "the tenth stop starts out of sight");
        // The car's trips go down the list to its tenth stop (the car stands on floor 1, so the
        // first trip is to the second stop).
        Schedule? next = null;
        while (!ReferenceEquals(w.manager.Announced, w.manager.Schedules[9])) w.manager.TryGetCurrentSchedule(ref next);
        w.host.RunSeconds(ScheduleCanvas.GlideSeconds + 0.1f);
        Assert.Same(items[9], Assert.Single(w.Signed));
        Assert.True(InSight(items[9]), "the list did not glide to the stop the car heads for");
        // Half a stop above it stays in sight, so that the list reads as going on above.
        var above = items[8].GetComponent<RectTransform>()!.worldRect;
        Assert.True(above.yMin < view.worldRect.yMax - 1f, "nothing of the stop before it shows");

        // Round the loop to the first stop again: back to the top.
        while (!ReferenceEquals(w.manager.Announced, w.manager.Schedules[1])) w.manager.TryGetCurrentSchedule(ref next);
        w.host.RunSeconds(ScheduleCanvas.GlideSeconds + 0.1f);
        Assert.True(InSight(items[1]));
    }

    /// <summary>
    /// A list in the player's hands stays where they hold it: the car's next stop changes (before the
    /// drag begins, so that the glide is under way, or while it is held) and nothing under the held
    /// pointer moves, whether the hand holds the list itself (between two stops) or a stop's copy.
    /// </summary>
    [Theory]
    [InlineData("list", false)]
    [InlineData("list", true)]
    [InlineData("stop", false)]
    [InlineData("stop", true)]
    public void A_held_list_does_not_glide_under_the_pointer(string held, bool glideUnderWay)
    {
        using var w = new StopListWorld([1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6], regionHeight: 320f);
        var content = w.Scroll.content!;
        Schedule? next = null;
        void HeadFor(int index)
        {
            while (!ReferenceEquals(w.manager.Announced, w.manager.Schedules[index])) w.manager.TryGetCurrentSchedule(ref next);
        }
        if (glideUnderWay)
        {
            float before = content.worldRect.yMax;
            HeadFor(9);
            w.host.Step();
            w.host.Step();
            Assert.True(content.worldRect.yMax > before + 1f, "the glide has not begun");
        }

        // The hand on the list in the middle of its view, clear of the bands that scroll a held copy:
        // in the gap under the stop there (the view's own face), or on that stop.
        var middle = w.Scroll.viewRect.worldRect.center.Y;
        int grab = Enumerable.Range(0, w.Items().Count).MinBy(i => Math.Abs(w.Centre(i).Y - middle));
        Vector2 at;
        if (held == "list")
        {
            at = w.Centre(grab) - new Vector2(0, w.ItemStep / 2);
            Assert.Same(w.Scroll.gameObject, UISystem.current.Raycast(at).gameObject);
            w.host.MovePointer(at);
            w.host.PressMouse(MouseButton.Left);
            w.host.Step();
            at = w.MoveHeld(at, at + new Vector2(0, 16), steps: 2);
            Assert.True(w.Scroll.isDragging, "the list is not being dragged");
        }
        else
        {
            at = w.BeginDrag(grab);
            Assert.NotNull(w.Group.DraggedCopy);
        }
        w.host.Step();
        float heldAt = content.worldRect.yMax;
        if (!glideUnderWay) HeadFor(9);

        w.host.RunSeconds(ScheduleCanvas.GlideSeconds + 0.2f);
        Assert.Equal(heldAt, content.worldRect.yMax, 1);
        w.host.ReleaseMouse(MouseButton.Left);
        w.host.Step();

        // Let go, the list glides again at the car's next change.
        HeadFor(10);
        w.host.RunSeconds(ScheduleCanvas.GlideSeconds + 0.2f);
        Assert.NotEqual(heldAt, content.worldRect.yMax, 1);
    }
}

/*
 * Checks the track buttons, one for each floor and car: their colours follow the passengers in the
 * room, and their clicks control route, selection and view. Most tests pause the level first, so
 * that patience and cars stand still while fades, pulses and glides go on in real time. A test
 * sets up stops and passengers, lets the button notice them and finish its fade, and then reads
 * its state and colours. The state is worked out from the elevator's stops, the passengers'
 * targets and the patience they have left. Mouse and keyboard input goes through the headless
 * host.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.Tests.BuildingPage.ShaftAndCarTests;

namespace Vantorel.Tests.BuildingPage;

/// <summary>Track buttons as warning lights (colours, the urgent pulse) and as remotes (left click, the shift sweep, right click).</summary>
public class TrackButtonTests
{
    /// <summary>
    /// The two red states share one frame colour and both land in the default branch; their marks
    /// and the pulse tell them apart.
    /// </summary>
    private static Color FrameFor(TrackState state) => state switch
    {
        TrackState.Empty => Theme.line,
        TrackState.Served => Theme.caution,
        _ => Theme.danger,
    };

    /// <summary>Floor 3 of a paused office, car A's route and one passenger set up as the case says.</summary>
    [Theory]
    [InlineData("nobody waits", TrackState.Empty)]
    [InlineData("the loop stops here and at the target", TrackState.Served)]
    [InlineData("the loop does not stop at the target", TrackState.Unserved)]
    [InlineData("the loop does not stop here", TrackState.Unserved)]
    [InlineData("a one-way car stops here", TrackState.Served)]
    [InlineData("the only car takes nobody", TrackState.Unserved)]
    [InlineData("patience left exactly 10", TrackState.Urgent)]
    [InlineData("patience left just over 10", TrackState.Served)]
    public void A_floor_buttons_colours_follow_how_its_passengers_fare(string situation, TrackState expected)
    {
        using var level = new PlayedLevel("office");
        // The pause keeps the setups exact. In the case of 10.1 s left, the 0.2 s of waiting below
        // would otherwise bring it down to 9.9 and turn the button urgent.
        level.Pause();
        var car = level.building.elevators[0];
        Floor here = level.Floor(3), there = level.Floor(5);
        switch (situation)
        {
            case "nobody waits":
                level.Stops(car, 3, 5);
                break;
            case "the loop stops here and at the target":
                level.Stops(car, 3, 5);
                level.Wait(here, there);
                break;
            case "the loop does not stop at the target":
                level.Stops(car, 3, 5);
                // The loop has stops 3 and 5, so the passenger can board here but never gets to
                // floor 6.
                level.Wait(here, level.Floor(6));
                break;
            case "the loop does not stop here":
                // The reverse case: the target, floor 5, is a stop, but the car never comes to
                // floor 3 to pick the passenger up.
                level.Stops(car, 5, 6);
                level.Wait(here, there);
                break;
            case "a one-way car stops here":
                // With the loop switched off, a stop on the passenger's floor is enough. Floor 6
                // is not on the route, yet the button shows the passenger as served.
                car.scheduleManager.ChangeLoopState();
                level.Stops(car, 3);
                level.Wait(here, level.Floor(6));
                break;
            case "the only car takes nobody":
                level.Stops(car, 3, 5);
                // The route would do, with stops at 3 and 5; it is the car's passenger mode alone
                // that leaves the passenger unserved.
                car.ChangePassenegrMode();
                level.Wait(here, there);
                break;
            case "patience left exactly 10":
                level.Stops(car, 3, 5);
                // 30 - 20 leaves exactly 10, which already counts as urgent: the limit is
                // inclusive.
                level.Wait(here, there, patient: 30f, waited: 20f);
                break;
            case "patience left just over 10":
                level.Stops(car, 3, 5);
                // 30 - 19.9 leaves 10.1, just above the limit, so the route decides again and the
                // state is served.
                level.Wait(here, there, patient: 30f, waited: 19.9f);
                break;
        }
        var button = level.ButtonOf(here);
        // Gives the button time to notice its passengers and to finish the fade to its new
        // colours.
        level.host.RunSeconds(0.2f);

        Assert.Equal(expected, button.State);
        SameColor(FrameFor(expected), button.frame!.color);
        // The two red states carry a mark of their own, so that they differ without their colour.
        Assert.Equal(expected >= TrackState.Unserved ? 1f : 0f, button.mark!.color.a);
        // The comparison relies on the order of the enum: the two red states come last, after
        // empty and served. A new state has to be placed with that in mind.
        if (expected >= TrackState.Unserved) Assert.Equal(expected == TrackState.Urgent ? TrackButton.UrgentMark : TrackButton.UnservedMark, button.mark.text);
        // Red buttons carry the label that reads on red (white by day); the others an ink or grey one, each readable on its face.
        Assert.Equal(expected >= TrackState.Unserved, button.id!.color == Theme.TextOn(Theme.danger));
        // Served counts as a warning too: the flag says that somebody is waiting, not that
        // something is wrong.
        Assert.Equal(expected != TrackState.Empty, button.IsWarnning);
        Assert.Equal("03", button.id.text);
    }

    [Theory]
    [InlineData(true, TrackState.Served)]
    [InlineData(false, TrackState.Unserved)]
    public void A_car_button_is_amber_when_the_car_comes_to_every_riders_floor_and_red_when_it_does_not(bool stopsThere, TrackState expected)
    {
        using var level = new PlayedLevel("office");
        level.Pause();
        var car = level.building.elevators[0];
        // The rider wants floor 4: the stops 2 and 4 include it, the stops 2 and 5 do not.
        if (stopsThere) level.Stops(car, 2, 4);
        else level.Stops(car, 2, 5);
        var rider = level.Wait(level.Floor(1), level.Floor(4));
        // Arriving at the car boards the passenger at once, so the paused car does not have to
        // come to the first floor.
        rider.Arrive(car);
        level.host.RunSeconds(0.2f);
        var button = level.ButtonOf(car);
        Assert.Equal(expected, button.State);
        SameColor(FrameFor(expected), button.frame!.color);
        Assert.Equal("A", button.id!.text);
    }

    [Fact]
    public void An_urgent_room_pulses_in_real_time_while_paused_and_stops_once_it_empties()
    {
        using var level = new PlayedLevel("office");
        level.Pause();
        var floor = level.Floor(3);
        var button = level.ButtonOf(floor);
        // A patience of 5 s is below the limit of 10 from the start, so the button turns urgent
        // without any waiting.
        var passenger = level.Wait(floor, level.Floor(5), patient: 5f);
        // One frame is enough for the state, but not for the fade to red, which has to end before
        // the pulse begins.
        level.host.Step();
        Assert.Equal(TrackState.Urgent, button.State);
        Assert.False(button.IsPulsing, "the pulse waits for the fade before it");

        level.host.RunSeconds(0.15f);
        Assert.True(button.IsPulsing);
        var glows = new List<float>();
        // Half a second or so of samples shows a real swing: the highest glow must reach 10 and
        // the lowest must fall to 5 or less. A glow stuck at either level would fail one of the
        // two checks.
        for (int i = 0; i < 30; i++)
        {
            level.host.Step();
            glows.Add(button.Glow);
        }
        Assert.InRange(glows.Max(), 10f, TrackButton.PulseGlow);
        Assert.InRange(glows.Min(), 0f, 5f);

        floor.RemovePassenger(passenger);
        // The pulse ends in the first frame after the room empties, while the glow may take the
        // following 0.15 s to fade to zero.
        level.host.Step();
        Assert.False(button.IsPulsing);
        level.host.RunSeconds(0.15f);
        Assert.Equal(0f, button.Glow, 3);
        Assert.Equal(TrackState.Empty, button.State);
    }

    /// <summary>The room stops being urgent while the fade before the pulse still runs: no pulse may start after it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_urgent_state_before_the_fade_ends_starts_no_pulse(bool roomEmpties)
    {
        using var level = new PlayedLevel("office");
        level.Pause();
        var car = level.building.elevators[0];
        // Stops at 3 and 5 cover the passenger's trip, so once the urgency is gone the state falls
        // back to served and not to unserved.
        level.Stops(car, 3, 5);
        var floor = level.Floor(3);
        var button = level.ButtonOf(floor);
        var passenger = level.Wait(floor, level.Floor(5), patient: 5f);
        level.host.Step();
        Assert.Equal(TrackState.Urgent, button.State);

        // 0.03 s is still within the fade, so the change below comes before the pulse has begun.
        level.host.RunSeconds(0.03f);
        if (roomEmpties) floor.RemovePassenger(passenger);
        else passenger.patient = 60f;
        // A full second is far longer than the fade, so a pulse still scheduled behind it would
        // have started by now.
        level.host.RunSeconds(1f);
        Assert.False(button.IsPulsing);
        Assert.Equal(0f, button.Glow);
        Assert.Equal(roomEmpties ? TrackState.Empty : TrackState.Served, button.State);
    }

    [Fact]
    public void Hovering_an_urgent_button_changes_none_of_its_colours_while_a_served_one_brightens()
    {
        using var level = new PlayedLevel("office");
        level.Pause();
        var car = level.building.elevators[0];
        // Both passengers want the first floor, and the loop stops at 3, 4 and 1, so both are
        // served by the route. Just the 5 s of patience make the button of floor 3 urgent: urgency
        // takes precedence over being served.
        level.Stops(car, 3, 4, 1);
        level.Wait(level.Floor(3), level.Floor(1), patient: 5f);
        level.Wait(level.Floor(4), level.Floor(1));
        var (urgent, served) = (level.ButtonOf(level.Floor(3)), level.ButtonOf(level.Floor(4)));
        level.host.RunSeconds(0.2f);
        Assert.Equal(TrackState.Urgent, urgent.State);
        Assert.Equal(TrackState.Served, served.State);

        var (frame, fill, label) = (urgent.frame!.color, urgent.fill!.color, urgent.id!.color);
        level.host.MovePointer(PlayedLevel.PointIn(urgent));
        level.host.RunSeconds(0.2f);
        // Compared exactly and not with `SameColor`, because hovering must not start any fade on
        // an urgent button.
        Assert.Equal(frame, urgent.frame.color);
        Assert.Equal(fill, urgent.fill.color);
        Assert.Equal(label, urgent.id.color);

        var idle = served.frame!.color;
        level.host.MovePointer(PlayedLevel.PointIn(served));
        level.host.RunSeconds(0.2f);
        var hovered = served.frame.color;
        // The sum of the three channels stands for brightness; the margin of 0.05 keeps a rounding
        // difference from passing as a hover effect.
        Assert.True(hovered.r + hovered.g + hovered.b > idle.r + idle.g + idle.b + 0.05f, $"hover left {idle} at {hovered}");
    }

    [Fact]
    public void A_left_click_on_a_floor_button_adds_the_floor_as_a_stop_and_one_on_a_car_button_selects_the_car()
    {
        using var level = new PlayedLevel("mall");
        var (a, b) = (level.building.elevators[0], level.building.elevators[1]);
        Assert.Same(a, level.building.operationPanel.targetElevator);
        // The count is taken before the click because the first car may already have stops; the
        // click has to append one at the end.
        int before = a.scheduleManager.Schedules.Count;

        level.host.Click(PlayedLevel.PointIn(level.ButtonOf(level.Floor(3))));
        Assert.Equal(before + 1, a.scheduleManager.Schedules.Count);
        Assert.Same(level.Floor(3), a.scheduleManager.Schedules[^1].target);

        level.host.Click(PlayedLevel.PointIn(level.ButtonOf(b)));
        Assert.Same(b, level.building.operationPanel.targetElevator);
        Assert.Same(level.ShaftOf(b), level.Page.selectedElevator);
        Assert.False(b.isTracked);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sweeping_with_shift_and_the_left_button_adds_each_floor_left_in_the_order_left(bool shift)
    {
        using var level = new PlayedLevel("office");
        level.Pause();
        var car = level.building.elevators[0];
        var host = level.host;
        // The order 5, 4, 3 is neither ascending nor the order of the building, so a list sorted
        // by floor would fail.
        var buttons = new[] { 5, 4, 3 }.Select(n => level.ButtonOf(level.Floor(n))).ToArray();
        if (shift) host.PressKey(Key.LeftShift);
        host.MovePointer(PlayedLevel.PointIn(buttons[0]));
        // The pointer is handled frame by frame: without a step after each move the buttons in
        // between would never see it enter and leave.
        host.Step();
        host.PressMouse();
        host.Step();
        foreach (var b in buttons.Skip(1))
        {
            host.MovePointer(PlayedLevel.PointIn(b));
            host.Step();
        }
        // Off the last button, to the left of the column.
        host.MovePointer(PlayedLevel.PointIn(buttons[^1], -0.5f, 0.5f));
        host.Step();
        host.ReleaseMouse();
        host.ReleaseKey(Key.LeftShift);
        host.Step();

        // Without shift the same movement adds nothing: the press began on floor 5 and the release
        // came outside the column, so it is no click on any button.
        Assert.Equal(shift ? new[] { 5, 4, 3 } : [], level.StopNumbers(car));
    }

    [Fact]
    public void A_right_click_on_a_car_button_makes_the_view_follow_the_car_and_selects_nothing()
    {
        using var level = new PlayedLevel("mall");
        var (a, b) = (level.building.elevators[0], level.building.elevators[1]);
        level.Pause();
        level.host.Click(PlayedLevel.PointIn(level.ButtonOf(b)), MouseButton.Right);
        Assert.True(b.isTracked);
        // The first car stays selected: following a car and choosing it for operation are
        // independent of each other.
        Assert.Same(a, level.building.operationPanel.targetElevator);
        level.host.RunSeconds(0.15f);
        SameColor(Theme.CarColor('B'), level.CarView(b).body!.color);
        Assert.Equal(1f, level.CarView(b).trackMark!.color.a);

        int before = a.scheduleManager.Schedules.Count;
        level.host.Click(PlayedLevel.PointIn(level.ButtonOf(level.Floor(2))), MouseButton.Right);
        // On a floor button the right click moves the view, so the selected car's route must stay
        // as it was.
        Assert.Equal(before, a.scheduleManager.Schedules.Count);
    }

    [Fact]
    public void A_right_click_on_a_floor_button_glides_the_view_to_the_floor_while_paused_and_adds_no_stop()
    {
        using var level = new PlayedLevel("office");
        level.Pause();
        var car = level.building.elevators[0];
        var top = level.building.floors[^1];
        var row = level.Page.floors[^1].GetComponent<RectTransform>()!;
        // Guards the setup: if the top floor were visible from the start, the check after the
        // glide would prove nothing.
        Assert.False(RectTransformUtility.IsVisibleInClips(row), "the top floor starts out of sight");

        level.host.Click(PlayedLevel.PointIn(level.ButtonOf(top)), MouseButton.Right);
        Assert.True(BuildingView.instance!.isGliding);
        // The level is paused, so the glide can end in this time because it runs in real time.
        level.host.RunSeconds(BuildingView.GlideSeconds + 0.1f);
        Assert.True(RectTransformUtility.IsVisibleInClips(row), "the glide ends with the top floor in sight");
        Assert.Empty(car.scheduleManager.Schedules);
        Assert.False(car.isTracked);
    }

    [Fact]
    public void A_building_taller_than_the_column_scrolls_its_floor_buttons_from_the_first_floor_up_to_the_top()
    {
        using var level = new PlayedLevel("office");
        var shortFades = level.Page.floorTrackButtonsCanva!.parent!.GetComponent<TrackButtonColumn>()!;
        // All the buttons of the short building fit into the column, so neither edge has a fade to
        // hint at more.
        Assert.Equal((0f, 0f), (shortFades.topFade!.color.a, shortFades.bottomFade!.color.a));
        for (int i = 0; i < 30; i++) level.building.AddFloor(Library.floorLibrary.office!, true);
        // Leaves time for the new floors to get their buttons and for the column to settle before
        // it is measured.
        level.host.RunSeconds(1.2f);
        var column = level.Page.floorTrackButtonsCanva!.parent!;
        var (first, top) = (level.ButtonOf(level.Floor(1)), level.ButtonOf(level.building.floors[^1]));
        Assert.True(RectTransformUtility.IsVisibleInClips(first.GetComponent<RectTransform>()!), "the first floor's button shows at first");
        Assert.False(RectTransformUtility.IsVisibleInClips(top.GetComponent<RectTransform>()!));
        var fades = column.GetComponent<TrackButtonColumn>()!;
        // A fade marks the edge behind which buttons are hidden. The column starts at its lower
        // end, so there is more above and nothing below.
        Assert.Equal((1f, 0f), (fades.topFade!.color.a, fades.bottomFade!.color.a));
        // No button ever shows outside the column (over the car buttons or the inventory).
        foreach (var b in level.Page.floorTrackButtonsCanva.GetComponentsInChildren<TrackButton>())
        {
            var r = b.GetComponent<RectTransform>()!;
            if (RectTransformUtility.IsVisibleInClips(r)) Assert.True(r.worldRect.Overlaps(column.worldRect));
        }

        level.host.MovePointer(PlayedLevel.PointIn(column));
        // 40 notches are meant to overshoot the end, so that the check of the top button's edge
        // below also tests that scrolling stops there.
        for (int i = 0; i < 40; i++)
        {
            level.host.Scroll(1f);
            level.host.Step();
        }
        Assert.True(RectTransformUtility.IsVisibleInClips(top.GetComponent<RectTransform>()!), "the top floor's button shows after scrolling up");
        Assert.False(RectTransformUtility.IsVisibleInClips(first.GetComponent<RectTransform>()!));
        var topRect = top.GetComponent<RectTransform>()!.worldRect;
        Assert.True(topRect.yMax <= column.worldRect.yMax + 0.5f, "the column stops at its top button");
        Assert.Equal((0f, 1f), (fades.topFade.color.a, fades.bottomFade.color.a));

        // A left click on a button of the scrolled column still acts on its floor.
        var car = level.building.elevators[0];
        // Shows that the click uses the button's position after scrolling: the new stop must be
        // the top floor, not the floor whose button was here before.
        level.host.Click(PlayedLevel.PointIn(top));
        Assert.Same(level.building.floors[^1], car.scheduleManager.Schedules[^1].target);
    }
}

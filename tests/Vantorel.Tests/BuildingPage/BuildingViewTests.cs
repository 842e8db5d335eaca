using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Tests.BuildingPage;

/// <summary>The building view: glides to floors and cars, tracking, the player's drags, and buildings of every size.</summary>
public class BuildingViewTests
{
    [Fact]
    public void A_glide_to_a_floor_takes_a_second_of_real_time_and_runs_while_paused()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12));
        w.host.Time.timeScale = 0f;
        var row = w.Row(7);
        Assert.False(w.PartlyInView(row));
        float start = w.vertical.verticalNormalizedPosition;
        w.view.StartTracking(row, false);
        w.host.RunSeconds(0.5f);
        float target = w.view.GetTargetPos(row);
        Assert.InRange(target, 0.05f, 0.95f); // a floor in the middle of the building, not clamped
        float halfway = (w.vertical.verticalNormalizedPosition - start) / (target - start);
        Assert.InRange(halfway, 0.3f, 0.7f);
        Assert.True(w.view.isGliding);

        w.host.RunSeconds(0.55f);
        Assert.False(w.view.isGliding);
        Assert.Equal(target, w.vertical.verticalNormalizedPosition, 3);
        // A quarter of the way up the row is in the middle of the view.
        Assert.Equal(w.Viewport.center.Y, ViewWorld.QuarterUp(row), 0);
        Assert.True(w.FullyInView(row));
        Assert.Equal(0f, w.host.Time.timeScale);
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    public static TheoryData<string, float[]> TallBuildings => new()
    {
        // Floors of mixed heights: the container is as tall as the building, not a row times the rows.
        { "mixed", [3f, 2f, 4.5f, 3f, 2f, 3.5f, 4f, 2f, 3f, 4.5f, 2.5f, 3f] },
        // Many times the window's height.
        { "sixty", Enumerable.Range(0, 60).Select(i => i % 3 == 0 ? 4f : 2.5f).ToArray() },
    };

    [Theory]
    [MemberData(nameof(TallBuildings))]
    public void A_glide_to_the_top_floor_shows_it_whole_with_nothing_above_it_and_back_to_the_ground(string _, float[] heights)
    {
        using var w = ViewWorld.Fixture(heights);
        float sum = heights.Sum();
        Assert.Equal(sum * BuildingUIManager.HEIGHTRATIO, w.floorPool.rect.height, 1);
        var top = w.Row(heights.Length);
        // The top row ends exactly where the container ends.
        Assert.Equal(w.floorPool.worldRect.yMax, top.worldRect.yMax, 1);

        w.view.StartTracking(top, false);
        w.host.RunSeconds(1.1f);
        Assert.True(w.FullyInView(top));
        Assert.Equal(w.Viewport.yMax, top.worldRect.yMax, 1);
        Assert.Equal(1f, w.vertical.verticalNormalizedPosition, 3);

        var ground = w.Row(1);
        w.view.StartTracking(ground, false);
        w.host.RunSeconds(1.1f);
        Assert.True(w.FullyInView(ground));
        Assert.Equal(w.Viewport.yMin, ground.worldRect.yMin, 1);
        w.AssertFinite();
    }

    public static TheoryData<string, int, int, int> ShortViews => new()
    {
        // Two floors are shorter than the view.
        { "", 2, 1280, 720 },
        // Office in a window so tall that its six floors do not fill the view.
        { "office", 0, 1000, 2000 },
    };

    [Theory]
    [MemberData(nameof(ShortViews))]
    public void A_building_no_taller_than_the_view_does_not_scroll_and_every_position_stays_finite(string level, int floors, int width, int height)
    {
        using var w = level != "" ? ViewWorld.Level(level, width, height) : ViewWorld.Fixture(ViewWorld.Floors(floors), width: width, height: height);
        Assert.True(w.floorPool.worldRect.height <= w.Viewport.height);
        int count = w.building.floors.Count;
        var restY = w.floorPool.anchoredPosition.Y;
        // It stands on the view's ground.
        Assert.Equal(w.Viewport.yMin, w.Row(1).worldRect.yMin, 1);

        Assert.Equal(0f, w.view.GetTargetPos(w.Row(count)));
        w.view.StartTracking(w.Row(count), false);
        w.host.RunSeconds(0.5f);
        w.AssertFinite();
        w.host.RunSeconds(0.6f);
        w.Car().SetTrack(true);
        w.host.RunSeconds(1.2f);
        w.AssertFinite();
        Assert.Equal(restY, w.floorPool.anchoredPosition.Y, 2);

        // The player's drag and wheel move nothing for good.
        var middle = w.Viewport.center;
        w.host.Drag(middle, middle + new Vector2(0, -150));
        w.host.MovePointer(middle);
        w.host.Scroll(3f);
        w.host.RunSeconds(1f);
        w.AssertFinite();
        Assert.Equal(restY, w.floorPool.anchoredPosition.Y, 1);
        for (int f = 1; f <= count; f++) Assert.True(w.FullyInView(w.Row(f)), $"floor {f} is not in view");
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    [Theory]
    // Mostly up or down over the shafts: the floors scroll, the shafts do not.
    [InlineData(0f, -200f, true)]
    [InlineData(30f, -200f, true)]
    // Sideways: the shafts' own drag; the floors stay.
    [InlineData(-200f, 10f, false)]
    public void A_drag_over_the_shafts_scrolls_the_floors_when_it_runs_up_or_down(float dx, float dy, bool floorsScroll)
    {
        using var w = ViewWorld.Level("office");
        var shaft = w.ShaftRect(0).worldRect;
        var from = new Vector2(shaft.center.X, w.Viewport.center.Y);
        var hit = w.host.GetSystem<Vantorel.Engine.UI.UISystem>()!.Raycast(from).gameObject;
        Assert.Same(w.page.shaftDic[w.Car()], hit?.GetComponentInParent<ShaftUI>());
        float before = w.floorPool.anchoredPosition.Y;
        float shaftsX = w.horizontal.content!.anchoredPosition.X;
        var selected = w.page.selectedElevator;

        w.host.Drag(from, from + new Vector2(dx, dy), steps: 8);
        w.host.RunSeconds(0.5f);
        if (floorsScroll) Assert.True(w.floorPool.anchoredPosition.Y < before - 100f, $"the floors stayed at {w.floorPool.anchoredPosition.Y}");
        else Assert.Equal(before, w.floorPool.anchoredPosition.Y, 1);
        // The few shafts fit the view: sideways they spring back to where they were.
        Assert.Equal(shaftsX, w.horizontal.content!.anchoredPosition.X, 1);
        // A drag is no click: the selection stays.
        Assert.Same(selected, w.page.selectedElevator);
    }

    [Theory]
    // During the approach glide, and once the view follows the car.
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    public void A_drag_of_the_view_ends_tracking_through_the_car(float after)
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12));
        // The view starts at the top, the car stands on the ground.
        w.view.StartTracking(w.Row(12), false);
        w.host.RunSeconds(1.1f);
        var car = w.Car();
        var seen = new List<bool>();
        car.trackedModeChangeEvent += seen.Add;
        car.SetTrack(true);
        w.host.RunSeconds(after);
        Assert.Same(car, w.view.target);
        Assert.Equal(after > 1.1f, w.view.isFollowing);
        Assert.Equal(after > 1.1f, w.vertical.verticalNormalizedPosition < 0.01f);

        var middle = w.Viewport.center;
        w.host.Drag(middle, middle + new Vector2(0, -250), steps: 8);
        Assert.False(car.isTracked);
        Assert.Null(w.view.target);
        Assert.False(w.view.isGliding);
        Assert.Equal([true, false], seen);
        // The view is the player's now: it never goes back down to the car.
        w.host.RunSeconds(0.3f);
        float left = w.vertical.verticalNormalizedPosition;
        Assert.True(left > 0.15f, $"the view is at {left}");
        w.host.RunSeconds(1.5f);
        Assert.True(w.vertical.verticalNormalizedPosition >= left - 0.001f, $"the view went from {left} to {w.vertical.verticalNormalizedPosition}");
        Assert.False(w.view.isFollowing);
    }

    [Fact]
    public void A_wheel_turn_ends_tracking_as_a_drag_does()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12));
        var car = w.Car();
        car.SetTrack(true);
        w.host.RunSeconds(1.2f);
        w.host.MovePointer(w.Viewport.center);
        w.host.Scroll(2f);
        w.host.Step();
        Assert.False(car.isTracked);
        Assert.Null(w.view.target);
    }

    [Fact]
    public void A_wheel_notch_over_the_rows_moves_the_building_by_half_an_office_floor()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12));
        w.host.MovePointer(w.Viewport.center);
        float before = w.vertical.content!.anchoredPosition.Y;
        w.host.Scroll(1f);
        w.host.Step();
        float moved = MathF.Abs(w.vertical.content.anchoredPosition.Y - before);
        Assert.Equal(BuildingViewTemplate.WheelStep, moved, 0.5f);
        Assert.True(w.vertical.verticalNormalizedPosition > 0f, "a notch up shows higher floors");
    }

    [Fact]
    public void Tracking_a_second_car_ends_the_first_and_tracking_the_same_car_again_keeps_it()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12), cars: 2);
        var (a, b) = (w.Car(0), w.Car(1));
        var seenA = new List<bool>();
        a.trackedModeChangeEvent += seenA.Add;
        a.SetTrack(true);
        w.host.RunSeconds(1.2f);
        Assert.True(w.view.isFollowing);

        b.SetTrack(true);
        Assert.False(a.isTracked);
        Assert.True(b.isTracked);
        Assert.Same(b, w.view.target);
        Assert.Equal([true, false], seenA);
        // The new car is approached by a glide of its own before it is followed.
        Assert.False(w.view.isFollowing);
        w.host.RunSeconds(1.2f);
        Assert.True(w.view.isFollowing);

        b.SetTrack(true);
        Assert.True(b.isTracked);
        Assert.Same(b, w.view.target);
        w.host.RunSeconds(1.2f);
        Assert.True(w.view.isFollowing);

        // A glide to a floor lets the tracked car go.
        w.view.StartTracking(w.Row(5), false);
        Assert.False(b.isTracked);
        Assert.Null(w.view.target);
    }
}

/// <summary>Following a riding car, in any window, and the shafts' sideways glide.</summary>
public class CarTrackingTests
{
    /// <summary>Steps until the car has left floor <paramref name="pastFloor"/> of a building of storeys 3 high.</summary>
    private static void RideUntilAbove(ViewWorld w, int pastFloor, int index = 0) =>
        Assert.True(w.host.StepUntil(() => w.Car(index).height > 3f * pastFloor, 1200), "the car never got there");

    [Fact]
    public void Tracking_a_riding_car_glides_to_it_and_then_keeps_it_in_the_middle_of_the_view()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12));
        var car = w.Car();
        var carRect = w.CarRect();
        w.SendCar(10);
        RideUntilAbove(w, 3);
        Assert.Equal(0f, w.vertical.verticalNormalizedPosition, 3);
        car.SetTrack(true);
        Assert.True(car.isTracked);
        // The approach aims at the car as it moves on.
        w.host.RunSeconds(1.05f);
        Assert.True(w.view.isFollowing);
        Assert.True(car.isMoving);

        float last = w.vertical.verticalNormalizedPosition;
        int frames = 0;
        while (car.isMoving)
        {
            w.host.Step();
            float now = w.vertical.verticalNormalizedPosition;
            Assert.True(w.FullyInView(carRect), $"the car left the view at height {car.height}");
            if (now > 0.001f && now < 0.999f)
                Assert.Equal(w.Viewport.center.Y, ViewWorld.QuarterUp(carRect), 0);
            Assert.True(now >= last - 0.0001f, "the view went down while the car went up");
            last = now;
            frames++;
        }
        Assert.True(frames > 30, "the ride was over before it could be followed");
        Assert.InRange(last, 0.5f, 0.999f); // floor 10 of 12: high up, not the top
        Assert.True(car.isTracked);
        Assert.Same(car, w.view.target);
    }

    [Fact]
    public void A_car_added_in_play_is_glided_to_and_followed_once_tracked_as_the_first_cars_are()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12), cars: 1, shafts: 2);
        w.building.AddElevator(w.Car(0).data);
        var added = w.Car(1);
        var carRect = w.CarRect(1);
        w.SendCar(10, index: 1);
        RideUntilAbove(w, 3, index: 1);

        added.SetTrack(true);
        w.host.RunSeconds(1.05f);
        Assert.Same(added, w.view.target);
        Assert.True(w.view.isFollowing);
        Assert.True(w.FullyInView(carRect));

        // Switched off by the car's own switch, the view lets it go.
        added.SetTrack(false);
        Assert.Null(w.view.target);
        Assert.False(w.view.isFollowing);
    }

    [Fact]
    public void A_window_resized_while_a_car_is_tracked_keeps_the_car_in_sight()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(12));
        var carRect = w.CarRect();
        w.SendCar(11);
        RideUntilAbove(w, 2);
        w.Car().SetTrack(true);
        w.host.RunSeconds(1.1f);
        foreach (var (width, height) in new[] { (1000, 800), (2560, 1440), (1280, 720), (700, 1400) })
        {
            w.host.Screen.ReportSize(width, height, false);
            w.host.Step();
            for (int i = 0; i < 20; i++)
            {
                w.host.Step();
                Assert.True(w.FullyInView(carRect), $"the car is out of sight in {width} × {height} at height {w.Car().height}");
                w.AssertFinite();
            }
        }
        Assert.True(w.Car().isTracked);
    }

    [Fact]
    public void The_shafts_glide_sideways_to_bring_a_tracked_car_to_the_middle_in_real_time()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(4), cars: 12);
        var shafts = w.horizontal;
        Assert.True(shafts.content!.rect.width > shafts.viewRect.rect.width, "the shafts fit: nothing to glide");
        float Offset(int car) => w.ShaftRect(car).worldRect.center.X - shafts.viewRect.worldRect.center.X;
        // The cars have settled on the ground floor.
        w.host.RunSeconds(0.5f);
        w.host.Time.timeScale = 0f;
        float before = shafts.horizontalNormalizedPosition;
        Assert.True(MathF.Abs(Offset(5)) > 40f);

        w.Car(5).SetTrack(true);
        float seconds = 1f / w.track.trackSmoothSpeed;
        w.host.RunSeconds(seconds * 0.5f);
        float mid = shafts.horizontalNormalizedPosition;
        Assert.True(MathF.Abs(mid - before) > 0.02f, "the shafts did not move while paused");
        w.host.RunSeconds(seconds * 0.5f + 0.1f);
        Assert.Equal(0f, Offset(5), 0);

        // A car at the end of the row comes as near the middle as the row allows.
        w.Car(0).SetTrack(true);
        w.host.RunSeconds(seconds + 0.1f);
        Assert.Equal(0f, shafts.horizontalNormalizedPosition, 3);

        // A sideways drag stops the glide where it is.
        w.Car(11).SetTrack(true);
        w.host.RunSeconds(seconds * 0.3f);
        var from = new Vector2(w.ShaftRect(3).worldRect.center.X, w.Viewport.center.Y);
        w.host.MovePointer(from);
        w.host.PressMouse();
        w.host.Step();
        w.host.MovePointer(from + new Vector2(-40, 0));
        w.host.Step();
        float held = shafts.horizontalNormalizedPosition;
        w.host.RunSeconds(seconds);
        Assert.Equal(held, shafts.horizontalNormalizedPosition, 3);
        w.host.ReleaseMouse();
        w.host.Step();
        shafts.StopMovement(); // no glide of the drag's own after the release

        // Switched off, the glide runs but moves nothing.
        w.track.isHorizontal = false;
        float still = shafts.horizontalNormalizedPosition;
        w.Car(6).SetTrack(true);
        w.host.RunSeconds(seconds + 0.1f);
        Assert.Equal(still, shafts.horizontalNormalizedPosition, 3);
        Assert.Equal(0, w.host.Log.ErrorCount);
    }
}

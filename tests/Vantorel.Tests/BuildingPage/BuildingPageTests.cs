/*
 * Plays shipped levels in a headless shell and checks that the building page mirrors the building:
 * rows, shafts, track buttons and the selected car. Each test launches on a blank page and starts
 * a level before it reads Page, which comes from the static GameManager. Clicks go through the
 * host at points worked out from world rectangles, and their effect is read from the cars'
 * schedules and the operation panel. Changes made on the building during play need some frames
 * before the page is compared with it.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.BuildingPage;

/// <summary>The building page as a player uses it: shafts select cars, rows add stops, the building grows on screen.</summary>
public class BuildingPageTests
{
    /// <summary>
    /// Looked up at each use, so after a page change it gives the new run's page, while a copy kept
    /// in a local would still be the old one.
    /// </summary>
    private static BuildingUIManager Page => GameManager.buildingUINow!;

    /// <summary>
    /// Turns fractions of a component's rectangle into a screen point, with fy counted from the
    /// bottom edge. For a rectangle starting at x = 100 and 400 wide, fx = 0.2 gives x = 180.
    /// </summary>
    private static Vector2 PointIn(SceneComponent c, float fx, float fy)
    {
        var r = c.GetComponent<RectTransform>()!.worldRect;
        return new Vector2(r.xMin + r.width * fx, r.yMin + r.height * fy);
    }

    [Fact]
    public void Each_floor_has_a_row_at_its_height_each_car_a_shaft_and_every_room_a_track_button()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        var building = world.PlayLevel("office");
        var page = Page;
        Assert.Equal(building.floors.Count, page.floors.Count);
        // Each shaft is either used by a car or free, so the two collections together must match
        // the level's shaft count.
        Assert.Equal(building.data.shaftCount, page.shaftDic.Count + page.shaftsNotUsed.Count);
        Assert.All(building.elevators, e => Assert.True(page.shaftDic.ContainsKey(e)));
        for (int i = 0; i < building.floors.Count; i++)
        {
            var row = page.floors[i].GetComponent<RectTransform>()!;
            Assert.Same(building.floors[i], page.floors[i].Floor);
            // A floor's height is where it starts above the ground, used for the row's position;
            // data.floorHeight is how tall it is, used for the row's size.
            Assert.Equal(building.floors[i].height * BuildingUIManager.HEIGHTRATIO, row.anchoredPosition.Y, 3);
            Assert.Equal(0f, row.anchoredPosition.X, 3); // slid in from the right
            Assert.Equal(building.floors[i].data.floorHeight * BuildingUIManager.HEIGHTRATIO, row.rect.height, 3);
        }
        // The container is as tall as the building: the top floor ends at its top.
        Assert.Equal(building.height * BuildingUIManager.HEIGHTRATIO, page.floorPool!.rect.height, 3);
        Assert.Equal(building.floors.Count, page.floorTrackButtonsCanva!.GetComponentsInChildren<TrackButton>().Count);
        Assert.Equal(building.elevators.Count, page.elevatorTrackButtonsCanva!.GetComponentsInChildren<TrackButton>().Count);
        // The first car is selected without any click.
        Assert.Same(page.shaftDic[building.elevators[0]], page.selectedElevator);
    }

    [Fact]
    public void Clicking_a_floor_row_adds_a_stop_for_the_selected_car_and_clicking_a_shaft_selects_its_car()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        var building = world.PlayLevel("mall");
        var page = Page;
        var (a, b) = (building.elevators[0], building.elevators[1]);
        // Counts are compared with their value before the click, so stops the car already has do
        // not matter.
        int before = a.scheduleManager.Schedules.Count;
        world.host.Click(PointIn(page.floors[1], 0.2f, 0.5f));
        Assert.Equal(before + 1, a.scheduleManager.Schedules.Count);
        Assert.Same(building.floors[1], a.scheduleManager.Schedules[^1].target);

        world.host.Click(PointIn(page.shaftDic[b], 0.5f, 0.05f));
        // The panel's target decides which car gets the stops and the page's selection is what is
        // shown, so one click on a shaft must change both.
        Assert.Same(b, building.operationPanel.targetElevator);
        Assert.Same(page.shaftDic[b], page.selectedElevator);
        int bBefore = b.scheduleManager.Schedules.Count;
        world.host.Click(PointIn(page.floors[0], 0.2f, 0.5f));
        Assert.Equal(bBefore + 1, b.scheduleManager.Schedules.Count);
        // The first car's count has not moved since its own click: the second row click went to
        // the newly selected car alone.
        Assert.Equal(before + 1, a.scheduleManager.Schedules.Count);

        // A free shaft selects nothing.
        if (page.shaftsNotUsed.Count > 0)
        {
            world.host.Click(PointIn(page.shaftsNotUsed[0], 0.5f, 0.05f));
            Assert.Same(b, building.operationPanel.targetElevator);
        }
    }

    [Fact]
    public void A_floor_and_a_car_added_during_play_appear_with_their_track_buttons()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        var building = world.PlayLevel("mall");
        var page = Page;
        // Read before anything is added, since both collections change during the test.
        int rows = page.floors.Count, free = page.shaftsNotUsed.Count;
        Assert.True(free > 0, "mall has a free shaft");
        building.AddFloor(Library.floorLibrary.all[1], true);
        building.AddElevator(Library.elevatorLibrary.all[0]);
        // Gives the new row time to slide in to x = 0 and the container time to grow.
        world.host.RunFrames(90);
        Assert.Equal(rows + 1, page.floors.Count);
        // The new car takes over a free shaft; no shaft is added for it.
        Assert.Equal(free - 1, page.shaftsNotUsed.Count);
        Assert.True(page.shaftDic.ContainsKey(building.elevators[^1]));
        var newRow = page.floors[^1].GetComponent<RectTransform>()!;
        Assert.Equal(0f, newRow.anchoredPosition.X, 2);
        Assert.Equal(building.height * BuildingUIManager.HEIGHTRATIO, page.floorPool!.rect.height, 3);
        Assert.Equal(rows + 1, page.floorTrackButtonsCanva!.GetComponentsInChildren<TrackButton>().Count);
        Assert.Equal(building.elevators.Count, page.elevatorTrackButtonsCanva!.GetComponentsInChildren<TrackButton>().Count);
    }

    [Fact]
    public void A_building_without_a_car_has_no_selected_car_and_a_row_click_does_nothing()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        // A saved building whose cars are all gone (read past the file's mending, as a damaged save could leave it).
        var building = world.PlayLevel("office");
        var saved = new BuildingSavaData(building);
        saved.elevators.Clear();
        // Gives all saved people the same room, so none can still refer to a car removed above.
        foreach (var h in saved.humans) h.roomID = "01";
        // Leaves the running level first; the save and isLoad are then set before the building
        // page opens, so that it continues this save.
        world.Change(world.Blank);
        manager.buildingSavaData = saved;
        manager.isLoad = true;
        world.Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 600));
        var empty = GameManager.buildingNow!;
        Assert.Empty(empty.elevators);
        Assert.Null(Page.selectedElevator);
        Assert.Empty(Page.shaftDic);
        Assert.Null(empty.operationPanel.targetElevator);
        // With no car there is nothing to take the stop, so the click must pass without an error
        // in the log.
        world.host.Click(PointIn(Page.floors[0], 0.2f, 0.5f));
        world.host.RunFrames(10);
        Assert.Equal(0, world.host.Log.ErrorCount);

        // The first car that comes is selected and takes stops.
        empty.AddElevator(Library.elevatorLibrary.all[0]);
        world.host.RunFrames(5);
        Assert.Same(empty.elevators[0], empty.operationPanel.targetElevator);
        Assert.NotNull(Page.selectedElevator);
    }

    /// <summary>
    /// The car's place on screen must not depend on where the view was scrolled to while the car
    /// was dropping in.
    /// </summary>
    [Fact]
    public void A_car_that_drops_in_while_the_view_scrolls_still_lands_on_the_first_floor_inside_its_shaft()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        var building = world.PlayLevel("mall");
        var page = Page;
        building.AddElevator(Library.elevatorLibrary.all[0]);
        var car = building.elevators[^1];
        // The shaft is already assigned here, before a single frame has run since the car was
        // added.
        var shaft = page.shaftDic[car];
        var view = page.floorPool!.GetComponentInParent<ScrollRect>()!;
        // Scroll up and down through the drop and its settle.
        for (int i = 0; i < 120; i++)
        {
            // Swings between 0 (bottom) and 1 (top), about 31 frames a cycle: i = 8 gives nearly
            // 1, i = 24 nearly 0. The 120 frames make almost four cycles.
            view.verticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(i * 0.2f);
            world.host.Step();
        }
        // World rectangles move with the scroll, so the view is put back to the bottom and left to
        // settle before they are measured.
        view.verticalNormalizedPosition = 0f;
        world.host.RunFrames(5);
        var carRect = shaft.elevatorUI!.GetComponent<RectTransform>()!.worldRect;
        var shaftRect = shaft.GetComponent<RectTransform>()!.worldRect;
        var floorRect = page.floors[0].GetComponent<RectTransform>()!.worldRect;
        Assert.Equal(shaftRect.center.X, carRect.center.X, 1);
        // For a car at height 0 the added term vanishes, and the car's bottom edge must meet the
        // bottom of the first floor's row.
        Assert.Equal(floorRect.yMin + BuildingUIManager.HEIGHTRATIO * car.height * shaftRect.height / Math.Max(1f, shaftRect.height), carRect.yMin, 1);
    }
}

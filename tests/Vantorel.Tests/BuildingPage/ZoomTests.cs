using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.BuildingPage;

/// <summary>
/// The building view's zoom, by the player's input: Ctrl with the wheel and the + and − keys about
/// the pointer, the fit button, its limits, and the view's other behaviours (rows and cars in their
/// places, tracking, glides, drags) at any zoom.
/// </summary>
public class ZoomTests
{
    private static BuildingZoom Zoom => BuildingZoom.instance!;

    /// <summary>The height of the building (units of height) under a point of the screen.</summary>
    private static float HeightUnder(ViewWorld w, float y) =>
        (y - w.floorPool.worldRect.yMin) / (w.page.HeightRatio * w.floorPool.lossyScale.Y);

    private static void Settle(ViewWorld w) => Assert.True(w.host.StepUntil(() => !Zoom.IsSettling, 300), "the zoom never settled");

    /// <summary>Every row, the floor container and the car where the zoom puts them: the base 67.5 times the share.</summary>
    private static void AssertPlaced(ViewWorld w)
    {
        float ratio = BuildingUIManager.HEIGHTRATIO * Zoom.Share;
        Assert.Equal(ratio, w.page.HeightRatio, 4);
        foreach (var floor in w.building.floors)
        {
            var row = w.Row(floor.floorNum);
            Assert.Equal(floor.height * ratio, row.anchoredPosition.Y, 2);
            Assert.Equal(floor.data.floorHeight * ratio, row.rect.height, 2);
        }
        Assert.Equal(w.building.height * ratio, w.floorPool.rect.height, 1);
        // The shafts stand as tall as the rows; the car at its height above the first floor.
        Assert.Equal(w.floorPool.worldRect.height, w.ShaftRect().parent!.parent!.worldRect.height, 1);
        float scale = w.floorPool.lossyScale.Y;
        Assert.Equal(w.Row(1).worldRect.yMin + w.Car().height * ratio * scale, w.CarRect().worldRect.yMin, 1);
    }

    [Fact]
    public void Ctrl_and_the_wheel_zoom_about_the_pointer_while_paused_and_the_wheel_alone_still_scrolls()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        w.host.Time.timeScale = 0f;
        Assert.Equal(1f, Zoom.Share);
        w.vertical.verticalNormalizedPosition = 0.5f;
        w.host.Step();
        var view = w.Viewport;
        var at = new Vector2(view.xMin + view.width * 0.3f, view.yMin + view.height * 0.65f);
        float under = HeightUnder(w, at.Y);
        w.host.MovePointer(at);
        w.host.PressKey(Key.LeftControl);
        w.host.Scroll(-2f);
        w.host.Step();
        w.host.ReleaseKey(Key.LeftControl);
        // It glides there in real time, the game standing still.
        Assert.True(Zoom.IsSettling);
        Settle(w);
        Assert.Equal(1f / (BuildingZoom.StepFactor * BuildingZoom.StepFactor), Zoom.Share, 3);
        Assert.Equal(under, HeightUnder(w, at.Y), 1);
        AssertPlaced(w);
        Assert.Equal(0f, w.host.Time.timeScale);

        // The wheel alone scrolls the view and leaves the zoom as it is.
        float before = w.vertical.verticalNormalizedPosition;
        w.host.Scroll(1f);
        w.host.Step();
        Assert.Equal(1f / (BuildingZoom.StepFactor * BuildingZoom.StepFactor), Zoom.Share, 3);
        Assert.NotEqual(before, w.vertical.verticalNormalizedPosition, 3);
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    [Theory]
    [InlineData(Key.Equal, 1)]
    [InlineData(Key.KeypadAdd, 1)]
    [InlineData(Key.Minus, -1)]
    [InlineData(Key.KeypadSubtract, -1)]
    public void The_plus_and_minus_keys_zoom_in_and_out_a_step_and_stop_at_the_limits(Key key, int direction)
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        w.host.TapKey(key);
        Settle(w);
        Assert.Equal(MathF.Pow(BuildingZoom.StepFactor, direction), Zoom.Share, 3);
        AssertPlaced(w);
        // As far as it goes: a little beyond the base scale, or the whole building in view.
        for (int i = 0; i < 12; i++) w.host.TapKey(key);
        Settle(w);
        if (direction > 0)
        {
            Assert.Equal(BuildingZoom.MaxShare, Zoom.Share, 4);
            Assert.False(Zoom.IsFit);
        }
        else
        {
            Assert.True(Zoom.IsFit);
            Assert.Equal(Zoom.MinShare, Zoom.Share, 4);
            Assert.True(w.floorPool.worldRect.height <= w.Viewport.height + 1f, "the whole building is in view");
        }
        AssertPlaced(w);
        w.AssertFinite();
    }

    [Fact]
    public void The_fit_button_brings_the_whole_building_into_view_and_keeps_it_there_as_floors_are_added()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(10));
        var fit = w.host.FindByName("ZoomFit")!.GetComponent<RectTransform>()!;
        w.host.Tap(fit.worldRect.center);
        Settle(w);
        Assert.True(Zoom.IsFit);
        Assert.Equal(w.Viewport.height, w.floorPool.worldRect.height, 0);
        Assert.True(w.FullyInView(w.Row(1)) && w.FullyInView(w.Row(10)));
        Assert.True(w.host.FindByName("ZoomButtons")!.GetComponent<ZoomButtons>()!.fitHighlight!.gameObject.activeSelf, "the fit button shows it is on");
        AssertPlaced(w);

        // The building grows: the view zooms out with it.
        var kind = w.building.floors[1].data;
        w.building.AddFloor(kind, true);
        w.building.AddFloor(kind, true);
        w.host.RunSeconds(1.2f);
        Settle(w);
        Assert.True(Zoom.IsFit);
        Assert.Equal(w.Viewport.height, w.floorPool.worldRect.height, 0);
        Assert.True(w.FullyInView(w.Row(12)));
        AssertPlaced(w);

        // A step in leaves the fit.
        var zoomIn = w.host.FindByName("ZoomIn")!.GetComponent<RectTransform>()!;
        w.host.Tap(zoomIn.worldRect.center);
        Settle(w);
        Assert.False(Zoom.IsFit);
        Assert.True(w.floorPool.worldRect.height > w.Viewport.height);
    }

    [Fact]
    public void At_the_smallest_zoom_rows_stay_readable_a_building_too_tall_to_fit_scrolls_and_cars_keep_a_readable_letter()
    {
        // Sixty floors do not fit: the rows stop at their readable height and the view scrolls.
        using var w = ViewWorld.Fixture(ViewWorld.Floors(60));
        Zoom.FitBuilding();
        Settle(w);
        float ratio = w.page.HeightRatio;
        Assert.Equal(BuildingZoom.MinRowHeight, 3f * ratio, 2);
        Assert.True(w.floorPool.worldRect.height > w.Viewport.height);
        foreach (var row in w.page.floors) Assert.True(row.IsCompact);
        var car = w.page.shaftDic[w.Car()].elevatorUI!;
        Assert.InRange(w.CarRect().rect.height, ShaftTemplate.MinCarHeight, 3f * ratio);
        Assert.True(car.idText!.fontSize >= Theme.caption);
        AssertPlaced(w);
        w.AssertFinite();
    }

    [Fact]
    public void Tracking_keeps_the_car_in_sight_at_any_zoom_through_a_zoom_and_a_drag_still_ends_it()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        w.host.TapKey(Key.Minus);
        w.host.TapKey(Key.Minus);
        Settle(w);
        var car = w.Car();
        car.SetTrack(true);
        w.SendCar(14);
        // Up past the floors a view can show from the ground.
        Assert.True(w.host.StepUntil(() => car.height > 15f, 60 * 60), "the car never rode up");
        Assert.True(w.view.isFollowing);
        // Zooming in and out while the car rides: it stays in the middle of the view.
        for (int i = 0; i < 3; i++)
        {
            w.host.TapKey(i % 2 == 0 ? Key.Equal : Key.Minus);
            w.host.RunSeconds(0.5f);
            Assert.True(car.isTracked);
            Assert.True(w.FullyInView(w.CarRect()), $"the car {w.CarRect().worldRect} is in the view {w.Viewport}");
            Assert.InRange(w.view.GetTargetPos(w.CarRect()), 0.01f, 0.99f);
            Assert.Equal(w.Viewport.center.Y, ViewWorld.QuarterUp(w.CarRect()), 0);
        }
        // A drag of the view is still the player's: tracking ends.
        var v = w.Viewport;
        w.host.Drag(new Vector2(v.xMin + 200, v.center.Y), new Vector2(v.xMin + 200, v.center.Y - 200));
        Assert.False(car.isTracked);
        AssertPlaced(w);
    }

    [Fact]
    public void A_right_click_on_a_floors_track_button_glides_to_its_row_at_a_zoom()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        w.host.TapKey(Key.Minus);
        Settle(w);
        var row = w.Row(13);
        Assert.False(w.PartlyInView(row));
        var button = w.page.floorTrackButtonsCanva!.GetComponentsInChildren<TrackButton>().First(b => b.room == w.building.floors[12]);
        var column = button.GetComponentInParent<ScrollRect>()!;
        // Brought into the column's sight first, as a player scrolls it.
        while (!RectTransformUtility.IsVisibleInClips(button.GetComponent<RectTransform>()!) && column.verticalNormalizedPosition < 1f)
        {
            w.host.MovePointer(column.viewRect.worldRect.center);
            w.host.Scroll(-1f);
            w.host.Step();
        }
        w.host.Tap(button.GetComponent<RectTransform>()!.worldRect.center, MouseButton.Right);
        w.host.RunSeconds(1.1f);
        Assert.True(w.FullyInView(row));
        Assert.Equal(w.Viewport.center.Y, ViewWorld.QuarterUp(row), 0);
    }

    [Fact]
    public void Keys_do_not_zoom_behind_an_open_window_and_the_zoom_is_kept_in_the_settings_for_the_next_visit()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        var windows = UIManager.instance!;
        var menu = windows.OpenMenu();
        w.host.RunSeconds(0.5f);
        w.host.TapKey(Key.Equal);
        w.host.RunSeconds(0.3f);
        Assert.Equal(1f, Zoom.Goal);
        menu.CloseMenu();
        w.host.RunSeconds(0.5f);

        w.host.TapKey(Key.Minus);
        Settle(w);
        var settings = GameManager.Instance.settings;
        Assert.Equal(new ZoomSetting(false, 1f / BuildingZoom.StepFactor), settings.zoom);
        Assert.True(settings.IsChanged);
        // The next building page opens at that zoom.
        w.shell.Change(Library.uiPageLibrary.startPage!);
        Assert.True(w.host.UserData.Exists(GameSettings.FileName), "leaving the page wrote the settings");
        w.shell.Change(Library.uiPageLibrary.buildingPage!);
        Assert.Equal(1f / BuildingZoom.StepFactor, Zoom.Share, 3);
        Assert.Equal(BuildingUIManager.HEIGHTRATIO / BuildingZoom.StepFactor, w.page.HeightRatio, 2);
    }
}

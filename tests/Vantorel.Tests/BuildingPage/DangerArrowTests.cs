using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.BuildingPage;

/// <summary>The arrows at the view's edges that point to floors out of sight where someone is about to run out of patience.</summary>
public class DangerArrowTests
{
    private static Passenger Wait(ViewWorld w, int on, int to, float patienceLeft)
    {
        var human = w.building.AddHuman(Library.passengerDataLibrary.all[0], null)!;
        var floor = w.building.floors[on - 1];
        human.curRoom = floor;
        return human.AddPassenger(floor, w.building.floors[to - 1], 60f, 60f - patienceLeft);
    }

    private static RectTransform Arrow(string name, ViewWorld w) => w.host.FindByName(name)!.GetComponent<RectTransform>()!;

    /// <summary>What the arrow says: the nearest floor's number, and "+N" when N more lie that way.</summary>
    private static string Says(RectTransform arrow)
    {
        var number = arrow.gameObject.Find("Floor")!.GetComponent<Text>()!.text;
        var more = arrow.gameObject.Find("More")!;
        return more.activeSelf ? number + " " + more.GetComponent<Text>()!.text : number;
    }

    [Theory]
    [InlineData(8f, true)] // the last stretch: the card's danger colour
    [InlineData(10f, true)] // exactly the card's threshold
    [InlineData(25f, false)] // caution is not danger
    public void A_floor_above_the_view_with_someone_in_danger_shows_an_arrow_at_the_top_edge_in_the_danger_colour(float left, bool shown)
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        w.host.Time.timeScale = 0f;
        var p = Wait(w, 12, 1, left);
        w.host.Step();
        Assert.Equal(shown, PassengerUI.StateOf(p) == PatienceState.danger);
        var up = Arrow("DangerAbove", w);
        Assert.Equal(shown, up.gameObject.activeInHierarchy);
        Assert.False(Arrow("DangerBelow", w).gameObject.activeInHierarchy);
        if (!shown) return;
        Assert.Equal("12", Says(up));
        Assert.Equal(Theme.danger, up.GetComponent<Image>()!.color);
        // At the view's top edge, over the rows and clear of the shafts.
        Assert.InRange(w.Viewport.yMax - up.worldRect.yMax, 0f, 20f);
        Assert.True(up.worldRect.xMax < w.ShaftRect().worldRect.xMin);
        // The floor in sight needs no arrow.
        var nearby = Wait(w, 2, 1, 5f);
        w.host.Step();
        Assert.Equal("12", Says(up));
        Assert.False(Arrow("DangerBelow", w).gameObject.activeInHierarchy);
        Assert.Equal(PatienceState.danger, PassengerUI.StateOf(nearby));
    }

    [Fact]
    public void A_click_on_the_arrow_glides_to_the_nearest_floor_in_danger_and_the_arrow_goes_when_it_is_in_sight()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        w.host.Time.timeScale = 0f;
        Wait(w, 14, 1, 6f);
        Wait(w, 11, 1, 6f);
        w.host.Step();
        var up = Arrow("DangerAbove", w);
        Assert.Equal("11 +1", Says(up));
        w.host.Tap(up.worldRect.center);
        w.host.RunSeconds(1.1f);
        Assert.True(w.FullyInView(w.Row(11)));
        // Floor 11 is in sight; floor 14 may still lie above, and then the arrow points there alone.
        w.host.Step();
        if (w.PartlyInView(w.Row(14))) Assert.False(up.gameObject.activeInHierarchy);
        else Assert.Equal("14", Says(up));
        // Nothing was added as a stop by the click.
        Assert.Empty(w.Car().scheduleManager.Schedules);

        // From the top, the floors in danger below show the bottom arrow, nearest first.
        w.vertical.verticalNormalizedPosition = 1f;
        Wait(w, 2, 3, 4f);
        w.host.Step();
        var down = Arrow("DangerBelow", w);
        Assert.True(w.PartlyInView(w.Row(14)));
        Assert.True(down.gameObject.activeInHierarchy);
        Assert.Equal("11 +1", Says(down));
        w.host.Tap(down.worldRect.center);
        w.host.RunSeconds(1.1f);
        Assert.True(w.FullyInView(w.Row(11)));
        w.host.Step();
        Assert.Equal("02", Says(down));
        w.host.Tap(down.worldRect.center);
        w.host.RunSeconds(1.1f);
        Assert.True(w.FullyInView(w.Row(2)));
        w.host.Step();
        Assert.False(down.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_building_in_view_at_the_fit_zoom_needs_no_arrow()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(16));
        w.host.Time.timeScale = 0f;
        Wait(w, 16, 1, 3f);
        w.host.Step();
        Assert.True(Arrow("DangerAbove", w).gameObject.activeInHierarchy);
        BuildingZoom.instance!.FitBuilding();
        Assert.True(w.host.StepUntil(() => !BuildingZoom.instance.IsSettling, 300));
        w.host.Step();
        Assert.False(Arrow("DangerAbove", w).gameObject.activeInHierarchy);
    }
}

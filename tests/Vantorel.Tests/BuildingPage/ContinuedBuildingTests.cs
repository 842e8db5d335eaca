using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.BuildingPage;

/// <summary>Saved buildings of unusual shapes, continued from the start page as a player does.</summary>
public class ContinuedBuildingTests
{
    private static Rect RectOf(SceneComponent c) => c.GetComponent<RectTransform>()!.worldRect;

    /// <summary>
    /// A save file whose running office has the given floor kinds from the ground up (the lobby, then
    /// offices 3 high and clinics 3.5 high), its car standing at the floor <paramref name="carFloor"/>.
    /// </summary>
    private static string SaveWith(string[] kinds, int carFloor)
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var building = world.PlayLevel("office");
        var saved = new BuildingSavaData(building);
        saved.floors.Clear();
        for (int i = 0; i < kinds.Length; i++) saved.floors.Add(new FloorSavaData { dataID = kinds[i], floorNum = i + 1 });
        float height = 0f;
        for (int i = 0; i < carFloor - 1; i++) height += Library.floorLibrary.GetData(kinds[i])!.floorHeight;
        saved.elevators[0].height = height;
        saved.elevators[0].schedules.Clear();
        // Nobody in the building: only the player moves the car.
        saved.humans.Clear();
        manager.buildingSavaData = saved;
        return SavaData.ToJson(manager);
    }

    private static string[] Mixed(int count) =>
        Enumerable.Range(0, count).Select(i => i == 0 ? "first" : i % 3 == 0 ? "clinic" : "office").ToArray();

    public static TheoryData<int, int> Shapes => new()
    {
        // A few floors of two heights.
        { 7, 5 },
        // Sixty floors: many times the window's height, the car high up.
        { 60, 41 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_continued_building_of_mixed_floor_heights_stands_each_row_at_its_height_and_scrolls_to_its_top_floor(int floors, int carFloor)
    {
        var kinds = Mixed(floors);
        using var world = new ShellWorld(SaveWith(kinds, carFloor));
        var manager = world.Launch();
        var host = world.host;
        host.RunFrames(60);
        host.Click(world.host.FindByName("Continue")!.GetComponent<RectTransform>()!.worldRect.center);
        Assert.True(host.StepUntil(() => manager.isOnGame, 1200), "the run never started");
        world.Settle();
        host.Time.timeScale = 0f;
        host.RunFrames(60);

        var page = GameManager.buildingUINow!;
        var building = GameManager.buildingNow!;
        Assert.Equal(floors, building.floors.Count);
        Assert.Equal(floors, page.floors.Count);
        var pool = page.floorPool!;
        float scale = pool.lossyScale.Y;
        float ground = RectOf(page.floors[0]).yMin, sum = 0f;
        for (int i = 0; i < floors; i++)
        {
            float h = Library.floorLibrary.GetData(kinds[i])!.floorHeight;
            var row = RectOf(page.floors[i]);
            Assert.Equal(ground + sum * BuildingUIManager.HEIGHTRATIO * scale, row.yMin, 1);
            Assert.Equal(h * BuildingUIManager.HEIGHTRATIO * scale, row.height, 1);
            sum += h;
        }
        // The container ends where the top floor does.
        Assert.Equal(sum * BuildingUIManager.HEIGHTRATIO, pool.rect.height, 1);
        Assert.Equal(RectOf(pool).yMax, RectOf(page.floors[^1]).yMax, 1);

        // The car stands on its saved floor, inside its shaft.
        var car = building.elevators[0];
        var shaft = RectOf(page.shaftDic[car]);
        var carView = RectOf(page.shaftDic[car].elevatorUI!);
        Assert.Equal(RectOf(page.floors[carFloor - 1]).yMin, carView.yMin, 1);
        Assert.True(carView.xMin >= shaft.xMin && carView.xMax <= shaft.xMax, $"the car {carView} lies outside its shaft {shaft}");

        // The wheel goes up to the top floor, which then ends at the view's top edge.
        var view = BuildingView.instance!.scrollRect!;
        var viewport = view.viewRect.worldRect;
        host.MovePointer(viewport.center);
        for (int turn = 0; turn < 400 && view.verticalNormalizedPosition < 0.9999f; turn++)
        {
            host.Scroll(1f);
            host.RunFrames(3);
        }
        host.RunFrames(60);
        var top = RectOf(page.floors[^1]);
        Assert.True(float.IsFinite(view.verticalNormalizedPosition) && float.IsFinite(pool.anchoredPosition.Y));
        Assert.True(top.yMin >= viewport.yMin - 1f, $"the top floor {top} is not wholly in the view {viewport}");
        Assert.Equal(viewport.yMax, top.yMax, 1);

        // A click on it adds it as the car's stop.
        host.Click(new Vector2(top.xMin + top.width * 0.3f, top.yMin + top.height * 0.8f));
        Assert.Equal([floors], car.scheduleManager.Schedules.Select(s => s.target.floorNum));
        Assert.Equal(0, host.Log.ErrorCount);
    }
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.BuildingPage;

/// <summary>
/// The game headless on the building page of a shipped level or of a small building made for a
/// test, with the pieces of the building view at hand: the vertical view over the floors, the
/// horizontal one over the shafts, and the rectangles of rows and cars in screen units.
/// </summary>
internal sealed class ViewWorld : IDisposable
{
    public readonly ShellWorld shell;
    public readonly Building building;

    public HeadlessHost host => shell.host;

    private ViewWorld(ShellWorld shell, Building building)
    {
        this.shell = shell;
        this.building = building;
    }

    /// <summary>A shipped level, played from the selection as the game does.</summary>
    public static ViewWorld Level(string name, int width = 1280, int height = 720)
    {
        var shell = new ShellWorld(width: width, height: height);
        shell.Launch(shell.Blank);
        return new ViewWorld(shell, shell.PlayLevel(name));
    }

    /// <summary>
    /// A building of the given floor heights (the first is the ground floor), with the given number of
    /// standard cars and no passengers at all, so that nothing but the test moves the cars.
    /// </summary>
    public static ViewWorld Fixture(float[] floorHeights, int cars = 1, int width = 1280, int height = 720, int shafts = 0)
    {
        var shell = new ShellWorld(width: width, height: height);
        shell.Launch(shell.Blank);
        var office = Library.buildingLibrary.GetData("office")!;
        var record = new BuildingData
        {
            name = "fixture",
            buildingName = "测试楼",
            shaftCount = Math.Max(Math.Max(cars, 1), shafts),
            startTime = office.startTime,
            awardUpgrades = office.awardUpgrades,
        };
        var first = office.floors[0];
        for (int i = 0; i < floorHeights.Length; i++)
        {
            var kind = i == 0 ? first : office.floors[1];
            record.floors.Add(new FloorData { name = $"floor{i}", capacity = kind.capacity, floorIcon = kind.floorIcon, floorHeight = floorHeights[i] });
        }
        for (int i = 0; i < cars; i++) record.elevators.Add(office.elevators[0]);
        var manager = GameManager.Instance;
        manager.buildingData = record;
        shell.Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(shell.host.StepUntil(() => manager.isOnGame, 600), "the run never started");
        shell.Settle();
        return new ViewWorld(shell, GameManager.buildingNow!);
    }

    public static float[] Floors(int count, float height = 3f) => Enumerable.Repeat(height, count).ToArray();

    public void Dispose() => shell.Dispose();

    public BuildingUIManager page => GameManager.buildingUINow!;
    public BuildingView view => BuildingView.instance!;
    public ScrollerTrack track => ScrollerTrack.instance!;
    public ScrollRect vertical => view.scrollRect!;
    public ScrollRect horizontal => track.scrollRect!;
    public RectTransform floorPool => page.floorPool!;

    /// <summary>The part of the window the floors are seen through.</summary>
    public Rect Viewport => vertical.viewRect.worldRect;

    public RectTransform Row(int floorNum) => page.floors[floorNum - 1].GetComponent<RectTransform>()!;

    public Elevator Car(int index = 0) => building.elevators[index];

    public RectTransform CarRect(int index = 0) => page.shaftDic[Car(index)].elevatorUI!.GetComponent<RectTransform>()!;

    public RectTransform ShaftRect(int index = 0) => page.shaftDic[Car(index)].GetComponent<RectTransform>()!;

    /// <summary>The point of a rectangle a glide brings to the middle of the view: a quarter of the way up.</summary>
    public static float QuarterUp(RectTransform rt) => rt.worldRect.yMin + 0.25f * rt.worldRect.height;

    /// <summary>True when the rectangle lies wholly inside the view (a pixel's slack for rounding).</summary>
    public bool FullyInView(RectTransform rt)
    {
        var r = rt.worldRect;
        var v = Viewport;
        return r.yMin >= v.yMin - 1f && r.yMax <= v.yMax + 1f;
    }

    /// <summary>True when some of the rectangle shows in the view.</summary>
    public bool PartlyInView(RectTransform rt)
    {
        var r = rt.worldRect;
        var v = Viewport;
        return r.yMax > v.yMin + 1f && r.yMin < v.yMax - 1f;
    }

    /// <summary>Sends the car to a floor (its only stop) and lets it go.</summary>
    public void SendCar(int floorNum, int index = 0) =>
        Car(index).scheduleManager.AddSchedule(new Schedule(building.floors[floorNum - 1]));

    /// <summary>Every number the view's position is made of is a real number.</summary>
    public void AssertFinite()
    {
        Assert.True(float.IsFinite(vertical.verticalNormalizedPosition), "vertical position " + vertical.verticalNormalizedPosition);
        Assert.True(float.IsFinite(horizontal.horizontalNormalizedPosition), "horizontal position " + horizontal.horizontalNormalizedPosition);
        var a = floorPool.anchoredPosition;
        var b = horizontal.content!.anchoredPosition;
        Assert.True(float.IsFinite(a.X) && float.IsFinite(a.Y), "floor container at " + a);
        Assert.True(float.IsFinite(b.X) && float.IsFinite(b.Y), "shaft pool at " + b);
    }
}

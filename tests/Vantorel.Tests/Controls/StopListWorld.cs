using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Controls;

/// <summary>
/// The stop list built into a region of its own on the building page of a shipped level, paused (so
/// that the car takes no stop unless a test asks it to), showing the first car's stops.
/// </summary>
internal sealed class StopListWorld : IDisposable
{
    public readonly PlayedLevel level;
    public readonly ScheduleCanvas list;
    public readonly Elevator car;

    public StopListWorld(int[] stops, float regionHeight = 640f, int width = 1280, int height = 720, string building = "office")
    {
        level = new PlayedLevel(building, width, height);
        level.Pause();
        car = level.building.elevators[0];
        // The car is idle and its list empty: the stops a test gives are the whole list.
        Assert.Empty(car.scheduleManager.Schedules);
        var page = level.Page.GetComponent<RectTransform>()!;
        var region = UIBuild.Box(page, "TestScheduleRegion", new Vector2(1360, 200), new Vector2(480, regionHeight));
        list = ScheduleTemplate.Build(region, host.Assets);
        level.Stops(car, stops);
        list.SetElevator(car);
        host.Step();
    }

    public HeadlessHost host => level.host;
    public ScheduleManager manager => car.scheduleManager;
    public GameObject Pool => list.schedulePool!;
    public ScrollRect Scroll => list.GetComponentInChildren<ScrollRect>()!;
    public DraggableLayoutGroup Group => Pool.GetComponent<DraggableLayoutGroup>()!;

    /// <summary>The live items in the order they are drawn.</summary>
    public List<ScheduleUI> Items()
    {
        var items = new List<ScheduleUI>();
        for (int i = 0; i < Pool.ChildCount; i++)
        {
            var child = Pool.GetChild(i);
            if (!child.IsDestroyed && child.GetComponent<ScheduleUI>() is { } item) items.Add(item);
        }
        return items;
    }

    public ScheduleUI Item(int index) => Items()[index];

    public Vector2 Centre(int index) => Item(index).GetComponent<RectTransform>()!.worldRect.center;

    /// <summary>One item's height on the screen (window pixels).</summary>
    public float ItemStep => Centre(0).Y - Centre(1).Y;

    public IReadOnlyList<int> Order => level.StopNumbers(car);

    public IReadOnlyList<string> Labels => Items().Select(i => i.floorNumText!.text).ToList();

    public IReadOnlyList<ScheduleUI> Signed => Items().Where(i => i.sign!.activeSelf).ToList();

    /// <summary>Floating copies alive on the top layer.</summary>
    public int Copies => GameManager.Instance.topCanva!.GetComponentsInChildren<DragCopy>().Count(c => !c.IsDestroyed);

    public float Alpha(ScheduleUI item) => item.GetComponent<CanvasGroup>()?.alpha ?? 1f;

    /// <summary>Presses on an item and moves the pointer far enough for the drag to begin.</summary>
    public Vector2 BeginDrag(int index, MouseButton button = MouseButton.Left)
    {
        var at = Centre(index);
        host.MovePointer(at);
        host.PressMouse(button);
        host.Step();
        at += new Vector2(0, -1);
        host.MovePointer(at);
        host.Step();
        at += new Vector2(0, 12);
        host.MovePointer(at);
        host.Step();
        return at;
    }

    /// <summary>Moves a held pointer in small steps, a frame each.</summary>
    public Vector2 MoveHeld(Vector2 from, Vector2 to, int steps = 12)
    {
        for (int i = 1; i <= steps; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        return to;
    }

    /// <summary>Drags the item at <paramref name="from"/> to just past the centre of the item now at <paramref name="to"/>, and drops it.</summary>
    public void DragItem(int from, int to, MouseButton button = MouseButton.Left)
    {
        float step = ItemStep;
        var target = Centre(to) + new Vector2(0, from < to ? -0.3f * step : 0.3f * step);
        var at = BeginDrag(from, button);
        MoveHeld(at, target);
        host.ReleaseMouse(button);
        host.Step();
        host.Step();
    }

    /// <summary>The stop the car takes next, as its run routine asks for it.</summary>
    public Schedule? Take()
    {
        Schedule? s = null;
        manager.TryGetCurrentSchedule(ref s);
        return s;
    }

    public void Dispose() => level.Dispose();
}

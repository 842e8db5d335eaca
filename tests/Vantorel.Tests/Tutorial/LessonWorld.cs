using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Tutorial;

/// <summary>
/// The tutorial building opened on its page, headless, with its lesson running, and a player who
/// does what each step asks through the pointer: clicks on the step's target, drags of the inventory's
/// upgrade onto a shaft.
/// </summary>
internal sealed class LessonWorld : IDisposable
{
    public readonly PlayedLevel level;

    /// <summary>Every stop added to a car since the lesson began, in order, as (car letter, floor number).</summary>
    public readonly List<(string car, int floor)> added = new();

    public LessonWorld(int width = 1280, int height = 720)
    {
        level = new PlayedLevel("guid", width, height);
        foreach (var car in building.elevators) Record(car);
        building.addElevatorEvent += Record;
    }

    private void Record(Elevator car) => car.scheduleManager.addScheduleEventHandler += s => added.Add((car.ID, s.target.floorNum));

    /// <summary>The stops added to <paramref name="car"/> since the lesson began.</summary>
    public List<int> AddedTo(Elevator car) => added.Where(a => a.car == car.ID).Select(a => a.floor).ToList();

    public double RealTime => host.Time.unscaledTime;

    public HeadlessHost host => level.host;
    public Building building => level.building;
    public BuildingUIManager Page => level.Page;
    public GuideManager Guide => Page.GetComponent<GuideManager>() ?? throw new InvalidOperationException("the page has no guide");
    public Elevator A => building.elevators[0];
    public Elevator B => building.elevators[1];
    public UpgradeLibrary Kinds => Library.upgraddeLibrary;
    public Upgrad Acceleration => Kinds.acceleration;

    public string Step => Guide.Step;
    public string Caption => Guide.Prompt?.Caption ?? "";

    /// <summary>The hint hands in the scene now (a vanishing one included until it is gone).</summary>
    public List<ClickHand> Hands()
    {
        var found = host.Scene.FindObjectsOfType<ClickHand>();
        found.RemoveAll(h => h.IsDestroyed);
        return found;
    }

    /// <summary>Steps until the guide's step is <paramref name="step"/> with a target to act on (or none for a waiting step).</summary>
    public void WaitFor(string step, bool target = true, int frames = 60 * 60)
    {
        Assert.True(host.StepUntil(() => Guide.Step == step && (Guide.Target != null) == target, frames), $"the lesson never reached {step}; it is at {Guide.Step}");
    }

    /// <summary>Lets the glides and slides of the page come to rest (all real time).</summary>
    public void Settle()
    {
        var view = BuildingView.instance;
        var panel = Page.carUI;
        Assert.True(host.StepUntil(() => (view == null || !view.isGliding) && (panel == null || !panel.IsChanging), 600), "the page never came to rest");
        host.RunSeconds(0.05f);
    }

    /// <summary>The part of a target the player sees, inside the window and its clips.</summary>
    public static Rect Seen(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>()!;
        Assert.True(RectTransformUtility.IsVisibleInClips(rt, out var visible), $"{target.name} cannot be seen");
        return visible;
    }

    /// <summary>Where a player clicks the step's target: a floor row left of the shafts, anything else at its middle.</summary>
    public static Vector2 Aim(GameObject target)
    {
        var r = Seen(target);
        float fx = target.GetComponent<FloorUI>() != null ? 0.15f : 0.5f;
        return new Vector2(r.xMin + r.width * fx, r.yMin + r.height * 0.5f);
    }

    /// <summary>Clicks the target of the waiting click step.</summary>
    public void ClickTarget()
    {
        var target = Guide.Target;
        Assert.NotNull(target);
        host.Click(Aim(target));
        host.Step();
    }

    /// <summary>Drags the inventory's upgrade of the waiting drag step onto the car's shaft, and lets it land.</summary>
    public void DragTarget(Elevator car)
    {
        var from = Seen(Guide.Target!).center;
        var shaft = Page.shaftDic[car];
        var to = PlayedLevel.PointIn(shaft, 0.5f, 0.5f);
        var seen = Seen(shaft.gameObject);
        to = new Vector2(seen.center.X, seen.center.Y);
        host.MovePointer(from);
        host.PressMouse();
        host.Step();
        for (int i = 1; i <= 12; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / 12f));
            host.Step();
        }
        host.ReleaseMouse();
        host.Step();
    }

    /// <summary>Clicks where a player clicks <paramref name="target"/> and lets a frame run.</summary>
    public void Click(GameObject target)
    {
        host.Click(Aim(target));
        host.Step();
    }

    /// <summary>The path from a window's root to the buttons of its card.</summary>
    public const string Card = "Content/Card/";

    /// <summary>A part of an open window, by the window's name and the part's path in it.</summary>
    public GameObject At(string window, string path) =>
        host.FindByName(window)?.Find(path) ?? throw new InvalidOperationException($"no {window}/{path}");

    /// <summary>The texts of the frame's draw list.</summary>
    public List<string> Drawn() =>
        host.DrawList.Commands.ToArray().Where(c => c.kind == DrawKind.Text && c.text != null).Select(c => c.text!).ToList();

    public static bool MenuOpen => UIManager.instance?.OpenedMenu != null;

    public int Held(UpgradManager manager, Upgrad kind) =>
        manager.slotDic.TryGetValue(kind.slotType, out var held) && held != null && held.upgrade == kind ? held.times : 0;

    public IReadOnlyList<int> Stops(Elevator car) => level.StopNumbers(car);

    public void Dispose() => level.Dispose();
}

using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using static Vantorel.UI.UIBuild;

namespace Vantorel.Tests.Guide;

/// <summary>
/// The office building in play with the page's guide component ready for steps and the game paused
/// (hints and hands run in real time, so they are seen to go on), with helpers to point at rows and
/// shafts and to find the hint hands.
/// </summary>
internal sealed class GuideWorld : IDisposable
{
    public readonly PlayedLevel level;
    public readonly GuideManager guide;

    public GuideWorld(bool paused = true)
    {
        level = new PlayedLevel("office");
        var page = level.Page;
        guide = page.GetComponent<GuideManager>() ?? page.gameObject.AddComponent<GuideManager>();
        guide.clickHandPre ??= host.Assets.Load<GameObject>(GameTemplates.ClickHand);
        GuideManager.instance = guide;
        if (paused) level.Pause();
        host.Step();
    }

    public HeadlessHost host => level.host;
    public Building building => level.building;
    public BuildingUIManager Page => level.Page;
    public GameObject Top => GameManager.Instance.topCanva!;
    public Elevator Car => building.elevators[0];

    public Button RowButton(int floor) => DeliverPassenegrGuidEvent.FloorButton(building.floors[floor - 1])!;

    /// <summary>A point on a floor row left of the shafts.</summary>
    public Vector2 OnRow(int floor)
    {
        var row = Page.floors[floor - 1].GetComponent<RectTransform>()!;
        Assert.True(RectTransformUtility.IsVisibleInClips(row, out var r), $"row {floor} cannot be seen (at {row.worldRect.x}, {row.worldRect.y})");
        return new Vector2(r.xMin + r.width * 0.3f, r.yMin + r.height * 0.5f);
    }

    /// <summary>Glides the building view to a floor's row (in real time) and lets it settle.</summary>
    public void Show(int floor)
    {
        BuildingView.instance!.StartTracking(Page.floors[floor - 1].GetComponent<RectTransform>()!, false);
        Real(BuildingView.GlideSeconds + 0.2f);
    }

    public Vector2 OnShaft(Elevator car)
    {
        Assert.True(RectTransformUtility.IsVisibleInClips(Page.shaftDic[car].GetComponent<RectTransform>()!, out var r), "the shaft cannot be seen");
        return r.center;
    }

    public int Stops(Elevator car) => car.scheduleManager.Schedules.Count;

    public List<ClickHand> Hands => host.Scene.FindObjectsOfType<ClickHand>().Where(h => !h.IsDestroyed).ToList();

    public ClickHand Hand => Assert.Single(Hands);

    /// <summary>A plain button on the top canvas with its centre at a world point.</summary>
    public Button LooseButton(string name, Vector2 centre, Vector2 size)
    {
        var top = Top.GetComponent<RectTransform>()!;
        var rt = RectTransform.Create(name, top, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size);
        Img(rt, Theme.panel);
        var button = rt.gameObject.AddComponent<Button>();
        rt.position = new Vector3(centre, 0f);
        host.Step();
        Assert.Equal(centre, rt.worldRect.center);
        return button;
    }

    /// <summary>Presses at <paramref name="from"/>, moves the held pointer to <paramref name="to"/> in ten frames, lets go, and lets the copy settle.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        host.MovePointer(from);
        host.PressMouse();
        host.Step();
        for (int i = 1; i <= 10; i++)
        {
            host.MovePointer(Vector2.Lerp(from, to, i / 10f));
            host.Step();
        }
        host.ReleaseMouse();
        host.Step();
        host.RunSeconds(UpgradDragCopy.CloseTime + 0.1f);
    }

    /// <summary>Runs real seconds with the game paused (time scale 0) or not, as it stands.</summary>
    public void Real(float seconds) => host.RunSeconds(seconds);

    public void Dispose()
    {
        GuideManager.instance = null;
        level.Dispose();
    }
}

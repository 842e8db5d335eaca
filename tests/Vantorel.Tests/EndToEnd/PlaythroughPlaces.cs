using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// Where a player's pointer goes in the office played at 1920 × 1080, and where known colours lie:
/// read from the same pages laid out headless at that size, in screen units (y up), which at that
/// size are the window's pixels.
/// </summary>
internal sealed class PlaythroughPlaces
{
    public const int Width = 1920;
    public const int Height = 1080;

    public Rect start, continueButton, choose;
    public Rect carPanel, carBadge, shaftSeen;
    /// <summary>The drawer handle's grip with the drawer open and closed.</summary>
    public Rect gripOpen, gripClosed;
    /// <summary>Car A's shaft, near its foot, with the drawer open and closed (the shafts give way to an open drawer).</summary>
    public Vector2 shaftClick, shaftClickClosed;
    public Vector2 dropOnCar;
    /// <summary>Floor rows' heads, by floor number (1 is the ground floor), with the drawer open.</summary>
    public readonly Dictionary<int, Vector2> rowHeads = new();
    /// <summary>The stop list's first three places, and the floor number's box in each.</summary>
    public Rect[] stopSlots = [], stopNumbers = [];
    public Rect pause, speed2;
    public Rect arriveCount, angryCount, dayText;
    /// <summary>The cards of a morning award, in their row's order, once it has opened.</summary>
    public Rect[] awardCards = [];
    /// <summary>The inventory's option of each upgrade kind, by the kind's record name.</summary>
    public readonly Dictionary<string, Rect> inventory = new();
    public Rect carUpgrades;
    /// <summary>The cars the office starts with.</summary>
    public int cars;
    public Rect menuCard;

    public static PlaythroughPlaces Read()
    {
        var p = new PlaythroughPlaces();
        using (var fx = new PageFixture(Width, Height))
        {
            fx.host.RunSeconds(2f);
            p.start = fx.Get<RectTransform>("Start").worldRect;
            p.continueButton = fx.Get<RectTransform>("Continue").worldRect;
            fx.Click("Start");
            fx.WaitForChange();
            fx.host.RunSeconds(2f); // the buttons fly in
            p.choose = fx.Get<RectTransform>("Choose").worldRect;
        }

        using var level = new PlayedLevel("office", Width, Height);
        var host = level.host;
        var page = level.Page;
        var panel = page.carUI!;
        host.RunSeconds(Theme.settle);
        Assert.True(host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 600), "the drawer never opened");
        level.Pause();
        var car = level.building.elevators[0];
        p.cars = level.building.elevators.Count;
        var shaft = level.ShaftOf(car);
        p.shaftClick = PlayedLevel.PointIn(shaft, 0.5f, 0.05f);
        Assert.True(RectTransformUtility.IsVisibleInClips(shaft.GetComponent<RectTransform>()!, out p.shaftSeen));
        // Over the shaft, above the car (which stands at the ground), in the upper part of the view.
        p.dropOnCar = new Vector2(p.shaftSeen.center.X, p.shaftSeen.yMin + p.shaftSeen.height * 0.6f);
        p.carPanel = Find(host, "CarPanel");
        p.carBadge = Find(host, "CarBadge");
        p.carUpgrades = Find(host, "CarUpgrades");
        p.gripOpen = Find(host, "Grip");
        for (int f = 1; f <= 4; f++)
        {
            var row = page.floors[f - 1].GetComponent<RectTransform>()!.worldRect;
            p.rowHeads[f] = new Vector2(row.xMin + 40, row.yMin + FloorRowTemplate.bandBottom + FloorRowTemplate.bandHeight / 2);
        }
        p.pause = Find(host, "PauseButton");
        p.speed2 = Find(host, "Speed2Button");
        p.arriveCount = Find(host, "ArriveCount");
        p.angryCount = Find(host, "AngryCount");
        p.dayText = Find(host, "DayText");

        level.Stops(car, 3, 1, 2);
        host.Step();
        host.Step();
        var list = panel.scheduleCanvas!.schedulePool!;
        p.stopSlots = Enumerable.Range(0, 3).Select(i => list.GetChild(i)!.GetComponent<RectTransform>()!.worldRect).ToArray();
        p.stopNumbers = Enumerable.Range(0, 3).Select(i => list.GetChild(i)!.GetComponent<ScheduleUI>()!.floorNumText!.GetComponent<RectTransform>()!.worldRect).ToArray();

        // Every upgrade the inventory holds, each where it lands as the only one held (held upgrades
        // stand first, so the first an award gives takes the first slot whatever its kind).
        var upgrades = level.building.upgradManager;
        foreach (var kind in Library.upgraddeLibrary.all)
        {
            if (!upgrades.slotDic.ContainsKey(kind.slotType)) continue;
            upgrades.Upgrades(kind);
            host.RunSeconds(0.6f);
            if (page.upgradOptionMenu!.OptionOf(kind.slotType) is { } option) p.inventory[kind.name] = option.GetComponent<RectTransform>()!.worldRect;
            upgrades.RemoveUpgrad(kind);
            host.RunSeconds(0.6f);
        }

        var award = page.UpgradAward()!;
        host.RunSeconds(1f);
        p.awardCards = award.upgradAwards.Select(c => c.GetComponent<RectTransform>()!.worldRect).ToArray();
        award.upgradAwards[0].Take();
        host.RunSeconds(1f);

        // The shown car's shaft closes the drawer; the shafts move out to the edge.
        host.Click(p.shaftClick);
        Assert.True(host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 0f, 600), "the drawer never closed");
        host.RunSeconds(0.5f);
        p.shaftClickClosed = PlayedLevel.PointIn(shaft, 0.5f, 0.05f);
        p.gripClosed = Find(host, "Grip");

        GameManager.Instance.OpenMenu!();
        host.RunSeconds(1f);
        p.menuCard = UIManager.instance!.OpenedMenu!.gameObject.FindDeep("Card")!.GetComponent<RectTransform>()!.worldRect;
        return p;
    }

    private static Rect Find(HeadlessHost host, string name) =>
        (host.FindByName(name) ?? throw new InvalidOperationException($"nothing named {name}")).GetComponent<RectTransform>()!.worldRect;

    /// <summary>A point in screen units (y up) as a window pixel (y down).</summary>
    public static (int x, int y) Pixel(Vector2 screen) => ((int)MathF.Round(screen.X), (int)MathF.Round(Height - screen.Y));
}

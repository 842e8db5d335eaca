using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;
using Vantorel.Tests.Simulation;

namespace Vantorel.Tests.BuildingViews;

/// <summary>
/// Floor rows on their own: a small building made in code, one row per floor from the game's row
/// template in a canvas at the reference size, the building's inventory bar, and a top layer for
/// the copies that fly between them. The clock is stopped, so a passenger's waiting changes only
/// when a test sets it.
/// </summary>
internal sealed class RowWorld : IDisposable
{
    public readonly SimFixture fx;
    public readonly Building building;
    public readonly List<FloorUI> rows = new();
    public readonly UpgradOptionUIManager inventory;

    public HeadlessHost host => fx.host;

    /// <param name="record">The building; a lobby and three offices of 3 units when none is given.</param>
    public RowWorld(Func<SimFixture, BuildingData>? record = null)
    {
        fx = new SimFixture(assetRoot: ShippedData.AssetRoot);
        GameTemplates.Register(host.Assets);
        building = fx.Build(record?.Invoke(fx) ?? fx.Tower(4));
        var canvas = Canvas("Page", 0);
        var floors = RectTransform.Create("Floors", canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        floors.offsetMin = new Vector2(0, 112);
        floors.offsetMax = new Vector2(-88, -152);
        var template = host.Assets.Load<GameObject>(GameTemplates.FloorRow);
        foreach (var floor in building.floors)
        {
            var row = SceneComponent.Instantiate(template, floors.gameObject);
            var rt = row.GetComponent<RectTransform>()!;
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, floor.data.floorHeight * BuildingUIManager.HEIGHTRATIO);
            rt.anchoredPosition = new Vector2(0, floor.height * BuildingUIManager.HEIGHTRATIO);
            var view = row.GetComponent<FloorUI>()!;
            view.Init(floor);
            rows.Add(view);
        }
        var bar = RectTransform.Create("Inventory", canvas, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 112), Vector2.Zero, new Vector2(0.5f, 0f));
        inventory = InventoryBarTemplate.Build(bar, host.Assets);
        inventory.Init(building.upgradManager.upgradeWhitelist);
        inventory.ChangeManager(building.upgradManager);
        fx.page.upgradOptionMenu = inventory;
        GameManager.Instance.topCanva = Canvas("Top", GameManager.TopCanvasOrder).gameObject;
        host.Time.timeScale = 0f;
        host.Step();
    }

    private static RectTransform Canvas(string name, int order)
    {
        var root = RectTransform.Create(name, null);
        root.gameObject.AddComponent<Canvas>().sortingOrder = order;
        root.gameObject.AddComponent<CanvasScaler>().referenceResolution = CanvasScaler.ReferenceSize;
        return root;
    }

    public FloorUI Row(int floorNum) => rows[floorNum - 1];

    public FloorPassenegrRoomUI Queue(int floorNum) => (FloorPassenegrRoomUI)Row(floorNum).roomUI!;

    public PassengerUI Card(Passenger p) => Queue(((Floor)p.room).floorNum).CardOf(p) ?? throw new InvalidOperationException("the passenger has no card");

    /// <summary>A passenger waiting on a floor for another, with a kind of its own when one is given.</summary>
    public Passenger Wait(int on, int to, PassengerData? kind = null, int weight = 1, float patient = 60f, float waited = 0f) =>
        fx.Wait(building, building.floors[on - 1], building.floors[to - 1], kind, weight, patient, waited);

    /// <summary>Runs game time (the clock moves only meanwhile), at 60 frames a second.</summary>
    public void Play(float seconds)
    {
        host.Time.timeScale = 1f;
        host.RunSeconds(seconds);
        host.Time.timeScale = 0f;
    }

    public static Vector2 PointIn(RectTransform rt, float fx, float fy)
    {
        var r = rt.worldRect;
        return new Vector2(r.xMin + r.width * fx, r.yMin + r.height * fy);
    }

    public void Dispose() => fx.Dispose();
}

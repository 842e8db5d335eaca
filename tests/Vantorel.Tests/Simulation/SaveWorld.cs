using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// A running building to save: five floors (an office kind that starts decorated), three cars (a loop
/// heading for its second stop, a one-way car on its way, a closed car with speed upgrades on a kind
/// that starts with one), people waiting, riding and standing, an inventory, a clock, a score and wear.
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    /// <summary>Removes the host's temporary data directory.</summary>
    public void Dispose() => fx.Dispose();

    public readonly SimFixture fx;
    public readonly BuildingData record;
    public readonly Building building;
    public readonly Human rider, waiter, stander;

    public SaveWorld(long seed = 7)
    {
        fx = new SimFixture(seed);
        fx.office.initUpgrades.Add(new UpgradeInstance(fx.decoration, 1));
        var fast = fx.CarKind("fast");
        fast.initUpgrades.Add(new UpgradeInstance(fx.speed, 1));
        record = fx.BuildingRecord(new[] { fx.lobby, fx.office, fx.store, fx.office, fx.office }, new[] { fx.car, fx.car, fast });
        record.actions.Add(new CreateFloor_BuildingAction { name = "addStore", floorData = fx.store });
        fx.BuildingRecord(new[] { fx.lobby }, name: "cottage");
        building = fx.Build(record);
        var b = building;
        var (a, bCar, c) = (b.elevators[0], b.elevators[1], b.elevators[2]);

        b.upgradManager.Upgrades(fx.capacity);
        b.upgradManager.Upgrades(fx.capacity);
        b.upgradManager.Upgrades(fx.automatic);
        b.floors[3].upgradManager.RemoveUpgrad(fx.decoration); // an office that lost its starting upgrade
        b.floors[2].upgradManager.Upgrades(fx.capacity);
        c.upgradManager.Upgrades(fx.speed); // 2 in all: 1 from the kind, 1 dragged on
        c.upgradManager.Upgrades(fx.accessibility);
        c.ChangePassenegrMode();
        c.scheduleManager.AddSchedule(new Schedule(b.floors[0]));

        // Someone already delivered, so the score is not 0 before saving.
        fx.Wait(b, b.floors[0], b.floors[1]).Arrive(bCar);
        bCar.scheduleManager.ChangeLoopState();
        bCar.scheduleManager.AddSchedule(new Schedule(b.floors[1]));
        Assert.True(fx.host.StepUntil(() => b.arrivePassengerCount == 1, 60 * 20));

        // Car A loops 2 → 4 → 5 with a rider for 5; it serves 2 and then heads for 4.
        var trip = fx.Wait(b, b.floors[0], b.floors[4]);
        trip.Arrive(a);
        rider = trip.human!;
        foreach (int n in new[] { 2, 4, 5 }) a.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
        Assert.True(fx.host.StepUntil(() => a.isMoving && a.curTarget?.target == b.floors[3], 60 * 30));

        // Car B takes its next one-way stop, 3, and is on its way; 5 waits behind it.
        bCar.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        bCar.scheduleManager.AddSchedule(new Schedule(b.floors[4]));
        Assert.True(fx.host.StepUntil(() => bCar.isMoving, 60 * 5));

        waiter = fx.Wait(b, b.floors[2], b.floors[0], waited: 50f).human!;
        waiter.curPassenegr!.patient = 60f;
        stander = b.AddHuman(fx.worker, null)!;
        stander.curRoom = b.floors[1];
        a.brokenManager.brokenValue = 5f;
        TimeManager.Instance.SetTime(45, 13, 3, 1);
    }

    /// <summary>The game manager with this building captured and a best score for each building.</summary>
    public GameManager Capture()
    {
        var gm = GameManager.Instance;
        gm.buildingSavaData = new BuildingSavaData(building);
        gm.unLockBuilding = new List<BuildingData>(fx.buildings);
        foreach (var (b, i) in fx.buildings.Select((b, i) => (b, i))) gm.scores[b] = 10 * (i + 1);
        return gm;
    }

    /// <summary>Leaves the building page as the game does, and opens a fresh one for the next building.</summary>
    public void Leave()
    {
        building.EndGame();
        SceneComponent.Destroy(fx.page.gameObject);
        GameManager.buildingUINow = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
        fx.host.Step();
    }
}

using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>What a restored building holds, from files the game wrote itself and from records given as they are.</summary>
public class SaveRestoreTests
{
    private static string[] KeptAside(SaveWorld w) =>
        Directory.GetFiles(w.fx.host.UserData.Directory, "VantorelSaveData.broken-*.json");

    /// <summary>The status bar of the new building page, which becomes active once its building is built.</summary>
    private static BottomMenu StatusBar() => GameManager.buildingUINow!.gameObject.AddComponent<BottomMenu>();

    [Fact]
    public void Passengers_whose_patience_ran_out_before_a_normal_save_are_not_angry_again_on_continue_and_their_angers_still_count()
    {
        using var w = new SaveWorld();
        var b = w.building;
        w.fx.StartPlay(b);
        // Car B takes nobody on, so the waiter on 03 keeps waiting there; one more rider, put in B and
        // bound for 04 where B never stops, is one second from the end of its patience.
        b.elevators[1].ChangePassenegrMode();
        var late = w.fx.Wait(b, b.floors[0], b.floors[3], waited: 59f);
        late.Arrive(b.elevators[1]);
        // Someone on 04 for 01, which no car that takes passengers serves: still patient at the save.
        var calm = w.fx.Wait(b, b.floors[3], b.floors[0]);
        int angryBefore = w.fx.bottom.AngryCount;
        // The waiter on 03 (50 of 60 seconds) and the rider in B turn angry; the rider in A does not.
        w.fx.Run(10.5f);
        Assert.Equal(angryBefore + 2, w.fx.bottom.AngryCount);
        var angryWaiter = w.waiter.curPassenegr!;
        Assert.True(angryWaiter.waittingTime >= angryWaiter.patient);
        Assert.Same(b.floors[2], angryWaiter.room);
        Assert.True(late.waittingTime >= late.patient);
        Assert.True(calm.waittingTime > 10f && calm.waittingTime < calm.patient);
        float calmWaited = calm.waittingTime;
        var carB = b.elevators[1];
        Assert.Same(carB, late.room);
        float carBHeight = carB.height;
        int people = b.Humans.Count;

        // A normal save after the angers: a sound file, read as it is.
        var gm = w.Capture();
        Assert.True(SavaData.SaveGame(gm));
        w.Leave();
        var data = SavaData.LoadGame();
        Assert.Empty(KeptAside(w));
        var restored = new Building(data!.playerData.buildingSavaData);
        var bottom = StatusBar();
        w.fx.StartPlay(restored);

        Assert.Equal(people, restored.Humans.Count);
        // The angry waiter stays on its floor without a trip; the angry rider stands on the floor its car is at.
        var waiter = restored.Humans.Single(h => h.curRoom == restored.floors[2]);
        Assert.Null(waiter.curPassenegr);
        Assert.Empty(restored.floors[2].Passengers);
        Assert.Empty(restored.elevators[1].Passengers);
        Assert.Contains(restored.Humans, h => h.curRoom == restored.GetFloorByHeight(carBHeight) && h.curPassenegr == null);
        // The passenger whose patience lasts is restored on its trip, with its waiting time.
        var patient = Assert.Single(restored.floors[3].Passengers);
        Assert.Equal((restored.floors[0], calmWaited), (patient.target, patient.waittingTime));

        // The angers the run had are still counted, and no new one comes from them.
        Assert.Equal(angryBefore + 2, bottom.AngryCount);
        w.fx.Run(2f);
        Assert.Equal(angryBefore + 2, bottom.AngryCount);
    }

    [Fact]
    public void Riders_come_back_in_their_own_cars_second_and_third_included()
    {
        using var w = new SaveWorld();
        var b = w.building;
        w.fx.Wait(b, b.floors[0], b.floors[2]).Arrive(b.elevators[1]);
        w.fx.Wait(b, b.floors[1], b.floors[0]).Arrive(b.elevators[2]);
        string Riders(Building building) => string.Join(" ", building.elevators.Select(e =>
            $"{e.ID}:" + string.Join(",", e.Passengers.Select(p => $"{p.target.GetID()}@{p.human!.curRoom.GetID()}"))));
        Assert.Equal("A:05@A B:03@B C:01@C", Riders(b));

        Assert.True(SavaData.SaveGame(w.Capture()));
        w.Leave();
        var data = SavaData.LoadGame();
        Assert.Empty(KeptAside(w));
        var restored = new Building(data!.playerData.buildingSavaData);

        Assert.Equal("A:05@A B:03@B C:01@C", Riders(restored));
        Assert.All(restored.elevators, e => Assert.Equal(e.Passengers.Sum(p => p.weight), e.weight));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_restored_car_keeps_its_saved_stop_index_and_starts_its_loop_from_the_first_saved_stop(int index)
    {
        using var w = new SaveWorld();
        var record = w.Capture().buildingSavaData!;
        Assert.Equal(new[] { 4, 5, 2 }, record.elevators[0].schedules);
        record.elevators[0].scheduleIndex = index;
        w.Leave();

        var restored = new Building(record);
        var car = restored.elevators[0];
        Assert.Equal(index, car.scheduleManager.curScheduleIndex);

        w.fx.StartPlay(restored);
        Assert.True(w.fx.host.StepUntil(() => car.isMoving, 60 * 5));
        Assert.Same(restored.floors[3], car.curTarget!.target);
    }

    [Fact]
    public void A_record_with_more_cars_than_shafts_rebuilds_the_first_ones_only()
    {
        using var w = new SaveWorld();
        var record = w.Capture().buildingSavaData!;
        Assert.Equal(3, w.record.shaftCount);
        var extra = new ElevatorSavaData(w.building.elevators[0]);
        record.elevators.Add(extra);
        record.humans.Add(new HumanSavaData { dataID = "worker", roomID = "D", passenegr = new PassengerSavaData(1f, 2) });
        int people = record.humans.Count;
        w.Leave();

        var restored = new Building(record);

        Assert.Equal(new[] { "A", "B", "C" }, restored.elevators.Select(e => e.ID));
        Assert.Equal(people - 1, restored.Humans.Count); // the fourth car's rider has no car to be in
    }

    [Fact]
    public void A_record_with_a_trip_to_the_floor_the_passenger_waits_on_restores_the_human_there_without_it()
    {
        using var w = new SaveWorld();
        var record = w.Capture().buildingSavaData!;
        var waiter = record.humans.Single(h => h.roomID == "03");
        waiter.passenegr.target = 3;
        w.Leave();

        var restored = new Building(record);
        w.fx.StartPlay(restored);
        w.fx.Run(1f);

        Assert.Empty(restored.floors[2].Passengers);
        Assert.Contains(restored.Humans, h => h.curRoom == restored.floors[2] && h.curPassenegr == null);
        Assert.Equal(1, record.arrivePassengerCount);
        Assert.Equal(1, restored.arrivePassengerCount); // the one delivered before the save, and no delivery for no ride
    }

    [Fact]
    public void The_floors_a_persons_day_leads_to_follow_floors_renumbered_by_a_mended_record()
    {
        using var w = new SaveWorld();
        var record = w.Capture().buildingSavaData!;
        // Someone on floor 2 whose day leads to floors 5 and 3, and floor 3 of a kind the game no
        // longer has: floors 4 and 5 become 3 and 4.
        var standing = new HumanSavaData { dataID = "worker", roomID = "02", targets = [5, 3] };
        record.humans.Add(standing);
        record.floors[2].dataID = "gone";
        var mends = new SaveMends();
        Assert.True(record.Repair(mends));

        Assert.Equal(new[] { 4, 0 }, standing.targets);
        Assert.Contains(mends.Notes, n => n.Contains("leads to floor 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Car A loops 2 → 4 → 1 → 5 and is on its way to its third stop, floor 1; car B runs the one-way
    /// stops 3, 6, 2, 5 and, 3 served, is on its way to 6. Written to the file and read back, each car
    /// sets off for the stop it was heading for and goes on in its own order from there.
    /// </summary>
    [Fact]
    public void A_restored_car_heads_for_the_stop_it_was_heading_for_and_goes_on_in_its_order()
    {
        using var fx = new SimFixture();
        var b = fx.Build(fx.Tower(6, cars: 2));
        var (loop, oneWay) = (b.elevators[0], b.elevators[1]);
        foreach (int n in new[] { 2, 4, 1, 5 }) loop.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
        oneWay.scheduleManager.ChangeLoopState();
        foreach (int n in new[] { 3, 6, 2, 5 }) oneWay.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
        Assert.True(fx.host.StepUntil(() => loop.isMoving && loop.curTarget?.target == b.floors[0], 60 * 60), "car A never set off for its third stop");
        Assert.True(fx.host.StepUntil(() => oneWay.isMoving && oneWay.curTarget?.target == b.floors[5], 60 * 60), "car B never set off for 6");
        Assert.True(loop.isMoving && loop.curTarget?.target == b.floors[0], "car A is still on its way to 1");
        var gm = GameManager.Instance;
        gm.buildingSavaData = new BuildingSavaData(b);
        Assert.True(SavaData.SaveGame(gm));
        b.EndGame();
        SceneComponent.Destroy(fx.page.gameObject);
        GameManager.buildingUINow = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
        fx.host.Step();

        var restored = new Building(SavaData.LoadGame()!.playerData.buildingSavaData);
        fx.StartPlay(restored);
        var (a, bCar) = (restored.elevators[0], restored.elevators[1]);
        var floors = restored.floors;
        var headingA = new List<int>();
        var headingB = new List<int>();
        // Every stop each car sets off for, in order, until car A has come round to floor 1 again.
        a.scheduleManager.getScheduleEventHandler += s => { if (s != null) headingA.Add(s.target.floorNum); };
        bCar.scheduleManager.getScheduleEventHandler += s => { if (s != null) headingB.Add(s.target.floorNum); };
        Assert.True(fx.host.StepUntil(() => headingA.Count >= 5 && headingB.Count >= 3, 60 * 120), $"A set off for {string.Join(",", headingA)}, B for {string.Join(",", headingB)}");
        Assert.Equal(new[] { 1, 5, 2, 4, 1 }, headingA.Take(5));
        Assert.Equal(new[] { 6, 2, 5 }, headingB);
        Assert.Empty(bCar.scheduleManager.Schedules);
    }
}

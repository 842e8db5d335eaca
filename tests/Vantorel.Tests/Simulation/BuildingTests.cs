/*
 * Exercises a building as a whole: how it stacks its floors, finds floors and rooms, and counts
 * people and deliveries. Each test makes its own SimFixture, which supplies the lobby, office and
 * store kinds and builds a building from a record or a floor count. Lookups can be asserted
 * straight after the build, whereas the tests that depend on new days first call fx.StartPlay and
 * then drive the shared TimeManager.Instance. Floor numbers start at 1 from the bottom, so floor n
 * is b.floors[n - 1].
 */
namespace Vantorel.Tests.Simulation;

public class BuildingTests
{
    [Fact]
    public void Floors_stack_from_the_ground_with_their_bases()
    {
        using var fx = new SimFixture();
        var tall = fx.FloorKind("tall", height: 4f);
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, tall, fx.office }));
        // The lobby and the office are 3 high, so the bases run 0, 0 + 3 = 3 and 3 + 4 = 7, and
        // the total height is 7 + 3 = 10.
        Assert.Equal(new[] { 0f, 3f, 7f }, b.heightLis);
        Assert.Equal(10f, b.height);
        Assert.Equal(new[] { 1, 2, 3 }, b.floors.Select(f => f.floorNum));
        Assert.Equal(b.heightLis, b.floors.Select(f => f.height));
        Assert.Same(b, GameManager.buildingNow);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2.9f, 1)]
    [InlineData(6.9f, 2)]
    [InlineData(7f, 3)]
    [InlineData(25f, 3)]
    [InlineData(-4f, 1)] // below the lowest base: the first floor
    public void GetFloorByHeight_takes_the_last_truncated_base_not_above(float height, int floorNum)
    {
        using var fx = new SimFixture();
        var tall = fx.FloorKind("tall", height: 4f);
        // The bases are 0, 3 and 7. A height of 6.9 has not reached 7 and so belongs to floor 2,
        // and 25 lies above the whole building (10 high) yet still gives the top floor.
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, tall, fx.office }));
        Assert.Equal(floorNum, b.GetFloorByHeight(height).floorNum);
    }

    [Fact]
    public void Bases_are_compared_truncated()
    {
        using var fx = new SimFixture();
        var low = fx.FloorKind("low", height: 2.5f);
        // The real bases are 0, 2.5, 5 and 7.5, compared as 0, 2, 5 and 7. Hence 2.2 already
        // counts as floor 2, although that floor really begins at 2.5.
        var b = fx.Build(fx.BuildingRecord(new[] { low, low, low, low }));
        Assert.Equal(2, b.GetFloorByHeight(2.2f).floorNum); // base 2.5 counts as 2
        Assert.Equal(3, b.GetFloorByHeight(5f).floorNum);
    }

    [Fact]
    public void A_floor_added_later_is_announced_before_its_flows_start_on_the_old_top()
    {
        using var fx = new SimFixture();
        var visitor = fx.Kind("guest");
        var shop = fx.FloorKind("shop");
        shop.passengerFlow.Add(new PassengerFlowData { passenger = visitor, initCount = 2 });
        var b = fx.Build(3);
        var log = new List<string>();
        // The handler reads the number of people while the event is being raised, so the 0 in the
        // log proves that listeners hear of the floor before its first visitors exist.
        b.addFloorEvent += f => log.Add($"floor {f.floorNum} at {f.height}, {b.Humans.Count} people");
        // With true the flow's initCount of 2 puts two people in the building; the later call with
        // false adds the floor but nobody. Five floors of 3 then make a height of 15.
        b.AddFloor(shop, true);
        Assert.Equal(new[] { "floor 4 at 9, 0 people" }, log);
        Assert.Equal(2, b.Humans.Count);
        b.AddFloor(shop, false);
        Assert.Equal(2, b.Humans.Count);
        Assert.Equal(15f, b.height);
    }

    public static TheoryData<string, int, string[], int?> Closest => new()
    {
        // floors bottom to top, reference floor, kinds asked for, expected floor (none = null)
        { "lobby store office lobby lobby lobby office", 5, new[] { "office" }, 3 },   // tie 3 and 7 keeps the lower
        { "lobby lobby office lobby lobby lobby store", 5, new[] { "store", "office" }, 7 }, // store floors come first and keep the tie
        { "lobby office office", 2, new string[0], 2 },                                 // no kinds: all floors, the reference itself
        { "lobby office store", 1, new[] { "roof" }, null },                            // no floor of the kind
        { "lobby store office store", 0, new[] { "store" }, 2 },                        // no reference: measured from the first floor
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void GetClosestFloorByDatas_picks_the_nearest_candidate(string layout, int reference, string[] kinds, int? expected)
    {
        using var fx = new SimFixture();
        var roof = fx.FloorKind("roof");
        var byName = new Dictionary<string, FloorData> { ["lobby"] = fx.lobby, ["office"] = fx.office, ["store"] = fx.store, ["roof"] = roof };
        var b = fx.Build(fx.BuildingRecord(layout.Split(' ').Select(n => byName[n])));
        // Reference 0 in the data stands for no floor at all; other references are floor numbers,
        // hence the step down to a list index.
        var from = reference == 0 ? null : b.floors[reference - 1];
        Assert.Equal(expected, b.GetClosestFloorByDatas(from, kinds.Select(k => byName[k]).ToList())?.floorNum);
    }

    [Fact]
    public void Random_floor_lookups_stay_within_their_candidates()
    {
        using var fx = new SimFixture();
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, fx.store, fx.office, fx.store }));
        var seen = new HashSet<int>();
        // Two hundred draws make it practically certain that both store floors turn up, so a
        // lookup stuck on one of them fails. The set has no order of its own and is sorted before
        // the comparison.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(b.GetRandomFloorByDatas(new() { fx.store })!.floorNum);
            Assert.Equal(fx.store, b.GetRandomFloorByData(fx.store)!.data);
        }
        Assert.Equal(new[] { 2, 4 }, seen.Order());
        Assert.Null(b.GetRandomFloorByDatas(new() { fx.FloorKind("roof") }));
        // A null kind sets no condition and still yields a floor, unlike a kind the building
        // lacks, which yields null.
        Assert.NotNull(b.GetRandomFloorByData(null));
    }

    [Theory]
    [InlineData("03", "Floor 03")]
    [InlineData("B", "Elevator B")]
    [InlineData("3", null)]
    [InlineData("D", null)]
    public void GetRoomByID_finds_floors_by_two_digits_then_cars_by_letter(string id, string? expected)
    {
        using var fx = new SimFixture();
        // Four floors and three cars give the ids 01 to 04 and A to C. So "3" fails for want of
        // its second digit, and "D" would be a fourth car.
        var b = fx.Build(4, cars: 3);
        Assert.Equal(expected, b.GetRoomByID(id)?.ToString());
    }

    [Fact]
    public void Deliveries_add_to_the_score_and_the_total_wait()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        int arrivals = 0;
        b.passenegrArriveEvent += () => arrivals++;
        // The passenger has already waited 12.5 when delivered. One arrival must add 1 to the
        // count and the whole 12.5 to the total, and raise the event once.
        var p = fx.Wait(b, b.floors[0], b.floors[2], waited: 12.5f);
        b.PassenegrArrive(p);
        Assert.Equal((1, 12.5f, 1), (b.arrivePassengerCount, b.waittingTime, arrivals));
    }

    [Fact]
    public void Humans_are_added_on_the_first_floor_and_all_leave_at_the_end()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        Assert.Null(b.AddHuman(null, null));
        var a = b.AddHuman(fx.worker, b.floors[2])!;
        var c = b.AddHuman(fx.worker, null)!;
        // The floor passed to AddHuman is not where the human starts: this one was given the third
        // floor and still stands on the first.
        Assert.Same(b.floors[0], a.curRoom);
        fx.StartPlay(b);
        b.EndGame();
        Assert.Empty(b.Humans);
        Assert.True(a.HasLeft && c.HasLeft);
        // The building no longer reacts to a new day.
        b.actions.Add(new CreateFloor_BuildingAction { floorData = fx.office });
        // Had the building still been listening, this day would have run the queued action and
        // raised a fourth floor.
        TimeManager.Instance.DaysUpdate();
        Assert.Equal(3, b.floors.Count);
    }

    [Fact]
    public void Each_new_day_runs_one_queued_action()
    {
        using var fx = new SimFixture();
        var record = fx.Tower(2);
        record.actions.Add(new CreateFloor_BuildingAction { floorData = fx.store });
        record.actions.Add(new CreateFloor_BuildingAction { floorData = fx.office });
        var b = fx.Build(record);
        fx.StartPlay(b);
        b.Action(); // not a new day yet: the action runs on demand
        Assert.Equal(3, b.floors.Count);
        TimeManager.Instance.DaysUpdate();
        // The action run on demand took the store and the first new day took the office, so this
        // second day meets an empty queue and must add nothing.
        TimeManager.Instance.DaysUpdate();
        Assert.Equal(new[] { fx.lobby, fx.office, fx.store, fx.office }, b.floors.Select(f => f.data));
        Assert.Empty(b.actions);
    }

    [Fact]
    public void Two_flows_of_one_kind_share_one_counter()
    {
        using var fx = new SimFixture();
        var record = fx.Tower(3);
        record.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker });
        record.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, initCount = 1 });
        var b = fx.Build(record);
        // The counter is keyed by the kind of passenger, so two flows of one kind must not add the
        // key twice. It starts at 0 despite the initCount of 1, and each waiting passenger then
        // adds one, whatever floor it is bound for.
        Assert.Equal(new Dictionary<PassengerData, int> { [fx.worker] = 0 }, b.passengerCountDic);
        fx.Wait(b, b.floors[0], b.floors[1]);
        fx.Wait(b, b.floors[0], b.floors[2]);
        Assert.Equal(2, b.passengerCountDic[fx.worker]);
    }
}

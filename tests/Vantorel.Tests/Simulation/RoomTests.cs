/*
 * Checks what floors and cars keep about themselves and the passengers in them: capacity, carried
 * weight, order, remaining patience, ids, height and upgrade effects. The tests build a small
 * building, change a room and read it back at once. No clock runs in between, so waits and
 * patience keep the exact values they were given.
 */
namespace Vantorel.Tests.Simulation;

public class RoomTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_room_may_be_filled_exactly_to_its_capacity(int weight, bool fits)
    {
        using var fx = new SimFixture();
        fx.lobby.capacity = 10;
        var b = fx.Build(3);
        var floor = b.floors[0];
        fx.Wait(b, floor, b.floors[1], weight: 8);
        // This passenger is made by hand and not placed on the floor, so the question is asked
        // before it joins. The constructor gets no weight, so the human's is set first. With 8
        // present, 2 makes exactly 10 and 3 makes 11.
        var human = b.AddHuman(fx.worker, null)!;
        human.weight = weight;
        var next = new Passenger(human, b.floors[2], 60f, 0f);
        Assert.Equal(fits, floor.CanAddPassenger(next));
    }

    [Fact]
    public void Adding_and_removing_keeps_the_weight_and_raises_one_event_each()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var floor = b.floors[1];
        var log = new List<string>();
        floor.addPassengerEventHandler += p => log.Add("add " + p.weight);
        floor.removePassengerEventHandler += p => log.Add("remove " + p.weight);
        var p = fx.Wait(b, floor, b.floors[2], weight: 4);
        Assert.Equal(4, floor.weight);
        // The order is the zero-based place in the room's line; it becomes -1 once the passenger
        // has been removed.
        Assert.Equal(0, p.GetOrder());
        floor.RemovePassenger(p);
        Assert.Equal(0, floor.weight);
        Assert.Equal(-1, p.GetOrder());
        Assert.Equal(new[] { "add 4", "remove 4" }, log);
    }

    [Fact]
    public void Lookups_take_the_first_in_order_of_arrival_and_the_least_patience()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var floor = b.floors[0];
        var first = fx.Wait(b, floor, b.floors[2], patient: 20f, waited: 8f);   // 12 left
        fx.Wait(b, floor, b.floors[2], patient: 10f, waited: 15f);              // exhausted: 0
        fx.Wait(b, floor, b.floors[3], patient: 9f, waited: 4f);                // 5 left
        // Two passengers want this floor; the earlier one is returned although the later one has
        // less patience left.
        Assert.Same(first, floor.GetPassengerByFloor(b.floors[2]));
        Assert.Null(floor.GetPassengerByFloor(b.floors[1]));
        // The second passenger has waited 5 past its patience but counts as 0, so the minimum does
        // not go negative.
        Assert.Equal(0f, floor.GetLeastPatient());
        Assert.Equal(12f, first.LastTime());
    }

    /// <summary>
    /// Padding only fills up to two digits; 105 is not shortened.
    /// </summary>
    [Theory]
    [InlineData(1, "01")]
    [InlineData(7, "07")]
    [InlineData(10, "10")]
    [InlineData(105, "105")]
    public void Floor_ids_have_at_least_two_digits(int floorNum, string id)
    {
        using var fx = new SimFixture();
        var b = fx.Build(2);
        Assert.Equal(id, new Floor(b, fx.office, floorNum).GetID());
    }

    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, 0.1f)]
    public void Decoration_lowers_the_patience_coefficient_of_floors_and_cars_to_a_floor_of_a_tenth(int level, float coe)
    {
        using var fx = new SimFixture();
        var b = fx.Build(2);
        var floor = b.floors[1];
        var car = b.elevators[0];
        // Floor and car have separate upgrade managers, so each needs its own upgrade at every
        // level.
        for (int i = 0; i < level; i++)
        {
            floor.upgradManager.Upgrades(fx.decoration);
            car.upgradManager.Upgrades(fx.decoration);
        }
        Assert.Equal(coe, floor.GetPatientCoe(), 5);
        Assert.Equal(coe, car.GetPatientCoe(), 5);
    }

    [Fact]
    public void A_floor_keeps_the_building_height_of_its_creation_and_counts_capacity_upgrades()
    {
        using var fx = new SimFixture();
        fx.office.floorHeight = 4.5f;
        fx.office.initUpgrades.Add(new UpgradeInstance(fx.capacity, 2));
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, fx.lobby, fx.lobby }));
        var floor = new Floor(b, fx.office, 4);
        // The height of 9 is that of the building with its three lobbies; the new office's own 4.5
        // is not part of it.
        Assert.Equal(9f, floor.height);
        Assert.Equal(22, floor.Capacity);
        Assert.Equal(22, floor.GetCapacity());
    }
}

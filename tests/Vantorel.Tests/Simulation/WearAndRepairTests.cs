/*
 * Checks how a car wears, breaks down at its limit and is repaired, and how this fits with trips
 * and passengers. Two things must be kept apart: fixState is the chosen setting (none, fix or
 * auto), while isFixing tells whether the car is under repair now. Tests of the wear sums call
 * brokenManager.Update directly with a chosen time; the others let the fixture's host run frames
 * and watch what the car does. World builds the tower for each test and Break puts a car out of
 * order.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class WearAndRepairTests
{
    /// <summary>
    /// The limit is set on the car record before the tower is built. Repair takes off one unit per
    /// game second, so the default of 2 means a full repair of about two seconds.
    /// </summary>
    private static (SimFixture fx, Building b, Elevator car) World(float maxBroken = 2f, int floors = 5)
    {
        using var fx = new SimFixture();
        fx.car.maxBroken = maxBroken;
        var b = fx.Build(floors);
        return (fx, b, b.elevators[0]);
    }

    /// <summary>
    /// Raises the wear to the limit as well as setting the flag, so a repair has the whole of
    /// maxBroken to work off.
    /// </summary>
    private static void Break(Elevator car)
    {
        car.brokenManager.brokenValue = car.data.maxBroken;
        car.brokenManager.SetBroken(true);
    }

    [Theory]
    [InlineData(0, "fix,none,fix")]
    [InlineData(1, "fix,none,fix")]
    [InlineData(2, "fix,auto,none,fix")]
    public void The_repair_toggle_cycles_through_auto_only_from_automatic_level_2(int level, string cycle)
    {
        var (fx, _, car) = World();
        for (int i = 0; i < level; i++) car.upgradManager.Upgrades(fx.automatic);
        // Level 2 switches the setting to auto by itself, so every row is put back to none first.
        // The listener comes after this, which keeps the reset out of the list.
        car.brokenManager.SetFix(FixState.none);
        var seen = new List<FixState>();
        car.brokenManager.fixStateEvent += seen.Add;
        // One toggle for each state expected: "fix,auto,none,fix" makes four calls, enough to show
        // that the cycle starts again.
        foreach (var _ in cycle.Split(',')) car.brokenManager.ChangeFix();
        Assert.Equal(cycle, string.Join(",", seen));
    }

    [Fact]
    public void Automatic_level_2_switches_to_auto_and_dropping_below_it_switches_off_and_ends_the_repair()
    {
        var (fx, _, car) = World();
        var broken = car.brokenManager;
        car.upgradManager.Upgrades(fx.automatic);
        Assert.Equal(FixState.none, broken.fixState);
        car.upgradManager.Upgrades(fx.automatic);
        Assert.Equal(FixState.auto, broken.fixState);
        broken.brokenValue = 1f; // worn, idle: the automatic setting repairs it
        // One unit of wear needs about a second, so after 0.1 the repair is still going on.
        fx.Run(0.1f);
        Assert.True(broken.isFixing);
        car.upgradManager.RemoveUpgrad(fx.automatic);
        Assert.Equal(FixState.none, broken.fixState);
        // The setting drops at once with the upgrade, but the repair itself is looked at only
        // after the car has had some frames to end it.
        fx.Run(0.1f);
        Assert.False(broken.isFixing);
    }

    /// <summary>
    /// The rows fit 0.001 x (1 + load) / (1 + automatic level) per second at full speed: a load of
    /// 9 gives 0.001 x 10 = 0.01, and level 2 gives 0.001 / 3 = 0.000333.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0, 0, 0.001f)]     // empty, cruising at full speed
    [InlineData(1f, 0f, 9, 0, 0.01f)]      // carrying 9: ten times as much
    [InlineData(0.5f, 1f, 0, 0, 0.001f)]   // half speed, accelerating at 1
    [InlineData(1f, 0f, 0, 1, 0.0005f)]    // automatic level 1 halves it
    [InlineData(1f, 0f, 0, 2, 0.000333f)]  // level 2 divides by 3
    public void Wear_grows_with_the_share_of_top_speed_acceleration_and_load(float share, float acceleration, int load, int level, float perSecond)
    {
        var (fx, _, car) = World(maxBroken: 100f);
        for (int i = 0; i < level; i++) car.upgradManager.Upgrades(fx.automatic);
        car.brokenManager.SetFix(FixState.none);
        car.brokenManager.brokenValue = 1f;
        // Must come before the speed, because load lowers MaxSpeed: 9 divides it by 1 + 9 / 24 =
        // 1.375, and the share is meant of the loaded car's top speed.
        car.weight = load;
        car.currentSpeed = -share * car.MaxSpeed; // going down wears the same
        car.currentAcceleration = acceleration;
        car.brokenManager.Update(1f);
        Assert.Equal(1f + perSecond, car.brokenManager.brokenValue, 6);
    }

    [Fact]
    public void A_car_at_exactly_0_wear_does_not_wear_in_auto_and_an_undefined_sample_never_reaches_the_wear()
    {
        var (fx, _, car) = World(maxBroken: 100f);
        car.upgradManager.Upgrades(fx.automatic);
        car.upgradManager.Upgrades(fx.automatic);
        car.currentSpeed = car.MaxSpeed;
        car.brokenManager.Update(1f);
        Assert.Equal(0f, car.brokenManager.brokenValue);
        // Auto is switched off first; otherwise the rule just shown, no wear from exactly 0, would
        // hide what the NaN does. A NaN added to the wear would stay there, and every comparison
        // with the limit would then be false.
        car.brokenManager.SetFix(FixState.none);
        car.currentSpeed = float.NaN;
        car.brokenManager.Update(1f);
        Assert.Equal(0f, car.brokenManager.brokenValue);
    }

    [Fact]
    public void In_auto_a_car_without_wear_is_never_taken_out_of_service()
    {
        var (fx, b, car) = World(maxBroken: 100f);
        car.upgradManager.Upgrades(fx.automatic);
        car.upgradManager.Upgrades(fx.automatic);
        car.scheduleManager.ChangeLoopState(); // one-way and empty: idle, nothing to do
        fx.Run(1f);
        Assert.Equal(0f, car.brokenManager.brokenValue);
        Assert.False(car.brokenManager.isFixing);
        // Boarding within 0.2 seconds shows that the car is in service, since one under repair
        // takes nobody on.
        var waiting = fx.Wait(b, b.floors[0], b.floors[2]);
        fx.Run(0.2f);
        Assert.Contains(waiting, car.Passengers);
    }

    [Fact]
    public void Wear_at_exactly_the_limit_breaks_the_car()
    {
        var (_, _, car) = World();
        var states = new List<bool>();
        car.brokenManager.brokenStateEvent += states.Add;
        car.brokenManager.brokenValue = car.data.maxBroken - 0.0001f;
        // An update of zero seconds adds no wear, so only the comparison with the limit is tested.
        car.brokenManager.Update(0f);
        Assert.False(car.brokenManager.isBroken);
        car.brokenManager.brokenValue = car.data.maxBroken;
        car.brokenManager.Update(0f);
        Assert.True(car.brokenManager.isBroken);
        // One entry for two updates: the event is raised on the change of state, not on each
        // check.
        Assert.Equal(new[] { true }, states);
    }

    [Fact]
    public void A_breakdown_during_a_trip_lets_the_trip_finish_then_holds_the_car_without_letting_anyone_off_or_on()
    {
        var (fx, b, car) = World();
        car.scheduleManager.ChangeLoopState(); // one-way
        var rider = fx.Wait(b, b.floors[0], b.floors[3]);
        rider.Arrive(car);
        var waiting = fx.Wait(b, b.floors[3], b.floors[1]);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[3]));
        // The car must be on its way before it breaks. The number bounds the wait, so a car that
        // never starts fails the test here.
        Assert.True(fx.host.StepUntil(() => car.isMoving, 100));
        Break(car);
        Assert.True(fx.host.StepUntil(() => !car.isMoving, 1000));
        Assert.True(car.brokenManager.isBroken);
        Assert.Equal(b.floors[3].height, car.height);
        // Long enough for passengers to get off and on if the car were still serving the floor.
        fx.Run(3f);
        Assert.Contains(rider, car.Passengers);
        Assert.Contains(waiting, b.floors[3].Passengers);
        Assert.Equal(0, b.arrivePassengerCount);
    }

    [Fact]
    public void A_repair_ordered_during_a_trip_counts_down_only_once_the_car_stands_and_lets_off_the_riders_for_that_floor()
    {
        var (fx, b, car) = World(maxBroken: 100f);
        car.scheduleManager.ChangeLoopState();
        var rider = fx.Wait(b, b.floors[0], b.floors[4]);
        rider.Arrive(car);
        var other = fx.Wait(b, b.floors[0], b.floors[2]);
        other.Arrive(car);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[4]));
        Assert.True(fx.host.StepUntil(() => car.isMoving, 100));
        // Far below the limit of 100, so the car is worn but not broken and the repair comes from
        // the order alone.
        car.brokenManager.brokenValue = 5f;
        car.brokenManager.SetFix(FixState.fix);
        Assert.True(car.brokenManager.isFixing);
        while (car.isMoving)
        {
            fx.host.Step();
            if (car.isMoving) Assert.Equal(5f, car.brokenManager.brokenValue); // neither repaired nor worn while it travels
        }
        fx.Run(0.5f);
        Assert.Equal(1, b.arrivePassengerCount); // the rider for floor 5 got off
        Assert.Contains(other, car.Passengers);   // the one for floor 3 stays aboard
        fx.Run(2f);
        // The car has stood for 0.5 + 2 = 2.5 seconds, so about 5 - 2.5 = 2.5 is left; the range
        // allows for a short delay before the repair starts to count.
        Assert.InRange(car.brokenManager.brokenValue, 2.4f, 3.1f); // one unit per game second of standing
    }

    [Fact]
    public void In_the_fix_setting_a_repaired_car_is_unbroken_but_serves_again_only_when_the_setting_changes_first_letting_riders_off()
    {
        var (fx, b, car) = World();
        car.scheduleManager.ChangeLoopState();
        var rider = fx.Wait(b, b.floors[0], b.floors[2]);
        rider.Arrive(car);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        Assert.True(fx.host.StepUntil(() => car.isMoving, 100));
        Break(car); // breaks on the way: arrives with the rider still aboard
        Assert.True(fx.host.StepUntil(() => !car.isMoving, 1000));
        var waiting = fx.Wait(b, b.floors[2], b.floors[4]);
        var second = fx.Wait(b, b.floors[2], b.floors[4]);
        car.brokenManager.SetFix(FixState.fix);
        // More than the 2 units of wear need, so the car is unbroken by now, yet isFixing stays
        // true while the setting is fix.
        fx.Run(2.5f);
        Assert.False(car.brokenManager.isBroken);
        Assert.True(car.brokenManager.isFixing);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[4])); // work to drive off to, kept while under repair
        fx.Run(2f);
        Assert.Contains(rider, car.Passengers);
        Assert.Contains(waiting, b.floors[2].Passengers);
        Assert.Equal(b.floors[2].height, car.height);

        // The handlers are attached only now, so the list holds just what follows the change of
        // setting.
        var order = new List<string>();
        b.passenegrArriveEvent += () => order.Add("off");
        car.addPassengerEventHandler += p => order.Add(car.isMoving ? "on while moving" : "on");
        // This event comes later than the property: isFixing is false as soon as the setting
        // changes, but "repaired" is reported only after the floor has been served.
        car.brokenManager.isfixStateEvent += fixing => order.Add(fixing ? "repairing" : "repaired");
        car.brokenManager.SetFix(FixState.none);
        Assert.False(car.brokenManager.isFixing); // repaired at once...
        Assert.True(fx.host.StepUntil(() => car.isMoving, 100));
        // ...but it drives off only once its rider is off and both waiting passengers are on.
        Assert.Equal(new[] { "off", "on", "on", "repaired" }, order);
        Assert.Contains(waiting, car.Passengers);
        Assert.Contains(second, car.Passengers);
    }

    [Fact]
    public void In_auto_a_broken_car_is_repaired_even_while_its_stops_have_work_and_then_serves_them()
    {
        var (fx, b, car) = World(maxBroken: 1f);
        var broken = car.brokenManager;
        car.upgradManager.Upgrades(fx.automatic);
        car.upgradManager.Upgrades(fx.automatic);
        Break(car);
        var rider = fx.Wait(b, b.floors[0], b.floors[3]);
        rider.Arrive(car);
        var waiting = fx.Wait(b, b.floors[0], b.floors[3]);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[3])); // a loop stop a rider is bound for
        var log = new List<string>();
        double repairedAt = 0;
        broken.brokenStateEvent += isBroken =>
        {
            if (isBroken) return;
            log.Add("unbroken");
            // Taken inside the handler, because the wait further down runs on until the car moves,
            // well after the repair is complete.
            repairedAt = fx.Now;
        };
        broken.isfixStateEvent += fixing => log.Add(fixing ? "repairing" : "repaired");
        car.addPassengerEventHandler += _ => log.Add("on");
        fx.host.Step();
        Assert.True(broken.isBroken);
        // Work is waiting at this point, so the repair that follows shows that a broken car in
        // auto does not need to be idle, unlike the merely worn car in the next test.
        Assert.True(car.scheduleManager.HasSchedule());
        Assert.True(fx.host.StepUntil(() => broken.isFixing, 10));
        double repairFrom = fx.Now;
        Assert.True(fx.host.StepUntil(() => car.isMoving, 60 * 5));
        // Repaired all the way (one wear unit per game second) before it serves anyone again.
        Assert.True(broken.brokenValue <= 0f, $"left with wear {broken.brokenValue}");
        // From a wear of 1 at one unit per second the repair takes 1 second, compared to one
        // decimal place.
        Assert.Equal(car.data.maxBroken, repairedAt - repairFrom, 1);
        Assert.Equal(new[] { "repairing", "unbroken", "on", "repaired" }, log); // the floor is served before the repair is reported over
        Assert.True(fx.host.StepUntil(() => b.arrivePassengerCount == 2, 60 * 10));
        Assert.False(broken.isBroken);
    }

    [Fact]
    public void In_auto_a_worn_car_that_works_is_repaired_only_when_it_has_nothing_to_do()
    {
        var (fx, b, car) = World(maxBroken: 100f);
        car.upgradManager.Upgrades(fx.automatic);
        car.upgradManager.Upgrades(fx.automatic);
        // Worn but far from the limit of 100, so the car still works and its rider is taken first.
        car.brokenManager.brokenValue = 0.5f;
        var rider = fx.Wait(b, b.floors[0], b.floors[4]);
        rider.Arrive(car);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[4]));
        while (b.arrivePassengerCount == 0)
        {
            fx.host.Step();
            // Asked again after the step, as the repair may begin in the very frame that delivers
            // the rider.
            if (b.arrivePassengerCount == 0) Assert.False(car.brokenManager.isFixing);
        }
        Assert.True(fx.host.StepUntil(() => car.brokenManager.isFixing, 30));
        Assert.True(fx.host.StepUntil(() => !car.brokenManager.isFixing, 60 * 2));
        Assert.True(car.brokenManager.brokenValue <= 0f);
    }

    [Theory]
    [InlineData("broken")]
    [InlineData("under repair")]
    public void A_one_way_stop_is_kept_while_the_car_is_out_of_service_and_served_once_it_is_back(string condition)
    {
        var (fx, b, car) = World();
        car.scheduleManager.ChangeLoopState();
        fx.Run(0.2f); // idle, asking for a stop every 0.01 s
        if (condition == "broken")
        {
            Break(car);
            // One frame with the car broken before the stop is added, so the stop meets a car
            // already out of service.
            fx.host.Step();
        }
        else car.brokenManager.SetFix(FixState.fix);
        var stop = new Schedule(b.floors[3]);
        car.scheduleManager.AddSchedule(stop);
        // Longer than a full repair, so the second case also shows that the fix setting alone
        // keeps the car standing with its stop.
        fx.Run(3f);
        Assert.Contains(stop, car.scheduleManager.Schedules);
        Assert.Equal(0f, car.height);
        if (condition == "broken")
        {
            car.brokenManager.SetFix(FixState.fix);
            Assert.True(fx.host.StepUntil(() => !car.brokenManager.isBroken, 60 * 5));
        }
        // Only this releases the car in both cases. The broken one had to be repaired first, about
        // 2 seconds for 2 units.
        car.brokenManager.SetFix(FixState.none);
        Assert.True(fx.host.StepUntil(() => car.height == b.floors[3].height && !car.isMoving, 60 * 10));
        // A one-way stop is used up once served, which the earlier check on the kept stop relies
        // on.
        Assert.Empty(car.scheduleManager.Schedules);
    }
}

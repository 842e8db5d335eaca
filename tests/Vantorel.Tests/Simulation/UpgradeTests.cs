/*
 * Checks how upgrades are counted per slot and what the counts do to cars and floors. The first
 * tests use a bare UpgradManager with two slots, made by Manager, and read its event log; the
 * later ones build a small tower with SimFixture and read speed, acceleration, capacity and
 * patience from the finished objects. Expected figures rest on the fixture's base car: speed 5,
 * acceleration 2, capacity 10.
 */
namespace Vantorel.Tests.Simulation;

public class UpgradeTests
{
    /// <summary>
    /// The listener is attached after construction, so the log holds only later changes. Each entry
    /// is the kind's name and its new count, such as "speed 2".
    /// </summary>
    private static (SimFixture fx, UpgradManager manager, List<string> log) Manager(params UpgradeInstance[] starting)
    {
        using var fx = new SimFixture();
        var manager = new UpgradManager(new List<SlotType> { SlotType.speed, SlotType.capacity }, starting.ToList());
        var log = new List<string>();
        manager.changeUpgradEvent += (u, n) => log.Add($"{u.name} {n}");
        return (fx, manager, log);
    }

    [Fact]
    public void The_first_application_succeeds_up_to_the_limit_and_the_next_is_refused_silently()
    {
        var (fx, m, log) = Manager();
        // No limit is set here, so the refusal of the second try shows that the default is 1.
        var once = new Upgrad { name = "once", slotType = SlotType.speed };
        Assert.True(m.TryUpgrade(once));
        Assert.False(m.TryUpgrade(once));
        Assert.Equal(new[] { "once 1" }, log);
        Assert.Equal(1, m.GetUpgradeTimes(once));
        Assert.Equal(new[] { SlotType.speed, SlotType.capacity }, m.slotDic.Keys);
    }

    [Fact]
    public void A_slot_holds_one_kind_at_a_time_and_counts_for_either_kind()
    {
        var (fx, m, log) = Manager();
        // With a limit of 3 of its own, this kind can only be refused because the slot is taken.
        // It still reports 2, since the count is looked up by slot, not by kind.
        var other = new Upgrad { name = "turbo", slotType = SlotType.speed, maxUpgradeTimes = 3 };
        m.TryUpgrade(fx.speed);
        m.TryUpgrade(fx.speed);
        Assert.False(m.CanUpgrade(other));
        Assert.Equal(2, m.GetUpgradeTimes(other));
        m.RemoveUpgrad(fx.speed);
        Assert.NotNull(m.slotDic[SlotType.speed]);
        // Taking off the last level empties the slot but keeps its key, with null as the value.
        m.RemoveUpgrad(fx.speed);
        Assert.Null(m.slotDic[SlotType.speed]);
        Assert.True(m.CanUpgrade(other));
        Assert.Equal(new[] { "speed 1", "speed 2", "speed 1", "speed 0" }, log);
    }

    [Fact]
    public void A_kind_whose_slot_the_owner_lacks_is_refused()
    {
        // The manager has only speed and capacity slots. Asking whether a decoration fits gives
        // false and does not throw, unlike GetUpgradeTimes on a missing slot.
        var (fx, m, log) = Manager();
        Assert.False(m.CanUpgrade(fx.decoration));
        Assert.False(m.TryUpgrade(fx.decoration));
        Assert.Empty(log);
    }

    [Fact]
    public void Starting_upgrades_ignore_the_limit_and_raise_before_anyone_listens()
    {
        using var fx = new SimFixture();
        var once = new Upgrad { name = "once", slotType = SlotType.capacity };
        var m = new UpgradManager(new List<SlotType> { SlotType.capacity }, new List<UpgradeInstance> { new(once, 3) });
        // Three levels stand although the default limit is 1; the limit only stops further ones.
        Assert.Equal(3, m.GetUpgradeTimes(once));
        Assert.False(m.CanUpgrade(once));
    }

    /// <summary>
    /// Per level, speed adds 3 (5 + 2 x 3 = 11), acceleration adds 2 (2 + 3 x 2 = 8) and capacity
    /// adds 3 (10 + 2 x 3 = 16).
    /// </summary>
    public static TheoryData<string, int, float, float, int> Effects => new()
    {
        // upgrade, level, top speed, acceleration, capacity (base car 5, 2, 10; empty)
        { "none", 0, 5f, 2f, 10 },
        { "speed", 2, 11f, 2f, 10 },
        { "acceleration", 3, 5f, 8f, 10 },
        { "capacity", 2, 5f, 2f, 16 },
        { "accessibility", 1, 5f, 2f, 7 },
        { "accessibility", 3, 5f, 2f, 7 }, // costs 3 whatever its level
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Car_upgrades_change_speed_acceleration_and_capacity(string upgrade, int level, float maxSpeed, float accel, int capacity)
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        // "none" gives null, which is never passed on because its level is 0 and the loop below
        // does not run.
        var u = upgrade switch { "speed" => fx.speed, "acceleration" => fx.acceleration, "capacity" => fx.capacity, "accessibility" => fx.accessibility, _ => null };
        for (int i = 0; i < level; i++) car.upgradManager.Upgrades(u!);
        Assert.Equal((maxSpeed, accel, capacity), (car.MaxSpeed, car.Acceleration, car.Capacity));
    }

    /// <summary>
    /// The divisor is 1 + load / 24. For 12 that is 1.5, so the upgraded top speed of 5 + 3 = 8
    /// falls to about 5.333.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(12, 1.5f)]
    [InlineData(24, 2f)]
    public void The_load_divides_top_speed_and_acceleration(int load, float divisor)
    {
        using var fx = new SimFixture();
        // Raised before the build, as the base capacity of 10 is below the loads of 12 and 24.
        fx.car.capacity = 30;
        var b = fx.Build(3);
        var car = b.elevators[0];
        car.upgradManager.Upgrades(fx.speed);
        if (load > 0) fx.Wait(b, b.floors[0], b.floors[2], weight: load).Arrive(car);
        Assert.Equal(load, car.weight);
        Assert.Equal(8f / divisor, car.MaxSpeed, 5);
        Assert.Equal(2f / divisor, car.Acceleration, 5);
    }

    [Fact]
    public void Restored_upgrades_replace_the_starting_ones_in_every_rule_that_reads_a_count()
    {
        using var fx = new SimFixture();
        fx.car.initUpgrades.Add(new UpgradeInstance(fx.capacity, 1));
        fx.office.initUpgrades.Add(new UpgradeInstance(fx.decoration, 1));
        var b = fx.Build(fx.Tower(2));
        var car = b.elevators[0];
        Assert.Equal(13, car.Capacity);
        // The saved list replaces the whole set: capacity falls from 13 to 10, speed rises to 5 +
        // 2 x 3 = 11, and one decoration halves the patience coefficient. The empty list below
        // clears the floor.
        car.upgradManager.AddSavaDataUpgrad(new() { new UpgradSaveData { dataID = "speed", times = 2 }, new UpgradSaveData { dataID = "decoration", times = 1 } });
        Assert.Equal(0, car.upgradManager.GetUpgradeTimes(fx.capacity));
        Assert.Equal(10, car.Capacity);
        Assert.Equal(11f, car.MaxSpeed);
        Assert.Equal(0.5f, car.GetPatientCoe());
        b.floors[1].upgradManager.AddSavaDataUpgrad(new());
        Assert.Equal(1f, b.floors[1].GetPatientCoe());
        // A count asked of a slot the owner does not have is a fault of the caller.
        Assert.Throws<KeyNotFoundException>(() => b.floors[1].upgradManager.GetUpgradeTimes(fx.speed));
    }

    [Fact]
    public void A_car_starts_with_its_kind_upgrades_and_a_floor_with_its_own()
    {
        using var fx = new SimFixture();
        fx.car.initUpgrades.Add(new UpgradeInstance(fx.capacity, 1));
        fx.office.initUpgrades.Add(new UpgradeInstance(fx.decoration, 1));
        var record = fx.Tower(2);
        record.initUpgrades.Add(new UpgradeInstance(fx.speed, 2));
        var b = fx.Build(record);
        Assert.Equal(13, b.elevators[0].Capacity);
        Assert.Equal(0.5f, b.floors[1].GetPatientCoe());
        Assert.Equal(2, b.upgradManager.GetUpgradeTimes(fx.speed));
        // The same list object, not an equal copy.
        Assert.Same(fx.upgrades.menuUpgradList, b.upgradManager.upgradeWhitelist);
    }
}

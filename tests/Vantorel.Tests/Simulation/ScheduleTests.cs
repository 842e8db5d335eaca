/*
 * Checks how a car's ScheduleManager picks its next stop in loop mode (auto) and one-way mode
 * (manual), and how the operation panel passes stops to it. World builds a tower with one car,
 * whose manager the tests load with stops. Some tests then query the manager directly, often
 * through Choose, with no frames run, so the car stays on the bottom floor; others run the host
 * for some seconds and record arrivals. Floor n is b.floors[n - 1].
 */
namespace Vantorel.Tests.Simulation;

public class ScheduleTests
{
    /// <summary>The floors the schedule chooses in turn for a car that stays where it is (no frames run).</summary>
    private static List<string> Choose(ScheduleManager m, int times)
    {
        // The manager keeps its own position, so a second Choose goes on from where the first
        // ended, although cur starts at null again. A refusal is listed as "-".
        var chosen = new List<string>();
        Schedule? cur = null;
        for (int i = 0; i < times; i++)
            chosen.Add(m.TryGetCurrentSchedule(ref cur) ? cur!.target.GetID() : "-");
        return chosen;
    }

    private static (SimFixture fx, Building b, Elevator car) World(int floors = 9)
    {
        using var fx = new SimFixture();
        var b = fx.Build(floors);
        return (fx, b, b.elevators[0]);
    }

    [Fact]
    public void A_loop_runs_forward_and_after_reverse_backward_from_the_last_chosen_stop()
    {
        var (_, b, car) = World();
        var m = car.scheduleManager;
        foreach (int n in new[] { 2, 5, 8 }) m.AddSchedule(new Schedule(b.floors[n - 1]));
        Assert.Equal(new[] { "02", "05", "08", "02", "05" }, Choose(m, 5));
        var reversed = new List<bool>();
        m.changeReverseEventHandler += reversed.Add;
        m.ChangeReverse();
        // The last stop chosen was 05 at index 1, so going backward gives index 0 (02), wraps to 2
        // (08), then 1 (05), and ends at 0.
        Assert.Equal(new[] { "02", "08", "05", "02" }, Choose(m, 4));
        Assert.Equal(new[] { true }, reversed);
        Assert.Equal(0, m.curScheduleIndex);
    }

    [Fact]
    public void Deleting_the_last_chosen_stop_restarts_a_forward_loop_at_the_first()
    {
        var (_, b, car) = World();
        var m = car.scheduleManager;
        var stops = new[] { 2, 5, 8 }.Select(n => new Schedule(b.floors[n - 1])).ToList();
        stops.ForEach(m.AddSchedule);
        Choose(m, 2); // 2 then 5
        m.RemoveSchedule(stops[1]);
        // With 05 gone there is no last stop to advance from, so the loop begins again at 02
        // instead of going on to 08.
        Assert.Equal(new[] { "02", "08" }, Choose(m, 2));
        // Backward, a vanished last stop restarts at the second-to-last.
        m.AddSchedule(new Schedule(b.floors[3]));
        m.ChangeReverse();
        m.RemoveSchedule(stops[2]);
        Assert.Equal(new[] { "02" }, Choose(m, 1)); // list is 2, 4: second-to-last is 2
    }

    [Fact]
    public void A_loop_stop_at_the_cars_own_floor_answers_no_and_keeps_the_examined_stop()
    {
        var (_, b, car) = World(3);
        var m = car.scheduleManager;
        var own = new Schedule(b.floors[0]);
        m.AddSchedule(own);
        Schedule? cur = null;
        // The car already stands at this stop, so there is no trip to make, yet cur still reports
        // the stop examined. A non-null cur therefore does not mean that a stop was chosen.
        Assert.False(m.TryGetCurrentSchedule(ref cur));
        Assert.Same(own, cur);
        // Starts non-null so that the null below must come from the call: with an empty list the
        // manager clears the argument and raises the event with null.
        Schedule? none = own;
        m.RemoveSchedule(own);
        var got = new List<Schedule?>();
        m.getScheduleEventHandler += got.Add;
        Assert.False(m.TryGetCurrentSchedule(ref none));
        Assert.Null(none);
        Assert.Equal(new Schedule?[] { null }, got);
    }

    [Fact]
    public void One_way_stops_are_used_up_and_one_for_the_cars_floor_makes_no_trip()
    {
        var (fx, b, car) = World(6);
        var m = car.scheduleManager;
        m.ChangeLoopState();
        // The second 3 comes up while the car stands at 3, so it is used up without an arrival:
        // three removals but two arrivals.
        foreach (int n in new[] { 3, 3, 6 }) m.AddSchedule(new Schedule(b.floors[n - 1]));
        var arrivals = new List<int>();
        car.arriveFloorEvent += f => arrivals.Add(f.floorNum);
        int removed = 0;
        m.removeScheduleEventHandler += _ => removed++;
        fx.Run(20f);
        Assert.Equal(new[] { 3, 6 }, arrivals);
        Assert.Empty(m.Schedules);
        Assert.Equal(3, removed);
    }

    [Fact]
    public void A_running_car_serves_its_loop_in_order()
    {
        var (fx, b, car) = World(6);
        // The order 4, 2, 6 tells the order of adding apart from floor order, which would give 2,
        // 4, 6.
        foreach (int n in new[] { 4, 2, 6 }) car.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
        var arrivals = new List<int>();
        car.arriveFloorEvent += f => arrivals.Add(f.floorNum);
        fx.Run(40f);
        Assert.True(arrivals.Count >= 6);
        Assert.Equal(new[] { 4, 2, 6, 4, 2, 6 }, arrivals.Take(6));
    }

    /// <summary>
    /// The level decides what counts as work at a stop: at 1 anyone waiting is enough, at 2 someone
    /// waiting must be bound for a stop of the loop. A rider bound for the floor keeps the stop at
    /// both levels. The state strings must match the case labels in the test; "nobody" has no case,
    /// so the building stays empty.
    /// </summary>
    public static TheoryData<int, string, string> Skips => new()
    {
        // automatic level, who is on the stop's floor, is the stop chosen
        { 0, "nobody", "chosen" },
        { 1, "nobody", "skipped" },
        { 1, "someone off the route", "chosen" },
        { 2, "someone off the route", "skipped" },
        { 2, "someone for this car", "chosen" },
        { 2, "nobody but a rider bound there", "chosen" },
        { 1, "nobody but a rider bound there", "chosen" },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void The_automatic_upgrade_skips_loop_stops_without_work(int level, string floorState, string expected)
    {
        var (fx, b, car) = World(6);
        for (int i = 0; i < level; i++) car.upgradManager.Upgrades(fx.automatic);
        var m = car.scheduleManager;
        m.AddSchedule(new Schedule(b.floors[2]));
        m.AddSchedule(new Schedule(b.floors[4]));
        var floor3 = b.floors[2];
        switch (floorState)
        {
            case "someone off the route": fx.Wait(b, floor3, b.floors[5]); break; // floor 6 is not on the loop
            case "someone for this car": fx.Wait(b, floor3, b.floors[4]); break;
            case "nobody but a rider bound there": fx.Wait(b, b.floors[0], floor3).Arrive(car); break;
        }
        Schedule? cur = null;
        // One call examines one stop: a skip returns false with cur at floor 3 and does not move
        // on to 5, so the target is the same for both outcomes.
        bool chosen = m.TryGetCurrentSchedule(ref cur);
        Assert.Same(floor3, cur!.target);
        Assert.Equal(expected, chosen ? "chosen" : "skipped");
    }

    [Fact]
    public void One_way_stops_are_never_skipped_by_the_automatic_upgrade()
    {
        var (fx, b, car) = World(6);
        car.upgradManager.Upgrades(fx.automatic);
        car.upgradManager.Upgrades(fx.automatic);
        car.scheduleManager.ChangeLoopState();
        car.scheduleManager.AddSchedule(new Schedule(b.floors[4]));
        // In a loop an empty floor is already skipped at level 1; one-way, the empty floor 5 is
        // chosen even at level 2.
        Assert.Equal(new[] { "05" }, Choose(car.scheduleManager, 1));
    }

    [Fact]
    public void HasSchedule_sees_waiting_passengers_who_want_the_car_and_riders_bound_for_a_stop()
    {
        var (fx, b, car) = World(6);
        var m = car.scheduleManager;
        m.AddSchedule(new Schedule(b.floors[2]));
        m.AddSchedule(new Schedule(b.floors[4]));
        Assert.False(m.HasSchedule());
        var offRoute = fx.Wait(b, b.floors[2], b.floors[5]);
        Assert.False(m.HasSchedule());
        var wants = fx.Wait(b, b.floors[2], b.floors[4]);
        Assert.True(m.HasSchedule());
        // This leaves the off-route passenger, who gave false above, so the last true must come
        // from the rider bound for 5.
        b.floors[2].RemovePassenger(wants);
        fx.Wait(b, b.floors[0], b.floors[4]).Arrive(car);
        Assert.True(m.HasSchedule());
        Assert.NotNull(offRoute);
    }

    [Fact]
    public void Changing_the_mode_resets_the_index_only_into_one_way()
    {
        var (_, b, car) = World();
        var m = car.scheduleManager;
        foreach (int n in new[] { 2, 5, 8 }) m.AddSchedule(new Schedule(b.floors[n - 1]));
        Choose(m, 2);
        Assert.Equal(1, m.curScheduleIndex);
        var modes = new List<ScheduleMode>();
        m.changeLoopEventHandler += modes.Add;
        m.ChangeLoopState();
        Assert.Equal((ScheduleMode.manual, 0), (m.mode, m.curScheduleIndex));
        // The index is 0 after the switch to one-way, so a reset on the way back would not show
        // without a non-zero value here.
        m.curScheduleIndex = 2;
        m.ChangeLoopState();
        Assert.Equal((ScheduleMode.auto, 2), (m.mode, m.curScheduleIndex));
        Assert.Equal(new[] { ScheduleMode.manual, ScheduleMode.auto }, modes);
    }

    [Fact]
    public void The_operation_panel_selects_cars_in_turn_and_adds_stops_to_the_selected_one()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4, cars: 2);
        var panel = b.operationPanel;
        var selected = new List<string>();
        panel.elevatorChangeEventHandler += e => selected.Add(e.ID);
        Assert.Same(b.elevators[0], panel.targetElevator);
        panel.NextEelvator();
        panel.NextEelvator();
        // With two cars the second step wraps from B to A, so the stop added next goes to car A.
        Assert.Equal(new[] { "B", "A" }, selected);
        panel.AddSchedule(3);
        Assert.Same(b.floors[2], b.elevators[0].scheduleManager.Schedules.Single().target);
        // A number the building has no floor for is ignored.
        foreach (int n in new[] { 0, 5, 7, -1 }) panel.AddSchedule(n);
        Assert.Single(b.elevators[0].scheduleManager.Schedules);

        // A new fixture resets the static libraries and the current page, so the checks on the
        // first building must come before it. With a single car, the step selects A again and
        // still raises the event.
        using var other = new SimFixture();
        var single = other.Build(2);
        var once = new List<string>();
        single.operationPanel.elevatorChangeEventHandler += e => once.Add(e.ID);
        single.operationPanel.NextEelvator();
        Assert.Equal(new[] { "A" }, once);
    }

    [Fact]
    public void Stops_are_kept_by_identity_and_removing_a_missing_one_still_tells()
    {
        var (_, b, car) = World(3);
        var m = car.scheduleManager;
        var a = new Schedule(b.floors[1]);
        var twin = new Schedule(b.floors[1]);
        m.AddSchedule(a);
        m.AddSchedule(twin);
        m.AddSchedule(a);
        Assert.Equal(3, m.Schedules.Count);
        int removed = 0;
        m.removeScheduleEventHandler += _ => removed++;
        // A new Schedule for the same floor is not one of those stored, so the count stays 3, but
        // the event is raised; listeners cannot take it as proof that the list changed.
        m.RemoveSchedule(new Schedule(b.floors[1]));
        Assert.Equal((3, 1), (m.Schedules.Count, removed));
        // The list holds a twice and one call removes the first occurrence: a, twin, a becomes
        // twin, a.
        m.RemoveSchedule(a);
        Assert.Equal(new[] { twin, a }, m.Schedules);
    }
}

/*
 * Checks which reason the recorder gives when a car goes without a passenger who then turns angry.
 * A table of named setups prepares the car and the waiting passenger; the theory lets the car come
 * by, makes the patience run out and reads the one case and its one miss from the building's
 * recorder. The other two tests ask the boarding rule directly while the car's state is changed by
 * hand, and count repeated passes of one car. Play has to be started before a setup runs, since
 * some setups step the host themselves.
 */
using Vantorel.Tests.Simulation;

namespace Vantorel.Tests.Recorder;

/// <summary>
/// An angry passenger's case tells each car that went without it and why, by the passenger's own
/// boarding rule: one small building per reason (four floors 3 units apart, car A starting on floor
/// 1, a passenger waiting on floor 2 unless said), a car that stops at or passes the passenger for
/// that reason, and the passenger's patience run out right after.
/// </summary>
public class MissReasonTests
{
    /// <summary>Sets up the building in play and returns the passenger who waits; the car may already be on its way.</summary>
    internal sealed record Case(Func<SimFixture, Building, Elevator, Passenger> setUp, MissReason reason, bool stopped);

    /// <summary>
    /// Floors are given by number from 1, hence the n - 1 into the floor list. The order given is
    /// the order of the stops, which the case with 3 before 2 depends on.
    /// </summary>
    private static void Loop(Building b, Elevator car, params int[] floors)
    {
        foreach (int n in floors) car.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
    }

    /// <summary>
    /// A patience of 1000 s in each setup keeps the passenger from turning angry before the test
    /// decides it.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["a loop without the target stops at the floor"] = new((fx, b, car) =>
        {
            Loop(b, car, 2, 3);
            return fx.Wait(b, b.floors[1], b.floors[3], patient: 1000f);
        }, MissReason.notOnList, true),
        ["a loop with the target passes a floor not on its list"] = new((fx, b, car) =>
        {
            // The target, floor 3, is on the list but the passenger's own floor 2 is not, so the
            // car rides through from 1 to 3. This gives the same reason as above, but with stopped
            // false.
            Loop(b, car, 3);
            return fx.Wait(b, b.floors[1], b.floors[2], patient: 1000f);
        }, MissReason.notOnList, false),
        ["a full car stops at the floor"] = new((fx, b, car) =>
        {
            // A rider of weight 10 is put straight into the car and fills it. Floor 4 is on the
            // list, so the lack of a target cannot be the reason.
            fx.Wait(b, b.floors[0], b.floors[3], weight: 10, patient: 1000f).Arrive(car);
            Loop(b, car, 2, 4);
            return fx.Wait(b, b.floors[1], b.floors[3], patient: 1000f);
        }, MissReason.full, true),
        ["a one-way car passes on its way down from a passenger going up"] = new((fx, b, car) =>
        {
            // The passenger is added once the car stands at floor 4; otherwise the ride up past
            // floor 2 would count as the first visit. The list holds neither floor 2 nor floor 3,
            // yet the expected reason is the direction, which therefore outranks the list.
            car.scheduleManager.ChangeLoopState();
            Loop(b, car, 4, 1);
            Assert.True(fx.host.StepUntil(() => !car.isMoving && car.height == b.floors[3].height, 60 * 20), "the car never reached floor 4");
            return fx.Wait(b, b.floors[1], b.floors[2], patient: 1000f);
        }, MissReason.wrongDirection, false),
        ["a car without room for a wheelchair stops at the floor"] = new((fx, b, car) =>
        {
            var kind = fx.Kind("wheelchair");
            kind.isDisability = true;
            Loop(b, car, 2, 4);
            return fx.Wait(b, b.floors[1], b.floors[3], kind, patient: 1000f);
        }, MissReason.notAccessible, true),
        ["a car that takes nobody stops at the floor"] = new((fx, b, car) =>
        {
            car.ChangePassenegrMode();
            Loop(b, car, 2, 4);
            return fx.Wait(b, b.floors[1], b.floors[3], patient: 1000f);
        }, MissReason.notAccepting, true),
        ["a car that broke down on its way stops at the floor"] = new((fx, b, car) =>
        {
            // The car is broken only after it has set off, so it still comes to floor 2 instead of
            // standing at floor 1.
            Loop(b, car, 2, 4);
            var p = fx.Wait(b, b.floors[1], b.floors[3], patient: 1000f);
            Assert.True(fx.host.StepUntil(() => car.isMoving, 60 * 5), "the car never set off");
            car.brokenManager.SetBroken(true);
            return p;
        }, MissReason.broken, true),
        ["a broken car stands at the floor"] = new((fx, b, car) =>
        {
            // The passenger waits on floor 1, where the car already stands, so the visit counts
            // without any ride. The empty list does not matter: being broken comes first.
            car.brokenManager.SetBroken(true);
            return fx.Wait(b, b.floors[0], b.floors[2], patient: 1000f);
        }, MissReason.broken, true),
        ["a loop with the floor on its list passes it on the way to another stop"] = new((fx, b, car) =>
        {
            // The order matters: going to 3 first takes the car past floor 2, although 2 is its
            // next stop. With 2 before 3 it would stop there and could take the passenger.
            Loop(b, car, 3, 2);
            return fx.Wait(b, b.floors[1], b.floors[2], patient: 1000f);
        }, MissReason.passedBy, false),
    };

    public static TheoryData<string> Names => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void The_case_tells_the_car_and_the_reason_it_went_without_the_passenger(string name)
    {
        var c = cases[name];
        using var fx = new SimFixture();
        var b = fx.Build(4);
        fx.StartPlay(b);
        var car = b.elevators[0];
        var p = c.setUp(fx, b, car);
        var floor = (Floor)p.room;

        // Until the car has stopped at the passenger's floor or gone past it (a car standing there already has).
        bool visited = !car.isMoving && car.height == floor.height;
        // Both handlers use |= so that a later event for another floor cannot undo a visit already
        // seen.
        car.stopEndEvent += f => visited |= f == floor;
        car.passFloorEvent += f => visited |= f == floor;
        Assert.True(fx.host.StepUntil(() => visited, 60 * 20), "the car never came by");
        fx.Run(0.05f);
        Assert.Same(floor, p.room); // it was left waiting
        // Patience is used up by hand right after the visit, before the car can come round again
        // and add another miss.
        p.waittingTime = p.patient;
        fx.Run(0.05f);

        var angry = Assert.Single(b.recorder.Cases);
        var miss = Assert.Single(Enumerable.Range(0, angry.MissCount).Select(angry.Miss));
        Assert.Equal((0, c.reason, c.stopped), (miss.car, miss.reason, miss.stopped));
        Assert.True(miss.times >= 1 && miss.firstSeconds <= miss.lastSeconds && miss.lastSeconds <= angry.Waited + 0.01f, $"{miss.times} times, {miss.firstSeconds} to {miss.lastSeconds} of {angry.Waited}");
        // Floors are told by number from 1 but cars by index from 0, and -1 stands for no car, as
        // the passenger turned angry on a floor.
        Assert.Equal((floor.floorNum, p.target.floorNum, -1, p.data.name, p.patient), (angry.Floor, angry.Target, angry.Car, angry.Kind, angry.Patience));
        Assert.Equal(b.recorder.ring.Count - 1, b.recorder.RingIndexOf(angry));
    }

    [Fact]
    public void Each_reason_is_the_boarding_rules_own_answer()
    {
        // Play is not started here, so the car stays put and each answer follows from the one
        // change made just before it.
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var car = b.elevators[0];
        var p = fx.Wait(b, b.floors[0], b.floors[2]);
        // A loop without the target; then with it; then too full; then closed to passengers.
        Assert.Equal(MissReason.notOnList, p.WhyNotBoard(car));
        Assert.False(p.WantToOnElevator(car));
        // Floor 3 alone is enough for the answer none: the rule looks for the target on the list,
        // not for the passenger's own floor 1.
        Loop(b, car, 3);
        Assert.Equal(MissReason.none, p.WhyNotBoard(car));
        Assert.True(p.WantToOnElevator(car));
        fx.Wait(b, b.floors[0], b.floors[2], weight: 10).Arrive(car);
        Assert.Equal(MissReason.full, p.WhyNotBoard(car));
        // The car is still full, yet the answer changes, so a car closed to passengers is told
        // before a full one.
        car.ChangePassenegrMode();
        Assert.Equal(MissReason.notAccepting, p.WhyNotBoard(car));
        Assert.False(p.WantToOnElevator(car));
    }

    [Fact]
    public void Cars_that_come_by_again_for_the_same_reason_are_one_entry_counted_each_time()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        fx.StartPlay(b);
        var car = b.elevators[0];
        // Floor 2 is off the list, so each round trip passes it twice, once up and once down; four
        // passes are two round trips.
        Loop(b, car, 1, 3);
        var p = fx.Wait(b, b.floors[1], b.floors[3], patient: 1000f);
        int passes = 0;
        car.passFloorEvent += f => passes += f == b.floors[1] ? 1 : 0;
        Assert.True(fx.host.StepUntil(() => passes == 4, 60 * 60), $"the car went past floor 2 {passes} times");
        fx.Run(0.05f);
        p.waittingTime = p.patient;
        fx.Run(0.05f);

        var angry = Assert.Single(b.recorder.Cases);
        var miss = Assert.Single(Enumerable.Range(0, angry.MissCount).Select(angry.Miss));
        Assert.Equal((MissReason.notOnList, false, 4), (miss.reason, miss.stopped, miss.times));
        // The first and the last pass are kept apart: later passes move lastSeconds on and leave
        // firstSeconds at the first one.
        Assert.True(miss.lastSeconds > miss.firstSeconds + 5f, $"{miss.firstSeconds} to {miss.lastSeconds}");
    }
}

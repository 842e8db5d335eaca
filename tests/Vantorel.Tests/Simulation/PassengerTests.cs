/*
 * Follows a passenger from the wait on a floor through boarding a car to delivery, and checks what
 * waiting does to anger and to the game itself. Each test builds a small tower through a fresh
 * SimFixture, places passengers with fx.Wait, or lets a human's pattern create them, and then
 * steps the simulation with fx.Run before reading the result. Kinds and car data are set up before
 * fx.Build. The floors list counts from 0, so floors[0] is the first floor. Some tests call Arrive
 * directly to move a passenger without waiting for a car to travel.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class PassengerTests
{
    /// <summary>
    /// The wait after ten seconds shows the coefficient: 10 means 1 per second undecorated, 5 means
    /// 0.5 with one decoration, 1 means 0.1 with two. Four decorations give 0.1 again, so the rate
    /// stops falling there and never reaches zero in these cases.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 5f)]
    [InlineData(2, 1f)]
    [InlineData(4, 1f)]
    public void Waiting_grows_with_game_time_at_the_rooms_coefficient(int decoration, float afterTen)
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var floor = b.floors[1];
        for (int i = 0; i < decoration; i++) floor.upgradManager.Upgrades(fx.decoration);
        var p = fx.Wait(b, floor, b.floors[2], patient: 100f);
        fx.Run(10f);
        Assert.Equal(afterTen, p.waittingTime, 0.05f);
        // Run counts unscaled seconds, so one second at a scale of 3 is three game seconds. An
        // undecorated floor goes from 10 to 13, a floor at 0.1 from 1 to 1.3.
        fx.host.Time.timeScale = 3f;
        fx.Run(1f);
        Assert.Equal(afterTen + 3f * floor.GetPatientCoe(), p.waittingTime, 0.05f);
    }

    /// <summary>
    /// Patience is drawn anew for each trip, not once per human, so the same human is sent off 300
    /// times and the patience of each passenger is collected.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Each_trip_draws_its_patience_within_the_kinds_spread(float spread)
    {
        using var fx = new SimFixture();
        var kind = fx.Kind("walker", patient: 60f);
        kind.patientSpread = spread;
        kind.targets.Add(new HumanTarget { index = 0, closetToTargetIndex = -2 });
        var b = fx.Build(3);
        var human = b.AddHuman(kind, null)!;
        human.curRoom = b.floors[2];
        var drawn = new List<float>();
        var toFirst = new ToFirst_HumanPattern();
        for (int i = 0; i < 300; i++)
        {
            // The human is put back on the third floor without a passenger, so that each round
            // starts a new trip from the same state.
            human.curRoom = b.floors[2];
            human.curPassenegr = null;
            human.weight = 1_000_000; // too heavy to take the stairs: every trip becomes a passenger
            toFirst.Execute(human);
            fx.Run(0.3f);
            var p = Assert.IsType<Passenger>(human.curPassenegr);
            drawn.Add(p.patient);
            // Taking the passenger off the floor keeps earlier rounds from piling up there.
            b.floors[2].RemovePassenger(p);
        }
        Assert.All(drawn, d => Assert.InRange(d, 60f - spread, 60f + spread));
        if (spread == 0f) Assert.All(drawn, d => Assert.Equal(60f, d));
        else
        {
            // The range check above would also pass if each draw were 60. With a spread of 10 this
            // asks for a draw below 52 and one above 68, so the draws must reach both outer ends.
            Assert.True(drawn.Min() < 60f - 0.8f * spread && drawn.Max() > 60f + 0.8f * spread, $"{drawn.Min()} to {drawn.Max()}");
            Assert.InRange(drawn.Average(), 59f, 61f);
        }
    }

    /// <summary>
    /// Two decorations slow the wait to 0.1 per second, so five seconds add 0.5. In the car the
    /// rate is 1 from the first moment, and five more seconds bring the total to 5.5.
    /// </summary>
    [Fact]
    public void Riding_a_car_changes_the_rate_at_once()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var floor = b.floors[1];
        floor.upgradManager.Upgrades(fx.decoration);
        floor.upgradManager.Upgrades(fx.decoration);
        var p = fx.Wait(b, floor, b.floors[2], patient: 100f);
        fx.Run(5f);
        Assert.Equal(0.5f, p.waittingTime, 0.02f);
        p.Arrive(b.elevators[0]); // the car stands on floor 1 and takes no part
        fx.Run(5f);
        Assert.Equal(5.5f, p.waittingTime, 0.05f);
    }

    [Theory]
    [InlineData(60f, 60f, 1)]   // reached exactly: angry at once
    [InlineData(59.95f, 60f, 1)] // a few frames short: angry within a frame or so
    [InlineData(50f, 60f, 0)]
    public void A_passenger_turns_angry_once_the_wait_reaches_the_patience(float waited, float patient, int angry)
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var p = fx.Wait(b, b.floors[1], b.floors[2], patient: patient, waited: waited);
        // At a coefficient of 1 the passenger at 59.95 needs 0.05 seconds more, well inside this
        // run, while the one at 50 only gets to about 50.2.
        fx.Run(0.2f);
        Assert.Equal(angry, fx.bottom.AngryCount);
        // LastTime is the patience still left: about 9.8 for the calm passenger, and 0 once angry.
        // It is compared to three decimals.
        Assert.Equal(angry == 1 ? 0f : patient - p.waittingTime, p.LastTime(), 3);
        fx.Run(2f);
        Assert.Equal(angry, fx.bottom.AngryCount); // never twice
    }

    [Fact]
    public void The_third_angry_passenger_stops_the_game()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        fx.StartPlay(b);
        Assert.True(AudioManager.Instance!.IsBGMPlaying);
        // Staggered patience separates the angers: after 1.5 seconds only the first has run out,
        // and the other two follow before 3.5 seconds have passed.
        var patience = new[] { 1f, 2f, 3f };
        foreach (float t in patience) fx.Wait(b, b.floors[1], b.floors[2], patient: t);
        fx.Run(1.5f);
        Assert.Equal(1, fx.bottom.AngryCount);
        Assert.True(GameManager.Instance.isOnGame);
        Assert.Equal(1f, fx.host.Time.timeScale);
        fx.Run(2f);
        Assert.Equal(3, fx.bottom.AngryCount);
        Assert.False(GameManager.Instance.isOnGame);
        Assert.Equal(0f, fx.host.Time.timeScale);
        Assert.False(fx.audio.IsBGMPlaying);
        // After the game has stopped a later anger still counts but changes nothing else.
        fx.Wait(b, b.floors[1], b.floors[2], patient: 0f);
        // The stop left the time scale at 0, so it is raised by hand to let time pass again.
        // Finding it still at 1 afterwards shows that the fourth anger did not stop the game a
        // second time.
        fx.host.Time.timeScale = 1f;
        fx.Run(0.1f);
        Assert.Equal(4, fx.bottom.AngryCount);
        Assert.Equal(1f, fx.host.Time.timeScale);
    }

    [Fact]
    public void A_one_way_car_is_boarded_whatever_its_stops_a_loop_only_for_a_stop_at_the_target()
    {
        using var fx = new SimFixture();
        var b = fx.Build(5);
        var car = b.elevators[0];
        var p = fx.Wait(b, b.floors[0], b.floors[3]);
        Assert.False(p.WantToOnElevator(car)); // loop with no stops
        car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        Assert.False(p.IsElevatorHaveTarget(car));
        car.scheduleManager.AddSchedule(new Schedule(b.floors[3]));
        Assert.True(p.WantToOnElevator(car));
        // A new car starts as a loop, and this switches it to one-way. The stops are then cleared,
        // so the boarding that follows cannot be due to the stop at the target.
        car.scheduleManager.ChangeLoopState();
        car.scheduleManager.Schedules.Clear();
        Assert.True(p.WantToOnElevator(car));
    }

    [Fact]
    public void A_passenger_who_needs_access_boards_only_a_car_with_the_accessibility_upgrade()
    {
        using var fx = new SimFixture();
        var needs = fx.Kind("wheelchair");
        needs.isDisability = true;
        var b = fx.Build(3);
        var car = b.elevators[0];
        // A one-way car is boarded whatever its stops, which leaves the missing upgrade as the
        // reason the passenger stays behind.
        car.scheduleManager.ChangeLoopState();
        var p = fx.Wait(b, b.floors[0], b.floors[2], kind: needs);
        fx.Run(2f);
        Assert.Same(b.floors[0], p.room);
        // The passenger is already waiting when the car is upgraded, so boarding must be tried
        // again during the wait and not only on arrival.
        car.upgradManager.Upgrades(fx.accessibility);
        fx.Run(0.5f);
        Assert.Same(car, p.room);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Boarding_needs_room_for_the_passengers_weight(int weight, bool boards)
    {
        using var fx = new SimFixture();
        fx.car.capacity = 8;
        var b = fx.Build(3);
        var car = b.elevators[0];
        car.scheduleManager.ChangeLoopState();
        // Six of the car's eight units are taken by a passenger put straight into it. A weight of
        // 2 then fills it exactly and is let in, while 3 would make 9.
        fx.Wait(b, b.floors[0], b.floors[2], weight: 6).Arrive(car);
        var p = fx.Wait(b, b.floors[0], b.floors[2], weight: weight);
        Assert.Equal(boards, p.WantToOnElevator(car));
    }

    [Fact]
    public void Delivery_counts_the_trip_frees_the_human_and_a_visitor_at_the_first_floor_leaves()
    {
        using var fx = new SimFixture();
        var guest = fx.Kind("guest");
        guest.isVisitor = true;
        var b = fx.Build(3);
        var car = b.elevators[0];
        var visitor = fx.Wait(b, b.floors[2], b.floors[0], kind: guest, waited: 4f);
        var resident = fx.Wait(b, b.floors[2], b.floors[0], waited: 6f);
        var visitorHuman = visitor.human!;
        var residentHuman = resident.human!;
        // Arriving in the car and then at the target floor is a whole trip. No time is run in this
        // test, so the waits stay at 4 and 6 and their sum is exactly 10.
        foreach (var p in new[] { visitor, resident })
        {
            p.Arrive(car);
            Assert.Same(car, p.human!.curRoom);
            p.Arrive(b.floors[0]);
        }
        Assert.Equal((2, 10f), (b.arrivePassengerCount, b.waittingTime));
        Assert.Empty(b.floors[0].Passengers);
        Assert.Empty(car.Passengers);
        Assert.Null(residentHuman.curPassenegr);
        Assert.Same(b.floors[0], residentHuman.curRoom);
        Assert.False(visitor.IsWaiting);
        Assert.DoesNotContain(visitorHuman, b.Humans);
        Assert.True(visitorHuman.HasLeft);
        Assert.Contains(residentHuman, b.Humans);
    }

    [Fact]
    public void A_weight_below_one_still_takes_one_unit()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        Assert.Equal(1, fx.Wait(b, b.floors[0], b.floors[2], weight: 0).weight);
        Assert.Equal(1, fx.Wait(b, b.floors[0], b.floors[2], weight: -4).weight);
        // The floor's load is the sum of the corrected weights, 1 + 1, not of the 0 and -4 that
        // were asked for.
        Assert.Equal(2, b.floors[0].weight);
    }
}

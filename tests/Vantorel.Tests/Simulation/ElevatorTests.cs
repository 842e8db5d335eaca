/*
 * Drives elevator cars through a simulated building and checks their motion, stops, boarding, wear
 * and allocations against times worked out by hand. A test builds floors and cars with SimFixture,
 * gives a car schedules, then steps the host frame by frame and reads the car's state or the
 * events it raised. The expected numbers rest on floors 3 units high and, for a lightly loaded
 * car, a top speed of 5 and an acceleration of 2. Handlers are attached before the frames they are
 * to observe, since an event missed is not repeated.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class ElevatorTests
{
    /// <summary>
    /// Frame length in seconds for tests that time a trip; a moment found by stepping is late by up
    /// to one frame, well inside the 0.02 s tolerance used on trip times.
    /// </summary>
    private const float Fine = 0.001f;

    [Fact]
    public void Cars_take_the_first_free_letter()
    {
        using var fx = new SimFixture();
        var b = fx.Build(2, cars: 3);
        Assert.Equal(new[] { "A", "B", "C" }, b.elevators.Select(e => e.ID));
        b.elevators.RemoveAt(1); // leaves A and C
        b.AddElevator(fx.car);
        Assert.Equal("B", b.elevators[^1].ID);
        // C survived the removal and is skipped by the check, so this adds D to Z and leaves all
        // 26 letters taken for the car that follows.
        for (char c = 'C'; c <= 'Z'; c++)
            if (!b.elevators.Exists(e => e.ID == c.ToString())) b.AddElevator(fx.car);
        b.AddElevator(fx.car);
        Assert.Equal("[", b.elevators[^1].ID); // the character after "Z"
    }

    /// <summary>Runs one trip from floor 1 to <paramref name="floorNum"/> and measures it in game seconds.</summary>
    private static (double seconds, float peakSpeed) Trip(SimFixture fx, Building b, int floorNum)
    {
        // The trip starts wherever the car stands, so a second call on the same building measures
        // from the floor the first one ended on.
        var car = b.elevators[0];
        car.scheduleManager.ChangeLoopState(); // one-way, so riders of any target board
        car.scheduleManager.AddSchedule(new Schedule(b.floors[floorNum - 1]));
        // The clock starts only once the car moves, which keeps any boarding or settling before
        // departure out of the measured time.
        Assert.True(fx.host.StepUntil(() => car.isMoving, 1000, Fine));
        double start = fx.Now;
        float peak = 0f, last = car.height;
        while (car.isMoving)
        {
            fx.host.Step(Fine);
            // Speed is taken from the height gained in one frame, which equals game speed only
            // while the time scale is 1.
            peak = MathF.Max(peak, MathF.Abs(car.height - last) / Fine);
            last = car.height;
        }
        // Exact equality: the car must end on the floor's own height, with no rounding left over
        // from the motion.
        Assert.Equal(b.floors[floorNum - 1].height, car.height);
        return (fx.Now - start, peak);
    }

    /// <summary>
    /// A trip of d units cruises for (d − v² ÷ a) ÷ v seconds when d exceeds v² ÷ a, which is 12.5
    /// at v 5 and a 2. For 30 units that is 17.5 ÷ 5 = 3.5 s. The loaded car has v² ÷ a = 6.25, so
    /// its 9 units leave 2.75 ÷ 2.5 = 1.1 s of cruise.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3.464)]   // 6 units: no cruise, 2 × √3
    [InlineData(11, 0, 8.5)]    // 30 units: 2.5 s up, 3.5 s cruise, 2.5 s down
    [InlineData(4, 24, 6.1)]    // 9 units with a load of 24: v 2.5, a 1, so 2.5 + 1.1 + 2.5
    public void Trips_take_two_speed_changes_and_a_cruise(int floorNum, int load, double expected)
    {
        using var fx = new SimFixture();
        fx.car.capacity = 30;
        var b = fx.Build(11);
        // The rider is bound for floor 11, beyond the stop at floor 4, so the load stays aboard
        // for the whole measured trip.
        if (load > 0) fx.Wait(b, b.floors[0], b.floors[10], weight: load).Arrive(b.elevators[0]);
        var (seconds, _) = Trip(fx, b, floorNum);
        Assert.Equal(expected, seconds, 0.02);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_follows_its_profile_through_the_trip_and_feeds_what_it_measures_to_the_wear(bool up)
    {
        using var fx = new SimFixture();
        var b = fx.Build(11);
        var car = b.elevators[0];
        const float frame = 1f / 64f; // exact in binary, so the sample times below fall on frames
        // The downward run starts at the top floor; origin and sign then let one table of samples
        // serve both directions.
        if (!up) car.PlaceAt(b.floors[10].height);
        float origin = car.height;
        int sign = up ? 1 : -1;
        car.scheduleManager.AddSchedule(new Schedule(b.floors[up ? 10 : 0]));
        Assert.True(fx.host.StepUntil(() => car.isMoving, 1000, frame));
        Assert.Equal(origin, car.height); // the frame it leaves, it has not moved yet
        double departed = fx.Now;

        // 30 units at v 5, a 2: 2.5 s speeding up over 6.25 units, 3.5 s cruising, 2.5 s braking.
        var samples = new (double at, float along, float speed, float acceleration)[]
        {
            (1.0, 1f, 2f, 2f),        // a·t² ÷ 2, at a·t
            (2.0, 4f, 4f, 2f),
            (4.0, 13.75f, 5f, 0f),    // 6.25 + 5 × 1.5
            (5.5, 21.25f, 5f, 0f),
            (7.0, 27.75f, 3f, -2f),   // 30 − 2 × 1.5² ÷ 2
            (8.0, 29.75f, 1f, -2f),
        };
        double elapsed = 0;
        foreach (var (at, along, speed, acceleration) in samples)
        {
            // Stops one frame short of the sample, so the single step after it can be measured
            // alone for wear. The first sample, at 1 s, is 63 frames and then the 64th.
            fx.host.RunFrames((int)Math.Round((at - elapsed) / frame) - 1, frame);
            float wearBefore = car.brokenManager.brokenValue;
            fx.host.Step(frame);
            elapsed = at;
            Assert.True(car.isMoving);
            Assert.Equal(origin + sign * along, car.height, 3);
            // Measured over the last frame, so the speed lags by half a frame of acceleration.
            Assert.Equal(sign * speed, car.currentSpeed, 1);
            Assert.Equal(sign * acceleration, car.currentAcceleration, 1);
            // Wear per frame is the share of top speed, times acceleration plus 1, times the
            // frame's length over 1000. Cruising at full speed gives 1 × 1 × (1 ÷ 64) ÷ 1000,
            // about 0.0000156, hence the comparison to seven decimals.
            float fed = MathF.Abs(car.currentSpeed) / car.MaxSpeed * (MathF.Abs(car.currentAcceleration) + 1f) * frame / 1000f;
            Assert.Equal(fed, car.brokenManager.brokenValue - wearBefore, 7);
        }
        Assert.True(fx.host.StepUntil(() => !car.isMoving, 100, frame));
        Assert.Equal(origin + sign * 30f, car.height);
        Assert.Equal(8.5, fx.Now - departed, 1);
    }

    [Fact]
    public void A_short_trip_peaks_below_the_top_speed_and_a_trip_of_v_squared_over_a_just_reaches_it()
    {
        using var fx = new SimFixture();
        // The height of floor 2 is the distance from it to floor 3, so the second trip covers
        // exactly the 12.5 units needed to reach top speed and brake again.
        var half = fx.FloorKind("half", height: 12.5f); // v² ÷ a = 25 ÷ 2
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, half, fx.office }));
        var (shortTrip, shortPeak) = Trip(fx, b, 2); // 3 units
        Assert.InRange(shortPeak, 2f, 4f);           // √(a·d) ≈ 2.45
        // Half the way is spent speeding up and half braking: 2 × √(3 ÷ 2), about 2.45 s.
        Assert.Equal(2 * Math.Sqrt(1.5), shortTrip, 0.02);
        var (exact, exactPeak) = Trip(fx, b, 3);     // 12.5 units
        Assert.Equal(5.0, exact, 0.02);              // 2 × 2.5 s, no cruise
        Assert.InRange(exactPeak, 4.8f, 5.05f);
    }

    /// <summary>
    /// The rider is taken off just after departure. An empty car would cover the 9 units in 2 ×
    /// √4.5, about 4.24 s, so a time of 6.1 s shows that the speed and acceleration chosen at
    /// departure hold to the end.
    /// </summary>
    [Fact]
    public void The_load_at_departure_sets_the_trip()
    {
        using var fx = new SimFixture();
        fx.car.capacity = 30;
        var b = fx.Build(4);
        var car = b.elevators[0];
        var rider = fx.Wait(b, b.floors[0], b.floors[3], weight: 24);
        rider.Arrive(car);
        car.scheduleManager.ChangeLoopState();
        car.scheduleManager.AddSchedule(new Schedule(b.floors[3]));
        Assert.True(fx.host.StepUntil(() => car.isMoving, 1000, Fine));
        double start = fx.Now;
        // Taking the load off mid-trip does not speed the car up.
        car.RemovePassenger(rider);
        fx.host.StepUntil(() => !car.isMoving, 100000, Fine);
        // 9 units at v 2.5, a 1: 2.5 + 2.5 + 1.1 s.
        Assert.Equal(6.1, fx.Now - start, 0.02);
    }

    [Fact]
    public void A_stop_for_the_floor_the_car_stands_on_never_makes_a_trip()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        car.scheduleManager.AddSchedule(new Schedule(b.floors[0]));
        fx.Run(3f);
        Assert.False(car.isMoving);
        Assert.Equal(0f, car.height);
    }

    [Fact]
    public void Riders_get_off_in_boarding_order_then_waiting_passengers_board_a_tenth_of_a_second_each()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        var log = new List<(string what, double at)>();
        car.scheduleManager.ChangeLoopState(); // one-way and empty: the idle car boards whoever waits
        var riders = Enumerable.Range(0, 3).Select(_ => fx.Wait(b, b.floors[0], b.floors[2])).ToList();
        // IndexOf gives -1 for anyone outside the first three riders, which is how the passenger
        // waiting at floor 3 appears later as "on -1".
        car.addPassengerEventHandler += p => log.Add(($"on {riders.IndexOf(p)}", fx.Now));
        Assert.True(fx.host.StepUntil(() => car.Passengers.Count == 3, 1000, Fine));
        // ToList copies the times now; a lazy query would read the log after it has been cleared.
        var onTimes = log.Select(l => l.at).ToList();
        Assert.Equal(new[] { "on 0", "on 1", "on 2" }, log.Select(l => l.what));
        Assert.Equal(0.1, onTimes[1] - onTimes[0], 2);
        Assert.Equal(0.1, onTimes[2] - onTimes[1], 2);

        log.Clear();
        var waiting = fx.Wait(b, b.floors[2], b.floors[0]);
        // Leaving the car is logged under the rider's boarding number. A "board" entry would mean
        // the waiting passenger had been removed from the car, and the expected sequence has none.
        car.removePassengerEventHandler += p => log.Add((p == waiting ? "board" : $"off {riders.IndexOf(p)}", fx.Now));
        double arrived = 0;
        car.arriveFloorEvent += f => arrived = fx.Now;
        car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        // Waits for both ends of the stop, three arrivals counted and the new passenger aboard, so
        // the log is complete when it is compared.
        Assert.True(fx.host.StepUntil(() => b.arrivePassengerCount == 3 && car.Passengers.Contains(waiting), 100000, Fine));
        Assert.Equal(new[] { "off 0", "off 1", "off 2", "on -1" }, log.Select(l => l.what));
        Assert.Equal(arrived, log[0].at, 2);
        Assert.Equal(0.1, log[1].at - log[0].at, 2);
        Assert.Equal(0.1, log[2].at - log[1].at, 2);
        Assert.Equal(0.1, log[3].at - log[2].at, 2); // boarding follows the last rider off
        Assert.Equal(6f, car.height);
    }

    /// <summary>
    /// The car's timeline at any frame rate and speed: from floor 1 to floor 2 (3 units, no cruise:
    /// 2 × √1.5 s), the settle, <paramref name="n"/> passengers on at 0.1 s each, the pause, and off
    /// to floor 3. Each boarding and the departure come in the first frame at or after their moment
    /// on the timeline, whatever the frame: nothing is stretched by the frames it falls in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_stop_takes_its_passengers_times_a_tenth_of_a_second_at_any_frame_rate_and_speed(int fps, float speed, int n)
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        car.scheduleManager.ChangeLoopState();
        var people = Enumerable.Range(0, n).Select(_ => fx.Wait(b, b.floors[1], b.floors[2], patient: 1000f)).ToList();
        var boarded = new List<double>();
        car.addPassengerEventHandler += _ => boarded.Add(fx.Now);
        double departed = -1, leftFloor2 = -1;
        // The car takes a schedule as it sets off for it, so taking floor 2 marks the departure
        // from floor 1 and taking floor 3 the departure from floor 2. The schedule passed may be
        // null, which matches neither floor.
        car.scheduleManager.getScheduleEventHandler += s =>
        {
            if (s?.target == b.floors[1]) departed = fx.Now;
            if (s?.target == b.floors[2]) leftFloor2 = fx.Now;
        };
        fx.host.Time.timeScale = speed;
        car.scheduleManager.AddSchedule(new Schedule(b.floors[1]));
        car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        float frame = 1f / fps;
        Assert.True(fx.host.StepUntil(() => leftFloor2 >= 0, 10_000, frame));

        // The most an event may lag its moment: one frame in game seconds plus rounding slack. At
        // 20 frames a second and speed 3 that is 0.15 s, longer than one boarding, so two
        // passengers may have to board in the same frame.
        double frameGame = frame * speed + 1e-4;
        double trip = 2 * Math.Sqrt(1.5);
        // The 2.449 s trip is followed by a settle of 0.1 s, after which the first passenger is
        // on.
        double firstOn = departed + trip + 0.1;
        Assert.Equal(n, boarded.Count);
        for (int k = 0; k < n; k++)
            Assert.InRange(boarded[k] - (firstOn + 0.1 * k), -1e-4, frameGame);
        // Each passenger takes 0.1 s and the pause adds another 0.1 s. With four, the last boards
        // at firstOn + 0.3 and the car leaves at firstOn + 0.5.
        Assert.InRange(leftFloor2 - (firstOn + 0.1 * n + 0.1), -1e-4, frameGame);
        Assert.All(people, p => Assert.Same(car, p.room));
    }

    /// <summary>
    /// Gives 4 × 3 × 3 = 36 combinations, from frames much shorter than one boarding to frames
    /// longer than it.
    /// </summary>
    public static TheoryData<int, float, int> Timelines()
    {
        var data = new TheoryData<int, float, int>();
        foreach (int fps in new[] { 20, 30, 60, 144 })
            foreach (float speed in new[] { 1f, 2f, 3f })
                foreach (int n in new[] { 1, 4, 10 })
                    data.Add(fps, speed, n);
        return data;
    }

    [Fact]
    public void A_passenger_who_does_not_fit_is_passed_over_for_a_lighter_one_behind()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        car.scheduleManager.ChangeLoopState();
        // With 8 aboard, the passenger of 3 would make 11 and is refused, while the one of 2
        // brings the load to exactly 10, which is still allowed.
        fx.Wait(b, b.floors[0], b.floors[2], weight: 8).Arrive(car);
        var heavy = fx.Wait(b, b.floors[0], b.floors[2], weight: 3);
        var light = fx.Wait(b, b.floors[0], b.floors[2], weight: 2);
        fx.Run(1f);
        Assert.Contains(light, car.Passengers);
        Assert.DoesNotContain(heavy, car.Passengers);
        Assert.Equal(10, car.weight);
    }

    [Fact]
    public void In_forbidden_mode_nobody_boards_but_riders_still_get_off()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        car.scheduleManager.ChangeLoopState();
        var rider = fx.Wait(b, b.floors[0], b.floors[2]);
        // The rider goes aboard before the mode changes, and the two waiting passengers appear
        // only after it, so nobody can board in between.
        rider.Arrive(car);
        var modes = new List<PassenegerMode>();
        car.passenegrModeChangeEvent += modes.Add;
        car.ChangePassenegrMode();
        var left = fx.Wait(b, b.floors[0], b.floors[2]);
        var atTop = fx.Wait(b, b.floors[2], b.floors[0]);
        fx.Run(1f);
        Assert.Same(b.floors[0], left.room);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        // Eight seconds cover the 6-unit trip of about 3.5 s and the rider getting off, with time
        // left in which the passenger at the top could have boarded.
        fx.Run(8f);
        Assert.Equal(1, b.arrivePassengerCount);
        Assert.Same(b.floors[2], atTop.room);
        Assert.Equal(new[] { PassenegerMode.forbidden }, modes);
    }

    [Fact]
    public void At_time_scale_zero_nothing_moves()
    {
        using var fx = new SimFixture();
        var b = fx.Build(5);
        var car = b.elevators[0];
        car.scheduleManager.AddSchedule(new Schedule(b.floors[4]));
        fx.Run(1f);
        Assert.True(car.isMoving);
        float h = car.height;
        // Added just before time stops, with no frame in between, so the wait must still be
        // exactly 0 afterwards.
        var p = fx.Wait(b, b.floors[1], b.floors[3]);
        fx.host.Time.timeScale = 0f;
        fx.Run(5f);
        Assert.Equal(h, car.height);
        Assert.Equal(0f, p.waittingTime);
        Assert.True(car.isMoving);
    }

    /// <summary>
    /// At time scale 0 a frame has no game time, and a speed taken as distance over time would be 0
    /// ÷ 0. Wear adds up from speed and acceleration, so a single value that is not a number would
    /// spoil it for good.
    /// </summary>
    [Fact]
    public void A_paused_speed_sample_keeps_the_last_speed_and_the_wear_stays_a_number()
    {
        using var fx = new SimFixture();
        var b = fx.Build(8);
        var car = b.elevators[0];
        car.scheduleManager.AddSchedule(new Schedule(b.floors[7]));
        fx.Run(2f);
        Assert.True(car.currentSpeed > 0f);
        float speed = car.currentSpeed, accel = car.currentAcceleration;
        fx.host.Time.timeScale = 0f;
        fx.Run(0.5f);
        Assert.Equal(speed, car.currentSpeed);
        Assert.Equal(accel, car.currentAcceleration);
        Assert.True(float.IsFinite(car.brokenManager.brokenValue));
        fx.host.Time.timeScale = 1f;
        // The first frames after the pause are checked too, since they measure against the sample
        // kept from before it.
        fx.Run(0.5f);
        Assert.True(float.IsFinite(car.currentSpeed) && float.IsFinite(car.brokenManager.brokenValue));
        Assert.True(car.brokenManager.brokenValue > 0f);
    }

    [Fact]
    public void Height_reports_come_every_frame_and_arrival_names_the_floor()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        int reports = 0;
        var arrivals = new List<int>();
        car.updateHeightEvent += _ => reports++;
        car.arriveFloorEvent += f => arrivals.Add(f.floorNum);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[1]));
        fx.host.RunFrames(300);
        // One report per frame, including the frames in which the car stands still before and
        // after its trip.
        Assert.Equal(300, reports);
        // Floor numbers count from 1 while the list counts from 0, so floors[1] reports 2.
        Assert.Equal(2, arrivals[0]);
    }

    [Fact]
    public void CanGetFloor_and_the_track_toggle()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var car = b.elevators[0];
        Assert.False(car.CanGetFloor(b.floors[2]));
        car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        Assert.True(car.CanGetFloor(b.floors[2]));
        Assert.False(car.CanGetFloor(b.floors[3]));
        var tracked = new List<bool>();
        car.trackedModeChangeEvent += tracked.Add;
        car.ChangeTrack();
        // Setting the track to the value it already has still raises the event, which is why true
        // appears twice before the last toggle gives false.
        car.SetTrack(true);
        car.ChangeTrack();
        Assert.Equal(new[] { true, true, false }, tracked);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("serving a loop")]
    public void A_car_allocates_nothing_once_warm(string how)
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var car = b.elevators[0];
        if (how == "idle") car.scheduleManager.ChangeLoopState(); // one-way and empty: asks every 0.01 s
        else
        {
            car.scheduleManager.AddSchedule(new Schedule(b.floors[0]));
            car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        }
        fx.Run(10f); // warm: every routine of the car has run once
        int arrivals = 0;
        // Subscribed before the first reading, because creating the handler allocates memory
        // itself.
        car.arriveFloorEvent += _ => arrivals++;
        // The count covers this thread alone, so tests running on other threads do not disturb it.
        // The second reading is taken before any assertion, which might allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Run(20f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Serving: a stop every 3.7 s or so (the 6-unit trip, the settle, the pause).
        if (how == "idle") Assert.Equal(0, arrivals);
        else Assert.InRange(arrivals, 5, 6);
    }

    [Fact]
    public void Destroying_the_page_stops_the_cars()
    {
        using var fx = new SimFixture();
        var b = fx.Build(5);
        var car = b.elevators[0];
        car.scheduleManager.AddSchedule(new Schedule(b.floors[4]));
        fx.Run(1f);
        float h = car.height;
        // The car is one second into a 12-unit trip of about 4.9 s, so it would still be moving
        // during the next two seconds if its routines went on.
        SceneComponent.Destroy(fx.page.gameObject);
        fx.Run(2f);
        Assert.Equal(h, car.height);
    }
}

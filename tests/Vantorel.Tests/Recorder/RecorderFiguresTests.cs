using Vantorel.Tests.Simulation;

namespace Vantorel.Tests.Recorder;

/// <summary>The recorder's hours, histogram, ring and live figures against small runs counted by hand.</summary>
public class RecorderFiguresTests
{
    /// <summary>
    /// Three floors 3 units apart, car A looping 1 → 3 from floor 1, play from 08:58: two people on
    /// floor 1 for 3 and one on floor 3 for 1 are carried in one round trip, which ends after nine
    /// o'clock; one on floor 2 for 3 is passed by. The first two board in hour 8, the third in hour 9,
    /// all three are delivered in hour 9.
    /// </summary>
    [Fact]
    public void A_small_run_gives_the_hours_of_its_floors_car_and_building_as_counted_by_hand()
    {
        using var fx = new SimFixture();
        var record = fx.Tower(3);
        record.startTime = new DayTime(58, 8);
        var b = fx.Build(record);
        fx.StartPlay(b);
        var car = b.elevators[0];
        var (f1, f2, f3) = (b.floors[0], b.floors[1], b.floors[2]);
        var up1 = fx.Wait(b, f1, f3, patient: 1000f);
        var up2 = fx.Wait(b, f1, f3, patient: 1000f);
        var down = fx.Wait(b, f3, f1, patient: 1000f);
        var passed = fx.Wait(b, f2, f3, patient: 1000f);
        foreach (var f in new[] { f1, f3 }) car.scheduleManager.AddSchedule(new Schedule(f));
        var boarded = new Dictionary<Passenger, float>();
        b.passengerBoardEvent += (p, _) => boarded[p] = p.waittingTime;
        Assert.True(fx.host.StepUntil(() => b.arrivePassengerCount == 3, 60 * 30), $"{b.arrivePassengerCount} delivered");
        var r = b.recorder;

        Assert.Equal((8, 9, 0), (r.FirstHour, r.LastHour, r.Today));
        var hour8 = r.BuildingHour(8);
        var hour9 = r.BuildingHour(9);
        Assert.Equal((4, 0, 0), (hour8.started, hour8.delivered, hour8.angers));
        Assert.Equal((0, 3, 0), (hour9.started, hour9.delivered, hour9.angers));
        Assert.Equal(up1.waittingTime + up2.waittingTime + down.waittingTime, hour9.waitSeconds, 0.003f);
        Assert.Equal(new[] { up1, up2, down }.Max(p => p.waittingTime), hour9.longestWait, 0.001f);
        Assert.Equal(hour9.waitSeconds / 3f, hour9.MeanWait, 0.001f);

        // Per floor: who began to wait there in hour 8, and who of them was delivered in hour 9.
        Assert.Equal(new[] { 2, 1, 1 }, Enumerable.Range(0, 3).Select(f => r.FloorHour(f, 8).started));
        Assert.Equal(new[] { 2, 0, 1 }, Enumerable.Range(0, 3).Select(f => r.FloorHour(f, 9).delivered));
        Assert.Equal((up1.waittingTime + up2.waittingTime) / 2f, r.FloorHour(0, 9).MeanWait, 0.002f);
        Assert.Equal(Math.Max(up1.waittingTime, up2.waittingTime), r.FloorHour(0, 9).longestWait, 0.001f);
        Assert.Equal(down.waittingTime, r.FloorHour(2, 9).longestWait, 0.001f);
        Assert.Equal(0f, r.FloorHour(1, 9).MeanWait);

        // The car: two taken on in hour 8; in hour 9 the third, the stops at 3 and at 1, 12 units ridden.
        var car8 = r.CarHour(0, 8);
        var car9 = r.CarHour(0, 9);
        Assert.Equal((2, 1), (car8.carried, car9.carried));
        Assert.Equal((0, 2), (car8.stops, car9.stops));
        Assert.Equal((0f, 12f), (car8.distance, car9.distance));
        Assert.Equal(boarded[up1] + boarded[up2], car8.pickedWaitSeconds, 0.003f);
        Assert.Equal(boarded[down], car9.MeanPickedWait, 0.002f);
        Assert.Equal(0.2f, car9.peakLoad, 0.001f);
        Assert.InRange(car9.MeanLoad, 0.05f, 0.2f);
        // One tick (08:59) before nine, then one every 0.2 game seconds.
        Assert.Equal(1, car8.ticks);
        Assert.Equal(car9.ticks, r.ring.Count - 1);

        // Today is the two hours added up.
        var today = r.BuildingToday;
        Assert.Equal((4, 3, 0), (today.started, today.delivered, today.angers));
        Assert.Equal(hour9.MeanWait, today.MeanWait, 0.001f);
        var carToday = r.CarToday(0);
        Assert.Equal((3, 2, 12f), (carToday.carried, carToday.stops, carToday.distance));
        Assert.Equal((boarded[up1] + boarded[up2] + boarded[down]) / 3f, carToday.MeanPickedWait, 0.002f);

        // The three delivered waits are in the histogram; the one passed by still waits, the longest on its floor.
        Assert.Equal(3, r.waits.Total);
        Assert.Equal(passed.waittingTime, r.FloorLongestWaitNow(1));
        Assert.Equal(0f, r.FloorLongestWaitNow(0));
        Assert.False(r.HasHour(7));
        Assert.False(r.HasHour(10));
    }

    [Theory]
    // Waits 1, 2, 4 and 7 s in bins of 3 s: 2, 1 and 1. The median is the end of the first bin; the
    // 90th percentile lies 60 % into the third.
    [InlineData(new[] { 1f, 2f, 4f, 7f }, 0.5f, 3f)]
    [InlineData(new[] { 1f, 2f, 4f, 7f }, 0.9f, 7.8f)]
    [InlineData(new[] { 1f, 2f, 4f, 7f }, 0f, 0f)]
    // One wait: the median is the middle of its bin.
    [InlineData(new[] { 10f }, 0.5f, 10.5f)]
    // Longer than the longest patience (60 s here): the last bin, 57 to 60 s.
    [InlineData(new[] { 500f, 500f }, 0.5f, 58.5f)]
    [InlineData(new float[0], 0.5f, 0f)]
    [InlineData(new float[0], 0.9f, 0f)]
    public void The_histogram_bins_the_waits_and_tells_their_percentiles_within_a_bin(float[] waits, float p, float expected)
    {
        var h = new WaitHistogram(60f);
        foreach (var w in waits) h.Add(w);
        Assert.Equal(20, h.BinCount);
        Assert.Equal(waits.Length, h.Total);
        Assert.Equal(expected, h.Percentile(p), 0.001f);
        if (waits.Length == 4) Assert.Equal(new[] { 2, 1, 1 }, Enumerable.Range(0, 3).Select(h.Count));
    }

    [Fact]
    public void The_ring_keeps_the_last_two_hours_tick_by_tick_wrapping_round_and_growing_with_the_building()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4, cars: 2);
        fx.StartPlay(b);
        var (a, c) = (b.elevators[0], b.elevators[1]);
        foreach (int n in new[] { 1, 4 }) a.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
        c.ChangePassenegrMode();
        var r = b.recorder;
        // What each tick saw, taken after the recorder's own sample in the same tick.
        var seen = new Dictionary<int, (float a, float load, int waiting, bool closed)>();
        var clock = TimeManager.Instance;
        int Tick() => clock.days * 1440 + clock.dayTime.hours * 60 + clock.dayTime.seconds;
        clock.timeUpdateEventHanlder += () => seen[Tick()] = (a.height, a.weight / 10f, b.floors[2].Passengers.Count, c.passenegerMode == PassenegerMode.forbidden);
        // People for floor 4 keep coming to floor 1, and someone waits on floor 3 for a while.
        for (int i = 0; i < 30; i++)
        {
            fx.Wait(b, b.floors[0], b.floors[3], patient: 1000f);
            if (i == 5) fx.Wait(b, b.floors[2], b.floors[0], patient: 1000f);
            fx.Run(1f);
            if (i == 20) b.AddFloor(fx.office, true);
        }
        Assert.True(seen.Count > TickRing.Ticks + 10, $"{seen.Count} ticks");

        var ring = r.ring;
        Assert.Equal(TickRing.Ticks, ring.Count);
        Assert.Equal(Tick(), ring.NewestTick);
        Assert.Equal(-1, ring.IndexOfTick(ring.OldestTick - 1));
        Assert.Equal(-1, ring.IndexOfTick(ring.NewestTick + 1));
        Assert.Equal((5, 2, 5 * 2 + 2 * 4), (ring.Floors, ring.Cars, ring.BytesPerTick));
        for (int i = 0; i < ring.Count; i++)
        {
            int tick = ring.OldestTick + i;
            Assert.Equal(i, ring.IndexOfTick(tick));
            var (height, load, waiting, closed) = seen[tick];
            var sample = ring.Car(i, 0);
            Assert.Equal(height, sample.height, 0.006f);
            Assert.Equal(load, sample.load, 0.003f);
            Assert.Equal(waiting, ring.Floor(i, 2).waiting);
            Assert.Equal(closed, ring.Car(i, 1).flags.HasFlag(CarFlags.notAccepting));
            // Floor 5 came late: before it, its samples read as empty.
            Assert.Equal(0, ring.Floor(i, 4).waiting);
        }
        Assert.Contains(Enumerable.Range(0, ring.Count), i => ring.Car(i, 0).flags.HasFlag(CarFlags.goingUp));
        Assert.Contains(Enumerable.Range(0, ring.Count), i => ring.Car(i, 0).flags.HasFlag(CarFlags.doorOpen));
        Assert.All(Enumerable.Range(0, ring.Count), i => Assert.True(ring.Car(i, 1).flags.HasFlag(CarFlags.resting)));
        var waitedOn3 = Enumerable.Range(0, ring.Count).Where(i => ring.Floor(i, 2).waiting > 0).ToList();
        Assert.NotEmpty(waitedOn3);
        // A patience of 1,000 s is more than a sample tells.
        Assert.All(waitedOn3, i => Assert.Equal(FloorSample.MostPatience, ring.Floor(i, 2).leastPatience));

        // The last hour's load, from the last 60 samples.
        float lastHour = Enumerable.Range(ring.Count - 60, 60).Average(i => seen[ring.OldestTick + i].load);
        Assert.Equal(lastHour, r.CarLoadLastHour(0), 0.003f);
        Assert.Equal(a.weight / 10f, r.CarLoadNow(0));
    }

    [Fact]
    public void A_floor_sample_tells_the_least_patience_left_to_the_half_second()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        fx.StartPlay(b);
        fx.Wait(b, b.floors[1], b.floors[2], patient: 100f, waited: 60f);
        var urgent = fx.Wait(b, b.floors[1], b.floors[2], patient: 40f, waited: 10f);
        fx.Run(1f);
        var ring = b.recorder.ring;
        var sample = ring.Floor(ring.Count - 1, 1);
        Assert.Equal(2, sample.waiting);
        Assert.Equal(urgent.LastTime(), sample.leastPatience, 0.26f);
        Assert.Equal(0, ring.Floor(ring.Count - 1, 0).waiting);
    }

    [Fact]
    public void A_run_with_no_deliveries_gives_empty_figures()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        fx.StartPlay(b);
        fx.Run(30f);
        var r = b.recorder;

        Assert.True(r.IsRecording);
        Assert.True(r.HasHour(r.LastHour));
        var today = r.BuildingToday;
        Assert.Equal((0, 0, 0f, 0f, 0f, 0), (today.started, today.delivered, today.MeanWait, today.longestWait, today.waitSeconds, today.angers));
        var car = r.CarToday(0);
        Assert.Equal((0, 0, 0f, 0f, 0f, 0), (car.carried, car.stops, car.MeanPickedWait, car.MeanLoad, car.peakLoad, car.breakdowns));
        Assert.Equal(30f, car.restingSeconds, 0.21f);
        Assert.Equal(0f, car.brokenSeconds);
        Assert.Equal((0, 0f, 0f), (r.waits.Total, r.waits.Median, r.waits.Percentile(0.9f)));
        Assert.Equal((0f, 0f, 0f), (r.CarLoadNow(0), r.CarLoadLastHour(0), r.FloorLongestWaitNow(1)));
        Assert.Empty(r.Cases);
    }

    [Fact]
    public void A_run_lost_in_its_first_minute_gives_its_three_cases_and_no_deliveries()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        fx.StartPlay(b);
        for (int i = 0; i < 3; i++) fx.Wait(b, b.floors[1], b.floors[2], patient: 2f + i * 0.5f);
        fx.Run(5f);
        Assert.False(GameManager.Instance.isOnGame);
        var r = b.recorder;

        Assert.Equal(new[] { AngerOutcome.inPlay, AngerOutcome.inPlay, AngerOutcome.endsRun }, r.Cases.Select(c => c.Outcome));
        Assert.Equal(new[] { 2f, 2.5f, 3f }, r.Cases.Select(c => c.Patience));
        Assert.All(r.Cases, c =>
        {
            Assert.Equal((2, 3, -1), (c.Floor, c.Target, c.Car));
            Assert.InRange(c.Waited, c.Patience - 0.02f, c.Patience + 0.05f);
            Assert.InRange(r.RingIndexOf(c), 0, r.ring.Count - 1);
            // The idle car on floor 1 never came by.
            Assert.Equal(0, c.MissCount);
            Assert.Equal((0, 8), (c.Day, c.Time.hours));
        });
        var today = r.BuildingToday;
        Assert.Equal((3, 0, 0f, 3), (today.started, today.delivered, today.MeanWait, today.angers));
        Assert.Equal(3, r.FloorToday(1).angers);
        Assert.Equal(3, r.waits.Total);
        Assert.InRange(r.waits.Median, 0f, 3f);
        Assert.Equal(0, r.CarToday(0).carried);
    }

    [Fact]
    public void A_breakdown_and_a_repair_count_as_time_out_of_service_and_one_breakdown()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        fx.StartPlay(b);
        var car = b.elevators[0];
        fx.Run(2f);
        car.brokenManager.brokenValue = car.data.maxBroken;
        fx.Run(4f); // the wear model says "broken" every frame of these
        car.brokenManager.SetFix(FixState.fix);
        fx.Run(4f);
        var figures = b.recorder.CarToday(0);
        Assert.Equal(1, figures.breakdowns);
        Assert.Equal(8f, figures.brokenSeconds, 0.41f);
        Assert.Equal(2f, figures.restingSeconds, 0.41f);
    }
}

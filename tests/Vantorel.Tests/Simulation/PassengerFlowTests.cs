/*
 * Checks when passenger flows bring people into a building, how many come and which home they get.
 * Each test describes flows on a floor or building record, builds the building, starts play and
 * then steps the host in small frames while Arrivals notes each rise in the number of people of
 * one kind. Flows must be added before the building is built or the libraries are registered. The
 * last tests cover the end of a flow with its page and which flows are refused at load.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class PassengerFlowTests
{
    /// <summary>The arrival times (game seconds after play starts) of people of <paramref name="kind"/>.</summary>
    private static List<double> Arrivals(SimFixture fx, Building b, PassengerData kind, float seconds)
    {
        var times = new List<double>();
        // Times count from this call, which is the start of play only when the call directly
        // follows StartPlay; a later call measures from its own moment.
        double start = fx.Now;
        // People already present are not arrivals. Only a rise above this number is recorded, so
        // the count relies on nobody of the kind leaving Humans meanwhile.
        int seen = b.Humans.Count(h => h.data == kind);
        // The small tolerance keeps rounding in the summed frame times from adding one frame too
        // many.
        for (double end = start + seconds; fx.Now < end - 1e-9;)
        {
            fx.host.Step(0.01f);
            int now = b.Humans.Count(h => h.data == kind);
            // Several people arriving in one frame each get an entry, with the same time.
            for (; seen < now; seen++) times.Add(Math.Round(fx.Now - start, 2));
        }
        return times;
    }

    /// <summary>Each arrival one period after the one before; a wait ends on the first frame at or past its end.</summary>
    private static void AssertPeriod(double period, int count, List<double> times)
    {
        Assert.Equal(count, times.Count);
        // The first gap is measured from 0. For a period of 2 each gap must lie between 1.999 and
        // 2.021, which leaves room for about two frames of 0.01.
        for (int i = 0; i < count; i++)
            Assert.InRange(times[i] - (i == 0 ? 0 : times[i - 1]), period - 0.001, period + 0.021);
    }

    [Fact]
    public void A_flow_adds_its_initial_people_with_their_home_and_a_flow_that_does_not_run_adds_no_more()
    {
        using var fx = new SimFixture();
        var resident = fx.Kind("resident");
        resident.targets.Add(new HumanTarget { index = 0 });
        // This flow is not set to run and still brings its three people: the initial count does
        // not depend on isRun.
        fx.office.passengerFlow.Add(new PassengerFlowData { passenger = resident, initCount = 3 });
        fx.office.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, initCount = 0, isRun = false });
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, fx.office }));
        fx.StartPlay(b);
        Assert.Equal(3, b.Humans.Count);
        // floors[1] is the office that owns the flow, so it becomes the residents' home in slot 0,
        // while they all start in the lobby, floors[0].
        Assert.All(b.Humans, h => Assert.Same(b.floors[1], h.targets[0]));
        Assert.All(b.Humans, h => Assert.Same(b.floors[0], h.curRoom));
        Assert.Empty(Arrivals(fx, b, fx.worker, 60f));
    }

    [Fact]
    public void With_a_spread_the_initial_people_come_in_at_random_moments_within_it_and_all_of_them_come()
    {
        using var fx = new SimFixture();
        var resident = fx.Kind("resident");
        resident.targets.Add(new HumanTarget { index = 0 });
        fx.office.passengerFlow.Add(new PassengerFlowData { passenger = resident, initCount = 8, initSpread = 120f });
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, fx.office }));
        fx.StartPlay(b);
        // Ten seconds longer than the spread, so that someone arriving after it would be recorded
        // and fail the range check below.
        var times = Arrivals(fx, b, resident, 130f);
        Assert.Equal(8, times.Count);
        Assert.All(times, t => Assert.InRange(t, 0, 120.02));
        // Spread out, not in one tick: eight draws over two minutes land in more than a few different ticks.
        Assert.True(times.Select(t => Math.Floor(t / 0.2)).Distinct().Count() >= 6, string.Join(" ", times));
        // Times are recorded in ascending order, so last minus first is the whole range. The limit
        // is only a quarter of the spread, which keeps an unlucky draw from failing the test.
        Assert.True(times[^1] - times[0] > 30, string.Join(" ", times));
        Assert.All(b.Humans.Where(h => h.data == resident), h => Assert.Same(b.floors[1], h.targets[0]));
    }

    [Fact]
    public void With_equal_intervals_people_arrive_at_a_fixed_period_from_the_start_day()
    {
        using var fx = new SimFixture();
        var b = fx.BuildingRecord(new[] { fx.lobby, fx.office });
        // Equal bounds take the randomness out: arrivals fall near 2, 4 and 6 seconds, and the
        // next, near 8, lies beyond the 7 watched.
        b.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, isRun = true, minInterval = 2f, maxInterval = 2f });
        var building = fx.Build(b);
        fx.StartPlay(building);
        var times = Arrivals(fx, building, fx.worker, 7f);
        AssertPeriod(2.0, 3, times);
    }

    [Fact]
    public void A_later_start_day_holds_arrivals_until_one_interval_after_that_midnight()
    {
        using var fx = new SimFixture();
        var b = fx.BuildingRecord(new[] { fx.lobby, fx.office });
        b.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, isRun = true, startDay = 2, minInterval = 3f, maxInterval = 3f });
        var building = fx.Build(b);
        fx.StartPlay(building);
        var clock = TimeManager.Instance;
        Assert.Empty(Arrivals(fx, building, fx.worker, 10f));
        // The day is set directly instead of being played through. Day 1 is still before the start
        // day, so nobody may come.
        clock.days = 1;
        Assert.Empty(Arrivals(fx, building, fx.worker, 10f));
        clock.days = 2;
        // Counted from the change of day, people come near 3 and 6 seconds, none at once: the
        // first interval is waited out too.
        AssertPeriod(3.0, 2, Arrivals(fx, building, fx.worker, 6.5f));
    }

    [Fact]
    public void Random_intervals_stay_within_their_bounds_and_people_of_a_building_flow_have_no_home()
    {
        using var fx = new SimFixture();
        var visitor = fx.Kind("visitor");
        visitor.targets.Add(new HumanTarget { index = 0, targetTypes = new() { fx.store } });
        var b = fx.BuildingRecord(new[] { fx.lobby, fx.office, fx.store });
        b.passengerFlow.Add(new PassengerFlowData { passenger = visitor, isRun = true, minInterval = 1f, maxInterval = 4f });
        var building = fx.Build(b);
        fx.StartPlay(building);
        var times = Arrivals(fx, building, visitor, 200f);
        // The first arrival time is put in front because it is itself a wait from the start; times
        // 2, 5, 6 give gaps 2, 3, 1. Even at the longest interval, 200 seconds bring about 49
        // people, hence the limit of 40.
        var gaps = times.Zip(times.Skip(1), (a, c) => c - a).Prepend(times[0]).ToList();
        Assert.True(gaps.Count > 40);
        Assert.All(gaps, g => Assert.InRange(g, 0.99, 4.02));
        Assert.True(gaps.Max() - gaps.Min() > 2); // spread, not a fixed period
        // Slot 0 was chosen by the kind's rule (the only store), not given as a home.
        Assert.All(building.Humans, h => Assert.Same(building.floors[2], h.targets[0]));
    }

    [Fact]
    public void An_arrival_routine_ends_with_the_building_page()
    {
        using var fx = new SimFixture();
        var b = fx.BuildingRecord(new[] { fx.lobby });
        b.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, isRun = true, minInterval = 1f, maxInterval = 1f });
        var building = fx.Build(b);
        fx.StartPlay(building);
        fx.Run(2.5f);
        int count = building.Humans.Count;
        Assert.Equal(2, count);
        // By now arrivals came near 1 and 2 seconds. Had the routine outlived the page, the next 5
        // seconds would add about five more.
        SceneComponent.Destroy(fx.page.gameObject);
        fx.Run(5f);
        Assert.Equal(count, building.Humans.Count);
    }

    [Theory]
    [InlineData("no kind", "passenger")]
    [InlineData("negative interval", "minInterval")]
    [InlineData("endless interval", "maxInterval")]
    public void A_running_flow_that_cannot_bring_anyone_in_is_refused_when_the_libraries_load(string what, string field)
    {
        using var fx = new SimFixture();
        // Valid as it stands, so each case breaks exactly one field.
        var flow = new PassengerFlowData { passenger = fx.worker, isRun = true };
        if (what == "no kind") flow.passenger = null;
        if (what == "negative interval") flow.minInterval = -1f;
        // Infinity is not below the minimum, so only a test for a finite value can catch it.
        if (what == "endless interval") flow.maxInterval = float.PositiveInfinity;
        fx.office.passengerFlow.Add(flow);
        fx.BuildingRecord(new[] { fx.lobby, fx.office });
        fx.RegisterLibraries();
        var e = Assert.Throws<DesignerDataException>(() => Library.floorLibrary);
        Assert.Contains($"passengerFlow[0].{field}", e.Message);
    }

    [Fact]
    public void A_flow_without_a_kind_that_does_not_run_is_accepted_and_adds_nobody()
    {
        using var fx = new SimFixture();
        // The missing kind is refused only for a running flow. Here it is accepted, and the
        // initial count of 4 brings in nobody.
        fx.office.passengerFlow.Add(new PassengerFlowData { passenger = null, initCount = 4 });
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, fx.office }));
        fx.StartPlay(b);
        Assert.Empty(b.Humans);
    }
}

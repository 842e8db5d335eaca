/*
 * Checks how humans plan their day, when planned steps fire, how a trip request ends as a walk or
 * a passenger, and how target floors are chosen. Steps and targets go into a kind before the human
 * is added, because AddHuman already draws the plan, fills the targets and runs the enter step.
 * One clock tick is a minute of the day and lasts 0.2 s of game time. A request to another floor
 * draws once against the chance of walking: a walk happens within the call, otherwise a passenger
 * appears 0.2 s later. Tests that must avoid the stairs set the weight to -1.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class HumanTests
{
    /// <summary>
    /// A step is planned when a draw from 0 to 1 is below p, so the default of 2 makes it certain
    /// even for a draw of exactly 1. DayTime takes the minute first: new DayTime(10, 8) is 08:10.
    /// </summary>
    private static HumanPatternWrap Step(HumanPattern pattern, DayTime begin, DayTime end, float p = 2f) =>
        new() { pattern = pattern, begin = begin, end = end, p = p };

    [Fact]
    public void A_step_fires_at_its_planned_tick_and_a_window_of_one_tick_fires_at_its_begin()
    {
        using var fx = new SimFixture();
        fx.worker.humanPatterns.Add(Step(new AddWeight_HumanPattern { isRelative = true, weight = 5 }, new DayTime(10, 8), new DayTime(10, 8)));
        var b = fx.Build(3);
        var h = b.AddHuman(fx.worker, null)!;
        Assert.Equal(new DayTime(10, 8), h.todayPatterns.Single().time);
        fx.StartPlay(b);
        // Nine ticks from 08:00 plus a quarter of a tick, so that the check falls between two
        // ticks and not on the edge of one.
        fx.Run(9 * 0.2f + 0.05f); // to 08:09
        Assert.Equal(1, h.weight);
        fx.Run(0.2f);
        Assert.Equal(6, h.weight);
        // A step that has fired is taken off the day's plan, so it cannot fire again before the
        // plan is drawn anew.
        Assert.Empty(h.todayPatterns);
    }

    [Fact]
    public void Planned_times_stay_inside_their_window()
    {
        using var fx = new SimFixture();
        // The window runs from 08:00 to 09:30 with both ends allowed, which makes 91 possible
        // times.
        fx.worker.humanPatterns.Add(Step(new OverToday_HumanPattern(), new DayTime(0, 8), new DayTime(30, 9)));
        var b = fx.Build(3);
        var h = b.AddHuman(fx.worker, null)!;
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // Draws the plan again in place of the old one; if it added to the plan, Single would
            // throw on this first pass, since AddHuman has planned once already.
            h.SetDayTime();
            var t = h.todayPatterns.Single().time;
            Assert.True(t >= new DayTime(0, 8) && t <= new DayTime(30, 9), t.ToString());
            // Subtracting two times gives the ticks between them, here 0 to 90. With 2000 draws a
            // tick is hardly ever missed, so 80 different values is a loose bound.
            seen.Add(t - new DayTime(0, 8));
        }
        Assert.True(seen.Count > 80); // spread over the 90 ticks
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1.01f, 1000)]
    [InlineData(0.5f, 500)]
    public void The_chance_of_a_step_being_planned_follows_p(float p, int expected)
    {
        using var fx = new SimFixture();
        fx.worker.humanPatterns.Add(Step(new OverToday_HumanPattern(), new DayTime(0, 8), new DayTime(0, 9), p));
        var b = fx.Build(3);
        var h = b.AddHuman(fx.worker, null)!;
        int planned = 0;
        for (int i = 0; i < 1000; i++)
        {
            h.SetDayTime();
            // The kind has one step, so a plan holds either none or one, and the sum counts the
            // days on which it was planned.
            planned += h.todayPatterns.Count;
        }
        // At p = 0.5 the standard deviation over 1000 draws is about 16, so a margin of 60 is
        // nearly four of them.
        Assert.InRange(planned, expected - 60, expected + 60);
    }

    [Fact]
    public void Of_two_steps_planned_for_one_tick_only_the_first_runs_that_day()
    {
        using var fx = new SimFixture();
        var at = new DayTime(5, 8);
        fx.worker.humanPatterns.Add(Step(new AddWeight_HumanPattern { isRelative = true, weight = 1 }, at, at));
        fx.worker.humanPatterns.Add(Step(new AddWeight_HumanPattern { isRelative = true, weight = 10 }, at, at));
        var b = fx.Build(3);
        var h = b.AddHuman(fx.worker, null)!;
        fx.StartPlay(b);
        // Fifteen ticks, to 08:15, well past the shared tick at 08:05.
        fx.Run(3f);
        // The starting weight of 1 plus the first step's 1. Had the second step run too, the
        // weight would be 12.
        Assert.Equal(2, h.weight);
        // The second step stays on the plan: its tick has passed, and it is neither run late nor
        // removed.
        Assert.Single(h.todayPatterns);
    }

    [Fact]
    public void A_human_created_after_the_window_runs_the_step_only_from_the_next_day()
    {
        using var fx = new SimFixture();
        fx.worker.humanPatterns.Add(Step(new AddWeight_HumanPattern { isRelative = true, weight = 1 }, new DayTime(0, 8), new DayTime(0, 8)));
        var record = fx.Tower(3);
        record.startTime = new DayTime(0, 14);
        var b = fx.Build(record);
        // The human is added at 14:00, when the 08:00 step is already past and must not be caught
        // up on.
        var h = b.AddHuman(fx.worker, null)!;
        fx.StartPlay(b);
        fx.Run(144f, 0.1f); // half a day: 14:00 to 02:00, past midnight
        // Midnight has drawn a new plan, but 08:00 has not come yet, so the weight is still the
        // starting 1.
        Assert.Equal(1, h.weight);
        fx.Run(144f, 0.1f); // on to 14:00, past 08:00
        Assert.Equal(2, h.weight);
    }

    [Fact]
    public void Every_midnight_plans_the_day_anew_with_fresh_draws()
    {
        using var fx = new SimFixture();
        fx.worker.humanPatterns.Add(Step(new AddWeight_HumanPattern { isRelative = true, weight = 1 }, new DayTime(0, 8), new DayTime(0, 9), p: 1f));
        var record = fx.Tower(3);
        record.startTime = new DayTime(0, 6);
        var b = fx.Build(record);
        // Two draws per day and step: whether it is on the plan (below p), then where in the window.
        using var script = RandomSource.Shared.Script(
            0f, 0f,        // day 0: at 08:00
            0.5f, 0.5f,    // day 1: at 08:30
            1f, 0.25f,     // day 2: a draw of exactly 1 is not below p = 1, so not planned
            0.999f, 1f);   // day 3: at the end of the window, 09:00
        // Has to come after the script is set, because adding the human plans day 0 and takes the
        // first pair of draws.
        var h = b.AddHuman(fx.worker, null)!;
        var clock = TimeManager.Instance;
        var fired = new List<string>();
        int lastWeight = h.weight;
        clock.timeUpdateEventHanlder += () =>
        {
            // The clock event comes every tick, and a changed weight is what marks a tick on which
            // the step fired.
            if (h.weight == lastWeight) return;
            lastWeight = h.weight;
            fired.Add($"day {clock.days} {clock.dayTime.hours:D2}:{clock.dayTime.seconds:D2}");
        };
        fx.StartPlay(b);
        // From 06:00 on day 0 this is 4320 ticks for three days, 180 for the three hours to 09:00
        // and 5 more: 4505 ticks, or 901 s.
        fx.Run((3 * 1440 + 3 * 60 + 5) * TimeManager.TickSeconds, 0.1f); // to day 3, 09:05
        Assert.Equal(new[] { "day 0 08:00", "day 1 08:30", "day 3 09:00" }, fired);
        // One plan at creation and three at midnight take two draws each, which uses all eight.
        // Day 2 takes its second draw although its step is not planned.
        Assert.Equal(0, script.Remaining);
    }

    [Theory]
    [InlineData(1, 1, 0.89f, true)]
    [InlineData(1, 1, 0.9f, false)]   // the draw must be below 0.9 ÷ floors ÷ weight
    [InlineData(2, 1, 0.44f, true)]
    [InlineData(2, 1, 0.45f, false)]
    [InlineData(3, 2, 0.14f, true)]
    [InlineData(3, 2, 0.16f, false)]
    [InlineData(3, 0, 1f, true)]      // weight 0: every draw walks
    [InlineData(1, -1, 0f, false)]    // a negative weight: no draw walks
    public void A_trip_is_walked_when_the_draw_is_below_the_threshold(int floors, int weight, float u, bool walks)
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var h = b.AddHuman(fx.worker, null)!;
        // Set before the request, which compares the draw with 0.9 ÷ floors ÷ weight. Three floors
        // at weight 2 give 0.15, so 0.14 walks and 0.16 does not.
        h.weight = weight;
        using var script = RandomSource.Shared.Script(u);
        h.CreatPassenegr(60f, b.floors[floors]);
        // Longer than the 0.2 s a request waits, so a human who did not walk has become a
        // passenger by now.
        fx.Run(0.3f);
        // The single scripted value has been used, which shows that the outcome came from it.
        Assert.Equal(0, script.Remaining);
        Assert.Equal(walks, h.curPassenegr == null);
        Assert.Same(walks ? b.floors[floors] : b.floors[0], h.curRoom);
    }

    [Theory]
    [InlineData(0, 1000)]     // weight 0: the threshold is unbounded, always walks
    [InlineData(-1, 0)]       // negative: never walks
    [InlineData(1, 900)]      // one floor: 90 %
    [InlineData(2, 450)]
    public void Short_trips_are_walked_by_a_chance_that_falls_with_distance_and_weight(int weight, int expectedWalks)
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        fx.StartPlay(b);
        int walks = 0;
        for (int i = 0; i < 1000; i++)
        {
            var h = b.AddHuman(fx.worker, null)!;
            h.weight = weight;
            h.CreatPassenegr(60f, b.floors[1]);
            // No frame runs between the request and this check. A walk has already moved the
            // human, while a passenger would not exist yet, so it is the room that tells the two
            // apart.
            if (h.curRoom == b.floors[1] && h.curPassenegr == null) walks++;
        }
        Assert.InRange(walks, expectedWalks - 40, expectedWalks + 40);
    }

    [Fact]
    public void A_request_to_the_floor_the_human_stands_on_or_to_nowhere_is_dropped()
    {
        using var fx = new SimFixture();
        var b = fx.Build(3);
        var h = b.AddHuman(fx.worker, null)!;
        // Rules out the stairs, so that having no passenger below can only mean the requests were
        // dropped.
        h.weight = -1;
        h.CreatPassenegr(60f, b.floors[0]);
        h.CreatPassenegr(60f, null);
        fx.Run(1f);
        Assert.Null(h.curPassenegr);
        Assert.Empty(b.floors[0].Passengers);
    }

    [Fact]
    public void A_trip_request_becomes_a_passenger_after_a_fifth_of_a_second_on_the_floor_of_that_moment()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var h = b.AddHuman(fx.worker, null)!;
        h.weight = -1;
        h.CreatPassenegr(42f, b.floors[3]);
        Assert.Null(h.curPassenegr);
        fx.Run(0.15f);
        Assert.Null(h.curPassenegr);
        // The two runs add up to 0.25 s, one check on either side of the 0.2 s wait.
        fx.Run(0.1f);
        var p = h.curPassenegr!;
        Assert.Same(b.floors[0], p.room);
        Assert.Equal(42f, p.patient);
        Assert.InRange(p.waittingTime, 0f, 0.1f); // started from 0 a few frames ago
        Assert.Single(b.floors[0].Passengers);
        // Trips are counted per kind of human, and the count has gone up by the time the passenger
        // exists.
        Assert.Equal(1, b.passengerCountDic[fx.worker]);
    }

    [Fact]
    public void Two_requests_waking_together_make_one_trip_and_the_second_waits_for_it_to_end()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var h = b.AddHuman(fx.worker, null)!;
        h.weight = -1;
        h.CreatPassenegr(60f, b.floors[2]);
        h.CreatPassenegr(60f, b.floors[3]);
        // Both requests were made in the same frame, so their waits of 0.2 s end together. The
        // first takes the human's only passenger slot and the second keeps waiting for it.
        fx.Run(1f);
        var first = h.curPassenegr!;
        Assert.Same(b.floors[2], first.target);
        Assert.Single(b.floors[0].Passengers);
        // The first trip ends; the waiting request then starts from floor 3.
        first.Arrive(b.elevators[0]);
        // Reaching the target floor ends the trip, which clears curPassenegr and lets the waiting
        // request go on.
        first.Arrive(b.floors[2]);
        fx.Run(0.5f);
        var second = h.curPassenegr!;
        Assert.Same(b.floors[3], second.target);
        Assert.Same(b.floors[2], second.room);
        Assert.Equal(2, b.passengerCountDic[fx.worker]);
    }

    [Fact]
    public void A_request_whose_human_walked_to_its_target_meanwhile_makes_no_passenger()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var h = b.AddHuman(fx.worker, null)!;
        h.weight = -1; // never walks: this request goes into its fifth-of-a-second wait
        h.CreatPassenegr(60f, b.floors[1]);
        h.weight = 0; // always walks: this later request takes the stairs at once
        h.CreatPassenegr(60f, b.floors[1]);
        Assert.Same(b.floors[1], h.curRoom);
        // The first request wakes to find the human already on its target floor, so it has to look
        // at the floor of that moment and not at the one it was made on.
        fx.Run(0.5f);
        Assert.Null(h.curPassenegr);
        Assert.Empty(b.floors[1].Passengers);
        Assert.Empty(b.floors[0].Passengers);
    }

    [Fact]
    public void A_request_of_a_human_who_has_left_makes_no_passenger()
    {
        using var fx = new SimFixture();
        var b = fx.Build(4);
        var waitingToStart = b.AddHuman(fx.worker, null)!;
        var riding = b.AddHuman(fx.worker, null)!;
        waitingToStart.weight = riding.weight = -1;
        waitingToStart.CreatPassenegr(60f, b.floors[3]);
        fx.Run(0.1f); // inside its 0.2 s wait
        b.RemoveHuman(waitingToStart);
        // Makes a passenger at once, without a draw or a wait, so that the next request finds a
        // trip running.
        riding.AddPassenger(b.floors[0], b.floors[1], 60f);
        riding.CreatPassenegr(60f, b.floors[3]); // waits for the running trip
        b.RemoveHuman(riding);
        // Stands in for the end of the trip. It releases the request that was waiting for it,
        // which must then notice that its human has left.
        riding.curPassenegr = null;
        fx.Run(1f);
        Assert.Null(waitingToStart.curPassenegr);
        Assert.Null(riding.curPassenegr);
        Assert.Single(b.floors[0].Passengers); // only the trip made before leaving
    }

    [Fact]
    public void A_request_made_while_riding_starts_from_the_floor_where_the_human_gets_off()
    {
        using var fx = new SimFixture();
        var b = fx.Build(5);
        var car = b.elevators[0];
        car.scheduleManager.ChangeLoopState();
        var h = b.AddHuman(fx.worker, null)!;
        h.weight = -1;
        h.AddPassenger(b.floors[0], b.floors[2], 60f);
        fx.Run(0.5f);
        Assert.Same(car, h.curRoom);
        // The human's room is the car at this point, so the request has no floor to start from
        // until the ride is over.
        h.CreatPassenegr(60f, b.floors[4]);
        car.scheduleManager.AddSchedule(new Schedule(b.floors[2]));
        // Checks the target as well, because the first trip still fills curPassenegr until the
        // human gets off.
        Assert.True(fx.host.StepUntil(() => h.curPassenegr != null && h.curPassenegr.target == b.floors[4], 2000));
        Assert.Same(b.floors[2], h.curPassenegr!.room);
    }

    /// <summary>
    /// The offices are on floors 3 and 6, so each case has one nearest answer. Floor 5 is 1 away
    /// from 6 and 2 from 3, while floor 1 would give 3. In the last case the human stands on floor
    /// 1 but the store on 7 decides, which gives 6.
    /// </summary>
    public static TheoryData<int, int, int, int> TargetRules => new()
    {
        // rule (closetToTargetIndex), where the human stands (0 = riding, the car at floor 5), expected floor, seed
        { -1, 2, 3, 1 },   // closest office to floor 2 is floor 3
        { -1, 7, 6, 1 },
        { -1, 0, 6, 1 },   // riding: measured from the car's floor 5, not from the first floor
        { 0, 1, 6, 1 },    // closest office to the store in slot 0 (floor 7)
    };

    [Theory]
    [MemberData(nameof(TargetRules))]
    public void Target_slots_are_filled_by_their_rules(int rule, int standing, int expected, int seed)
    {
        using var fx = new SimFixture(seed);
        fx.worker.targets.Add(new HumanTarget { index = 0, closetToTargetIndex = -2, targetTypes = new() { fx.store } });
        // A rule of 0 or more names another slot to measure from, so slot 0 has to hold its floor
        // before this one is filled.
        fx.worker.targets.Add(new HumanTarget { index = 1, closetToTargetIndex = rule, targetTypes = new() { fx.office } });
        // 1 lobby, 2 lobby, 3 office, 4 lobby, 5 lobby, 6 office, 7 store
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, fx.lobby, fx.office, fx.lobby, fx.lobby, fx.office, fx.store }));
        var h = b.AddHuman(fx.worker, null)!;
        Assert.Same(b.floors[6], h.targets[0]); // the only store, drawn at random
        if (standing == 0)
        {
            var car = b.elevators[0];
            // Sets the car level with floor 5 without a trip, so a riding human can be measured
            // from there.
            car.height = b.floors[4].height;
            h.curRoom = car;
        }
        else h.curRoom = b.floors[standing - 1];
        // AddHuman filled this slot once already, from where the human stood then. It is filled
        // again now that the human has been moved.
        fx.worker.targets[1].SetTarget(h);
        // An empty slot becomes 0, which is no floor's number, so it fails against every expected
        // value.
        Assert.Equal(expected, h.targets[1]?.floorNum ?? 0);
    }

    [Fact]
    public void A_home_goes_into_slot_zero_and_is_not_kept_by_a_kind_without_slots()
    {
        using var fx = new SimFixture();
        var homed = fx.Kind("resident");
        homed.targets.Add(new HumanTarget { index = 0, targetTypes = new() { fx.store } });
        var b = fx.Build(4);
        var h = b.AddHuman(homed, b.floors[2])!;
        // The slot's own rule asks for a store, yet the home on floor 3 takes its place.
        Assert.Same(b.floors[2], h.targets.Single());
        var slotless = b.AddHuman(fx.worker, b.floors[2])!;
        Assert.Empty(slotless.targets);
        Assert.Null(h.targets.Count > 1 ? h.targets[1] : null);
    }

    [Fact]
    public void Leaving_stops_the_plan()
    {
        using var fx = new SimFixture();
        fx.worker.humanPatterns.Add(Step(new AddWeight_HumanPattern { isRelative = true, weight = 1 }, new DayTime(2, 8), new DayTime(2, 8)));
        var b = fx.Build(3);
        var h = b.AddHuman(fx.worker, null)!;
        fx.StartPlay(b);
        b.RemoveHuman(h);
        // Ten ticks, to 08:10, well past the step's time of 08:02.
        fx.Run(2f);
        Assert.Equal(1, h.weight);
        Assert.DoesNotContain(h, b.Humans);
    }

    [Fact]
    public void The_enter_step_runs_once_at_creation()
    {
        using var fx = new SimFixture();
        // Without isRelative the weight is set and not added, so the human has 7 and not 1 + 7. No
        // frame is run, so the step must have been carried out inside AddHuman.
        fx.worker.enterPattern = new AddWeight_HumanPattern { weight = 7 };
        var b = fx.Build(3);
        Assert.Equal(7, b.AddHuman(fx.worker, null)!.weight);
    }
}

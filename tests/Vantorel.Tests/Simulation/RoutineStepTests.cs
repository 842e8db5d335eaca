/*
 * Runs the steps of a person's routine one at a time and checks what they do to weight, target
 * slots, today's patterns and trips. World supplies a four-floor building with one person in it,
 * and a test calls Execute on a step directly instead of waiting for its time of day. A trip is
 * only requested by the step, so Settle has to run before curPassenegr can be checked. The last
 * two tests look at groups of steps when the libraries load, where a group that leads back to
 * itself is refused.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class RoutineStepTests
{
    /// <summary>A building of a lobby, an office, a store and an office, with one person standing on <paramref name="floorNum"/>.</summary>
    private static (SimFixture fx, Building b, Human h) World(int floorNum = 2, PassengerData? kind = null, SimFixture? given = null)
    {
        // A test that needs its own kind of person passes in the fixture it made the kind with, so
        // that kind and building belong together.
        var fx = given ?? new SimFixture();
        var b = fx.Build(fx.BuildingRecord(new[] { fx.lobby, fx.office, fx.store, fx.office }));
        var h = b.AddHuman(kind ?? fx.worker, null)!;
        // floorNum counts from 1 while floors is indexed from 0, so the default of 2 is the lower
        // office.
        h.curRoom = b.floors[floorNum - 1];
        h.weight = -1; // never walks, so every trip request becomes a waiting passenger
        return (fx, b, h);
    }

    /// <summary>Long enough for a trip request to wait and make its passenger.</summary>
    private static void Settle(SimFixture fx) => fx.Run(0.3f);

    [Theory]
    [InlineData(false, 7, 3, 7)]
    [InlineData(true, 7, 3, 10)]
    [InlineData(true, -5, 3, -2)]
    [InlineData(false, 0, 3, 0)]
    public void AddWeight_sets_or_adds_and_later_trips_weigh_at_least_one(bool isRelative, int weight, int start, int expected)
    {
        var (fx, _, h) = World();
        h.weight = start;
        new AddWeight_HumanPattern { isRelative = isRelative, weight = weight }.Execute(h);
        // The person's own weight may drop below 1, as with 3 - 5 = -2; only the trip made from it
        // is raised, here to 1.
        Assert.Equal(expected, h.weight);
        var trip = h.AddPassenger(h.curRoom, h.building.floors[0], 60f);
        Assert.Equal(Math.Max(1, expected), trip.weight);
        _ = fx;
    }

    [Theory]
    [InlineData("on the first floor", 0)]
    [InlineData("on floor 3", 1)]
    [InlineData("in a car", 0)]
    [InlineData("without a kind", 0)]
    public void CreateHuman_brings_in_a_person_whose_home_is_the_floor_the_creator_stands_on(string where, int added)
    {
        using var fx = new SimFixture();
        var resident = fx.Kind("resident");
        // The entry for slot 0 gives the newcomer a place to hold a home; the assert on targets[0]
        // depends on it.
        resident.targets.Add(new HumanTarget { index = 0 });
        var (_, b, h) = World(given: fx);
        var step = new CreateHuman_HumanPattern { passenegrData = where == "without a kind" ? null : resident };
        // The case without a kind falls through to floor 3, where creation otherwise works, so the
        // missing kind alone explains that nobody is added.
        h.curRoom = where switch
        {
            "on the first floor" => b.floors[0],
            "in a car" => b.elevators[0],
            _ => b.floors[2],
        };
        int before = b.Humans.Count;
        step.Execute(h);
        Assert.Equal(added, b.Humans.Count - before);
        if (added == 1)
        {
            // A newcomer is appended to the list, so the last entry is the one just created. It
            // enters in the lobby, although its home is the creator's floor.
            var newcomer = b.Humans[^1];
            Assert.Same(b.floors[2], newcomer.targets[0]);
            Assert.Same(b.floors[0], newcomer.curRoom);
        }
    }

    [Fact]
    public void A_group_runs_its_steps_in_order_and_OverToday_inside_it_does_not_stop_the_rest()
    {
        var (fx, b, h) = World();
        // Without a pending pattern, the empty list asserted at the end would prove nothing about
        // OverToday.
        h.todayPatterns.Add(new HumanPatternInstance(h, new HumanPatternWrap { pattern = new OverToday_HumanPattern() }));
        var group = new PatternGroup_HumanPattern
        {
            patterns = new()
            {
                new AddWeight_HumanPattern { weight = 4 },
                new OverToday_HumanPattern(),
                new AddWeight_HumanPattern { isRelative = true, weight = 3 },
            },
        };
        group.Execute(h);
        // The first step sets 4 and the last adds 3. Had OverToday cut the group short, the weight
        // would have stayed at 4.
        Assert.Equal(7, h.weight);
        Assert.Empty(h.todayPatterns);
        _ = (fx, b);
    }

    [Fact]
    public void ResetTarget_then_ToHome_on_the_same_slot_sends_the_person_to_the_newly_chosen_floor()
    {
        using var fx = new SimFixture();
        var shopper = fx.Kind("shopper");
        shopper.targets.Add(new HumanTarget { index = 0, closetToTargetIndex = -1, targetTypes = new() { fx.office } });
        var (_, b, h) = World(floorNum: 3, kind: shopper, given: fx);
        // The slot starts at the lobby, so a trip to the office shows that ToHome read the slot
        // after ResetTarget had changed it.
        h.targets[0] = b.floors[0];
        new PatternGroup_HumanPattern
        {
            patterns = new() { new ResetTarget_HumanPattern { index = 0 }, new ToHome_PassengerPattern { index = 0 } },
        }.Execute(h);
        Assert.Same(b.floors[1], h.targets[0]); // the office closest to floor 3 (a tie keeps the lower one)
        Settle(fx);
        // The offices on floors 2 and 4 are both one floor from the person, and the trip goes to
        // the one on floor 2.
        Assert.Same(b.floors[1], h.curPassenegr?.target);
        Assert.Equal(shopper.patient, h.curPassenegr!.patient);
    }

    [Fact]
    public void ToFirst_asks_for_a_trip_to_the_first_floor_with_the_kinds_patience()
    {
        var (fx, b, h) = World(floorNum: 4);
        // The patience is changed after the person was created and still reaches the trip, so it
        // is read from the kind when the step runs.
        fx.worker.patient = 42f;
        new ToFirst_HumanPattern().Execute(h);
        Settle(fx);
        Assert.Same(b.floors[0], h.curPassenegr?.target);
        Assert.Equal(42f, h.curPassenegr!.patient);
        // The passenger waits on floor 4, where the person stood when the step ran.
        Assert.Contains(h.curPassenegr, b.floors[3].Passengers);
    }

    [Theory]
    [InlineData("ToFirst on the first floor")]
    [InlineData("ToHome to an empty slot")]
    [InlineData("ToHome to a slot the kind does not have")]
    [InlineData("ToHome to the slot just past the last")]
    [InlineData("ToHome to a negative slot")]
    [InlineData("ResetTarget of an entry the kind does not have")]
    [InlineData("ResetTarget of the entry just past the last")]
    [InlineData("ResetTarget of a negative entry")]
    public void Steps_with_nowhere_to_go_end_without_effect(string what)
    {
        using var fx = new SimFixture();
        var visitor = fx.Kind("visitor");
        // The kind has exactly one entry, index 0, and asks for a floor type the building lacks,
        // which leaves the slot empty. Indexes 1 and above and negative ones therefore lie outside
        // it.
        visitor.targets.Add(new HumanTarget { index = 0, targetTypes = new() { fx.FloorKind("roof") } });
        // ToFirst has nowhere to go only from the first floor; the other steps start on floor 2,
        // where a trip would be possible.
        var (_, b, h) = World(floorNum: what.StartsWith("ToFirst") ? 1 : 2, kind: visitor, given: fx);
        Assert.Null(h.targets[0]); // no roof floor in this building
        var room = h.curRoom;
        HumanPattern step = what switch
        {
            "ToFirst on the first floor" => new ToFirst_HumanPattern(),
            "ToHome to an empty slot" => new ToHome_PassengerPattern { index = 0 },
            "ToHome to a slot the kind does not have" => new ToHome_PassengerPattern { index = 3 },
            "ToHome to the slot just past the last" => new ToHome_PassengerPattern { index = 1 }, // the kind has one slot
            "ToHome to a negative slot" => new ToHome_PassengerPattern { index = -1 },
            "ResetTarget of the entry just past the last" => new ResetTarget_HumanPattern { index = 1 },
            "ResetTarget of a negative entry" => new ResetTarget_HumanPattern { index = -1 },
            _ => new ResetTarget_HumanPattern { index = 2 },
        };
        step.Execute(h);
        // Trips appear with a delay, so checking straight after Execute would pass even if one had
        // been requested.
        Settle(fx);
        Assert.Null(h.curPassenegr);
        Assert.Same(room, h.curRoom);
        Assert.All(b.floors, f => Assert.Empty(f.Passengers));
    }

    [Theory]
    [InlineData("directly")]
    [InlineData("through another group")]
    [InlineData("as the enter step")]
    public void A_step_group_that_contains_itself_is_refused_when_the_libraries_load(string how)
    {
        using var fx = new SimFixture();
        var outer = new PatternGroup_HumanPattern { patterns = new() { new OverToday_HumanPattern() } };
        // The group is added after construction because it cannot refer to itself in its own
        // initializer. Every case but "directly" takes the longer way, from outer to an inner
        // group and back.
        if (how == "directly") outer.patterns.Add(outer);
        else outer.patterns.Add(new PatternGroup_HumanPattern { patterns = new() { new ToFirst_HumanPattern(), outer } });
        // A kind holds steps in two places, the enter step and the timed patterns, and a loop has
        // to be found in either.
        if (how == "as the enter step") fx.worker.enterPattern = outer;
        else fx.worker.humanPatterns.Add(new HumanPatternWrap { pattern = outer, begin = new DayTime(0, 8), end = new DayTime(0, 9), p = 1f });
        fx.BuildingRecord(new[] { fx.lobby }).passengerFlow.Add(new PassengerFlowData { passenger = fx.worker });
        fx.RegisterLibraries();
        var e = Assert.Throws<DesignerDataException>(() => Library.passengerDataLibrary);
        Assert.Contains("contains itself", e.Message);
    }

    [Fact]
    public void A_group_that_uses_another_group_twice_is_not_a_loop()
    {
        using var fx = new SimFixture();
        // The same inner group is reached twice, but neither way leads back to a group still being
        // followed. A check that refused any group it had seen before would wrongly reject this.
        var inner = new PatternGroup_HumanPattern { patterns = new() { new OverToday_HumanPattern() } };
        fx.worker.enterPattern = new PatternGroup_HumanPattern { patterns = new() { inner, inner } };
        fx.RegisterLibraries();
        Assert.NotNull(Library.passengerDataLibrary);
    }
}

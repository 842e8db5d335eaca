/*
 * Checks how a building's scripted actions add floors day by day, how GetFloors previews them, and
 * which scripts are refused at load. Create, Group and Repeat build the action trees; Grow puts
 * them on a building that has just a lobby and returns what each DayUpdate added. Two counting
 * rules run through the expectations: a repeat count of n gives n - 1 runs, and -1 means without
 * end. The cases of the larger theories sit in dictionaries of factories, with their names as
 * theory data, so each case is built on the fixture of its own test run.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class BuildingActionTests
{
    private static CreateFloor_BuildingAction Create(FloorData kind) => new() { floorData = kind };
    /// <summary>
    /// Copies the arguments into a list of its own that can still grow, which the cases of
    /// self-containing groups rely on. Called without arguments it gives an empty group.
    /// </summary>
    private static ActionGroup_BuildingAction Group(params BuildingAction[] actions) => new() { actions = actions.ToList() };
    private static RepeatAction_BuildingAction Repeat(int times, BuildingAction inner) => new() { action = inner, repeatTimes = times };

    /// <summary>The floor kinds above the first floor, by name, after each of <paramref name="days"/> new days.</summary>
    private static List<string> Grow(SimFixture fx, int days, params BuildingAction[] actions)
    {
        var record = fx.BuildingRecord(new[] { fx.lobby });
        record.actions = actions.ToList();
        var b = fx.Build(record);
        var added = new List<string>();
        for (int day = 1; day <= days; day++)
        {
            // New floors are appended at the end of the list, so skipping the old count leaves the
            // day's additions. A day without any gives an empty string, and two floors on one day
            // would show as "a+b" and fail the comparisons below.
            int before = b.floors.Count;
            b.DayUpdate();
            added.Add(string.Join("+", b.floors.Skip(before).Select(f => f.data.name)));
        }
        return added;
    }

    /// <summary>
    /// Day 1 takes the single office, days 2 and 3 the group's store and office, days 4 and 5 the
    /// two runs of the repeat of 3, and days 6 to 9 the endless store. Unfolding a group or repeat
    /// costs no day of its own.
    /// </summary>
    [Fact]
    public void Groups_and_repeats_unfold_on_the_day_they_are_taken_then_one_action_a_day()
    {
        using var fx = new SimFixture();
        var days = Grow(fx, 9,
            Create(fx.office),
            Group(Create(fx.store), Create(fx.office)),
            Repeat(3, Create(fx.office)),
            Repeat(-1, Create(fx.store)),
            Create(fx.office)); // behind a repeat without end: never runs
        Assert.Equal(new[] { "office", "store", "office", "office", "office", "store", "store", "store", "store" }, days);
    }

    /// <summary>
    /// Two floors stand already, so the new one must be number 3 at height 6. Its flow's two
    /// passengers must be in the building by the end of the same DayUpdate.
    /// </summary>
    [Fact]
    public void A_floor_added_by_an_action_is_numbered_next_placed_on_top_and_starts_its_flows_at_once()
    {
        using var fx = new SimFixture();
        var resident = fx.Kind("resident");
        resident.targets.Add(new HumanTarget { index = 0 });
        fx.office.passengerFlow.Add(new PassengerFlowData { passenger = resident, initCount = 2 });
        var record = fx.BuildingRecord(new[] { fx.lobby, fx.store });
        record.actions.Add(Create(fx.office));
        var b = fx.Build(record);
        // Starts at -1 so that an event that is not raised fails too, instead of looking like a
        // count of 0.
        int seen = -1;
        b.addFloorEvent += f => seen = b.Humans.Count;
        b.DayUpdate();
        var top = b.floors[^1];
        Assert.Equal((3, 6f), (top.floorNum, top.height));
        Assert.Equal(0, seen); // announced before its people come in
        Assert.Equal(2, b.Humans.Count(h => h.data == resident && h.targets[0] == top));
    }

    /// <summary>
    /// "repeat 1" belongs here because a count of 1 leaves no run at all.
    /// </summary>
    private static readonly Dictionary<string, Func<SimFixture, BuildingAction>> doNothing = new()
    {
        { "empty group", fx => Group() },
        { "repeat 0", fx => Repeat(0, Create(fx.store)) },
        { "repeat 1", fx => Repeat(1, Create(fx.store)) },
        { "empty action", fx => new BuildingAction() },
    };

    /// <summary>
    /// Hands out the names alone; the test looks up the factory by name, which keeps delegates out
    /// of the theory data and gives the cases readable names.
    /// </summary>
    public static TheoryData<string> DoNothing => new(doNothing.Keys);

    [Theory]
    [MemberData(nameof(DoNothing))]
    public void Actions_that_add_nothing_leave_the_building_as_it_was_but_groups_and_repeats_run_the_next_one(string what)
    {
        using var fx = new SimFixture();
        // The office behind the tested action shows whether the day was handed on: it appears on
        // day 1 if it was and on day 2 if not.
        var days = Grow(fx, 2, doNothing[what](fx), Create(fx.office));
        // The empty action ends its day; a group or repeat hands the day on to the next action.
        var expected = what == "empty action" ? new[] { "", "office" } : new[] { "office", "" };
        Assert.Equal(expected, days);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    public void A_repeat_runs_its_inner_action_one_time_fewer_than_its_count(int times, int runs)
    {
        using var fx = new SimFixture();
        // Two days more than the runs: one for the store that follows the repeat and one to show
        // that nothing is left. A count of 3 gives office, office, store and an empty day.
        var days = Grow(fx, runs + 2, Repeat(times, Create(fx.office)), Create(fx.store));
        Assert.Equal(Enumerable.Repeat("office", runs).Append("store").Append(""), days);
    }

    /// <summary>
    /// Three means two passes, and each pass takes a day per member, so four days are filled and
    /// the fifth stays empty.
    /// </summary>
    [Fact]
    public void A_repeat_of_a_group_runs_the_whole_group_each_time_one_member_a_day()
    {
        using var fx = new SimFixture();
        var days = Grow(fx, 5, Repeat(3, Group(Create(fx.office), Create(fx.store))));
        Assert.Equal(new[] { "office", "store", "office", "store", "" }, days);
    }

    /// <summary>
    /// The expected text keeps two results apart: an empty string is a finite action that adds
    /// nothing, and null is what a bare endless repeat returns. Inside a group, that null is not
    /// passed on; the group returns the floors before it. In the last case the first pass already
    /// never ends, so "store" is listed once and not three times.
    /// </summary>
    private static readonly Dictionary<string, (Func<SimFixture, BuildingAction> make, string? floors)> previews = new()
    {
        { "empty action", (fx => new BuildingAction(), "") },
        { "create", (fx => Create(fx.office), "office") },
        { "repeat 3", (fx => Repeat(3, Create(fx.office)), "office,office") },
        { "repeat 1", (fx => Repeat(1, Create(fx.office)), "") },
        { "repeat without end", (fx => Repeat(-1, Create(fx.office)), null) },
        { "group", (fx => Group(Create(fx.store), Repeat(2, Create(fx.office)), Create(fx.lobby)), "store,office,lobby") },
        // The preview of a group ends at a repeat without end: nothing behind it can come.
        { "group with endless repeat", (fx => Group(Create(fx.store), Repeat(-1, Create(fx.office)), Create(fx.lobby)), "store") },
        { "nested endless repeat", (fx => Group(Group(Create(fx.store), Repeat(-1, Create(fx.office))), Create(fx.lobby)), "store") },
        { "repeat of a group that never ends", (fx => Repeat(4, Group(Create(fx.store), Repeat(-1, Create(fx.office)))), "store") },
    };

    public static TheoryData<string> Previews => new(previews.Keys);

    [Theory]
    [MemberData(nameof(Previews))]
    public void GetFloors_previews_the_floor_kinds_an_action_will_add(string what)
    {
        using var fx = new SimFixture();
        var (make, expected) = previews[what];
        var floors = make(fx).GetFloors();
        // Null is carried through as null, since joining an empty list would otherwise make the
        // two results look the same.
        Assert.Equal(expected, floors == null ? null : string.Join(",", floors.Select(f => f.name)));
    }

    /// <summary>
    /// The preview is asked for after the growth and from the same group object, so the test also
    /// requires that running a group doesn't use it up. Days 1 and 2 bring store and office; the
    /// remaining three bring the lobby of the endless repeat.
    /// </summary>
    [Fact]
    public void The_preview_of_a_group_with_an_endless_repeat_matches_what_the_building_grows_before_the_repeat()
    {
        using var fx = new SimFixture();
        var group = Group(Create(fx.store), Create(fx.office), Repeat(-1, Create(fx.lobby)), Create(fx.office));
        var days = Grow(fx, 5, group);
        Assert.Equal(group.GetFloors()!.Select(f => f.name), days.Take(2));
        Assert.All(days.Skip(2), d => Assert.Equal("lobby", d));
    }

    /// <summary>
    /// The text in each case is a piece of the expected message, which separates scripts that would
    /// unfold for ever, missing fields (named with their index in a list) and groups that contain
    /// themselves. An endless repeat is refused when its inner action adds no floor, since no pass
    /// could make progress.
    /// </summary>
    private static readonly Dictionary<string, (Func<SimFixture, BuildingAction> make, string reason)> refused = new()
    {
                { "endless repeat of an empty group", (fx => Repeat(-1, Group()), "unfold for ever") },
                { "endless repeat of a repeat of 1", (fx => Repeat(-1, Repeat(1, Create(fx.office))), "unfold for ever") },
                { "endless repeat of a repeat of 0", (fx => Repeat(-1, Repeat(0, Create(fx.office))), "unfold for ever") },
                { "endless repeat of the empty action", (fx => Repeat(-1, new BuildingAction()), "unfold for ever") },
                { "endless repeat of a group of empty actions", (fx => Repeat(-1, Group(new BuildingAction(), Group())), "unfold for ever") },
                { "create without a floor kind", (fx => new CreateFloor_BuildingAction(), "field 'floorData'") },
                { "repeat without an action", (fx => new RepeatAction_BuildingAction { repeatTimes = 2 }, "field 'action'") },
                { "group with an empty entry", (fx => new ActionGroup_BuildingAction { actions = new() { null! } }, "field 'actions[0]'") },
                {
                    "group that contains itself", (fx =>
                    {
                        // The group needs a variable because it is added to itself after it has
                        // been made.
                        var g = Group(Create(fx.office));
                        g.actions.Add(g);
                        return g;
                    }, "contains itself")
                },
                {
                    "group that contains itself through a repeat and another group", (fx =>
                    {
                        // Here the loop runs from outer through the repeat and the inner group
                        // back to outer, and the action given to the record is a further group
                        // outside that loop. The check must therefore follow nested actions and
                        // not just compare with the topmost one.
                        var outer = Group(Create(fx.office));
                        outer.actions.Add(Repeat(2, Group(Create(fx.store), outer)));
                        return Group(Create(fx.store), outer);
                    }, "contains itself")
                },
    };

    public static TheoryData<string> Refused => new(refused.Keys);

    [Theory]
    [MemberData(nameof(Refused))]
    public void Actions_that_would_unfold_for_ever_or_cannot_run_are_refused_when_the_libraries_load(string what)
    {
        using var fx = new SimFixture();
        var record = fx.BuildingRecord(new[] { fx.lobby });
        var (make, reason) = refused[what];
        record.actions.Add(make(fx));
        // The faulty action has to be in the record before this, because the check runs when
        // Library.buildingLibrary is read on the next line; building the record raises nothing.
        fx.RegisterLibraries();
        var e = Assert.Throws<DesignerDataException>(() => Library.buildingLibrary);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The counterpart to the refused cases: the empty action adds nothing, but Repeat(2) runs once
    /// and so brings one office per pass. One floor anywhere inside is enough.
    /// </summary>
    [Fact]
    public void An_endless_repeat_whose_inner_action_adds_a_floor_somewhere_is_accepted()
    {
        using var fx = new SimFixture();
        var record = fx.BuildingRecord(new[] { fx.lobby });
        record.actions.Add(Repeat(-1, Group(new BuildingAction(), Repeat(2, Create(fx.office)))));
        fx.RegisterLibraries();
        Assert.NotNull(Library.buildingLibrary);
    }
}

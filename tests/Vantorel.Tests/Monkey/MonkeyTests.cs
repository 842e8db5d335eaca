/*
 * Plays the game through seeded random events and checks that it logs no error, breaks no
 * invariant and can be brought back home. The long run demands zero counts and, for the default
 * seed, wide coverage. Three short runs each plant one defect in a live game and expect exactly
 * one fault, which proves the player can fail. The theory does without the player: it breaks one
 * rule at a time in a played level and calls the model checks directly. Every test disposes the
 * player or level it builds.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using Vantorel.Tests.Content;
using Vantorel.Tests.Simulation;

namespace Vantorel.Tests.Monkey;

// The long random runs: a quick run leaves them out with --filter "Category!=Monkey".
[Trait("Category", "Monkey")]
public class MonkeyTests
{
    /// <summary>
    /// The coverage assertions of the long run apply to this seed alone, so changing it means
    /// confirming that the new sequence still reaches every place and control listed there.
    /// </summary>
    private const long DefaultSeed = 20261224;

    internal static MonkeyPlayer Make(long seed) => new(seed, ShippedData.AssetRoot);

    /// <summary>
    /// Passed as the message argument after Run or GoHome. C# evaluates arguments left to right, so
    /// the fault list is already filled when it is joined.
    /// </summary>
    internal static string Faults(MonkeyPlayer m) => string.Join("\n\n", m.faults);

    [Fact]
    public void Ten_thousand_random_events_log_nothing_break_no_invariant_and_always_find_the_way_home()
    {
        long seed = MonkeyPlayer.SeedFromEnvironment(DefaultSeed);
        using var monkey = Make(seed);
        Assert.True(monkey.Run(10_000), Faults(monkey));
        Assert.True(monkey.GoHome(), Faults(monkey));
        // Checked after GoHome, so the way home must not add to the event count, and a run cut
        // short fails here too.
        Assert.Equal((10_000, 0, 0, 0), (monkey.events, monkey.errors, monkey.violations, monkey.stuck));
        if (seed != DefaultSeed) return; // another seed may wander less widely; only its faults count

        // The run went everywhere it is meant to: every page, every window, the drawer, several levels, a new start.
        foreach (var where in new[] { "StartCanva", "LevelSelectManager", "BuildingUIManager", "MenuUI", "WarnUI", "UpgradAwardUI", "EndWarm", "drawer" })
            Assert.True(monkey.visits.GetValueOrDefault(where) > 0, $"no event on {where}: {string.Join(", ", monkey.visits)}");
        Assert.True(monkey.levels.Count >= 3 && monkey.levels.Contains("guid"), string.Join(", ", monkey.levels));
        Assert.True(monkey.relaunches >= 1 && monkey.homecomings >= 5, $"{monkey.relaunches} new starts, {monkey.homecomings} returns home");
        foreach (var control in new[] { "ScheduleItem", "InventoryOption", "DrawerHandle", "Viewport", "AwardCard", "OperationKey", "Choose" })
            Assert.True(monkey.targets.GetValueOrDefault(control) > 0, $"{control} was never aimed at");
    }

    /// <summary>Throws from its update once the game has run a while: an error the game logs and the frame survives.</summary>
    private sealed class ThrowsLater : SceneComponent
    {
        public int frames;

        protected override void Update()
        {
            // Equality, not >=, makes it throw on the 200th update only; the counter moves on to
            // 201, so one error is logged.
            if (++frames == 200) throw new InvalidOperationException("a fault planted by the test");
        }
    }

    [Fact]
    public void An_error_logged_stops_the_run_with_the_seed_the_replay_and_the_events_before_it()
    {
        using var monkey = Make(5);
        var planted = new GameObject("Planted");
        // Keeps the planted object alive through scene loads, which random events may cause before
        // its 200th update.
        monkey.Host.Scene.DontDestroyOnLoad(planted);
        planted.AddComponent<ThrowsLater>();
        Assert.False(monkey.Run(2000));
        var fault = Assert.Single(monkey.faults);
        Assert.Contains("seed 5, event ", fault);
        Assert.Contains("a fault planted by the test", fault);
        Assert.Contains($"{MonkeyPlayer.SeedVariable}=5", fault);
        Assert.Equal(1, monkey.errors);
        // Event lines in the report start with two spaces and a hash. The trace is capped, so a
        // run that stops before filling it lists just the events it had.
        int listed = fault.Split('\n').Count(l => l.StartsWith("  #", StringComparison.Ordinal));
        Assert.Equal(Math.Min(monkey.events, MonkeyPlayer.TraceLength), listed);
    }

    [Fact]
    public void A_window_the_game_gives_no_way_out_of_is_a_stuck_state()
    {
        using var monkey = Make(6);
        var trap = RectTransform.Create("Trap", GameManager.Instance.topCanva!.GetComponent<RectTransform>());
        // The window has no children, hence no control that could close it.
        trap.gameObject.AddComponent<ModalWindow>();
        Assert.False(monkey.GoHome());
        Assert.Equal(1, monkey.stuck);
        Assert.Contains("stuck: nothing to press on Trap", Assert.Single(monkey.faults));
    }

    [Fact]
    public void Something_left_behind_once_home_again_is_reported()
    {
        using var monkey = Make(8);
        // The first arrival home sets the baseline that the second GoHome compares against, so the
        // leftover must be created between the two calls.
        Assert.True(monkey.GoHome(), Faults(monkey)); // what home holds
        RectTransform.Create("Leftover", GameManager.Instance.topCanva!.GetComponent<RectTransform>());
        Assert.False(monkey.GoHome());
        Assert.Contains("at home, the scene holds more than the first time: TopCanvas/Leftover (1 more)", Assert.Single(monkey.faults));
    }

    /// <summary>
    /// Each key must match a case in the switch below. A key without one breaks nothing, so the
    /// expected message is never found and the test fails.
    /// </summary>
    public static TheoryData<string, string> BrokenRules => new()
    {
        { "weight", "weighs" },
        { "two rooms", "more than one room list" },
        { "lost", "left every room without reaching its target" },
        { "uncounted", "delivered 1, seen 0" },
        { "speed", "the status bar shows speed 1, the game runs at 3" },
        { "window", "is open over play at time scale 2" },
        { "not a number", "is placed at a position, size or scale that is not a number" },
        { "rows", "floor rows for" },
        { "stop list", "stops, car A has" },
        { "cards", "'s row shows 0 cards of its passengers, 1 wait there" },
        { "inventory", "the inventory: 0 ×" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void Each_broken_rule_is_reported(string rule, string message)
    {
        using var level = new PlayedLevel("office");
        var checks = new ModelChecks();
        var found = new List<string>();
        void Check()
        {
            checks.CheckModel(found.Add);
            checks.CheckShell(level.host, found.Add);
        }
        // The lone passenger waits on floor 1 for floor 3; the room and card cases below depend on
        // him.
        var p = level.Wait(level.Floor(1), level.Floor(3));
        Check();
        // The level must pass before it is broken, otherwise a later match could come from an
        // earlier fault.
        Assert.Empty(found);

        var car = level.building.elevators[0];
        switch (rule)
        {
            case "weight": level.Floor(1).weight += 2; break;
            // He is still in floor 1's list, so two rooms now hold him.
            case "two rooms": car.AddPassenger(p); break;
            case "lost": level.Floor(1).RemovePassenger(p); break;
            case "uncounted": level.building.arrivePassengerCount++; break;
            case "speed": level.host.Time.timeScale = 3f; break;
            case "window":
                UIManager.instance!.OpenMenu();
                level.host.Step();
                // Set after the step that follows opening the menu, so nothing in that step can
                // overwrite the 2 the message expects.
                level.host.Time.timeScale = 2f;
                break;
            case "rows": level.Page.floors.RemoveAt(0); break;
            case "stop list": car.scheduleManager.Schedules.Add(new Schedule(level.Floor(2))); break;
            // Removes the card from the page only; the model still has him waiting, hence 0 cards
            // against 1.
            case "cards": level.Page.floors[0].roomUI!.RemovePassenegr(p); break;
            case "inventory":
                var slots = level.building.upgradManager.slotDic;
                // Takes a kind whose slot exists but is empty, so filling it directly leaves the
                // inventory display behind the model.
                var kind = Library.upgraddeLibrary.all.First(u => slots.TryGetValue(u.slotType, out var held) && held == null);
                slots[kind.slotType] = new UpgradeInstance(kind, 2);
                break;
            case "not a number":
                level.Page.floors[0].GetComponent<RectTransform>()!.anchoredPosition = new System.Numerics.Vector2(float.NaN, 0f);
                break;
        }
        Check();
        // Looks for one matching message among possibly several, since a single break may violate
        // more than one rule.
        Assert.Contains(found, f => f.Contains(message, StringComparison.Ordinal));
    }
}

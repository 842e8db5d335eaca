/*
 * Plays one long run of random input through MonkeyPlayer, then sends it home and reports. Run
 * prints the totals as name=value figures on stdout, which QuickRun counts, and the detail on
 * stderr. Faults the player counts only change the figures: the suite exits with an error only
 * when an exception leaves Run.
 */
using System.Diagnostics;
using Vantorel.Tests.Monkey;

namespace Vantorel.Bench;

/// <summary>
/// The suite's monkey, long: 100,000 random input events on the shipped game, counting every fault
/// instead of stopping at the first. VANTOREL_MONKEY_SEED replays another seed; VANTOREL_MONKEY_EVENTS
/// plays another number of events. The quick mode plays 2,000.
/// </summary>
public static class MonkeyBench
{
    private static int Events => BenchOptions.Pick(100_000, 2_000);

    public static void Run()
    {
        long seed = MonkeyPlayer.SeedFromEnvironment(2026);
        // Text that is no int, zero, a negative or an overflow such as 3000000000 falls back to
        // Events; a valid count also overrides the quick mode's 2,000.
        int count = int.TryParse(Environment.GetEnvironmentVariable("VANTOREL_MONKEY_EVENTS"), out int n) && n > 0 ? n : Events;
        var assetRoot = Path.Combine(RepoRoot(), "src", "Vantorel", "Assets");
        using var monkey = new MonkeyPlayer(seed, assetRoot) { keepGoing = true };
        var wall = Stopwatch.StartNew();
        monkey.Run(count);
        // Called before the clock stops, so the way home is part of monkey.wall_s.
        bool home = monkey.GoHome();
        wall.Stop();
        Report.Figure("monkey.seed", seed);
        Report.Figure("monkey.events", monkey.events);
        Report.Figure("monkey.errors", monkey.errors);
        Report.Figure("monkey.violations", monkey.violations);
        // A failed return home counts as one more stuck: 2 becomes 3.
        Report.Figure("monkey.stuck", monkey.stuck + (home ? 0 : 1));
        Report.Figure("monkey.relaunches", monkey.relaunches);
        Report.Figure("monkey.homecomings", monkey.homecomings);
        Report.Figure("monkey.wall_s", wall.Elapsed.TotalSeconds);
        foreach (var (where, events) in monkey.visits) Console.Error.WriteLine($"events on {where}: {events}");
        Console.Error.WriteLine($"aimed at: {string.Join(", ", monkey.targets.Select(t => $"{t.Key} {t.Value}"))}");
        Console.Error.WriteLine($"levels played: {string.Join(", ", monkey.levels)}");
        foreach (var fault in monkey.faults) Console.Error.WriteLine(fault + "\n");
    }

    /// <summary>
    /// Climbs from the executable's folder to the nearest one holding Vantorel.slnx; past the
    /// filesystem root Parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Run the bench from inside the repository.");
    }
}

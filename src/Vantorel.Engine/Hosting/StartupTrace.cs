using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Vantorel.Engine;

/// <summary>
/// A timeline of the start, for finding what holds the first frame back: with
/// <c>VANTOREL_STARTUP_TRACE=1</c> each phase marked on the way (on whichever thread) is written to
/// standard error once the first frame is drawn, in milliseconds since Main began and on the
/// system's monotonic clock, so that a program that started the game can set them against its own
/// clock. Without the variable a mark costs one test of a flag.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "VANTOREL_STARTUP_TRACE";

    private static readonly bool enabled = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v && v != "0";
    private static readonly long origin = Stopwatch.GetTimestamp();
    private static readonly ConcurrentQueue<(long at, string phase, int thread)> marks = new();

    public static bool Enabled => enabled;

    /// <summary>Notes that a phase ended (or began) now.</summary>
    public static void Mark(string phase)
    {
        if (enabled) marks.Enqueue((Stopwatch.GetTimestamp(), phase, Environment.CurrentManagedThreadId));
    }

    /// <summary>Writes the marks so far, in the order of their times, and forgets them.</summary>
    public static void Write()
    {
        if (!enabled) return;
        var all = new List<(long at, string phase, int thread)>();
        while (marks.TryDequeue(out var m)) all.Add(m);
        all.Sort((a, b) => a.at.CompareTo(b.at));
        var invariant = CultureInfo.InvariantCulture;
        double toMs = 1000.0 / Stopwatch.Frequency;
        Console.Error.WriteLine(string.Create(invariant, $"startup trace: main at monotonic {origin * toMs:0.000} ms"));
        foreach (var (at, phase, thread) in all)
            Console.Error.WriteLine(string.Create(invariant, $"startup trace: {(at - origin) * toMs,8:0.00} ms  thread {thread,2}  {phase}"));
    }
}

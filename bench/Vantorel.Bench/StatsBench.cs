using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;

namespace Vantorel.Bench;

/// <summary>
/// The run recorder on the stress level: the sim suite's 30 floors and about 500 passengers a day,
/// with 8 cars looping over every floor. Its cost is a sim day with the recorder against the same
/// day without it (the recorder stopped as play starts), on the simulating thread's own clock, the
/// best of several of each, taken in turns: the sim suite's own day (3 cars, whose crowds make the
/// model's work), and the day of the stress level with its 8 cars; its allocations are what a day with it allocates beyond
/// the same day without it (the same seed makes the same day), over the second day, once its pools
/// have grown to the crowd; its save is the recorder's part of the save file after seven days.
/// </summary>
public static class StatsBench
{
    private const int Cars = 8;

    public static void Run()
    {
        Overhead();
        Allocation();
        SaveSize();
    }

    private static SimBench.World World(bool recording, int cars = Cars)
    {
        var w = SimBench.Build(SimBench.PeoplePer500, cars: cars);
        if (!recording) w.building.recorder.Stop();
        return w;
    }

    /// <summary>One day of a new world: the seconds it took on the thread's own clock and on the wall clock.</summary>
    private static (double thread, double wall) Day(bool recording, int cars)
    {
        using var w = World(recording, cars);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double thread = ThreadClock.Milliseconds();
        var sw = Stopwatch.StartNew();
        w.host.RunFrames(SimBench.FramesPerDay, SimBench.Frame);
        return ((ThreadClock.Milliseconds() - thread) / 1000.0, sw.Elapsed.TotalSeconds);
    }

    private static void Overhead()
    {
        if (!ThreadClock.Available) Console.Error.WriteLine("This system does not tell a thread's own processor time: the thread figures are NaN.");
        Overhead("stats.day", 3, BenchOptions.Pick(9, 5));
        Overhead("stats.day8", Cars, BenchOptions.Pick(15, 9));
    }

    private static void Overhead(string name, int cars, int runs)
    {
        // Warm both paths up until the runtime has compiled them as it does for a game played for a
        // while (its first fully optimised code comes only after a quiet spell of the compiler), so
        // that the timed days measure steady code, not the JIT.
        var warming = Stopwatch.StartNew();
        for (int i = 0; i < 4 || warming.Elapsed.TotalSeconds < BenchOptions.Pick(3.0, 1.5); i++)
        {
            Day(true, cars);
            Day(false, cars);
        }
        (double thread, double wall) with = (double.MaxValue, double.MaxValue), without = with;
        for (int i = 0; i < runs; i++)
        {
            var a = Day(false, cars);
            without = (Math.Min(without.thread, a.thread), Math.Min(without.wall, a.wall));
            var b = Day(true, cars);
            with = (Math.Min(with.thread, b.thread), Math.Min(with.wall, b.wall));
        }
        Report.Figure($"{name}_thread_cpu_s", with.thread);
        Report.Figure($"{name}_without_thread_cpu_s", without.thread);
        Report.Figure($"{name}_overhead_ratio", with.thread / without.thread);
        Report.Figure($"{name}_wall_s", with.wall);
        Report.Figure($"{name}_overhead_ratio_wall", with.wall / without.wall);
    }

    /// <summary>The bytes each day of two allocates on the simulating thread.</summary>
    private static (long first, long second, SimBench.World world) TwoDays(bool recording)
    {
        var w = World(recording);
        long start = GC.GetAllocatedBytesForCurrentThread();
        w.host.RunFrames(SimBench.FramesPerDay, SimBench.Frame);
        long mid = GC.GetAllocatedBytesForCurrentThread();
        w.host.RunFrames(SimBench.FramesPerDay, SimBench.Frame);
        return (mid - start, GC.GetAllocatedBytesForCurrentThread() - mid, w);
    }

    private static void Allocation()
    {
        var (withFirst, withSecond, a) = TwoDays(true);
        var (withoutFirst, withoutSecond, b) = TwoDays(false);
        // The same seed and frames make the same day: only the recorder can differ, unless it changed the day.
        if (a.building.arrivePassengerCount != b.building.arrivePassengerCount || a.Passengers != b.Passengers)
            throw new InvalidOperationException($"the day with the recorder ({a.Passengers} passengers, {a.building.arrivePassengerCount} delivered) is not the day without it ({b.Passengers}, {b.building.arrivePassengerCount})");
        Report.Figure("stats.alloc_bytes_per_frame", (withSecond - withoutSecond) / (double)SimBench.FramesPerDay);
        Report.Figure("stats.alloc_bytes_first_day", withFirst - withoutFirst);
        Report.Figure("stats.passengers_two_days", a.Passengers);
        Report.Figure("stats.angry_two_days", a.building.angryCount);
        a.Dispose();
        b.Dispose();
    }

    private static void SaveSize()
    {
        using var w = World(true);
        w.host.RunFrames(7 * SimBench.FramesPerDay, SimBench.Frame);
        var r = w.building.recorder;
        var first = new BuildingSavaData(w.building).recorder!;
        // The second capture of the same moment, timed: the building's whole capture, the recorder's packing in it.
        var watch = Stopwatch.StartNew();
        var saved = new BuildingSavaData(w.building).recorder!;
        double captureMs = watch.Elapsed.TotalMilliseconds;
        // Written as the save file writes it, indented, on the game's compiled contracts.
        var options = JsonRecords.CreateOptions(GameJsonContext.Default, strict: false);
        var contract = (JsonTypeInfo<RecorderSavaData>)options.GetTypeInfo(typeof(RecorderSavaData));
        int bytes = JsonSerializer.SerializeToUtf8Bytes(saved, contract).Length;
        Report.Figure("stats.save_bytes_day7", bytes);
        Report.Figure("stats.save_hours_day7", saved.hours);
        Report.Figure("stats.save_capture_ms", captureMs);
        Report.Figure("stats.ring_bytes_per_tick", r.ring.BytesPerTick);
        Report.Figure("stats.cases_day7", r.Cases.Count);
        Report.Figure("stats.delivered_day7", w.building.arrivePassengerCount);
        Report.Figure("stats.wait_median_s", r.waits.Median);
        Report.Figure("stats.wait_p90_s", r.waits.Percentile(0.9f));
        if (!first.hourly.AsSpan().SequenceEqual(saved.hourly)) throw new InvalidOperationException("two captures of the same moment differ");
    }
}

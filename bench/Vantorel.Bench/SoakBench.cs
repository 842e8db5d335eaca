using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Tests.Simulation;

namespace Vantorel.Bench;

/// <summary>
/// The suite's soak building run for 100 in-game days at time scale 10, its invariants checked at every
/// tick, and the size of the save it would write at the end of each day (the largest of them is what
/// the game's limit on a save read whole is set against); then the capture, write, read and rebuild of
/// that building at its largest. The quick mode runs 10 days.
/// </summary>
public static class SoakBench
{
    private static int Days => BenchOptions.Pick(100, 10);

    public static void Run()
    {
        using var w = new SoakWorld();
        var clock = TimeManager.Instance;
        var gm = GameManager.Instance;
        int startDay = clock.days;
        // The save the building would write at the end of each day; the largest of them sets the size
        // above which the game does not read a save whole (SavaData.MaxReadBytes). Its making is not timed.
        long largest = 0;
        int largestDay = 0;
        var wall = new Stopwatch();
        for (int day = 1; day <= Days; day++)
        {
            wall.Start();
            w.RunDays(1);
            wall.Stop();
            gm.buildingSavaData = new BuildingSavaData(w.building);
            long size = System.Text.Encoding.UTF8.GetByteCount(SavaData.ToJson(gm));
            if (size > largest) (largest, largestDay) = (size, day);
        }
        Report.Figure("soak.days", clock.days - startDay);
        Report.Figure("soak.violations", w.violations);
        Report.Figure("soak.wall_s", wall.Elapsed.TotalSeconds);
        Report.Figure("soak.floors", w.building.floors.Count);
        Report.Figure("soak.people", w.People);
        Report.Figure("soak.deliveries", w.deliveriesSeen);
        foreach (var v in w.firstViolations) Console.Error.WriteLine(v);

        Report.Figure("save.largest_bytes", largest);
        Report.Figure("save.largest_day", largestDay);
        Report.Figure("save.read_whole_max_bytes", SavaData.MaxReadBytes);
        Report.Figure("save.read_whole_max_over_largest", SavaData.MaxReadBytes / (double)largest);

        // Saving and restoring the building at its largest; the first round of each warms the code up.
        var saved = w.building;
        double write = double.MaxValue, read = double.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            var t = Stopwatch.StartNew();
            gm.buildingSavaData = new BuildingSavaData(saved);
            if (!SavaData.SaveGame(gm)) throw new InvalidOperationException("the save could not be written");
            t.Stop();
            if (round > 0) write = Math.Min(write, t.Elapsed.TotalMilliseconds);
        }
        long bytes = new FileInfo(SavaData.savePath).Length;
        var record = gm.buildingSavaData!;
        w.Leave();
        for (int round = 0; round < 4; round++)
        {
            var t = Stopwatch.StartNew();
            var data = SavaData.LoadGame() ?? throw new InvalidOperationException("the save could not be read");
            var restored = new Building(data.playerData.buildingSavaData);
            t.Stop();
            if (round > 0) read = Math.Min(read, t.Elapsed.TotalMilliseconds);
            if (restored.floors.Count != record.floors.Count || restored.Humans.Count < record.humans.Count)
                throw new InvalidOperationException("the restored building differs from the saved one");
            restored.EndGame();
        }
        Report.Figure("save.write_ms", write);
        Report.Figure("save.read_ms", read);
        Report.Figure("save.bytes", bytes);
        Report.Figure("save.people", record.humans.Count);
    }
}

using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Tests.Simulation;

namespace Vantorel.Bench;

/// <summary>
/// The suite's soak building run for 100 in-game days at time scale 10, its invariants checked at every
/// tick; then the capture, write, read and rebuild of that building at its largest. The quick mode
/// runs 10 days.
/// </summary>
public static class SoakBench
{
    private static int Days => BenchOptions.Pick(100, 10);

    public static void Run()
    {
        using var w = new SoakWorld();
        var clock = TimeManager.Instance;
        int startDay = clock.days;
        var wall = Stopwatch.StartNew();
        w.RunDays(Days);
        wall.Stop();
        Report.Figure("soak.days", clock.days - startDay);
        Report.Figure("soak.violations", w.violations);
        Report.Figure("soak.wall_s", wall.Elapsed.TotalSeconds);
        Report.Figure("soak.floors", w.building.floors.Count);
        Report.Figure("soak.people", w.People);
        Report.Figure("soak.deliveries", w.deliveriesSeen);
        foreach (var v in w.firstViolations) Console.Error.WriteLine(v);

        // Saving and restoring the building at its largest; the first round of each warms the code up.
        var gm = GameManager.Instance;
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

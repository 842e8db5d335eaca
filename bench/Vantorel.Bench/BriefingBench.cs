using System.Diagnostics;
using System.Globalization;
using Vantorel.Engine;

namespace Vantorel.Bench;

/// <summary>
/// How well the morning briefing tells the day. The skilled bot plays the office, the mall, the tower
/// and the clinic with five seeds; at every midnight from the first to the tenth the building's day
/// forecast is made as the award makes it, and over the day that follows the bench counts the trips
/// that really start by car on each floor in each hour, and those walked by the stairs. Every floor ×
/// hour cell of every day counts, empty ones too, with its error |told − started| / max(started, 5);
/// the figure is the 90th percentile (<c>briefing.forecast_error_p90</c>).
///
/// The stairs make the main difference between the trips people ask for and those that start by
/// car: the forecast knows each short trip's odds of being walked, not the draw. So the same
/// percentile is printed for all trips, walked ones included (<c>briefing.all_trips_error_p90</c>,
/// which the stairs' draws cannot move), and for a forecast that would count every trip asked for
/// as a car trip (<c>briefing.stairs_ignored_error_p90</c>), with the share of trips walked
/// (<c>briefing.stairs_share</c>) and the walks told beside those seen. Angers do not end these runs: the bench measures
/// the forecast, and a lost run would stop the days it measures. The games run side by side, one
/// host each. The quick mode plays one seed to the third day.
/// </summary>
public static class BriefingBench
{
    private static readonly string[] Levels = ["office", "mall", "tower", "clinic"];
    private static long[] Seeds => BenchOptions.Pick<long[]>([2026, 7, 31, 5, 11], [2026]);
    private static int LastDay => BenchOptions.Pick(10, 3);
    private const float TimeScale = 3f;
    private const float Frame = 1f / 60f;

    /// <summary>One day's cells: what was told and what happened, by car and by the stairs.</summary>
    private sealed record DayCells(string level, long seed, int day, float[] told, float[] toldStairs, int[] started, int[] walked);

    public static void Run()
    {
        var root = BalanceBench.AssetRoot();
        var games = (from level in Levels from seed in Seeds select (level, seed)).ToList();
        var results = new List<DayCells>[games.Count];
        var wall = Stopwatch.StartNew();
        int jobs = Math.Min(games.Count, Math.Max(1, Environment.ProcessorCount / 2));
        Parallel.For(0, games.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs },
            i => results[i] = Play(root, games[i].level, games[i].seed));
        wall.Stop();

        var days = results.SelectMany(r => r).ToList();
        var errors = new List<double>();
        var allErrors = new List<double>();
        var blindErrors = new List<double>();
        var busyErrors = new List<double>();
        double told = 0, started = 0, toldStairs = 0, walked = 0;
        foreach (var d in days)
            for (int c = 0; c < d.told.Length; c++)
            {
                double error = Math.Abs(d.told[c] - d.started[c]) / Math.Max(d.started[c], 5.0);
                errors.Add(error);
                if (d.started[c] > 0 || d.told[c] >= 0.5f) busyErrors.Add(error);
                double toldAll = d.told[c] + d.toldStairs[c];
                int happened = d.started[c] + d.walked[c];
                allErrors.Add(Math.Abs(toldAll - happened) / Math.Max(happened, 5.0));
                blindErrors.Add(Math.Abs(toldAll - d.started[c]) / Math.Max(d.started[c], 5.0));
                told += d.told[c];
                started += d.started[c];
                toldStairs += d.toldStairs[c];
                walked += d.walked[c];
            }

        foreach (var level in Levels)
        {
            var mine = days.Where(d => d.level == level).ToList();
            var e = mine.SelectMany(d => d.told.Select((t, c) => Math.Abs(t - d.started[c]) / Math.Max(d.started[c], 5.0))).ToList();
            Report.Figure($"briefing.{level}.forecast_error_p90", Percentile(e, 0.9));
            Report.Figure($"briefing.{level}.started", mine.Sum(d => d.started.Sum()));
            Report.Figure($"briefing.{level}.told", mine.Sum(d => d.told.Sum()));
        }
        Report.Figure("briefing.forecast_error_p90", Percentile(errors, 0.9));
        Report.Figure("briefing.forecast_error_p99", Percentile(errors, 0.99));
        // The same over the cells where something was told or happened, without the quiet ones.
        Report.Figure("briefing.busy_cells_error_p90", Percentile(busyErrors, 0.9));
        Report.Figure("briefing.busy_cells", busyErrors.Count);
        Report.Figure("briefing.all_trips_error_p90", Percentile(allErrors, 0.9));
        Report.Figure("briefing.stairs_ignored_error_p90", Percentile(blindErrors, 0.9));
        Report.Figure("briefing.cells", errors.Count);
        Report.Figure("briefing.days", days.Count);
        Report.Figure("briefing.trips_started", started);
        Report.Figure("briefing.trips_told", told);
        Report.Figure("briefing.stairs_walked", walked);
        Report.Figure("briefing.stairs_told", toldStairs);
        Report.Figure("briefing.stairs_share", walked / Math.Max(1, walked + started));
        Report.Figure("briefing.wall_s", wall.Elapsed.TotalSeconds);
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
    }

    private static List<DayCells> Play(string assetRoot, string level, long seed)
    {
        using var host = new HeadlessHost(assetRoot);
        RandomSource.Shared.Seed(seed);
        var pageObject = new GameObject("BuildingPage");
        var page = pageObject.AddComponent<BuildingUIManager>();
        pageObject.AddComponent<BottomMenu>();
        new GameObject("Audio").AddComponent<AudioManager>();
        GameManager.buildingUINow = page;

        var building = new Building(Library.buildingLibrary.GetData(level));
        var bot = new StrongBot(host, building);
        building.StartGameRun();
        var clock = TimeManager.Instance;
        // The clock runs, but angers do not end the run: the days after a third anger are measured too.
        clock.isTimeMove = true;
        host.Time.timeScale = TimeScale;

        var days = new List<DayCells>();
        DayCells? today = null;
        var seen = new HashSet<Passenger>();
        void Started(Passenger p)
        {
            if (today == null || !seen.Add(p) || p.room is not Floor floor) return;
            today.started[(floor.floorNum - 1) * DayForecast.Hours + clock.dayTime.hours]++;
        }
        foreach (var f in building.floors) f.addPassengerEventHandler += Started;
        building.addFloorEvent += f => f.addPassengerEventHandler += Started;
        // After the building's own midnight, as the award makes it.
        clock.newDayEventHandler += () =>
        {
            if (today != null) days.Add(today);
            today = null;
            if (clock.days > LastDay) return;
            var forecast = building.forecast;
            forecast.Compute(building);
            int cells = forecast.FloorCount * DayForecast.Hours;
            var told = new float[cells];
            var stairs = new float[cells];
            for (int f = 0; f < forecast.FloorCount; f++)
                for (int h = 0; h < DayForecast.Hours; h++)
                {
                    told[f * DayForecast.Hours + h] = forecast.Trips(f, h);
                    stairs[f * DayForecast.Hours + h] = forecast.StairTripsAt(f, h);
                }
            today = new DayCells(level, seed, clock.days, told, stairs, new int[cells], new int[cells]);
        };

        building.humanWalkedEvent += (_, from, _) =>
        {
            if (today != null) today.walked[(from.floorNum - 1) * DayForecast.Hours + clock.dayTime.hours]++;
        };
        while (clock.days <= LastDay)
        {
            bot.Tend();
            host.Step(Frame);
            if (host.Time.frameCount > 20_000_000) throw new InvalidOperationException($"{level}: the clock does not advance");
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# {level} seed {seed}: {days.Count} days, {building.arrivePassengerCount} delivered, {building.angryCount} angry"));
        return days;
    }
}

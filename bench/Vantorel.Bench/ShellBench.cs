using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Bench;

/// <summary>
/// The shell: how long the published game takes from its process start to the first drawn frame of
/// the start page (against a bare Raylib-cs window started the same way), what the start page
/// allocates per frame with its cars moving, and whether 50 round trips through the pages leave
/// anything behind. The start-up part needs a display (run it under xvfb-run without one). The quick
/// mode starts each program once after the warming start, and makes 5 round trips instead of 50.
/// </summary>
public static class ShellBench
{
    private static int StartupRuns => BenchOptions.Pick(7, 1);
    private const string FirstFrame = "First frame drawn.";

    public static void Run()
    {
        StartPageAllocation();
        RoundTrips();
        Startup();
    }

    // ---- start-up ----

    internal static void Startup()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            throw new InvalidOperationException("No display: run the shell bench under xvfb-run.");
        var repo = AotPublish.RepoRoot();
        // A folder of this clone's own: two clones benched at once on one machine would otherwise
        // publish over each other's game and time the other's.
        var clone = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(repo)))[..12].ToLowerInvariant();
        var output = Path.Combine(Path.GetTempPath(), $"vantorel-shell-bench-{clone}");
        // Both published as the Linux release is, compiled ahead of time to native code.
        var game = AotPublish.Publish(Path.Combine(repo, "src", "Vantorel", "Vantorel.csproj"), Path.Combine(output, "game"));
        var bare = AotPublish.Publish(Path.Combine(repo, "bench", "BareWindow", "BareWindow.csproj"), Path.Combine(output, "bare"));
        var data = Path.Combine(output, "data");
        // A glyph cache of the bench's own: the warming start fills it, as a player's first start does.
        var cache = Path.Combine(output, "glyph-cache");
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);

        // Alternate the two, so that a disturbance of the machine falls on both alike.
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        TimeToFirstFrame(game, data, cache); // the first start of each warms the disk cache (and the glyph cache)
        TimeToFirstFrame(bare, data, cache);
        for (int i = 0; i < StartupRuns; i++)
        {
            gameTimes.Add(TimeToFirstFrame(game, data, cache));
            bareTimes.Add(TimeToFirstFrame(bare, data, cache));
        }
        double g = Median(gameTimes), b = Median(bareTimes);
        Report.Figure("shell.startup_ms", g);
        Report.Figure("shell.startup_bare_ms", b);
        Report.Figure("shell.startup_ratio", g / b);
        // The quickest start of each, the machine's load disturbing it least.
        Report.Figure("shell.startup_best_ms", gameTimes.Min());
        Report.Figure("shell.startup_bare_best_ms", bareTimes.Min());
        Report.Figure("shell.startup_best_ratio", gameTimes.Min() / bareTimes.Min());
    }

    /// <summary>Milliseconds from starting the process to its line saying the first frame is drawn.</summary>
    private static double TimeToFirstFrame(string executable, string dataDirectory, string glyphCache)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment[UserDataStore.OverrideVariable] = dataDirectory;
        start.Environment[Vantorel.Engine.Raylib.GlyphCache.OverrideVariable] = glyphCache;
        var seen = new ManualResetEventSlim();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        double ms = double.NaN;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains(FirstFrame, StringComparison.Ordinal) && !seen.IsSet)
            {
                ms = sw.Elapsed.TotalMilliseconds;
                seen.Set();
            }
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        bool ok = seen.Wait(TimeSpan.FromSeconds(30));
        if (!p.HasExited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (!ok) throw new InvalidOperationException($"{executable} drew no frame within 30 seconds.");
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    // ---- headless: the start page's frames, and round trips ----

    /// <summary>The game launched on a headless host with its shipped data, as the launcher starts it.</summary>
    private static HeadlessHost Launch()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        var host = new HeadlessHost(new AssetStore(root, GameJsonContext.Default));
        UISystem.Install(host);
        GameTemplates.Register(host.Assets);
        GameManager.Launch();
        Settle(host);
        return host;
    }

    private static void Settle(HeadlessHost host)
    {
        if (!host.StepUntil(() => !UIPage.isChanging, 3600)) throw new InvalidOperationException("A page change never ended.");
    }

    private static void StartPageAllocation()
    {
        using var host = Launch();
        if (UIPage.curPage is not StartCanva) throw new InvalidOperationException("The game did not open on the start page.");
        // The follower chases the pointer and the cars ride: move the pointer as a player would.
        for (int i = 0; i < BenchOptions.Pick(600, 60); i++)
        {
            host.MovePointer(new System.Numerics.Vector2(640, 360 + 200 * MathF.Sin(i * 0.05f)));
            host.Step();
        }
        int frames = BenchOptions.Pick(1200, 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.MovePointer(new System.Numerics.Vector2(640, 360 + 200 * MathF.Sin(i * 0.05f)));
            host.Step();
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("shell.start_page_alloc_bytes_per_frame", (after - before) / (double)frames);
    }

    /// <summary>Start → selection → building page → start, 50 times; what the heap and the scene hold afterwards against after the first.</summary>
    private static void RoundTrips()
    {
        using var host = Launch();
        var pages = Library.uiPageLibrary;
        var manager = GameManager.Instance;
        void Go(UIPage? page)
        {
            manager.StartCoroutine(UIPage.ChangePage(page));
            Settle(host);
        }
        void Trip()
        {
            Go(pages.chosenBuildingPage);
            manager.buildingData = Library.buildingLibrary.all[1 % Library.buildingLibrary.all.Count];
            Go(pages.buildingPage);
            // A little play, so that people, passengers and their routines exist when the page goes.
            host.RunSeconds(5f);
            Go(pages.startPage);
        }
        Trip();
        long heapAfterFirst = SettledHeap();
        int objectsAfterFirst = LiveObjects(host);
        for (int i = 1; i < BenchOptions.Pick(50, 5); i++) Trip();
        long heapAfterAll = SettledHeap();
        int objectsAfterAll = LiveObjects(host);
        Report.Figure("shell.leak_bytes_after_50_round_trips", heapAfterAll - heapAfterFirst);
        Report.Figure("shell.leak_objects_after_50_round_trips", objectsAfterAll - objectsAfterFirst);
    }

    private static long SettledHeap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int LiveObjects(HeadlessHost host)
    {
        int n = 0;
        void Count(GameObject go)
        {
            if (go.IsDestroyed) return;
            n++;
            foreach (var c in go.Children) Count(c);
        }
        foreach (var root in host.Scene.Roots) Count(root);
        return n;
    }
}

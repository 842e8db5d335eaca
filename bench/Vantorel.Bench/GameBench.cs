using System.Diagnostics;
using System.Globalization;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;

namespace Vantorel.Bench;

/// <summary>
/// The whole game in its window (needs a display: run it under xvfb-run): the stress building of the
/// building bench at four times speed for ten minutes of game time, held to the display's frame
/// rate as the game is, with every view open: the car panel's drawer out, the view tracking a car,
/// the pointer over the rows, and each midnight's award shown and taken a second later, as a player
/// would. The ten minutes are played as three runs of equal length. The frame's CPU time (input, the
/// host's frame and the draw submission) is read on the game thread's own clock, which a loaded
/// machine barely moves: the best of the three runs' medians, and the 99th percentile over all
/// frames; the wall clock's figures are printed beside. Then the collections, and the peak resident
/// memory against a bare Raylib-cs window that clears and shows as many frames. The game and the
/// bare window each run in a child process of this one, so that neither counts the other's memory.
/// Then the start-up figures of the shell bench. A game whose time stops moving fails the bench
/// within ten seconds (<see cref="GameClockWatch"/>). The quick mode plays one minute from 23:00, so
/// that a midnight and its award fall in it, without the start-up part.
/// </summary>
public static class GameBench
{
    private const float Speed = 4f;
    private const float PlaySeconds = 600f;
    private const int Runs = 3;
    private static int Warmup => BenchOptions.Pick(600, 60);
    /// <summary>Real seconds an award stays on screen before its first card is taken.</summary>
    private const float AwardLook = 1f;
    public const string ChildGame = "game-child";
    public const string ChildBare = "game-bare";

    public static void Run()
    {
        // "game 60" plays a minute of game time while working on it, and leaves the start-up part out.
        bool shortened = BenchOptions.TryNumber(out float s);
        float seconds = shortened ? s : BenchOptions.Pick(PlaySeconds, 60f);
        var game = Child(ChildGame, seconds.ToString(CultureInfo.InvariantCulture));
        foreach (var (name, value) in game) Report.Figure(name, value);
        // The quick mode's bare windows show fewer frames: the same code, not the same memory.
        int frames = (int)game["game.frames_all"];
        if (BenchOptions.Quick) frames = Math.Min(frames, 300);
        var bare = Child(ChildBare, frames.ToString(CultureInfo.InvariantCulture));
        Report.Figure("game.bare_rss_peak_mb", bare["bare.rss_peak_mb"]);
        Report.Figure("game.bare_rss_file_mb", bare["bare.rss_file_mb"]);
        Report.Figure("game.rss_over_bare_mb", game["game.rss_peak_mb"] - bare["bare.rss_peak_mb"]);
        // The goals: what the game holds over a clearing bare window once it has played (VmRSS), and at its peak (VmHWM).
        Report.Figure("game.bare_rss_steady_mb", bare["bare.rss_steady_mb"]);
        Report.Figure("game.rss_steady_over_bare_mb", game["game.rss_end_mb"] - bare["bare.rss_steady_mb"]);
        Report.Figure("game.rss_peak_over_bare_mb", game["game.rss_peak_mb"] - bare["bare.rss_peak_mb"]);
        foreach (var (name, value) in bare)
            if (name.StartsWith("bare.mem_", StringComparison.Ordinal)) Report.Figure(name, value);
        // A second baseline that draws a box and a line of text each frame: a software renderer then
        // compiles shaders too, and its compiler's code pages become resident, which the clearing
        // window never needs.
        var drawing = Child(ChildBare, frames.ToString(CultureInfo.InvariantCulture), "draw");
        Report.Figure("game.bare_drawing_rss_peak_mb", drawing["bare.rss_peak_mb"]);
        Report.Figure("game.bare_drawing_rss_file_mb", drawing["bare.rss_file_mb"]);
        Report.Figure("game.rss_over_bare_drawing_mb", game["game.rss_peak_mb"] - drawing["bare.rss_peak_mb"]);
        if (!BenchOptions.Quick) PublishedMemory();
        if (!shortened && !BenchOptions.Quick) ShellBench.Startup();
    }

    /// <summary>Frames the published game and the published bare window each show before they are measured.</summary>
    private const int PublishedFrames = 1200;

    /// <summary>
    /// The same goals as the release runs: the game and a bare Raylib-cs window, both published as the
    /// Linux release is (compiled ahead of time: no JIT, its code and the runtime's in the executable),
    /// at 1920 × 1080. The game plays the mall zoomed out to the whole building on a fixed step for
    /// <see cref="PublishedFrames"/> frames (a shipped level, not the stress building, which only this
    /// bench's own code can make), on a glyph cache that a first start filled; its resident memory is
    /// read from outside, the last reading before it ends (steady) and its peak.
    /// </summary>
    private static void PublishedMemory()
    {
        var repo = AotPublish.RepoRoot();
        // A folder of this clone's own: another clone's bench on the same machine publishes its own
        // game, data files and all, and a folder they shared would mix the two.
        var clone = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(repo)).AsSpan(0, 6));
        var output = Path.Combine(Path.GetTempPath(), $"vantorel-memory-bench-{clone}");
        var game = AotPublish.Publish(Path.Combine(repo, "src", "Vantorel", "Vantorel.csproj"), Path.Combine(output, "game"));
        var bare = AotPublish.Publish(Path.Combine(repo, "bench", "BareWindow", "BareWindow.csproj"), Path.Combine(output, "bare"));
        var data = Path.Combine(output, "memory-data");
        var cache = Path.Combine(output, "memory-glyph-cache");
        string[] Play(int frames) =>
            ["--size", "1920x1080", "--page", "building:mall", "--zoom", "fit", "--seed", "3", "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture),
             "--screenshot", Path.Combine(output, "memory.png")];
        Watched(game, Play(10), data, cache);
        var (gameSteady, gamePeak) = Watched(game, Play(PublishedFrames), data, cache);
        var (bareSteady, barePeak) = Watched(bare, [PublishedFrames.ToString(CultureInfo.InvariantCulture), "1920x1080"], data, cache);
        Report.Figure("game.published_rss_steady_mb", gameSteady);
        Report.Figure("game.published_rss_peak_mb", gamePeak);
        Report.Figure("game.published_bare_rss_steady_mb", bareSteady);
        Report.Figure("game.published_bare_rss_peak_mb", barePeak);
        Report.Figure("game.published_rss_steady_over_bare_mb", gameSteady - bareSteady);
        Report.Figure("game.published_rss_peak_over_bare_mb", gamePeak - barePeak);
    }

    /// <summary>
    /// Runs a program to its end, reading its VmRSS and VmHWM every 50 ms, in MB: the median VmRSS of
    /// the second half of the run (steady, and clear of the start and of the closing's last moments),
    /// and the last VmHWM.
    /// </summary>
    private static (double steady, double peak) Watched(string executable, string[] arguments, string data, string cache)
    {
        var start = new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment[UserDataStore.OverrideVariable] = data;
        start.Environment[Vantorel.Engine.Raylib.GlyphCache.OverrideVariable] = cache;
        using var p = Process.Start(start)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        double peak = double.NaN;
        var resident = new List<double>();
        var status = $"/proc/{p.Id}/status";
        var clock = Stopwatch.StartNew();
        while (!p.WaitForExit(50))
        {
            if (clock.Elapsed.TotalMinutes > 3)
            {
                p.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"{executable} did not end within three minutes.");
            }
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident.Add(Kilobytes(line) / 1024.0);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) / 1024.0;
                }
            }
            catch (IOException)
            {
                // It ended between the wait and the read.
            }
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{executable} exited with {p.ExitCode}.");
        if (resident.Count == 0) return (double.NaN, peak);
        return (Median(resident, resident.Count / 2), peak);
    }

    private static long Kilobytes(string statusLine) => long.Parse(statusLine[(statusLine.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>Runs this bench again as a child for one part, and gives the figures it printed.</summary>
    private static Dictionary<string, double> Child(string part, string argument, string? more = null)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The bench does not know its own executable.");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(GameBench).Assembly.Location);
        start.ArgumentList.Add(part);
        start.ArgumentList.Add(argument);
        if (more != null) start.ArgumentList.Add(more);
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        var figures = new Dictionary<string, double>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            int eq = line.IndexOf('=');
            if (eq > 0 && double.TryParse(line[(eq + 1)..], CultureInfo.InvariantCulture, out var value)) figures[line[..eq]] = value;
            else Console.WriteLine(line);
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"The bench's {part} part failed ({p.ExitCode}):\n{errors.Result}");
        return figures;
    }

    /// <summary>The process's peak resident memory so far, in MB (Linux: VmHWM), or NaN where it is not told.</summary>
    private static double PeakResidentMegabytes() => Status("VmHWM:");

    /// <summary>The process's resident memory now, in MB (Linux: VmRSS), or NaN.</summary>
    private static double ResidentMegabytes() => Status("VmRSS:");

    private static double Status(string field)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return double.NaN;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    // ---- the children ----

    /// <summary>The game's part: the stress building in the window, measured.</summary>
    public static void PlayInWindow(float seconds)
    {
        var (host, window, _) = BuildingBench.OpenWindow("game", capFrameRate: true);
        using var app = window;
        using var watch = new GameClockWatch(host, "game");
        // Where the memory goes: after the window opened, once the building plays, and at the end.
        Report.Figure("game.rss_window_open_mb", ResidentMegabytes());
        void Step()
        {
            app.RunFrame();
            watch.Frame();
        }
        var stress = BuildingBench.Open(host, Step, BenchOptions.Quick ? new DayTime(0, 23) : null);
        var page = GameManager.buildingUINow ?? throw new InvalidOperationException("no building page");
        var panel = page.carUI ?? throw new InvalidOperationException("the page has no car panel");
        BuildingBench.Until(Step, () => !panel.IsChanging && panel.dragMenuHandler is { isOpen: true }, "the car panel's drawer never opened");
        var over = BuildingBench.OverTheRows();
        Raylib_cs.Raylib.SetMousePosition((int)over.X, host.Screen.height - (int)over.Y);
        TimeManager.Instance.SetTimeScale(Speed);

        int awards = 0;
        double awardSince = -1;
        var clock = Stopwatch.StartNew();
        // Between frames, as a player: a new award is looked at for a second, then its first card taken.
        void Play()
        {
            BuildingBench.KeepUrgent(stress);
            var award = page.OpenAward;
            if (award == null)
            {
                awardSince = -1;
                return;
            }
            if (awardSince < 0) awardSince = clock.Elapsed.TotalSeconds;
            else if (clock.Elapsed.TotalSeconds - awardSince > AwardLook && award.upgradAwards.Count > 0)
            {
                award.upgradAwards[0].Take();
                awards++;
                awardSince = -1;
            }
        }
        for (int i = 0; i < Warmup; i++)
        {
            Step();
            Play();
        }
        Report.Figure("game.rss_playing_mb", ResidentMegabytes());

        var cpu = new List<double>(40_000);
        var thread = new List<double>(40_000);
        var runs = new List<(double thread, double wall)>();
        var hostThread = new List<double>(40_000);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int awardsBefore = awards, daysBefore = TimeManager.Instance.days;
        long calls = 0;
        int drawerClosedFrames = 0;
        double played = 0;
        var wall = Stopwatch.StartNew();
        // Game time played, counted from the host's own frames, so an award's pause does not count.
        for (int run = 1; run <= Runs; run++)
        {
            int first = cpu.Count;
            while (played < seconds * run / Runs)
            {
                Step();
                played += host.Time.deltaTime;
                cpu.Add(app.LastCpuMilliseconds);
                thread.Add(app.LastThreadCpuMilliseconds);
                hostThread.Add(app.LastHostThreadMilliseconds);
                calls += app.Renderer!.DrawCalls;
                if (panel.dragMenuHandler is not { isOpen: true }) drawerClosedFrames++;
                Play();
            }
            runs.Add((Median(thread, first), Median(cpu, first)));
        }
        double realSeconds = wall.Elapsed.TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        int daysTurned = awards - awardsBefore;
        // Each midnight opens an award that the player takes: a day that turned without one was not played as claimed.
        if (TimeManager.Instance.days > daysBefore && daysTurned == 0)
            throw new InvalidOperationException($"the clock passed midnight {TimeManager.Instance.days - daysBefore} times, but no award was taken");
        int frames = cpu.Count;
        cpu.Sort();
        thread.Sort();
        var best = runs.MinBy(r => r.thread);
        Report.Figure("game.frames", frames);
        Report.Figure("game.frames_all", app.FrameCount);
        Report.Figure("game.frame_cap", app.FrameCap);
        Report.Figure("game.fps", frames / realSeconds);
        Report.Figure("game.played_game_s", played);
        Report.Figure("game.days_turned", daysTurned);
        Report.Figure("game.angry", GameManager.buildingNow?.angryCount ?? 0);
        Report.Figure("game.drawer_closed_frames", drawerClosedFrames);
        // The headline, on the thread's own clock: the best run's median, and the 99th percentile of all frames.
        Report.Figure("game.thread_cpu_frame_ms", best.thread);
        for (int run = 0; run < runs.Count; run++) Report.Figure($"game.thread_cpu_frame_run{run + 1}_ms", runs[run].thread);
        Report.Figure("game.thread_p99_ratio", thread[(int)(frames * 0.99)] / thread[frames / 2]);
        // The same on the wall clock, for information: it swings with the machine's load.
        Report.Figure("game.cpu_frame_ms", best.wall);
        Report.Figure("game.p99_ratio", cpu[(int)(frames * 0.99)] / cpu[frames / 2]);
        // The host's part of those frames alone (input and the host's frame, not the drawing), in the thread's own time.
        hostThread.Sort();
        Report.Figure("game.host_frame_thread_ms", hostThread[frames / 2]);
        Report.Figure("game.draw_calls", calls / (double)frames);
        Report.Figure("game.alloc_bytes_per_frame", allocated / (double)frames);
        Report.Figure("game.gen0_collections", gen0);
        Report.Figure("game.gen1_collections", gen1);
        Report.Figure("game.gen2_collections", gen2);
        Report.Figure("game.rss_end_mb", ResidentMegabytes());
        Report.Figure("game.rss_peak_mb", PeakResidentMegabytes());
        // Pages of files (the libraries' code, the software renderer's compiler among them) and the rest.
        Report.Figure("game.rss_file_mb", Status("RssFile:"));
        Report.Figure("game.rss_anon_mb", Status("RssAnon:"));
        var heap = GC.GetGCMemoryInfo();
        Report.Figure("game.gc_heap_mb", heap.HeapSizeBytes / 1048576.0);
        Report.Figure("game.gc_committed_mb", heap.TotalCommittedBytes / 1048576.0);
        DayTurns(host, app, Step, Play, page, best.thread);
        MemoryBreakdown.Print("game");
        GameManager.buildingNow?.EndGame();
    }

    /// <summary>The day turns measured, each on its own.</summary>
    private static int DayTurnCount => BenchOptions.Pick(4, 1);

    /// <summary>
    /// The turn of a day as a player meets it, after the play above: the clock is moved on to 23:50
    /// (the hours before are not what is measured), then the game plays at the bench's speed through
    /// midnight, where everyone plans the next day, the award opens with its briefing and the run is
    /// saved, until the award has been taken a second later (the run is saved again) and its window
    /// has gone. Over the frames of a turn, from the one in which the day turned to the one in which
    /// the window went and no save was still being written: the bytes allocated on the game thread,
    /// the player's take (which the bench makes between frames) counted with its frame, and the
    /// longest frame on the thread's own clock against <paramref name="medianMs"/>, the play's median
    /// frame. Each turn is measured on its own; the figures are the worst turn's. Beside them, the
    /// longest frame on the wall clock, which also counts what the thread waited for (a flush to the disk).
    /// </summary>
    private static void DayTurns(GameHost host, DesktopApp app, Action step, Action play, BuildingUIManager page, double medianMs)
    {
        var clock = TimeManager.Instance;
        // VANTOREL_BENCH_TRACE_ALLOC=1 lists a turn's frames, with what each allocated and took, and
        // whether a collection ran or pictures went up to the graphics card in it.
        bool trace = Environment.GetEnvironmentVariable("VANTOREL_BENCH_TRACE_ALLOC") == "1";
        double worstMb = 0, worstMs = 0, worstWallMs = 0;
        int frames = 0;
        for (int turn = 0; turn < DayTurnCount; turn++)
        {
            clock.dayTime = new DayTime(50, 23);
            int day = clock.days;
            long bytes = 0;
            double longest = 0, longestWall = 0;
            UpgradAwardUI? award = null;
            bool turning = false;
            for (int f = 0; ; f++)
            {
                if (f > 60 * 60) throw new InvalidOperationException($"day turn {turn + 1} did not end within a minute of frames");
                long before = GC.GetAllocatedBytesForCurrentThread();
                int collections = GC.CollectionCount(0);
                int uploads = app.Renderer!.AtlasUploads, mended = app.Renderer.AtlasRegionUpdates;
                step();
                double took = app.LastThreadCpuMilliseconds;
                // Beside, the wall clock: it also counts what the thread waited for, a flush to the disk say.
                double wall = app.LastCpuMilliseconds;
                var wallStart = Stopwatch.GetTimestamp();
                double playStart = ThreadClock.Milliseconds();
                play();
                took += ThreadClock.Milliseconds() - playStart;
                wall += Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
                long grew = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!turning && clock.days == day) continue;
                if (!turning)
                {
                    turning = true;
                    award = page.OpenAward ?? throw new InvalidOperationException("midnight opened no award");
                }
                bytes += grew;
                longest = Math.Max(longest, took);
                longestWall = Math.Max(longestWall, wall);
                if (trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  turn {turn + 1} frame {f} at {clock.dayTime}: {grew} bytes, {took:0.00} ms{(GC.CollectionCount(0) > collections ? ", a collection" : "")}{(app.Renderer!.AtlasUploads > uploads ? ", pictures uploaded" : "")}{(app.Renderer.AtlasRegionUpdates > mended ? ", pictures sent as regions" : "")}{(award!.IsClosed ? ", the award taken" : "")}, the host's part {app.LastHostThreadMilliseconds:0.00} ms, wall {wall:0.00} ms"));
                frames++;
                if (award!.IsDestroyed && !RunSaver.Writing) break;
            }
            worstMb = Math.Max(worstMb, bytes / 1048576.0);
            worstMs = Math.Max(worstMs, longest);
            worstWallMs = Math.Max(worstWallMs, longestWall);
            Report.Figure($"game.day_turn{turn + 1}_alloc_mb", bytes / 1048576.0);
            Report.Figure($"game.day_turn{turn + 1}_max_frame_ms", longest);
        }
        Report.Figure("game.day_turns", DayTurnCount);
        Report.Figure("game.day_turn_frames", frames / (double)DayTurnCount);
        Report.Figure("game.day_turn_alloc_mb", worstMb);
        Report.Figure("game.day_turn_max_frame_ms", worstMs);
        Report.Figure("game.day_turn_max_ratio", worstMs / medianMs);
        Report.Figure("game.day_turn_max_frame_wall_ms", worstWallMs);
    }

    /// <summary>The median of the values from <paramref name="first"/> on.</summary>
    private static double Median(List<double> values, int first)
    {
        var part = values.GetRange(first, values.Count - first);
        if (part.Count == 0) return double.NaN;
        part.Sort();
        return part[part.Count / 2];
    }

    /// <summary>
    /// The bare part: a Raylib-cs window of the same size that clears and shows as many frames, at
    /// the same rate; with <paramref name="draw"/>, each frame also has a box and a line of text.
    /// </summary>
    public static void BareWindow(int frames, bool draw)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            throw new InvalidOperationException("No display: run the game bench under xvfb-run.");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(1920, 1080, "bare window");
        int refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        Raylib_cs.Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        var bg = Theme.page.ToBytes();
        for (int i = 0; i < frames; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(bg.r, bg.g, bg.b, bg.a));
            if (draw)
            {
                Raylib_cs.Raylib.DrawRectangle(100 + i % 200, 100, 300, 200, Raylib_cs.Color.SkyBlue);
                Raylib_cs.Raylib.DrawText("bare window", 120, 340, 40, Raylib_cs.Color.DarkGray);
            }
            Raylib_cs.Raylib.EndDrawing();
        }
        Report.Figure("bare.frames", frames);
        Report.Figure("bare.rss_steady_mb", ResidentMegabytes());
        Report.Figure("bare.rss_peak_mb", PeakResidentMegabytes());
        Report.Figure("bare.rss_file_mb", Status("RssFile:"));
        if (!draw) MemoryBreakdown.Print("bare");
        Raylib_cs.Raylib.CloseWindow();
    }
}

using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using Vantorel.Tests.Content;
using Vantorel.Tests.EndToEnd;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// The real game killed without quitting (SIGKILL, as kill -9 sends: no code of the game runs after
/// it), once in play and once in the middle of writing its save, and ended by SIGTERM, which it takes
/// as a quit; then started again in its window, where Continue is clicked with real input as a player
/// would. What Continue finds is the run as it was saved at midnight, or at the signal.
/// </summary>
[Collection(SerialTests.Name)]
public class KilledGameSaveTests
{
    private const int Width = 1920;
    private const int Height = 1080;
    private static readonly string[] Size = ["--size", $"{Width}x{Height}"];

    private static void Kill(GameProcess game)
    {
        Assert.False(game.HasExited, game.Describe());
        using var process = Process.GetProcessById(game.Id);
        process.Kill();
        process.WaitForExit();
    }

    private static string NewDataDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantorel-killed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string[] Temporaries(string dir) => Directory.GetFiles(dir, "*.tmp");

    /// <summary>The tower two minutes of the clock before midnight: the day's floor comes, then the save; the game is killed once it is written.</summary>
    private static string PlayPastMidnightAndKill(string dir)
    {
        using var game = GameProcess.Windowed(["--page", "building:tower", "--time", "0:23:58", "--seed", "3", .. Size], dataDirectory: dir);
        var path = Path.Combine(dir, SavaData.FileName);
        WindowWait.Until("the midnight save", () => File.Exists(path), game.Ended, game.Describe);
        Kill(game);
        Assert.Empty(Temporaries(dir));
        Assert.Empty(game.Problems());
        return File.ReadAllText(path);
    }

    /// <summary>Reads a save file's text as the game does, on a headless host of the shipped data.</summary>
    private static BuildingSavaData SavedRun(string text)
    {
        var data = SavaData.Read(text, new SaveMends(), out var reason);
        Assert.True(data != null, reason);
        Assert.True(RunSaver.CanContinue(data));
        return data!.playerData.buildingSavaData!;
    }

    /// <summary>The continue line the game logs for a run rebuilt from <paramref name="saved"/> before any play.</summary>
    private static string ContinuedAs(BuildingSavaData saved)
    {
        int stops = saved.elevators.Sum(e => e.schedules?.Count ?? 0);
        return $"{RunSaver.ContinuingMessage} {saved.dataID}, day {saved.days} at {saved.hours:00}:{saved.seconds:00}, {saved.floors.Count} floors, "
            + $"{saved.elevators.Count} cars, {saved.humans.Count} people, {stops} stops, {saved.arrivePassengerCount} delivered, "
            + $"{saved.angryCount} angry{(saved.isAwardDue ? ", the award due" : "")}.";
    }

    /// <summary>Where the start page's Continue button and the award's first card are in a window of the test's size, from the same pages laid out headless.</summary>
    private static (Vector2 continueButton, Vector2 firstCard, Rect award, Rect topBar) Places()
    {
        Vector2 button;
        using (var pages = new PageFixture(Width, Height))
            button = pages.Centre("Continue");
        using var level = new PlayedLevel("tower", Width, Height);
        var award = level.Page.UpgradAward()!;
        level.host.RunFrames(60);
        return (button, award.upgradAwards[0].GetComponent<RectTransform>()!.worldRect.center, award.awardPool!.parent!.worldRect, level.Page.topMenu!.worldRect);
    }

    /// <summary>
    /// Starts the game on what the earlier games left (on its start page, or where <paramref name="args"/>
    /// send it), and waits for its window to come to rest there.
    /// </summary>
    private static (GameProcess game, GameWindow window) StartAgain(string dir, IReadOnlyDictionary<string, string?>? environment = null, params string[] args)
    {
        var log = Path.Combine(dir, "Vantorel.log");
        int from = File.Exists(log) ? File.ReadAllText(log).Length : 0;
        var game = GameProcess.Windowed([.. Size, .. args], environment, dataDirectory: dir);
        var window = GameWindow.Of(game, Width, Height, KeptScreenshots.Folder, from);
        window.Settled(args.Contains("--page") ? "on the building page" : "on the start page");
        return (game, window);
    }

    private static IEnumerable<string> Problems(string log) => GameProcess.ProblemsIn(log);

    private static bool Close((byte r, byte g, byte b, byte a) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    private static void Expect(PngImage png, Rect r, float fx, float fy, Color want, string what)
    {
        var (x, y) = ((int)MathF.Round(r.xMin + r.width * fx), (int)MathF.Round(Height - (r.yMin + r.height * fy)));
        var got = png[x, y];
        var w = want.ToBytes();
        Assert.True(Close(got, want, 8), $"{what} at ({x}, {y}) should be #{w.r:X2}{w.g:X2}{w.b:X2}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    [WindowFact("xdotool")]
    public void A_game_killed_after_midnight_continues_from_the_midnight_save_with_its_award_offered_again()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var places = Places();
        var dir = NewDataDirectory();
        try
        {
            var midnight = PlayPastMidnightAndKill(dir);

            // What the save holds: the tower on the first stroke of day 1, its first daily floor added,
            // the rest of the daily group still queued, and the award the midnight opened still due.
            using (var host = ShippedData.NewHost())
            {
                host.UserData = new UserDataStore(dir);
                var data = SavaData.LoadGame();
                Assert.True(RunSaver.CanContinue(data));
                Assert.Empty(Directory.GetFiles(dir, "*.broken-*"));
                Assert.Equal((0, 0), (host.Log.WarningCount, host.Log.ErrorCount));
                var saved = data!.playerData.buildingSavaData!;
                Assert.Equal(("tower", 1, 0, 0, true), (saved.dataID, saved.days, saved.hours, saved.seconds, saved.isAwardDue));
                var tower = Library.buildingLibrary.GetData("tower");
                Assert.Equal(tower.floors.Count + 1, saved.floors.Count);
                Assert.Equal(new[] { "addOffice", "addHotel", "towerForever" }, saved.actions);
            }
            var before = SavedRun(midnight);

            // Started again, on the start page: Continue, clicked in the window, rebuilds that run.
            var (game, window) = StartAgain(dir);
            PngImage png;
            using (game)
            using (window)
            {
                window.Click(places.continueButton);
                var log = game.WaitForLog("the run continued", l => l.Contains(RunSaver.ContinuingMessage), window.LogFrom);
                var continued = log.Split('\n').Single(l => l.Contains(RunSaver.ContinuingMessage));
                Assert.EndsWith(ContinuedAs(before), continued);
                // The building page with the award offered again over it, the game held still under it.
                window.Settled("on the building page under the window UpgradAward");
                png = window.Look();
                window.Keep("killed-continue");
                // The close button: the game saves the run as it is and ends.
                window.RequestClose();
                var (code, stdout, stderr) = game.WaitForExit();
                Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
                Assert.Empty(Problems(window.Log()));
            }

            Expect(png, places.award, 0.5f, 0.03f, Theme.panel, "the award window's white, under its cards");
            Expect(png, places.topBar, 0.68f, 0.9f, Color.Lerp(Theme.panel, Theme.ink, Theme.backdrop.a), "the building page's top bar under the award's backdrop");

            // Quitting saved the run as it was rebuilt: the award held the clock at midnight.
            var after = SavedRun(File.ReadAllText(Path.Combine(dir, SavaData.FileName)));
            Assert.Equal(ContinuedAs(before), ContinuedAs(after));
            Assert.Equal(before.floors.Select(f => f.dataID), after.floors.Select(f => f.dataID));
            Assert.Equal(before.actions, after.actions);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

#if DEBUG
    [WindowFact("xdotool")]
#else
    [Fact(Skip = "The write hold is compiled into Debug builds only, and this test build is not one: run the tests in Debug.")]
#endif
    public void A_game_killed_between_the_temporary_file_and_the_replace_leaves_the_previous_save_whole_to_continue_from()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var places = Places();
        var dir = NewDataDirectory();
        try
        {
            var midnight = PlayPastMidnightAndKill(dir);
            var savePath = Path.Combine(dir, SavaData.FileName);

            // Continued, and the award taken: the save that follows stops before its replace, and the game dies there.
            var hold = new Dictionary<string, string?> { [UserDataStore.HoldWriteVariable] = SavaData.FileName };
            var (game, window) = StartAgain(dir, hold);
            using (game)
            using (window)
            {
                window.Click(places.continueButton);
                game.WaitForLog("the run continued", l => l.Contains(RunSaver.ContinuingMessage), window.LogFrom);
                window.Settled("on the building page under the window UpgradAward");
                // The award taken: its save is held in the middle of the click's frame.
                window.ClickIntoHeldFrame(places.firstCard);
                game.WaitForLog("the award's save being written", l => l.Contains(UserDataStore.HoldingMessage), window.LogFrom);
                Kill(game);
                Assert.Empty(Problems(window.Log()));
            }
            Assert.Equal(midnight, File.ReadAllText(savePath));
            // The write that died was whole and different: the award taken, no longer due.
            var left = Assert.Single(Temporaries(dir));
            var unfinished = SavedRun(File.ReadAllText(left));
            var before = SavedRun(midnight);
            Assert.True(before.isAwardDue);
            Assert.False(unfinished.isAwardDue);
            Assert.True(unfinished.elevators.Count > before.elevators.Count || unfinished.upgrades.Sum(u => u.times) > before.upgrades.Sum(u => u.times),
                "the unfinished save holds the award taken");

            // Started again: the leftover goes, and Continue rebuilds the midnight run, its award due again.
            (game, window) = StartAgain(dir);
            using (game)
            using (window)
            {
                window.Click(places.continueButton);
                var log = game.WaitForLog("the run continued", l => l.Contains(RunSaver.ContinuingMessage), window.LogFrom);
                Assert.Contains("Removed 1 unfinished save write", log);
                Assert.EndsWith(ContinuedAs(before), log.Split('\n').Single(l => l.Contains(RunSaver.ContinuingMessage)));
                Assert.Empty(Temporaries(dir));
                Assert.Empty(Problems(log));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Sends a signal to the game, as kill does.</summary>
    private static void Signal(GameProcess game, string signal)
    {
        Assert.False(game.HasExited, game.Describe());
        using var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [WindowFact("xdotool")]
    public void A_game_ended_by_SIGTERM_during_play_at_double_speed_saves_as_a_quit_and_Continue_resumes_the_run_as_it_was()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var places = Places();
        Rect speed2, minutes;
        using (var level = new PlayedLevel("office", Width, Height))
        {
            speed2 = level.host.FindByName("Speed2Button")!.GetComponent<RectTransform>()!.worldRect;
            minutes = level.host.FindByName("MinuteText")!.GetComponent<RectTransform>()!.worldRect;
        }
        var dir = NewDataDirectory();
        var path = Path.Combine(dir, SavaData.FileName);
        try
        {
            string saidAtTheEnd;
            var (game, window) = StartAgain(dir, null, "--page", "building:office", "--seed", "3");
            using (game)
            using (window)
            {
                // Double speed, clicked as a player would; its button shows it chosen.
                window.Click(speed2.center);
                var mark = new Vector2(speed2.xMin + speed2.width * 0.12f, speed2.center.Y);
                var chosen = window.WaitFor("the double speed chosen", l => GameWindow.Is(l, mark, Theme.accent, 8));
                // Played on at that speed until the clock shows another minute than it did then.
                var minuteThen = GameWindow.InkOf(chosen, minutes);
                window.WaitFor("the clock to move on", l => GameWindow.Differ(GameWindow.InkOf(l, minutes), minuteThen) > 10);
                Assert.False(File.Exists(path), "nothing is saved before the signal in this run");

                Signal(game, "TERM");
                var (code, stdout, stderr) = game.WaitForExit();
                Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
                var log = window.Log();
                Assert.Empty(Problems(log));
                var ended = Assert.Single(log.Split('\n'), l => l.Contains(GameShutdown.EndedMessage + " SIGTERM"));
                const string RunTold = "the run to continue ";
                Assert.Contains(RunTold, ended);
                saidAtTheEnd = ended[(ended.IndexOf(RunTold, StringComparison.Ordinal) + RunTold.Length)..].TrimEnd();
            }

            // The file holds the run as the line told it, played on from its start.
            BuildingSavaData saved;
            using (var host = ShippedData.NewHost())
                saved = SavedRun(File.ReadAllText(path));
            Assert.Equal(saidAtTheEnd, RunSaver.Describe(saved));
            var office = Library.buildingLibrary.GetData("office");
            Assert.True(saved.hours * 60 + saved.seconds > office.startTime.hours * 60 + office.startTime.seconds, $"the run was saved as it started: {saidAtTheEnd}");

            // Started again: Continue, clicked, rebuilds that run.
            (game, window) = StartAgain(dir);
            using (game)
            using (window)
            {
                window.Click(places.continueButton);
                var log = game.WaitForLog("the run continued", l => l.Contains(RunSaver.ContinuingMessage), window.LogFrom);
                Assert.EndsWith($"{RunSaver.ContinuingMessage} {saidAtTheEnd}", log.Split('\n').Single(l => l.Contains(RunSaver.ContinuingMessage)).TrimEnd());
                Signal(game, "TERM");
                Assert.Equal(0, game.WaitForExit().exitCode);
                Assert.Empty(Problems(window.Log()));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Ctrl+C in the terminal the game runs in, and that terminal closed under it, end the game as
    /// kill does: a quit that saves, one line, exit 0. The terminal is a real pseudo-terminal, the
    /// game the leader of its session: Ctrl+C is SIGINT to it, and closing the terminal hangs the
    /// session up (SIGHUP, and standard error gone, which must not take the game down as it quits).
    /// </summary>
    [WindowFact("setsid")]
    public void Ctrl_C_and_a_closed_terminal_end_the_game_as_a_quit_that_saves()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        foreach (var (name, end) in new (string, Action<GameProcess, PseudoTerminal>)[] { ("SIGINT", (_, t) => t.TypeCtrlC()), ("SIGHUP", (_, t) => t.Close()) })
        {
            var dir = NewDataDirectory();
            try
            {
                using var terminal = new PseudoTerminal();
                using var game = GameProcess.Windowed([.. Size, "--page", "building:office"], dataDirectory: dir, wrapper: terminal.Wrapper);
                game.WaitForLog("the first frame", l => l.Contains("First frame drawn."));
                end(game, terminal);
                var (code, stdout, stderr) = game.WaitForExit();
                Assert.True(code == 0, $"{name}: the game exited with {code}: {stdout}{stderr} {game.Describe()}");
                Assert.Single(game.Log().Split('\n'), l => l.Contains($"{GameShutdown.EndedMessage} {name}") && l.Contains("was saved"));
                Assert.Empty(game.Problems());
                // Written by the quit: nothing before it saved in this run.
                using var host = ShippedData.NewHost();
                Assert.NotNull(SavaData.Read(File.ReadAllText(Path.Combine(dir, SavaData.FileName)), new SaveMends(), out _));
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [WindowFact]
    public void A_game_ended_by_SIGTERM_whose_save_cannot_be_written_logs_it_and_exits_with_5()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var dir = NewDataDirectory();
        try
        {
            // A directory where the save goes: every write of the save fails, the log is written beside it.
            var inTheWay = Path.Combine(dir, SavaData.FileName);
            Directory.CreateDirectory(inTheWay);
            var (game, window) = StartAgain(dir, null, "--page", "building:office");
            using (game)
            using (window)
            {
                Signal(game, "TERM");
                var (code, stdout, stderr) = game.WaitForExit();
                Assert.True(code == GameShutdown.SaveFailed, $"The game exited with {code}: {stdout}{stderr}");
                var ended = Assert.Single(window.Log().Split('\n'), l => l.Contains(GameShutdown.EndedMessage + " SIGTERM"));
                Assert.Contains(" ERROR", ended);
                Assert.Contains("could not be written", ended);
                Assert.True(Directory.Exists(inTheWay));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void A_game_ended_by_SIGTERM_while_its_midnight_save_is_being_written_exits_once_that_write_is_done_and_then_saves_as_a_quit()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var dir = NewDataDirectory();
        var release = Path.Combine(dir, "let-the-write-go");
        try
        {
            // Every write of the save stops before its replace until the test lets it go.
            var hold = new Dictionary<string, string?> { [UserDataStore.HoldWriteVariable] = SavaData.FileName, [UserDataStore.ReleaseWriteVariable] = release };
            using var game = GameProcess.Windowed(["--page", "building:tower", "--time", "0:23:58", "--seed", "3", .. Size], hold, dataDirectory: dir);
            game.WaitForLog("the midnight's save held while it is written", l => l.Contains(UserDataStore.HoldingMessage));
            Signal(game, "TERM");
            // The quit's save waits for the midnight's, and the game with it.
            game.WaitForLog("the quit's save waiting", l => l.Contains(SaveWriter.WaitingMessage));
            Assert.False(game.HasExited, "the game ended with its midnight's save still being written");
            File.WriteAllText(release, "");
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");

            var lines = game.Log().Split('\n');
            int released = Array.FindIndex(lines, l => l.Contains(UserDataStore.ReleasedMessage));
            int ended = Array.FindIndex(lines, l => l.Contains(GameShutdown.EndedMessage + " SIGTERM"));
            Assert.True(released >= 0 && ended > released, "the game ended before the midnight's write was done");
            Assert.Contains("the game quit and was saved", lines[ended]);
            Assert.Equal(2, lines.Count(l => l.Contains(UserDataStore.ReleasedMessage)));
            Assert.Empty(Problems(game.Log()));
            Assert.Empty(Temporaries(dir));
            using var host = ShippedData.NewHost();
            var saved = SavedRun(File.ReadAllText(Path.Combine(dir, SavaData.FileName)));
            Assert.Equal((1, true), (saved.days, saved.isAwardDue));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [PublishedGameFact]
    public void The_published_game_ignores_the_write_hold_and_replaces_its_save_at_midnight()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        Assert.True(File.Exists(PlaythroughTests.Published), $"VANTOREL_REQUIRE_WINDOW=1, but there is no published game at {PlaythroughTests.Published} (bash tools/publish.sh makes it).");
        var dir = NewDataDirectory();
        try
        {
            // The variable a Debug build would stop at; the Release build must write straight through it.
            var hold = new Dictionary<string, string?> { [UserDataStore.HoldWriteVariable] = SavaData.FileName };
            using var game = GameProcess.Windowed(["--page", "building:tower", "--time", "0:23:58", "--seed", "3", .. Size], hold, dataDirectory: dir,
                executable: PlaythroughTests.Published);
            var path = Path.Combine(dir, SavaData.FileName);
            WindowWait.Until("the midnight save", () => File.Exists(path), game.Ended, game.Describe);
            Assert.DoesNotContain(UserDataStore.HoldingMessage, game.Log());
            Assert.Empty(Temporaries(dir));
            Kill(game);
            Assert.Empty(game.Problems());
            using var host = ShippedData.NewHost();
            var saved = SavedRun(File.ReadAllText(path));
            Assert.Equal(("tower", 1), (saved.dataID, saved.days));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

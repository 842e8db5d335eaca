/*
 * Runs the game against save files that are damaged, oversized or cannot be written, and checks
 * both what the page shows and what remains on disk. A static table maps each fault's name to a
 * delegate, and a theory picks one by that name, so the table's keys and the names on the
 * attributes have to match. Most delegates start from one lazily made save text, either edited as
 * JSON or placed as it is, then start the game on their own directory. The write faults share one
 * long play-through, which lifts the fault at its end and expects the next hourly try to succeed.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Xunit.Sdk;

namespace Vantorel.Tests.Shell;

/// <summary>
/// The faults a player meets with the save file without knowing it, each made for real in a data
/// directory of its own, and the game started on it as the launcher starts it (the save read off the
/// game's thread, then the start page): what the player sees, and what is kept.
/// </summary>
public class SaveFaultTests
{
    /// <summary>One fault: what the player sees and what is kept, in words, and the run that makes the fault and checks both.</summary>
    private sealed record Fault(string sees, string kept, Action run);

    /// <summary>A save as the game writes it: the office running with 7 delivered, which is its best score.</summary>
    private static readonly Lazy<string> EarlierSave = new(() =>
    {
        // The factory runs once, on first use, and its world is disposed before the text is handed
        // out, so the cases share a string and no running game. If it throws, Lazy keeps the
        // exception and each case that asks for the text fails with it.
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var building = world.PlayLevel("office");
        // The 7 goes in twice, as the running building's count and as the best score. Cases that
        // lose the building can then still look for 7 among the scores, while the resumed run is
        // checked for 7 in the building itself.
        building.arrivePassengerCount = 7;
        manager.SetMaxScore(building.data, 7);
        manager.buildingSavaData = new BuildingSavaData(building);
        Assert.True(SavaData.SaveGame(manager));
        return world.host.UserData.ReadAllText(SavaData.FileName)!;
    });

    /// <summary>
    /// Each key is repeated in a SaveFault attribute on the theory, and some again in that
    /// attribute's skip switch, so a renamed key has to be changed in each place. Building the
    /// table touches no disk: the work waits inside the delegates until run is called.
    /// </summary>
    private static readonly Dictionary<string, Fault> faults = new()
    {
        ["a read-only data directory"] = new(
            "the start page, then the building page under its top bar, say the progress could not be saved (no permission, or a read-only disk), again at every game hour's try, until the directory can be written",
            "the earlier save, whole, which Continue offers; the run is saved at the first hour after the fault goes",
            () =>
            {
                // The helper reports which problem its directory causes, because a refused write
                // may count as missing permission or as a read-only disk, and the notice's text
                // follows the problem.
                using var dir = FaultyDirectory.ReadOnly(Earlier(), out var problem);
                PlayThroughAWriteFault(dir, problem, continues: true, stillThere: () => Assert.Equal(EarlierSave.Value, File.ReadAllText(SavePath(dir))));
            }),
        ["a full disk"] = new(
            "the same notices, saying the disk is full",
            "the earlier save, whole, and no temporary file left by the failed writes",
            () =>
            {
                using var dir = FaultyDirectory.Full(Earlier());
                // The comparison with the earlier text runs at the start and again after each
                // failed try, so a write that cut the save short before failing would be caught.
                PlayThroughAWriteFault(dir, WriteProblem.NoSpace, continues: true, stillThere: () => Assert.Equal(EarlierSave.Value, File.ReadAllText(SavePath(dir))));
            }),
        ["a directory in the save's place"] = new(
            "a start with nothing to continue, and the same notices, saying a folder of the same name is in the way",
            "the directory and what is in it, until it is taken away",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                Directory.CreateDirectory(SavePath(dir));
                // A file inside gives the later checks something to find, and makes the directory
                // non-empty, which is why lifting the fault needs a recursive delete.
                File.WriteAllText(Path.Combine(SavePath(dir), "mine.txt"), "kept");
                dir.OnLift(() => Directory.Delete(SavePath(dir), recursive: true));
                PlayThroughAWriteFault(dir, WriteProblem.DirectoryInTheWay, continues: false,
                    stillThere: () => Assert.Equal("kept", File.ReadAllText(Path.Combine(SavePath(dir), "mine.txt"))));
            }),
        ["a named pipe in the save's place"] = new(
            "a start at once, as a first start (the pipe would have held the game before its first frame), and the notices, saying something that is not a file is in the way",
            "the pipe, never opened, moved or deleted",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                MakeFifo(SavePath(dir));
                dir.OnLift(() => File.Delete(SavePath(dir)));
                // Only the kind of the entry is asked for. Reading the pipe to check it would
                // block, since nothing writes to it.
                PlayThroughAWriteFault(dir, WriteProblem.OtherInTheWay, continues: false,
                    stillThere: () => Assert.Equal(UserFileKind.Other, dir.store.KindOf(SaveFile)), logged: "holds a named pipe, not a save file");
            }),
        ["a link to /dev/zero in the save's place"] = new(
            "a start at once, as a first start (the device would have been read for seconds into gigabytes), and the same notices",
            "the link, as it was",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                File.CreateSymbolicLink(SavePath(dir), "/dev/zero");
                dir.OnLift(() => File.Delete(SavePath(dir)));
                // LinkTarget reads the link itself and not the device behind it, whose content has
                // no end.
                PlayThroughAWriteFault(dir, WriteProblem.OtherInTheWay, continues: false,
                    stillThere: () => Assert.Equal("/dev/zero", new FileInfo(SavePath(dir)).LinkTarget), logged: "holds a link to a device, not a save file");
            }),
        ["a save of more than 4 MB"] = new(
            "the start page says the save was too large and its running building was not read; nothing to continue; the best score on its card",
            "the best scores and the unlocked buildings; the file as it was, in a copy aside; the notice goes with the next good write",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                var huge = Edited(saved =>
                {
                    var humans = saved["humans"]!.AsArray();
                    // A JsonNode can have only one parent, so the first passenger is cloned for
                    // each addition. The earlier save must therefore hold at least one passenger.
                    var one = humans[0]!;
                    while (humans.Count < 40_000) humans.Add(one.DeepClone());
                });
                File.WriteAllText(SavePath(dir), huge);
                long bytes = new FileInfo(SavePath(dir)).Length;
                // Checks that the padding really passes the limit, since a smaller file would be
                // read normally and the case would test nothing.
                Assert.True(bytes > SavaData.MaxReadBytes, $"the save is {bytes} bytes");
                using var world = Start(dir);
                var notice = NoticeOnPage();
                Assert.True(notice.setAsideCard!.gameObject.activeInHierarchy, "the start page tells the building was set aside");
                // The two cards are separate: a building left out on reading is no failed write,
                // so only the set-aside card may show.
                Assert.False(notice.failedCard!.gameObject.activeInHierarchy);
                Assert.Equal(SaveNoticeUI.SetAsideText(bytes, copied: true), notice.setAsideBody!.text);
                Assert.False(GameManager.Instance.CanContinue);
                // The score is kept in the player's record, outside the running building, so it
                // must survive although the building was not read. This changes pages, so the
                // notice is checked before it.
                Assert.Equal(7, BestOnCard(world, "office"));

                var copy = Assert.Single(dir.store.KeptAside(SaveFile));
                Assert.Equal(huge, File.ReadAllText(Path.Combine(dir.path, copy)));
                // A start only copies the file aside. The oversized save stays in its place until
                // a good write replaces it.
                Assert.Equal(huge, File.ReadAllText(SavePath(dir)));
                // Quitting writes the save again: the notice has had its day, the copy stays.
                world.host.Quit();
                Assert.Null(SaveStatus.Current.setAside);
                // The new save is back under the limit because the padded building was never
                // loaded and so is not written out again.
                Assert.True(new FileInfo(SavePath(dir)).Length < SavaData.MaxReadBytes);
                Assert.Equal(7, SavedBest(dir, "office"));
                Assert.Equal(new[] { copy }, dir.store.KeptAside(SaveFile));
            }),
        ["a value nested 100 levels deep inside the running building"] = new(
            "nothing to continue; the best score on its card",
            "the best scores and the unlocked buildings; the file in a copy aside; the log says what was too deep and where",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                // Only the first passenger's targets are replaced, which puts the depth inside the
                // running building and leaves the scores beside it readable.
                File.WriteAllText(SavePath(dir), Edited(saved => saved["humans"]![0]!["targets"] = Nested(100)));
                using var world = Start(dir);
                Assert.False(GameManager.Instance.CanContinue);
                Assert.Equal(7, BestOnCard(world, "office"));
                Assert.Single(dir.store.KeptAside(SaveFile));
                var error = Assert.Single(world.host.Log.Recent, e => e.level == LogLevel.Error);
                Assert.Contains("playerData.buildingSavaData.humans[0].targets[0][0]", error.message);
                Assert.Contains("more than 64 levels deep", error.message);
                // The text is well-formed JSON that is merely too deep, so the log must not blame
                // its syntax.
                Assert.DoesNotContain("not JSON", error.message);
            }),
        ["a value nested 100 levels deep outside the player's part"] = new(
            "the run to continue, as saved",
            "everything the game reads; the file in a copy aside; the log says what was too deep and where",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                var node = JsonNode.Parse(EarlierSave.Value)!;
                // The value sits at the root, beside playerData, so passing over it costs the
                // player nothing. That is why a warning is expected here, where the same depth
                // inside the building gives an error.
                node["notes"] = Nested(100);
                File.WriteAllText(SavePath(dir), node.ToJsonString());
                using var world = Start(dir);
                Assert.True(GameManager.Instance.CanContinue);
                Assert.Equal(7, BestOnCard(world, "office"));
                Assert.Single(dir.store.KeptAside(SaveFile));
                Assert.Contains(world.host.Log.Recent, e => e.level == LogLevel.Warning && e.message.Contains("notes[0][0]") && e.message.Contains("passed over"));
            }),
        ["a player's record without its flag for a whole running building"] = new(
            "the run to continue, and Continue resumes it",
            "the running building; the file in a copy aside; a log line saying the flag was missing",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                var node = JsonNode.Parse(EarlierSave.Value)!;
                // The building's own data stays in the record, so its presence alone has to be
                // enough for Continue to be offered.
                node["playerData"]!.AsObject().Remove("isHaveSaveBuilding");
                File.WriteAllText(SavePath(dir), node.ToJsonString());
                using var world = Start(dir);
                Assert.True(GameManager.Instance.CanContinue);
                Assert.Contains(world.host.Log.Recent, e => e.level == LogLevel.Warning && e.message.Contains("isHaveSaveBuilding is missing"));
                Assert.Single(dir.store.KeptAside(SaveFile));
                ((StartCanva)UIPage.curPage!).ContinueButton();
                Assert.True(world.host.StepUntil(() => GameManager.Instance.isOnGame, 600), "the run never started");
                // The count of 7 shows that the saved run was resumed, as a new office run would
                // not start with it.
                Assert.Equal(("office", 7), (GameManager.buildingNow!.data.name, GameManager.buildingNow.arrivePassengerCount));
            }),
        ["a mended save at four starts, each killed before it wrote"] = new(
            "the same best scores at every start",
            "one copy aside, not four",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                // The added name makes the list of buildings one longer than the list of scores.
                // It goes at the end, so the office keeps its index and with it its score.
                var mended = Edited(_ => { }, player => player["buildings"]!.AsArray().Add("demolished"));
                File.WriteAllText(SavePath(dir), mended);
                for (int start = 0; start < 4; start++)
                {
                    // Each world is disposed at the end of its pass without Quit, which would
                    // write the save, so the next start meets the same text again.
                    using var world = Start(dir);
                    Assert.Equal(7, GameManager.Instance.scores[Library.buildingLibrary.GetData("office")]);
                }
                // Four starts read identical text, so the copy made by the first has to serve for
                // the other three.
                Assert.Single(dir.store.KeptAside(SaveFile));
                Assert.Equal(mended, File.ReadAllText(SavePath(dir)));
            }),
        ["seven saves mended each its own way, one after another"] = new(
            "each start keeps its best score",
            $"the {UserDataStore.KeptAsideLimit} newest copies; the oldest go first",
            () =>
            {
                using var dir = FaultyDirectory.Plain();
                var made = new List<string>();
                for (int start = 0; start < 7; start++)
                {
                    int n = start;
                    // The number makes each text differ from the one before (demolished0 to
                    // demolished6), so each start has something new to copy aside.
                    File.WriteAllText(SavePath(dir), Edited(_ => { }, player => player["buildings"]!.AsArray().Add($"demolished{n}")));
                    using var world = Start(dir);
                    Assert.Equal(7, GameManager.Instance.scores[Library.buildingLibrary.GetData("office")]);
                    // The copies are listed oldest first, so the last is the one this start made.
                    // Its name is noted at once, since later starts may push it out.
                    made.Add(dir.store.KeptAside(SaveFile)[^1]);
                }
                // The first 7 minus the limit names must be gone and the rest must stand in the
                // order they were made. The limit has to stay below 7 for this to show any copy
                // being dropped.
                Assert.Equal(made.Skip(7 - UserDataStore.KeptAsideLimit), dir.store.KeptAside(SaveFile));
            }),
    };

    public static IEnumerable<string> Names => faults.Keys;

    /// <summary>One fault of the table; skipped, with the reason, when this machine cannot make it.</summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
    private sealed class SaveFaultAttribute : DataAttribute
    {
        /// <summary>
        /// Kept so that GetData can hand the name to the theory as its only argument.
        /// </summary>
        private readonly string fault;

        public SaveFaultAttribute(string fault)
        {
            this.fault = fault;
            // A null Skip lets the case run, and any other text is reported as the reason for
            // skipping it. The Linux condition covers both names of its arm. A name not listed
            // here falls through to null and runs on every machine.
            Skip = fault switch
            {
                "a read-only data directory" => FaultyDirectory.CannotMakeReadOnly,
                "a full disk" => FaultyDirectory.CannotMakeFull,
                "a named pipe in the save's place" or "a link to /dev/zero in the save's place" when !OperatingSystem.IsLinux() => "a named pipe and /dev/zero need Linux",
                _ => null,
            };
        }

        /// <summary>
        /// The method argument is not used, which lets the completeness test below call this with
        /// null.
        /// </summary>
        public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[fault]];
    }

    /// <summary>
    /// One attribute for each fault, instead of one data source for the whole table, lets each
    /// fault carry its own skip reason.
    /// </summary>
    [Theory]
    [SaveFault("a read-only data directory")]
    [SaveFault("a full disk")]
    [SaveFault("a directory in the save's place")]
    [SaveFault("a named pipe in the save's place")]
    [SaveFault("a link to /dev/zero in the save's place")]
    [SaveFault("a save of more than 4 MB")]
    [SaveFault("a value nested 100 levels deep inside the running building")]
    [SaveFault("a value nested 100 levels deep outside the player's part")]
    [SaveFault("a player's record without its flag for a whole running building")]
    [SaveFault("a mended save at four starts, each killed before it wrote")]
    [SaveFault("seven saves mended each its own way, one after another")]
    public void A_fault_with_the_save_shows_the_player_what_it_should_and_keeps_what_it_should(string fault)
    {
        // A name that is not in the table throws KeyNotFoundException, so a misspelt attribute
        // fails here as well as in the completeness test.
        faults[fault].run();
    }

    [Fact]
    public void Every_fault_of_the_table_is_run()
    {
        // The attributes are read by reflection, and those with a Skip reason count too, so the
        // result is the same on every machine. Comparing sorted lists catches a fault without an
        // attribute, a name given twice and a name the table lacks.
        var run = typeof(SaveFaultTests).GetMethod(nameof(A_fault_with_the_save_shows_the_player_what_it_should_and_keeps_what_it_should))!
            .GetCustomAttributes(typeof(SaveFaultAttribute), false).Cast<SaveFaultAttribute>().Select(a => (string)a.GetData(null!).Single()[0]);
        Assert.Equal(faults.Keys.Order(), run.Order());
    }

    // ---- the save the faults start from ----

    private const string SaveFile = SavaData.FileName;

    private static string SavePath(FaultyDirectory dir) => Path.Combine(dir.path, SavaData.FileName);

    /// <summary>
    /// Handed to the helper as content, because the save has to be in the directory before the
    /// directory stops taking writes.
    /// </summary>
    private static Dictionary<string, string> Earlier() => new() { [SavaData.FileName] = EarlierSave.Value };

    /// <summary>The earlier save with its running building (and its player's record) changed.</summary>
    private static string Edited(Action<JsonNode> building, Action<JsonNode>? player = null)
    {
        // Parsed anew for each call, so an edit never reaches the shared text. Both delegates
        // change nodes of this one tree in place, the building first, and the result is written
        // out once they are done.
        var node = JsonNode.Parse(EarlierSave.Value)!;
        building(node["playerData"]!["buildingSavaData"]!);
        player?.Invoke(node["playerData"]!);
        return node.ToJsonString();
    }

    /// <summary>
    /// Gives arrays inside one another, the innermost empty: 1 gives [], 3 gives [[[]]]. The loop
    /// starts at 1 because the innermost array is already a level. Built from nodes because
    /// JsonNode.Parse by default refuses text more than 64 levels deep.
    /// </summary>
    private static JsonNode Nested(int levels)
    {
        JsonNode inner = new JsonArray();
        for (int i = 1; i < levels; i++) inner = new JsonArray(inner);
        return inner;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        // A failed mkfifo stops the case here. Otherwise the game would find no file at all and
        // the later checks would fail for a misleading reason.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // ---- the game on the directory ----

    /// <summary>
    /// Starts the game on the directory as the launcher does: the save is read off the game's thread
    /// (a read that waits for ever fails the test instead of holding it), then the start page opens.
    /// </summary>
    private static ShellWorld Start(FaultyDirectory dir)
    {
        // The caller owns the returned world and disposes it. The world has to exist before the
        // reading thread starts, as that thread makes its host current before loading.
        var world = new ShellWorld(userData: dir.store);
        SavaData? save = null;
        var reading = new Thread(() =>
        {
            world.host.MakeCurrent();
            save = SavaData.LoadGame();
        })
        { IsBackground = true };
        // As a background thread, a read that never returns cannot keep the test process alive
        // after the assertion below has failed.
        reading.Start();
        // Join also makes the thread's assignment to save visible here. The value may be null,
        // when there is no save that can be used.
        Assert.True(reading.Join(TimeSpan.FromSeconds(30)), "reading the save held the game");
        GameManager.Launch(null, save);
        world.Settle();
        Assert.IsType<StartCanva>(UIPage.curPage);
        return world;
    }

    /// <summary>
    /// Looks on the page shown at the moment of the call, so it has to be asked again after a page
    /// change.
    /// </summary>
    private static SaveNoticeUI NoticeOnPage() => UIPage.curPage!.GetComponentInChildren<SaveNoticeUI>()!;

    /// <summary>The best score the building's card shows on the selection page (0 when its box is hidden); the start page is shown again after.</summary>
    private static int BestOnCard(ShellWorld world, string building)
    {
        world.Change(Library.uiPageLibrary.chosenBuildingPage!);
        var page = Assert.IsType<LevelSelectManager>(UIPage.curPage);
        var best = page.levelUIElements.Single(c => c.name == building).GetComponent<BuildingModel>()!.maxScoreCount!;
        // Read before the page is changed back, as leaving the selection page can destroy its
        // cards. A hidden box counts as 0 without its text being parsed.
        int shown = best.gameObject.Parent!.activeInHierarchy ? int.Parse(best.text) : 0;
        world.Change(Library.uiPageLibrary.startPage!);
        return shown;
    }

    private static int SavedBest(FaultyDirectory dir, string building)
    {
        // Goes through the game's own reader to the file on disk, so it tells what a next start
        // would find and not what the running game holds.
        var player = SavaData.Read(File.ReadAllText(SavePath(dir)), new SaveMends(), out _)!.playerData;
        // The two lists run in parallel: a building at index 2 has its score at index 2. A
        // building that is missing gives index -1, which throws and fails the test instead of
        // passing for a score of 0.
        return player.maxScores[player.buildings.FindIndex(b => b.name == building)];
    }

    /// <summary>
    /// The game started on a directory it cannot write to: the start page says so, and so does the
    /// building page once a run is open (Continue's, or the office anew); every game hour the save is
    /// tried again, each failure logged and shown again; <paramref name="stillThere"/> holds meanwhile
    /// (and the start's log has <paramref name="logged"/>, when given).
    /// Then the fault goes, and by the next game hour the run is saved and the notice is gone.
    /// </summary>
    private static void PlayThroughAWriteFault(FaultyDirectory dir, WriteProblem problem, bool continues, Action stillThere, string? logged = null)
    {
        using var world = Start(dir);
        var host = world.host;
        // What the start found in the save's place, left alone unread.
        if (logged != null) Assert.Contains(host.Log.Recent, e => e.level == LogLevel.Error && e.message.Contains(logged));
        var manager = GameManager.Instance;
        var status = SaveStatus.Current;
        string reason = SaveNoticeUI.ReasonOf(problem);

        var notice = NoticeOnPage();
        Assert.True(notice.failedCard!.gameObject.activeInHierarchy, "the start page tells the save cannot be written");
        Assert.Equal(reason + SaveNoticeUI.RetryAtStart, notice.failedReason!.text);
        // The problem is known before any run is open, so it was the start itself that found the
        // save could not be written.
        Assert.Equal(problem, status.problem);
        Assert.Equal(continues, manager.CanContinue);
        stillThere();

        // Both ways lead to a running office, since the earlier save holds one too, and the check
        // of the written building at the end relies on that.
        if (continues) ((StartCanva)UIPage.curPage!).ContinueButton();
        else
        {
            manager.buildingData = Library.buildingLibrary.GetData("office");
            manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        }
        Assert.True(host.StepUntil(() => manager.isOnGame, 1200), "the run never started");
        world.Settle();
        var page = Assert.IsType<BuildingUIManager>(UIPage.curPage);
        // The page has changed, so the notice is fetched anew. The reason stays the same, but the
        // words after it now speak of a retry in play.
        notice = NoticeOnPage();
        var card = notice.failedCard!;
        Assert.True(card.gameObject.activeInHierarchy, "the building page tells the save cannot be written");
        Assert.Equal(reason + SaveNoticeUI.RetryInPlay, notice.failedReason!.text);
        // Just under the top bar, in the middle of the window.
        var bar = page.topMenu!.worldRect;
        var at = card.worldRect;
        // Heights grow upwards, so this is the gap between the bar's lower edge and the card's
        // upper edge. A bar ending at 670 over a card starting at 660 gives 10, and a negative gap
        // would mean they overlap.
        Assert.InRange(bar.yMin - at.yMax, 0f, 32f);
        Assert.InRange(at.center.X, bar.center.X - 1f, bar.center.X + 1f);

        // Each game hour the save is tried again, fails again, is logged and shown again.
        host.Time.timeScale = StatusBarTemplate.speeds[2];
        // Counted only now, so errors logged during the start cannot pass for those of the hourly
        // tries.
        int errors = host.Log.ErrorCount;
        for (int hour = 0; hour < 2; hour++)
        {
            // Taken afresh in each pass, so the wait below ends on a new failure and not on the
            // one before.
            int tries = status.failedTries;
            var clock = TimeManager.Instance;
            Assert.True(host.StepUntil(() => status.failedTries > tries, 60 * 60), "the save was not tried again within a game hour");
            // Stepping stops on the frame of the failed try, so the clock still shows when it was
            // made, and its seconds must read 0.
            Assert.Equal(0, clock.dayTime.seconds);
            // Works only on that same frame: a notice that had merely stayed would be at full
            // alpha, and stepping on first would let the fade finish.
            Assert.True(card.GetComponent<CanvasGroup>()!.alpha < 1f, "the notice comes in again at the failed try");
            Assert.True(card.gameObject.activeInHierarchy);
            stillThere();
        }
        Assert.True(host.Log.ErrorCount > errors, "each failed try is logged");
        // A failed write must clean up after itself. Checked before the fault is lifted, so a
        // later good write cannot hide a leftover.
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));

        // The fault goes: the next hour's try writes the run, and the notice goes.
        dir.Lift();
        // One game hour is enough because the tries go on each hour by themselves. Nothing here
        // asks for a save.
        Assert.True(host.StepUntil(() => !status.failing, 60 * 60), "the save was not written within a game hour of the fault going");
        // Gives the notice a moment to react to the good write before it is looked at.
        host.RunFrames(2);
        Assert.False(card.gameObject.activeInHierarchy, "the notice is gone after the good write");
        var written = SavaData.Read(File.ReadAllText(SavePath(dir)), new SaveMends(), out var why);
        // The reader's own reason becomes the failure message when the written text cannot be read
        // back.
        Assert.True(written != null, why);
        Assert.True(written!.playerData.isHaveSaveBuilding);
        // The saved hour can be compared with the running clock because only two frames have
        // passed since the write.
        Assert.Equal(("office", TimeManager.Instance.dayTime.hours), (written.playerData.buildingSavaData.dataID, written.playerData.buildingSavaData.hours));
        Assert.Empty(Directory.GetFiles(dir.path, "*.tmp"));
    }
}

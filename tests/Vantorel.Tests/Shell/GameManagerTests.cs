/*
 * Runs the game manager through start-up, page changes, play, pausing and quitting inside a
 * ShellWorld, which supplies a host, a blank page and, when given text, a save to start from. A
 * test launches the manager first, then changes page or plays a level, and steps the host until
 * the awaited state appears, since page changes are coroutines spread over frames. Much of the
 * state is static, such as UIPage.curPage, UIPage.isChanging and GameManager.buildingNow, and is
 * read directly after those steps. Save tests pass the file's text from one world to the next, so
 * that only what was written carries over.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Shell;

/// <summary>Start-up, the building page's run, leaving it, pausing, and quitting, through the game manager.</summary>
public class GameManagerTests
{
    [Fact]
    public void A_first_start_gives_every_building_of_the_library_a_score_of_0_and_nothing_to_continue()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        // The keys are compared in sequence, so a score list in another order than the library's
        // fails too.
        Assert.Equal(Library.buildingLibrary.all, manager.scores.Keys);
        Assert.All(manager.scores.Values, s => Assert.Equal(0, s));
        Assert.Null(manager.buildingSavaData);
        Assert.False(manager.CanContinue);
        Assert.IsType<BlankPage>(UIPage.curPage);
        // The windows' layer stays above every page and lives across page changes.
        Assert.NotNull(manager.topCanva);
        Assert.True(manager.topCanva!.KeepAcrossScenes);
        Assert.True(manager.gameObject.KeepAcrossScenes);
        // Neither count can be negative, so a sum of 0 means that the start logged no error and no
        // warning.
        Assert.Equal(0, world.host.Log.ErrorCount + world.host.Log.WarningCount);
    }

    /// <summary>A save file as the game writes it: a best score for office, and office running.</summary>
    private static string SaveOfARun()
    {
        // This world is separate from the caller's and is disposed on return, so the text is read
        // out of its data directory first. The passenger count is set before the building's save
        // data is made from it, and SaveGame comes last because it writes what the manager holds
        // by then.
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var building = world.PlayLevel("office");
        building.arrivePassengerCount = 17;
        manager.SetMaxScore(building.data, 17);
        manager.buildingSavaData = new BuildingSavaData(building);
        Assert.True(SavaData.SaveGame(manager));
        return world.host.UserData.ReadAllText(SavaData.FileName)!;
    }

    [Fact]
    public void A_start_with_a_save_reads_the_best_scores_in_library_order_and_the_building_to_continue()
    {
        var text = SaveOfARun();
        using var world = new ShellWorld(text);
        var manager = world.Launch(world.Blank);
        var office = Library.buildingLibrary.GetData("office");
        Assert.Equal(17, manager.scores[office]);
        Assert.Equal(Library.buildingLibrary.all, manager.scores.Keys);
        Assert.Equal("office", manager.buildingSavaData!.dataID);
        Assert.True(manager.CanContinue);
    }

    /// <summary>
    /// The first text is not JSON at all, so nothing can be kept. The second parses, but its days
    /// value is a word: the building to continue is dropped while the best score of 9 next to it
    /// survives.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "playerData": { "buildings": ["office"], "maxScores": [9], "isHaveSaveBuilding": true, "buildingSavaData": { "days": "three" } } }""")]
    public void A_damaged_save_never_stops_the_start_and_keeps_what_can_be_read(string text)
    {
        using var world = new ShellWorld(text);
        var manager = world.Launch(world.Blank);
        Assert.IsType<BlankPage>(UIPage.curPage);
        Assert.False(manager.CanContinue);
        // The expected score follows from the case: 0 for the text that starts with "{ not", 9 for
        // the one whose score list is readable.
        int expected = text.StartsWith("{ not", StringComparison.Ordinal) ? 0 : 9;
        Assert.Equal(expected, manager.scores[Library.buildingLibrary.GetData("office")]);
    }

    /// <summary>
    /// Follows one run from the chosen level to the page after it. The building exists before play
    /// starts, so the two are awaited separately, and the end of the run is checked after a single
    /// step, long before the page change has finished.
    /// </summary>
    [Fact]
    public void The_building_page_builds_the_chosen_level_starts_play_after_a_second_and_leaving_ends_the_run_first()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        manager.buildingData = Library.buildingLibrary.GetData("office");
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        Assert.True(world.host.StepUntil(() => GameManager.buildingNow != null, 600));
        var building = GameManager.buildingNow!;
        Assert.Equal("office", building.data.name);
        Assert.False(manager.isOnGame); // play starts one game second after the page is in
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 600));
        Assert.True(TimeManager.Instance.isTimeMove);
        Assert.False(manager.isLoad);
        world.Settle();

        // Leave while paused: the change still finishes, and the run is over before the fade.
        world.host.Time.timeScale = 0f;
        // A first start gives a best score of 0, so finding 5 after one step shows that leaving
        // recorded the run's count by itself.
        building.arrivePassengerCount = 5;
        manager.StartCoroutine(UIPage.ChangePage(world.Blank));
        world.host.Step();
        Assert.False(manager.isOnGame);
        Assert.Empty(building.Humans);
        Assert.Equal(5, manager.scores[building.data]);
        world.Settle();
        Assert.IsType<BlankPage>(UIPage.curPage);
        // The scale was set to 0 before leaving, so 1 here means that the pause did not carry over
        // to the next page.
        Assert.Equal(1f, world.host.Time.timeScale);
        Assert.False(TimeManager.Instance.isTimeMove);
        Assert.Null(GameManager.buildingUINow);
    }

    /// <summary>
    /// The save holds office while mall is the chosen building, so the name of the building that
    /// gets built tells which of the two was used. isLoad makes the request and has to be down
    /// again once play has started.
    /// </summary>
    [Fact]
    public void Continue_builds_the_saved_building_rather_than_the_chosen_one()
    {
        var text = SaveOfARun();
        using var world = new ShellWorld(text);
        var manager = world.Launch(world.Blank);
        manager.buildingData = Library.buildingLibrary.GetData("mall");
        manager.isLoad = true;
        world.Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 600));
        Assert.Equal("office", GameManager.buildingNow!.data.name);
        Assert.False(manager.isLoad);
    }

    /// <summary>
    /// The earlier request wins: the blank page comes, and the request for the building page leaves
    /// no building behind.
    /// </summary>
    [Fact]
    public void Two_requests_in_one_frame_make_one_change()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var first = UIPage.curPage;
        manager.StartCoroutine(UIPage.ChangePage(world.Blank));
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        world.Settle();
        // Extra frames after the change give a second one, if it had only been queued, time to
        // show itself.
        world.host.RunFrames(10);
        Assert.IsType<BlankPage>(UIPage.curPage);
        // The old and the new page are both BlankPage, so the type alone would not prove that a
        // change took place.
        Assert.NotSame(first, UIPage.curPage);
        Assert.Null(GameManager.buildingNow);
        Assert.Single(world.host.Scene.Roots, r => !r.IsDestroyed && r.GetComponent<BlankPage>() != null);
    }

    /// <summary>
    /// The test never calls SetMaxScore, so the 12 in the file can only have been recorded by
    /// quitting.
    /// </summary>
    [Fact]
    public void Quitting_records_the_score_of_the_run_in_play_and_writes_the_save_file()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var building = world.PlayLevel("mall");
        building.arrivePassengerCount = 12;
        world.host.Quit();
        Assert.True(world.host.UserData.Exists(SavaData.FileName));
        var saved = SavaData.LoadGame()!;
        // The buildings and maxScores lists run in parallel: an index found in one is used in the
        // other. A missing mall would give -1 and fail the test at the next line.
        int at = saved.playerData.buildings.FindIndex(b => b.name == "mall");
        Assert.Equal(12, saved.playerData.maxScores[at]);
        Assert.Equal(Library.buildingLibrary.all.Count, saved.playerData.buildings.Count);
    }

    /// <summary>
    /// Makes a window whose Escape handler writes its name to the shared log and then destroys its
    /// object, so the log shows which windows got the key and in what order.
    /// </summary>
    private static ModalWindow OpenWindow(ShellWorld world, List<string> log, string name)
    {
        var go = new GameObject(name);
        var window = go.AddComponent<ModalWindow>();
        window.onEscape = () =>
        {
            log.Add(name + " closed");
            SceneComponent.Destroy(go);
        };
        return window;
    }

    [Fact]
    public void Escape_goes_to_the_window_on_top_and_Space_pauses_only_in_play_with_no_window_open()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var host = world.host;
        host.TapKey(Key.Space);
        Assert.Equal(1f, host.Time.timeScale); // nothing to pause outside play

        world.PlayLevel("office");
        // Speed 2 is chosen so that resuming can be told apart from merely going back to the
        // normal scale of 1.
        host.FindByName("Speed2Button")!.GetComponent<Vantorel.Engine.UI.Button>()!.onClick.Invoke();
        host.TapKey(Key.Space);
        Assert.Equal(0f, host.Time.timeScale);
        host.TapKey(Key.Space);
        Assert.Equal(2f, host.Time.timeScale); // back to the speed it had

        var log = new List<string>();
        // The order of opening decides the order of closing: the window opened last takes the
        // first Escape, and the one under it takes the second.
        OpenWindow(world, log, "under");
        OpenWindow(world, log, "top");
        host.TapKey(Key.Space);
        Assert.Equal(2f, host.Time.timeScale); // a window holds the keys
        host.TapKey(Key.Escape);
        Assert.Equal(["top closed"], log);
        host.TapKey(Key.Escape);
        Assert.Equal(["top closed", "under closed"], log);
        Assert.False(ModalWindow.IsAnyOpen);
        host.TapKey(Key.Space);
        Assert.Equal(0f, host.Time.timeScale);
    }

    /// <summary>
    /// Sends Escape, Space and a digit in the middle of a change, and checks for the trace each
    /// could leave: an open menu, a stopped time scale or a different number of schedules on the
    /// car.
    /// </summary>
    [Fact]
    public void While_a_page_change_runs_no_key_reaches_a_page_and_Escape_opens_no_menu()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        var host = world.host;
        var building = world.PlayLevel("office");
        var car = building.operationPanel.targetElevator!;
        // The count is taken before the change starts, as the value that Digit3 must leave
        // untouched.
        int stops = car.scheduleManager.Schedules.Count;
        // With 2 as the starting scale, the three outcomes differ: 2 if nothing happened, 1 if the
        // change set it, 0 if Space got through.
        host.Time.timeScale = 2f;
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.startPage));
        host.Step();
        Assert.True(UIPage.isChanging);

        host.TapKey(Key.Escape);
        host.TapKey(Key.Space);
        host.TapKey(Key.Digit3);
        Assert.Null(UIManager.instance!.OpenedMenu);
        Assert.Equal(1f, host.Time.timeScale); // the change set it; Space would have paused
        Assert.Equal(stops, car.scheduleManager.Schedules.Count);

        // Once the new page has come, Escape opens the menu again.
        Assert.True(host.StepUntil(() => !UIPage.isChanging, 600));
        host.TapKey(Key.Escape);
        Assert.NotNull(UIManager.instance!.OpenedMenu);
    }

    /// <summary>
    /// Covers the two ways of losing the window, first without focus and then minimised, and ends
    /// with the setting off. In the first two parts the player's Space brings the scale back to 1,
    /// which the next part starts from.
    /// </summary>
    [Fact]
    public void Losing_the_focus_in_play_pauses_until_the_player_resumes_unless_the_setting_is_off()
    {
        using var world = new ShellWorld();
        var manager = world.Launch(world.Blank);
        var host = world.host;
        world.PlayLevel("office");
        host.Screen.ReportFocus(false, false);
        host.Step();
        Assert.Equal(0f, host.Time.timeScale);
        host.Screen.ReportFocus(true, false);
        host.RunFrames(5);
        Assert.Equal(0f, host.Time.timeScale); // it stays paused when the player comes back
        host.TapKey(Key.Space);
        Assert.Equal(1f, host.Time.timeScale);

        // The focus flag stays true here, so the second flag alone has to cause the pause.
        host.Screen.ReportFocus(true, true);
        host.Step();
        Assert.Equal(0f, host.Time.timeScale); // minimised
        host.Screen.ReportFocus(true, false);
        host.TapKey(Key.Space);

        manager.pauseOnFocusLoss = false;
        host.Screen.ReportFocus(false, false);
        host.RunFrames(5);
        Assert.Equal(1f, host.Time.timeScale);
    }

    /// <summary>
    /// Three worlds in a row, each started from the text the one before it left. The first quits in
    /// play, the second continues that run and leaves it for another page, and the third sees what
    /// remains: no run to continue, but the best score of 4. The using blocks dispose one world
    /// before the next is made.
    /// </summary>
    [Fact]
    public void Quitting_in_play_saves_the_run_for_Continue_and_leaving_the_run_forgets_it()
    {
        string text;
        using (var world = new ShellWorld())
        {
            world.Launch(world.Blank);
            var building = world.PlayLevel("mall");
            building.arrivePassengerCount = 4;
            world.host.Quit();
            text = world.host.UserData.ReadAllText(SavaData.FileName)!;
        }
        using (var world = new ShellWorld(text))
        {
            var manager = world.Launch(world.Blank);
            Assert.True(manager.CanContinue);
            Assert.Equal("mall", manager.buildingSavaData!.dataID);
            manager.isLoad = true;
            world.Change(Library.uiPageLibrary.buildingPage!);
            Assert.True(world.host.StepUntil(() => manager.isOnGame, 600));
            // The 4 passengers were set in the first world, so they can only have come through the
            // save file.
            Assert.Equal(4, GameManager.buildingNow!.arrivePassengerCount);
            world.Settle();
            world.Change(world.Blank);
            Assert.False(manager.CanContinue);
            world.host.Quit();
            text = world.host.UserData.ReadAllText(SavaData.FileName)!;
        }
        using (var world = new ShellWorld(text))
        {
            var manager = world.Launch(world.Blank);
            Assert.False(manager.CanContinue); // a run left for the start page is not offered again
            Assert.Equal(4, manager.scores[Library.buildingLibrary.GetData("mall")]);
        }
    }

    [Fact]
    public void Closing_the_window_during_a_page_change_saves_and_a_save_that_cannot_be_written_is_logged_with_the_old_file_kept()
    {
        var text = SaveOfARun();
        using var world = new ShellWorld(text);
        var manager = world.Launch(world.Blank);
        var host = world.host;
        manager.buildingData = Library.buildingLibrary.GetData("office");
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        // Ten frames bring the change under way without finishing it; the assert after it guards
        // that, as the test would otherwise cover an ordinary quit.
        host.RunFrames(10);
        Assert.True(UIPage.isChanging);

        // The data directory turns out to be a file: nothing can be written next to the save.
        var saveTo = host.UserData;
        var blocked = Path.Combine(saveTo.Directory, "blocked");
        File.WriteAllText(blocked, "");
        // The new store's directory lies below a plain file, so it cannot be created and writing
        // the save has to fail.
        host.UserData = new UserDataStore(Path.Combine(blocked, "inner"));
        host.Quit();
        // The first store is put back so that the old save can be compared, as whole text, with
        // what it was before the failed write.
        host.UserData = saveTo;
        Assert.Equal(text, saveTo.ReadAllText(SavaData.FileName));
        Assert.Contains(host.Log.Recent, e => e.level == LogLevel.Error && e.message.Contains("could not be written"));

    }

    [Fact]
    public void Closing_the_window_during_a_page_change_writes_the_save_file()
    {
        var text = SaveOfARun();
        using var world = new ShellWorld(text);
        var manager = world.Launch(world.Blank);
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.startPage));
        world.host.RunFrames(10);
        Assert.True(UIPage.isChanging);
        // The old file is removed first, so a save found after quitting must have been written by
        // that quit.
        File.Delete(world.host.UserData.PathOf(SavaData.FileName));
        world.host.Quit();
        var saved = SavaData.LoadGame()!;
        Assert.Equal(17, saved.playerData.maxScores[saved.playerData.buildings.FindIndex(b => b.name == "office")]);
        // No level was played in this world: the score of 17 and the run to continue were loaded
        // at the start and have to be written out again.
        Assert.True(saved.playerData.isHaveSaveBuilding);
    }
}

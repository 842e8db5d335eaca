using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>The saved run stays current: captured once a day and at quit, cleared when the run is lost or left, and given back whole.</summary>
public class RunSaverTests
{
    /// <summary>
    /// A building in play two game hours before midnight: floors 1-3 (two offices with two people each,
    /// one more person of the building's own), car A looping 1 → 2, two scripted floors to come.
    /// </summary>
    private sealed class NightWorld : IDisposable
    {
        public readonly SimFixture fx = new();
        public readonly BuildingData record;
        public readonly BuildingAction addStore, addOffice;
        /// <summary>People who run out of patience within a second.</summary>
        public readonly PassengerData hurried;
        public Building building;

        public NightWorld()
        {
            hurried = fx.Kind("hurried", patient: 1f);
            fx.office.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, initCount = 2 });
            record = fx.BuildingRecord(new[] { fx.lobby, fx.office, fx.office });
            record.passengerFlow.Add(new PassengerFlowData { passenger = fx.worker, initCount = 1 });
            addStore = new CreateFloor_BuildingAction { name = "addStore", floorData = fx.store };
            addOffice = new CreateFloor_BuildingAction { name = "addOffice", floorData = fx.office };
            record.actions.AddRange(new[] { addStore, addOffice });
            record.startTime = new DayTime(0, 22);
            building = fx.Build(record);
            fx.StartPlay(building);
            foreach (var f in new[] { building.floors[0], building.floors[1] }) building.elevators[0].scheduleManager.AddSchedule(new Schedule(f));
        }

        public void Dispose() => fx.Dispose();

        /// <summary>The file as read once the saves made so far are written (the day's go off the game's thread).</summary>
        public SavaData? File
        {
            get
            {
                RunSaver.FinishWrites();
                return SavaData.LoadGame();
            }
        }

        public bool RunToMidnight(int day) => fx.host.StepUntil(() => TimeManager.Instance.days == day, 60 * 400);

        /// <summary>Ends the page as a killed process would leave it: nothing more is written.</summary>
        public void Drop()
        {
            building.EndGame();
            SceneComponent.Destroy(fx.page.gameObject);
            GameManager.buildingUINow = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
            GameManager.Instance.SetOnGame(false);
            fx.host.Step();
        }

        /// <summary>What Continue does: the saved building rebuilt on a new page, whose status bar then becomes active, and play started.</summary>
        public (Building restored, BottomMenu bar) Continue(BuildingSavaData saved)
        {
            var restored = new Building(saved);
            var bar = GameManager.buildingUINow!.gameObject.AddComponent<BottomMenu>();
            restored.StartGameRun(restored: true);
            GameManager.Instance.SetOnGame(true);
            building = restored;
            return (restored, bar);
        }
    }

    private static string Rooms(Building b) => string.Join(" ", b.Humans.Select(h => h.curRoom.GetID()));

    [Fact]
    public void A_run_saved_at_midnight_and_rebuilt_after_a_killed_process_gives_back_what_it_earned_and_goes_on_from_there()
    {
        using var w = new NightWorld();
        var b = w.building;
        Assert.Equal(5, b.Humans.Count);
        // Two deliveries by car A, and two angry passengers on floor 3, which it does not serve.
        w.fx.Wait(b, b.floors[0], b.floors[1]);
        w.fx.Wait(b, b.floors[0], b.floors[1], waited: 4f);
        w.fx.Wait(b, b.floors[2], b.floors[0], w.hurried, patient: 1f);
        w.fx.Wait(b, b.floors[2], b.floors[0], w.hurried, patient: 1f);
        Assert.True(w.fx.host.StepUntil(() => b.arrivePassengerCount == 2 && w.fx.bottom.AngryCount == 2, 60 * 20));
        Assert.Null(w.File);

        Assert.True(w.RunToMidnight(1));
        // The day's floor came first, then the save.
        Assert.Equal(4, b.floors.Count);
        var atMidnight = (b.arrivePassengerCount, b.waittingTime, rooms: Rooms(b));
        Assert.True(atMidnight.waittingTime > 4f);
        var file = w.File;
        Assert.True(RunSaver.CanContinue(file));
        Assert.Equal(2, GameManager.Instance.scores[w.record]); // the best score so far counts too
        Assert.Empty(Directory.GetFiles(w.fx.host.UserData.Directory, "*.tmp"));

        // Play goes on for a while, then the process dies: nothing after midnight is written.
        w.fx.Wait(b, b.floors[0], b.floors[1]);
        Assert.True(w.fx.host.StepUntil(() => b.arrivePassengerCount == 3, 60 * 20));
        w.Drop();

        var saved = w.File!.playerData.buildingSavaData;
        var (restored, bar) = w.Continue(saved);
        var clock = TimeManager.Instance;
        Assert.Equal((0, 0, 1, 0), (clock.dayTime.hours, clock.dayTime.seconds, clock.days, clock.weeks));
        Assert.Equal((atMidnight.arrivePassengerCount, atMidnight.waittingTime), (restored.arrivePassengerCount, restored.waittingTime));
        Assert.Equal(2, bar.AngryCount);
        Assert.False(bar.IsAngryOver());
        // The floor of the first day is there once, the second day's action is next, and nobody new came in.
        Assert.Equal(new[] { "lobby", "office", "office", "store" }, restored.floors.Select(f => f.data.name));
        Assert.Equal(new[] { w.addOffice }, restored.actions);
        Assert.Equal(atMidnight.rooms, Rooms(restored));

        // The next midnight runs the next action and saves again.
        w.fx.host.Time.timeScale = 10f;
        Assert.True(w.RunToMidnight(2));
        Assert.Equal(new[] { "lobby", "office", "office", "store", "office" }, restored.floors.Select(f => f.data.name));
        Assert.Empty(restored.actions);
        var again = w.File!.playerData.buildingSavaData;
        Assert.Equal((2, 5, 0, 2), (again.days, again.floors.Count, again.actions!.Count, again.angryCount));
    }

    [Fact]
    public void A_saved_queue_and_angers_come_back_as_they_were_and_a_file_without_a_queue_starts_again_from_the_first()
    {
        using var w = new NightWorld();
        var record = new BuildingSavaData(w.building);
        w.Drop();

        // On a page without a status bar the angers a run came with are saved again as they were.
        record.angryCount = 2;
        Assert.Null(BottomMenu.instance);
        Assert.Equal(2, new BuildingSavaData(new Building(record)).angryCount);

        record.actions = new List<string>();
        Assert.Empty(new Building(record).actions);
        record.actions = null;
        Assert.Equal(new[] { w.addStore, w.addOffice }, new Building(record).actions);
        // Names the building cannot reach are passed over; an action can be queued twice.
        record.actions = new List<string> { "addOffice", "gone", "addOffice" };
        Assert.Equal(new[] { w.addOffice, w.addOffice }, new Building(record).actions);
    }

    [Fact]
    public void Quitting_with_the_award_open_saves_it_due_and_taking_it_saves_the_day()
    {
        using var w = new NightWorld();
        var b = w.building;
        Assert.True(w.RunToMidnight(1));
        Assert.False(b.isAwardDue);

        // As the award window does when it opens.
        RunSaver.FinishWrites();
        var before = w.fx.host.UserData.ReadAllText(SavaData.FileName);
        b.AwardOpened();
        Assert.True(RunSaver.Capture()); // at quit
        Assert.True(SavaData.SaveGame(GameManager.Instance));
        var due = w.File!.playerData.buildingSavaData;
        Assert.True(due.isAwardDue);
        Assert.NotEqual(before, w.fx.host.UserData.ReadAllText(SavaData.FileName));

        b.AwardTaken();
        Assert.False(b.isAwardDue);
        Assert.False(w.File!.playerData.buildingSavaData.isAwardDue);
        // Taken twice (a double click) saves once.
        var written = w.fx.host.UserData.ReadAllText(SavaData.FileName);
        w.fx.Run(1f);
        b.AwardTaken();
        Assert.Equal(written, w.fx.host.UserData.ReadAllText(SavaData.FileName));

        // Continue restores the award as still due, until the page is asked to offer it again.
        w.Drop();
        var restored = new Building(due);
        Assert.True(restored.isAwardDue);
    }

    /// <summary>
    /// A building whose script is a group of two floors, then a repeat of a third kind: what a midnight
    /// leaves queued lives inside the group or the repeat, and the file brings it back to be run next.
    /// </summary>
    [Fact]
    public void A_queued_action_inside_a_group_or_a_repeat_comes_back_from_the_file_and_runs_next()
    {
        using var fx = new SimFixture();
        var hotel = fx.FloorKind("hotel");
        var addStore = new CreateFloor_BuildingAction { name = "addStore", floorData = fx.store };
        var addOffice = new CreateFloor_BuildingAction { name = "addOffice", floorData = fx.office };
        var addHotel = new CreateFloor_BuildingAction { name = "addHotel", floorData = hotel };
        var pair = new ActionGroup_BuildingAction { name = "pair", actions = { addStore, addOffice } };
        var hotels = new RepeatAction_BuildingAction { name = "hotels", action = addHotel, repeatTimes = 3 };
        var record = fx.Tower(2);
        record.actions.AddRange(new BuildingAction[] { pair, hotels });
        var building = fx.Build(record);
        fx.StartPlay(building);

        // Each midnight saves the run; each time the file is read into a new building, which plays on.
        Building NextMidnightFromTheFile()
        {
            TimeManager.Instance.DaysUpdate();
            GameManager.buildingUINow?.OpenAward?.Return();
            RunSaver.FinishWrites();
            var saved = SavaData.LoadGame()!.playerData.buildingSavaData;
            Assert.Empty(Directory.GetFiles(fx.host.UserData.Directory, "*.broken-*"));
            building.EndGame();
            SceneComponent.Destroy(GameManager.buildingUINow!.gameObject);
            GameManager.buildingUINow = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
            fx.host.Step();
            building = new Building(saved);
            fx.StartPlay(building);
            return building;
        }

        // The group's first floor came; its second waits, inside the group, with the repeat behind it.
        var b = NextMidnightFromTheFile();
        Assert.Equal(new BuildingAction[] { addOffice, hotels }, b.actions);
        Assert.Equal(new[] { "lobby", "office", "store" }, b.floors.Select(f => f.data.name));
        b = NextMidnightFromTheFile();
        Assert.Equal(new BuildingAction[] { hotels }, b.actions);
        Assert.Equal("office", b.floors[^1].data.name);
        // The repeat's first hotel came; its second waits inside the repeat.
        b = NextMidnightFromTheFile();
        Assert.Equal(new BuildingAction[] { addHotel }, b.actions);
        b = NextMidnightFromTheFile();
        Assert.Empty(b.actions);
        Assert.Equal(new[] { "lobby", "office", "store", "office", "hotel", "hotel" }, b.floors.Select(f => f.data.name));
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("left")]
    public void A_lost_run_and_a_left_run_are_cleared_and_quitting_afterwards_does_not_bring_them_back(string end)
    {
        using var w = new NightWorld();
        var b = w.building;
        var gm = GameManager.Instance;
        Assert.True(w.RunToMidnight(1));
        Assert.True(RunSaver.CanContinue(w.File));

        if (end == "lost")
        {
            // The third angry passenger ends the run.
            for (int i = 0; i < 3; i++) w.fx.Wait(b, b.floors[2], b.floors[0], w.hurried, patient: 1f);
            Assert.True(w.fx.host.StepUntil(() => !gm.isOnGame, 60 * 5));
        }
        else w.Drop(); // back to the start page

        Assert.True(RunSaver.Clear());
        Assert.Null(gm.buildingSavaData);
        Assert.False(RunSaver.CanContinue(w.File));
        Assert.False(RunSaver.Capture()); // at quit: no game in play
        Assert.True(SavaData.SaveGame(gm));
        Assert.False(w.File!.playerData.isHaveSaveBuilding);
    }

    [Fact]
    public void The_tutorial_is_not_saved_while_its_lesson_runs_and_is_saved_like_any_building_once_it_has_ended()
    {
        using var w = new NightWorld();
        var b = w.building;
        var gm = GameManager.Instance;
        gm.buildingSavaData = new BuildingSavaData(b); // a run saved before this one

        b.isGuideRunning = true;
        Assert.False(RunSaver.Capture());
        Assert.Null(gm.buildingSavaData);
        Assert.False(RunSaver.Autosave());
        Assert.Null(w.File);

        b.isGuideRunning = false;
        Assert.True(RunSaver.Autosave());
        Assert.Equal(w.record.name, w.File!.playerData.buildingSavaData.dataID);
    }

    /// <summary>What Continue is offered, from the sound capture of <see cref="SaveWorld"/> changed one way.</summary>
    private static readonly Dictionary<string, (Func<BuildingSavaData, SavaData?> save, bool canContinue)> continueCases = new()
    {
        ["no save"] = (_ => null, false),
        ["a save without a running building"] = (r => new SavaData { playerData = new PlayerData { buildingSavaData = r } }, false),
        ["a running building"] = (r => Holding(r), true),
        ["a building the game no longer has"] = (r => Holding(r, x => x.dataID = "demolished"), false),
        ["no floor of a kind the game has"] = (r => Holding(r, x => x.floors.ForEach(f => f.dataID = "gone")), false),
        ["no car of a kind the game has"] = (r => Holding(r, x => x.elevators.ForEach(e => e.dataID = "gone")), false),
        ["one car of a kind the game has"] = (r => Holding(r, x => x.elevators.Skip(1).ToList().ForEach(e => e.dataID = "gone")), true),
        ["no floors"] = (r => Holding(r, x => x.floors.Clear()), false),
        ["a run already lost"] = (r => Holding(r, x => x.angryCount = BottomMenu.AngryLimit), false),
        ["a run one anger from the end"] = (r => Holding(r, x => x.angryCount = BottomMenu.AngryLimit - 1), true),
    };

    private static SavaData Holding(BuildingSavaData record, Action<BuildingSavaData>? change = null)
    {
        change?.Invoke(record);
        return new SavaData { playerData = new PlayerData { isHaveSaveBuilding = true, buildingSavaData = record } };
    }

    public static TheoryData<string> ContinueCases => new(continueCases.Keys);

    [Theory]
    [MemberData(nameof(ContinueCases))]
    public void Continue_is_offered_only_for_a_save_holding_a_building_that_can_be_rebuilt(string what)
    {
        using var w = new SaveWorld();
        var record = new BuildingSavaData(w.building);
        w.Leave();
        var (save, expected) = continueCases[what];
        var data = save(record);

        Assert.Equal(expected, RunSaver.CanContinue(data));
        // What it offers is what rebuilds.
        if (expected) Assert.NotEmpty(new Building(data!.playerData.buildingSavaData).elevators);
    }
}

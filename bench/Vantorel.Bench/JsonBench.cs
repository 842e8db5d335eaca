using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Bench;

/// <summary>
/// The game's first use of JSON in a fresh process, on the path the game takes: the asset store reads
/// the six libraries of the shipped designer data (every building with its floors, cars, people,
/// routine steps and actions) through the game's compiled contracts, then the save file of a running
/// building is written and read back as the game writes and reads it. Only the JSON work is timed;
/// making the host beforehand and playing the building in between are not. The same reading is then
/// timed again with a new store, whose contracts are built afresh on code that has run once.
/// </summary>
public static class JsonBench
{
    private static readonly (string path, Type type)[] libraries =
    {
        ("Data/Library/PassengerLibrary", typeof(PassengerLibrary)),
        ("Data/Library/UpgradeLibrary", typeof(UpgradeLibrary)),
        ("Data/Library/ElevatorLibrary", typeof(ElevatorLibrary)),
        ("Data/Library/UIPageLibrary", typeof(UIPageLibrary)),
        ("Data/Library/FloorLibrary", typeof(FloorLibrary)),
        ("Data/Library/BuildingLibrary", typeof(BuildingLibrary)),
    };

    /// <summary>Must run before anything else in the process has used JSON.</summary>
    public static void FirstUse()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(new AssetStore(root, GameJsonContext.Default));

        var sw = Stopwatch.StartNew();
        foreach (var (path, type) in libraries) host.Assets.Load(path, type);
        sw.Stop();
        double records = sw.Elapsed.TotalMilliseconds;

        var gm = RunningGame(host);

        sw.Restart();
        if (!SavaData.SaveGame(gm)) throw new InvalidOperationException("the save file was not written");
        var back = SavaData.LoadGame();
        sw.Stop();
        double save = sw.Elapsed.TotalMilliseconds;

        var saved = gm.buildingSavaData!;
        if (back is not { playerData.isHaveSaveBuilding: true } || back.playerData.buildingSavaData.humans.Count != saved.humans.Count
            || back.playerData.buildings.Count != Library.buildingLibrary.all.Count || host.Log.ErrorCount + host.Log.WarningCount > 0)
            throw new InvalidOperationException("the save file did not read back as written");

        var again = new AssetStore(root, GameJsonContext.Default);
        sw.Restart();
        foreach (var (path, type) in libraries) again.Load(path, type);
        sw.Stop();

        Report.Figure("engine.json_first_ms", records + save);
        Report.Figure("engine.json_first_records_ms", records);
        Report.Figure("engine.json_first_save_ms", save);
        Report.Figure("engine.json_again_records_ms", sw.Elapsed.TotalMilliseconds);
    }

    /// <summary>The office building played for part of a day, captured as the game manager keeps it at quit.</summary>
    private static GameManager RunningGame(HeadlessHost host)
    {
        RandomSource.Shared.Seed(2026);
        var pageObject = new GameObject("BuildingPage");
        var page = pageObject.AddComponent<BuildingUIManager>();
        pageObject.AddComponent<BottomMenu>();
        new GameObject("Audio").AddComponent<AudioManager>();
        GameManager.buildingUINow = page;
        var building = new Building(Library.buildingLibrary.GetData("office"));
        building.StartGameRun();
        var gm = GameManager.Instance;
        gm.SetOnGame(true);
        foreach (var e in building.elevators)
            foreach (var f in building.floors) e.scheduleManager.AddSchedule(new Schedule(f));
        host.Time.timeScale = 10f;
        host.RunSeconds(30f);
        gm.buildingSavaData = new BuildingSavaData(building);
        gm.unLockBuilding = new List<BuildingData>(Library.buildingLibrary.all);
        foreach (var b in Library.buildingLibrary.all) gm.SetMaxScore(b, 17);
        return gm;
    }
}

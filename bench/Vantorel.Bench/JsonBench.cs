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
///
/// The page library names its pages by template path, and reading it builds those templates (UI
/// trees, pictures) unless they are built already. As in the game, the five data libraries come
/// first; then the templates are registered and the three pages built, untimed, so that the page
/// library's own reading is all that its share counts.
/// </summary>
public static class JsonBench
{
    // In the order the game reads them (the page library last, after its templates are registered).
    private static readonly (string path, Type type)[] libraries =
    {
        ("Data/Library/PassengerLibrary", typeof(PassengerLibrary)),
        ("Data/Library/UpgradeLibrary", typeof(UpgradeLibrary)),
        ("Data/Library/ElevatorLibrary", typeof(ElevatorLibrary)),
        ("Data/Library/FloorLibrary", typeof(FloorLibrary)),
        ("Data/Library/BuildingLibrary", typeof(BuildingLibrary)),
    };

    private const string PageLibrary = "Data/Library/UIPageLibrary";
    private static readonly string[] pageTemplates = { GameTemplates.StartPage, GameTemplates.ChooseBuildingPage, GameTemplates.BuildingPage };

    /// <summary>Reads the six libraries into <paramref name="store"/>; the milliseconds of the reading alone.</summary>
    private static double ReadLibraries(AssetStore store)
    {
        var sw = Stopwatch.StartNew();
        foreach (var (path, type) in libraries) store.Load(path, type);
        sw.Stop();
        GameTemplates.Register(store);
        foreach (var path in pageTemplates) store.Load<GameObject>(path);
        sw.Start();
        var pages = store.Load<UIPageLibrary>(PageLibrary);
        sw.Stop();
        if (pages.startPage == null || pages.chosenBuildingPage == null || pages.buildingPage == null)
            throw new InvalidOperationException("the page library did not name its three pages");
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Must run before anything else in the process has used JSON. <paramref name="build"/> goes into
    /// the figures' names ("_aot" from the helper compiled ahead of time).
    /// </summary>
    public static void FirstUse(string build = "")
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets");
        using var host = new HeadlessHost(new AssetStore(root, GameJsonContext.Default));

        double records = ReadLibraries(host.Assets);

        var gm = RunningGame(host);

        var sw = Stopwatch.StartNew();
        if (!SavaData.SaveGame(gm)) throw new InvalidOperationException("the save file was not written");
        var back = SavaData.LoadGame();
        sw.Stop();
        double save = sw.Elapsed.TotalMilliseconds;

        var saved = gm.buildingSavaData!;
        if (back is not { playerData.isHaveSaveBuilding: true } || back.playerData.buildingSavaData.humans.Count != saved.humans.Count
            || back.playerData.buildings.Count != Library.buildingLibrary.all.Count || host.Log.ErrorCount + host.Log.WarningCount > 0)
            throw new InvalidOperationException("the save file did not read back as written");

        double again = ReadLibraries(new AssetStore(root, GameJsonContext.Default));

        Report.Figure($"engine.json_first{build}_ms", records + save);
        Report.Figure($"engine.json_first{build}_records_ms", records);
        Report.Figure($"engine.json_first{build}_save_ms", save);
        Report.Figure($"engine.json_again{build}_records_ms", again);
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

using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// A small world for model tests: a fresh headless host, an upgrade library with every rule's
/// upgrade, a few floor, car and people kinds, and the building page that hosts the routines.
/// Records are made in code and registered in the host's store before the libraries first load.
/// </summary>
internal sealed class SimFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Upgrad speed, acceleration, capacity, decoration, automatic, accessibility, elevatorAward;
    public readonly UpgradeLibrary upgrades;
    public readonly FloorData lobby, office, store;
    public readonly ElevatorData car;
    public readonly PassengerData worker;
    public readonly List<FloorData> floorKinds = new();
    public readonly List<ElevatorData> carKinds = new();
    public readonly List<PassengerData> kinds = new();
    public readonly List<BuildingData> buildings = new();
    public readonly BuildingUIManager page;
    public readonly BottomMenu bottom;
    public readonly AudioManager audio;

    /// <summary>Removes the host's temporary data directory (saves and the log).</summary>
    public void Dispose() => host.Dispose();

    /// <param name="assetRoot">Where pictures and templates' assets are read (the test's own folder when none is given).</param>
    public SimFixture(long seed = 12345, string? assetRoot = null)
    {
        host = new HeadlessHost(assetRoot);
        RandomSource.Shared.Seed(seed);

        speed = Upgrade("speed", SlotType.speed, 3);
        acceleration = Upgrade("acceleration", SlotType.acceleration, 3);
        capacity = Upgrade("capacity", SlotType.capacity, 3);
        decoration = Upgrade("decoration", SlotType.decoration, 3);
        automatic = Upgrade("automatic", SlotType.automatic, 2);
        accessibility = Upgrade("accessibility", SlotType.special, 3);
        elevatorAward = Upgrade("newElevator", SlotType.none, 1);
        upgrades = new UpgradeLibrary
        {
            automatic = automatic,
            speed = speed,
            acceleration = acceleration,
            capacity = capacity,
            decoratation = decoration,
            accessibility = accessibility,
            elevator = elevatorAward,
            floorUpgradeWhiteList = new() { SlotType.capacity, SlotType.decoration },
            elevatorUpgradeWhiteList = new() { SlotType.speed, SlotType.acceleration, SlotType.capacity, SlotType.decoration, SlotType.automatic, SlotType.special },
            menuUpgradList = new() { SlotType.speed, SlotType.acceleration, SlotType.capacity, SlotType.decoration, SlotType.automatic, SlotType.special },
        };
        upgrades.all.AddRange(new[] { speed, acceleration, capacity, decoration, automatic, accessibility, elevatorAward });

        lobby = FloorKind("lobby");
        office = FloorKind("office");
        store = FloorKind("store");
        car = CarKind("standard");
        worker = Kind("worker");

        var pageObject = new GameObject("BuildingPage");
        page = pageObject.AddComponent<BuildingUIManager>();
        bottom = pageObject.AddComponent<BottomMenu>();
        audio = new GameObject("Audio").AddComponent<AudioManager>();
        // The game's music, so that a run has music to stop.
        var music = new AudioClip("bgm", Path.Combine(AppContext.BaseDirectory, "Assets", "Audio", "bgm.ogg"));
        audio.soundDatabase = new SoundDatabase { bgm = new SoundData { clips = [music] } };
        GameManager.buildingUINow = page;
    }

    private static Upgrad Upgrade(string name, SlotType slot, int max) =>
        new() { name = name, ID = name, slotType = slot, maxUpgradeTimes = max };

    public FloorData FloorKind(string name, float height = 3f, int capacity = 20)
    {
        var f = new FloorData { name = name, floorHeight = height, capacity = capacity };
        floorKinds.Add(f);
        return f;
    }

    public ElevatorData CarKind(string name, float maxSpeed = 5f, float acceleration = 2f, int capacity = 10)
    {
        var e = new ElevatorData { name = name, maxSpeed = maxSpeed, acceleration = acceleration, capacity = capacity };
        carKinds.Add(e);
        return e;
    }

    public PassengerData Kind(string name, int weight = 1, float patient = 60f)
    {
        var p = new PassengerData { name = name, weight = weight, patient = patient };
        kinds.Add(p);
        return p;
    }

    /// <summary>A building record of the given floor kinds (bottom first) and cars.</summary>
    public BuildingData BuildingRecord(IEnumerable<FloorData> floors, IEnumerable<ElevatorData>? cars = null, string name = "tower")
    {
        var b = new BuildingData { name = name, floors = floors.ToList(), elevators = (cars ?? new[] { car }).ToList(), startTime = new DayTime(0, 8), awardUpgrades = upgrades.all.ToList() };
        buildings.Add(b);
        return b;
    }

    /// <summary>A lobby with offices above it, all 3 units high.</summary>
    public BuildingData Tower(int floors, int cars = 1) =>
        BuildingRecord(new[] { lobby }.Concat(Enumerable.Repeat(office, floors - 1)), Enumerable.Repeat(car, cars));

    /// <summary>Registers every record made so far as the libraries of the store.</summary>
    public void RegisterLibraries()
    {
        var assets = host.Assets;
        foreach (var u in upgrades.all) assets.Register("Data/Upgrade/" + u.name, u);
        foreach (var f in floorKinds) assets.Register("Data/Floor/" + f.name, f);
        foreach (var e in carKinds) assets.Register("Data/Elevator/" + e.name, e);
        foreach (var p in kinds) assets.Register("Data/Passenger/" + p.name, p);
        foreach (var b in buildings) assets.Register("Data/Building/" + b.name, b);
        assets.Register("Data/Library/UpgradeLibrary", upgrades);
        var floorLib = new FloorLibrary { first = lobby, office = office, store = store };
        floorLib.all.AddRange(floorKinds);
        assets.Register("Data/Library/FloorLibrary", floorLib);
        var carLib = new ElevatorLibrary { elevator = car };
        carLib.all.AddRange(carKinds);
        assets.Register("Data/Library/ElevatorLibrary", carLib);
        var peopleLib = new PassengerLibrary { worker = worker };
        peopleLib.all.AddRange(kinds);
        assets.Register("Data/Library/PassengerLibrary", peopleLib);
        var buildingLib = new BuildingLibrary();
        buildingLib.all.AddRange(buildings);
        assets.Register("Data/Library/BuildingLibrary", buildingLib);
        Library.Reset();
    }

    public Building Build(BuildingData record)
    {
        RegisterLibraries();
        var building = new Building(record);
        // As the page does once the building exists: the status bar shows its counts.
        bottom.Init(building);
        return building;
    }

    public Building Build(int floors = 5, int cars = 1) => Build(Tower(floors, cars));

    /// <summary>What the building page does once its views are built: play starts and the clock moves.</summary>
    public void StartPlay(Building building)
    {
        building.StartGameRun();
        GameManager.Instance.SetOnGame(true);
    }

    /// <summary>A person of <paramref name="kind"/> waiting on <paramref name="on"/> for <paramref name="to"/>.</summary>
    public Passenger Wait(Building building, Floor on, Floor to, PassengerData? kind = null, int weight = 1, float patient = 60f, float waited = 0f)
    {
        var human = building.AddHuman(kind ?? worker, null)!;
        human.curRoom = on;
        human.weight = weight;
        return human.AddPassenger(on, to, patient, waited);
    }

    public void Run(float seconds, float frame = HeadlessHost.DefaultFrame) => host.RunSeconds(seconds, frame);

    public double Now => host.Time.time;
}

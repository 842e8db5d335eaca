using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// A long run of a building that uses every building action and every routine step, flows on floors
/// and on the building, cars in loop and one-way mode, one car that breaks down and is repaired by the
/// player and one on automatic repair, with the model's invariants checked after every frame.
/// Shared by the test suite (a bounded run) and the benchmark (a long one).
/// </summary>
public sealed class SoakWorld : IDisposable
{
    /// <summary>Removes the host's temporary data directory.</summary>
    public void Dispose() => host.Dispose();

    /// <summary>Real seconds per frame: at time scale 10 one frame is one clock tick (0.2 game seconds).</summary>
    public const float Frame = 0.02f;
    /// <summary>
    /// Check runs once per clock tick only while this times Frame stays 0.2: 0.02 x 10. Doubling
    /// either would make a step cover 0.4 game seconds.
    /// </summary>
    public const float TimeScale = 10f;

    public readonly HeadlessHost host;
    public readonly Building building;
    public readonly BuildingData record;
    public readonly PassengerData resident, shopper, guest, rider;
    public readonly Upgrad automatic;
    public BuildingUIManager page;

    public int violations;
    public readonly List<string> firstViolations = new();
    public int deliveriesSeen;
    /// <summary>
    /// breakdowns counts changes from working to broken, found by Check. repairsEnded counts the
    /// ends of the fragile car's repairs and autoRepairs the starts of the automatic car's, both
    /// from events.
    /// </summary>
    public int breakdowns, repairsEnded, autoRepairs;
    public bool weightChanged;

    private readonly ModelChecks checks = new();
    /// <summary>
    /// The weight each human had when Check first saw them; entries stay when a human leaves the
    /// building.
    /// </summary>
    private readonly Dictionary<Human, int> startWeights = new();
    private bool fragileWasBroken;

    /// <summary>
    /// These four indexes follow the order of record.elevators in the constructor: standard,
    /// standard, fragile, worn. Reordering that list would give the roles to the wrong cars.
    /// </summary>
    public Elevator Loop => building.elevators[0];
    public Elevator OneWay => building.elevators[1];
    public Elevator Fragile => building.elevators[2];
    public Elevator Automatic => building.elevators[3];

    public SoakWorld(long seed = 2025)
    {
        host = new HeadlessHost();
        RandomSource.Shared.Seed(seed);
        var assets = host.Assets;

        Upgrad U(string name, SlotType slot, int max)
        {
            var u = new Upgrad { ID = name, slotType = slot, maxUpgradeTimes = max };
            assets.Register("Data/Upgrade/" + name, u);
            return u;
        }
        var slots = new List<SlotType> { SlotType.speed, SlotType.acceleration, SlotType.capacity, SlotType.decoration, SlotType.automatic, SlotType.special };
        var upgrades = new UpgradeLibrary
        {
            speed = U("speed", SlotType.speed, 3),
            acceleration = U("acceleration", SlotType.acceleration, 3),
            capacity = U("capacity", SlotType.capacity, 3),
            decoratation = U("decoration", SlotType.decoration, 3),
            automatic = U("automatic", SlotType.automatic, 2),
            accessibility = U("accessibility", SlotType.special, 1),
            floorUpgradeWhiteList = new() { SlotType.capacity, SlotType.decoration },
            elevatorUpgradeWhiteList = slots,
            menuUpgradList = slots,
        };
        upgrades.all.AddRange(new[] { upgrades.speed, upgrades.acceleration, upgrades.capacity, upgrades.decoratation, upgrades.automatic, upgrades.accessibility });
        automatic = upgrades.automatic;
        assets.Register("Data/Library/UpgradeLibrary", upgrades);

        FloorData F(string name, float height)
        {
            var f = new FloorData { floorHeight = height, capacity = 30 };
            assets.Register("Data/Floor/" + name, f);
            return f;
        }
        var lobby = F("lobby", 4f);
        var office = F("office", 3f);
        var store = F("store", 3.5f);
        office.initUpgrades.Add(new UpgradeInstance(upgrades.decoratation, 1));

        ElevatorData E(string name, float maxBroken)
        {
            var e = new ElevatorData { maxBroken = maxBroken, capacity = 12, maxSpeed = 6f, acceleration = 3f };
            assets.Register("Data/Elevator/" + name, e);
            return e;
        }
        var standard = E("standard", 100f);
        var fragile = E("fragile", 0.25f);
        var worn = E("worn", 0.4f);

        PassengerData P(string name, float patient)
        {
            var p = new PassengerData { patient = patient };
            assets.Register("Data/Passenger/" + name, p);
            return p;
        }
        static HumanPatternWrap At(HumanPattern step, int h0, int m0, int h1, int m1, float p = 1f) =>
            new() { pattern = step, begin = new DayTime(m0, h0), end = new DayTime(m1, h1), p = p };

        guest = P("guest", 200f);
        guest.isVisitor = true;
        guest.targets.Add(new HumanTarget { index = 0 });
        guest.enterPattern = new ToHome_PassengerPattern { index = 0 };
        guest.humanPatterns.Add(At(new ToFirst_HumanPattern(), 0, 0, 23, 59));

        resident = P("resident", 150f);
        resident.targets.Add(new HumanTarget { index = 0, targetTypes = new() { office } });
        resident.targets.Add(new HumanTarget { index = 1, closetToTargetIndex = 0, targetTypes = new() { store } });
        resident.targets.Add(new HumanTarget { index = 2, closetToTargetIndex = -1, targetTypes = new() { store, office } });
        resident.enterPattern = new ToHome_PassengerPattern { index = 0 };
        resident.humanPatterns.AddRange(new[]
        {
            At(new ToHome_PassengerPattern { index = 0 }, 7, 0, 8, 30),
            At(new AddWeight_HumanPattern { isRelative = true, weight = 1 }, 9, 0, 10, 0, 0.5f),
            At(new ToHome_PassengerPattern { index = 1 }, 11, 30, 12, 30, 0.8f),
            At(new PatternGroup_HumanPattern
            {
                patterns = new()
                {
                    new ResetTarget_HumanPattern { index = 2 },
                    new ToHome_PassengerPattern { index = 2 },
                    new OverToday_HumanPattern(),
                },
            }, 13, 0, 14, 0, 0.3f),
            At(new CreateHuman_HumanPattern { passenegrData = guest }, 14, 0, 16, 0, 0.3f),
            At(new ToHome_PassengerPattern { index = 0 }, 15, 0, 16, 0),
            At(new ToFirst_HumanPattern(), 17, 0, 18, 30),
            At(new AddWeight_HumanPattern { isRelative = false, weight = 1 }, 20, 0, 20, 0),
            At(new OverToday_HumanPattern(), 21, 0, 21, 0),
        });

        shopper = P("shopper", 120f);
        shopper.isVisitor = true;
        shopper.targets.Add(new HumanTarget { index = 0, targetTypes = new() { store } });
        shopper.enterPattern = new ToHome_PassengerPattern { index = 0 };
        shopper.humanPatterns.Add(At(new ToFirst_HumanPattern(), 0, 0, 23, 59));

        rider = P("rider", 100f);
        rider.isDisability = true;
        rider.targets.Add(new HumanTarget { index = 0 });
        rider.enterPattern = new ToHome_PassengerPattern { index = 0 };
        rider.humanPatterns.Add(At(new ToFirst_HumanPattern(), 16, 0, 19, 0));
        rider.humanPatterns.Add(At(new ToHome_PassengerPattern { index = 0 }, 6, 0, 9, 0));

        office.passengerFlow.Add(new PassengerFlowData { passenger = resident, initCount = 2 });
        store.passengerFlow.Add(new PassengerFlowData { passenger = rider, initCount = 1, isRun = true, startDay = 1, minInterval = 150f, maxInterval = 400f });

        record = new BuildingData
        {
            floors = new() { lobby, office, store, office, office, store },
            elevators = new() { standard, standard, fragile, worn },
            shaftCount = 4, // one shaft per car
            startTime = new DayTime(0, 6),
            initUpgrades = new() { new UpgradeInstance(upgrades.capacity, 2) },
            awardUpgrades = upgrades.all.ToList(),
        };
        record.passengerFlow.Add(new PassengerFlowData { passenger = shopper, initCount = 3, isRun = true, minInterval = 20f, maxInterval = 60f });
        record.actions.AddRange(new BuildingAction[]
        {
            // Named as designer records are, since a saved queue names its actions.
            new CreateFloor_BuildingAction { name = "addOffice", floorData = office },
            new ActionGroup_BuildingAction
            {
                name = "storeThenRest",
                actions = new() { new CreateFloor_BuildingAction { name = "addStore", floorData = store }, new BuildingAction { name = "rest" } },
            },
            new RepeatAction_BuildingAction { name = "officeTwice", repeatTimes = 2, action = new CreateFloor_BuildingAction { name = "repeatedOffice", floorData = office } },
            new RepeatAction_BuildingAction
            {
                name = "forever",
                repeatTimes = -1,
                action = new ActionGroup_BuildingAction
                {
                    name = "restThenOffice",
                    actions = new() { new BuildingAction { name = "pause" }, new CreateFloor_BuildingAction { name = "dailyOffice", floorData = office } },
                },
            },
        });
        assets.Register("Data/Building/soak", record);

        var floorLib = new FloorLibrary { first = lobby, office = office, store = store };
        floorLib.all.AddRange(new[] { lobby, office, store });
        assets.Register("Data/Library/FloorLibrary", floorLib);
        var carLib = new ElevatorLibrary { elevator = standard };
        carLib.all.AddRange(new[] { standard, fragile, worn });
        assets.Register("Data/Library/ElevatorLibrary", carLib);
        var people = new PassengerLibrary { worker = resident, visitor = guest, shopper = shopper };
        people.all.AddRange(new[] { resident, shopper, guest, rider });
        assets.Register("Data/Library/PassengerLibrary", people);
        var buildings = new BuildingLibrary { office = record };
        buildings.all.Add(record);
        assets.Register("Data/Library/BuildingLibrary", buildings);

        page = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
        GameManager.buildingUINow = page;
        building = new Building(record);
        SetUp();
        building.StartGameRun();
        // The soak plays on past any number of angers: its clock runs, but the game manager never
        // counts the run as in play, so that no anger ends it.
        TimeManager.Instance.isTimeMove = true;
        host.Time.timeScale = TimeScale;
    }

    /// <summary>The player's set-up: a loop over every floor, a one-way car, the fragile one, and automatic repair.</summary>
    private void SetUp()
    {
        var b = building;
        foreach (var f in b.floors) Loop.scheduleManager.AddSchedule(new Schedule(f));
        b.addFloorEvent += f => Loop.scheduleManager.AddSchedule(new Schedule(f));
        // Cars start in loop mode, so one change makes this car one-way; the same goes for the
        // fragile one.
        OneWay.scheduleManager.ChangeLoopState();
        Fragile.scheduleManager.ChangeLoopState();
        var auto = Automatic;
        auto.upgradManager.TryUpgrade(automatic); // level 1 now; level 2 once it has worn (see Play)
        auto.upgradManager.TryUpgrade(Library.upgraddeLibrary.accessibility);
        // Every second floor: indexes 0, 2 and 4 of the six, a lobby, a store and an office.
        for (int i = 0; i < b.floors.Count; i += 2) auto.scheduleManager.AddSchedule(new Schedule(b.floors[i]));
        auto.scheduleManager.ChangeReverse();
        // The event passes true when a repair begins and false when it ends. This line counts
        // ends, the next one starts.
        Fragile.brokenManager.isfixStateEvent += fixing => { if (!fixing) repairsEnded++; };
        auto.brokenManager.isfixStateEvent += fixing => { if (fixing) autoRepairs++; };
    }

    /// <summary>What a player does between frames: give the one-way cars their next stops, repair the fragile car.</summary>
    private void Play()
    {
        foreach (var car in new[] { OneWay, Fragile })
        {
            var stops = car.scheduleManager;
            // Only a standing car with an empty list gets new stops, so each batch is worked off
            // before the next is chosen.
            if (stops.Schedules.Count > 0 || car.isMoving) continue;
            foreach (var p in car.Passengers)
                if (!stops.Schedules.Exists(s => s.target == p.target)) stops.AddSchedule(new Schedule(p.target));
            // Riders' targets went in first, without a limit. Floors with people waiting then fill
            // the list up to four stops in all: with riders bound for three floors one is added,
            // with four or more none.
            foreach (var f in building.floors)
                if (f.Passengers.Count > 0 && stops.Schedules.Count < 4 && !stops.Schedules.Exists(s => s.target == f)) stops.AddSchedule(new Schedule(f));
        }
        // At exactly 0 wear a car on automatic repair never wears, so the second level comes after a day's work.
        if (TimeManager.Instance.days >= 1 && Automatic.upgradManager.GetUpgradeTimes(automatic) < 2)
            Automatic.upgradManager.TryUpgrade(automatic);
        var fix = Fragile.brokenManager;
        // The fix setting holds a car out of service even once it is unbroken, so the player has
        // to end it, and does so only when the wear is down to 0.
        if (fix.isBroken && fix.fixState == FixState.none) fix.SetFix(FixState.fix);
        else if (!fix.isBroken && fix.fixState == FixState.fix && fix.brokenValue <= 0f) fix.SetFix(FixState.none);
    }

    /// <summary>Runs until the clock has counted <paramref name="days"/> more days; false when a frame threw.</summary>
    public bool RunDays(int days)
    {
        var clock = TimeManager.Instance;
        // Counted from the present day, so calls can follow one another: on day 2, RunDays(3) ends
        // at day 5. Zero or less returns true without a step.
        int end = clock.days + days;
        while (clock.days < end)
        {
            Play();
            // Only the engine step is guarded: an exception there becomes a violation and ends the
            // run, as the model may be half updated. One from Play or Check reaches the caller.
            try
            {
                host.Step(Frame);
            }
            catch (Exception e)
            {
                Violation($"frame threw: {e}");
                return false;
            }
            Check();
        }
        return true;
    }

    /// <summary>Plays on, checked as <see cref="RunDays"/> is, until <paramref name="done"/> holds; false if it never did.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Play();
            host.Step(Frame);
            Check();
        }
        return done();
    }

    private void Violation(string what)
    {
        violations++;
        if (firstViolations.Count < 10) firstViolations.Add($"day {TimeManager.Instance.days} {TimeManager.Instance.dayTime}: {what}");
    }

    /// <summary>The invariants, after every frame (every clock tick).</summary>
    private void Check()
    {
        // Playing on past its angers, the run keeps none against itself (a save of it is a run to continue).
        building.angryCount = 0;
        if (Fragile.brokenManager.isBroken && !fragileWasBroken) breakdowns++;
        fragileWasBroken = Fragile.brokenManager.isBroken;
        checks.CheckModel(Violation);
        deliveriesSeen = checks.deliveriesSeen;
        if (!weightChanged)
            foreach (var h in building.Humans)
                if (!startWeights.TryAdd(h, h.weight) && startWeights[h] != h.weight) weightChanged = true;
    }

    public int People => building.Humans.Count;

    /// <summary>Leaves the building page as the game does and opens a fresh one, for a restore.</summary>
    public void Leave()
    {
        // The building is ended while its page still exists, and the final step runs one frame
        // with the new page in place. The building field and the car properties still refer to the
        // ended building afterwards.
        building.EndGame();
        SceneComponent.Destroy(page.gameObject);
        page = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
        GameManager.buildingUINow = page;
        host.Step(Frame);
    }
}

using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;

namespace Vantorel.Bench;

/// <summary>
/// One in-game day (288 game seconds at time scale 1, 60 frames per game second) of a stress
/// building: 30 floors, 3 cars looping over every floor, and people whose routines make their trips.
/// The same day is run with about 500 and about 5,000 passengers. The figures are the simulating
/// thread's own processor time, which a loaded machine barely moves, each the best of three runs;
/// the wall time of the same runs is printed beside. The quick mode runs each day once.
/// </summary>
public static class SimBench
{
    private const int Floors = 30;
    private const int Cars = 3;
    internal const int FramesPerDay = 288 * 60;
    internal const float Frame = 1f / 60f;

    /// <summary>People per 500 passengers: each makes one trip request a day and walks about one in eight.</summary>
    internal const int PeoplePer500 = 600;

    internal sealed class World : IDisposable
    {
        public HeadlessHost host = null!;
        public Building building = null!;
        public List<Human> people = new();
        public int Passengers => building.passengerCountDic.Values.Sum();
        public void Dispose() => host.Dispose();
    }

    /// <param name="cars">The cars, each looping over every floor (3 unless the stats suite asks for more).</param>
    internal static World Build(int people, long seed = 2024, float patience = 60f, int cars = Cars)
    {
        var w = new World { host = new HeadlessHost() };
        RandomSource.Shared.Seed(seed);
        var assets = w.host.Assets;

        Upgrad U(string name, SlotType slot)
        {
            var u = new Upgrad { ID = name, slotType = slot, maxUpgradeTimes = 3 };
            assets.Register("Data/Upgrade/" + name, u);
            return u;
        }
        var slots = new List<SlotType> { SlotType.speed, SlotType.acceleration, SlotType.capacity, SlotType.decoration, SlotType.automatic, SlotType.special };
        var upgrades = new UpgradeLibrary
        {
            speed = U("speed", SlotType.speed),
            acceleration = U("acceleration", SlotType.acceleration),
            capacity = U("capacity", SlotType.capacity),
            decoratation = U("decoration", SlotType.decoration),
            automatic = U("automatic", SlotType.automatic),
            accessibility = U("accessibility", SlotType.special),
            floorUpgradeWhiteList = new() { SlotType.capacity, SlotType.decoration },
            elevatorUpgradeWhiteList = slots,
            menuUpgradList = slots,
        };
        upgrades.all.AddRange([upgrades.speed, upgrades.acceleration, upgrades.capacity, upgrades.decoratation, upgrades.automatic, upgrades.accessibility]);
        assets.Register("Data/Library/UpgradeLibrary", upgrades);

        var storey = new FloorData { capacity = 40 };
        assets.Register("Data/Floor/storey", storey);
        var car = new ElevatorData { capacity = 20, maxSpeed = 6f, acceleration = 3f };
        assets.Register("Data/Elevator/car", car);

        // Once a day, at a random tick: choose a floor and go there, with the default patience. Nobody
        // watches the anger count here, so angry passengers wait on without ending the run.
        var commuter = new PassengerData { weight = 1, patient = patience };
        commuter.targets.Add(new HumanTarget { index = 0, closetToTargetIndex = -2 });
        var goOut = new PatternGroup_HumanPattern();
        goOut.patterns.Add(new ResetTarget_HumanPattern { index = 0 });
        goOut.patterns.Add(new ToHome_PassengerPattern { index = 0 });
        commuter.humanPatterns.Add(new HumanPatternWrap { pattern = goOut, begin = new DayTime(10, 0), end = new DayTime(0, 23), p = 2f });
        assets.Register("Data/Passenger/commuter", commuter);
        var peopleLib = new PassengerLibrary();
        peopleLib.all.Add(commuter);
        assets.Register("Data/Library/PassengerLibrary", peopleLib);

        var record = new BuildingData { startTime = new DayTime(0, 0), shaftCount = cars, awardUpgrades = [upgrades.speed, upgrades.acceleration, upgrades.capacity, upgrades.decoratation, upgrades.automatic] };
        for (int i = 0; i < Floors; i++) record.floors.Add(storey);
        for (int i = 0; i < cars; i++) record.elevators.Add(car);
        assets.Register("Data/Building/stress", record);
        var buildingLib = new BuildingLibrary();
        buildingLib.all.Add(record);
        assets.Register("Data/Library/BuildingLibrary", buildingLib);

        var page = new GameObject("BuildingPage").AddComponent<BuildingUIManager>();
        GameManager.buildingUINow = page;
        w.building = new Building(record);
        foreach (var e in w.building.elevators)
            foreach (var f in w.building.floors) e.scheduleManager.AddSchedule(new Schedule(f));
        for (int i = 0; i < people; i++) w.people.Add(w.building.AddHuman(commuter, null)!);
        w.building.StartGameRun();
        TimeManager.Instance.isTimeMove = true;
        return w;
    }

    /// <summary>One day of a new building: the seconds it took on the wall clock and on the thread's own clock.</summary>
    private static (double wall, double thread) TimedDay(int people, out World world)
    {
        world = Build(people);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        double thread = ThreadClock.Milliseconds();
        var sw = Stopwatch.StartNew();
        world.host.RunFrames(FramesPerDay, Frame);
        return (sw.Elapsed.TotalSeconds, (ThreadClock.Milliseconds() - thread) / 1000.0);
    }

    /// <summary>
    /// The bytes a day allocates: all of them (the frames in which people plan trips and passengers are
    /// made included), and per frame over the frames in which nobody was created.
    /// </summary>
    private static (long day, double steadyFrame) Allocation(int people)
    {
        using var w = Build(people);
        long day = 0, steady = 0;
        int steadyFrames = 0;
        for (int i = 0; i < FramesPerDay; i++)
        {
            // A routine step that runs starts a trip request (a new routine); a new passenger follows it.
            int stepsBefore = PlannedSteps(w), passengersBefore = w.Passengers, humansBefore = w.building.Humans.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.host.Step(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            day += bytes;
            if (PlannedSteps(w) == stepsBefore && w.Passengers == passengersBefore && w.building.Humans.Count == humansBefore)
            {
                steady += bytes;
                steadyFrames++;
            }
        }
        return (day, steadyFrames == 0 ? double.NaN : (double)steady / steadyFrames);
    }

    private static int PlannedSteps(World w)
    {
        int n = 0;
        foreach (var h in w.people) n += h.todayPatterns.Count;
        return n;
    }

    public static void Run()
    {
        // Warm up the code paths so that the timed days measure steady code, not the JIT.
        TimedDay(PeoplePer500, out var warmUp);
        warmUp.Dispose();

        // Best of three: the machine is shared, and the least disturbed run is the cost of the work.
        World? smallWorld = null, largeWorld = null;
        (double wall, double thread) small = (double.MaxValue, double.MaxValue), large = small;
        for (int i = 0; i < BenchOptions.Pick(3, 1); i++)
        {
            smallWorld?.Dispose();
            small = Best(small, TimedDay(PeoplePer500, out smallWorld));
            largeWorld?.Dispose();
            large = Best(large, TimedDay(PeoplePer500 * 10, out largeWorld));
        }
        if (!ThreadClock.Available) Console.Error.WriteLine("This system does not tell a thread's own processor time: the thread figures are NaN.");
        Report.Figure("sim.day_thread_cpu_s", small.thread);
        Report.Figure("sim.day_wall_s", small.wall);
        Report.Figure("sim.passengers", smallWorld!.Passengers);
        Report.Figure("sim.delivered", smallWorld.building.arrivePassengerCount);
        Report.Figure("sim.day5000_thread_cpu_s", large.thread);
        Report.Figure("sim.day5000_wall_s", large.wall);
        Report.Figure("sim.passengers5000", largeWorld!.Passengers);
        Report.Figure("sim.delivered5000", largeWorld.building.arrivePassengerCount);
        Report.Figure("sim.scale_ratio", large.thread / small.thread);
        Report.Figure("sim.scale_ratio_wall", large.wall / small.wall);
        smallWorld.Dispose();
        largeWorld.Dispose();
        var (day, steadyFrame) = Allocation(PeoplePer500);
        Report.Figure("sim.alloc_bytes_per_day", day);
        Report.Figure("sim.alloc_bytes_per_frame_steady", steadyFrame);
    }

    /// <summary>
    /// One day of the 500-passenger stress building at <paramref name="timeScale"/> times speed and
    /// frames of <paramref name="frame"/> real seconds: its deliveries and angers. The balance suite
    /// compares frame rates with it.
    /// </summary>
    public static (int delivered, int angry) PlayDay(long seed, float frame, float timeScale, float patience)
    {
        using var w = Build(PeoplePer500, seed, patience);
        w.host.Time.timeScale = timeScale;
        var clock = TimeManager.Instance;
        while (clock.days < 1) w.host.Step(frame);
        return (w.building.arrivePassengerCount, w.building.angryCount);
    }

    /// <summary>The least of each clock over the runs so far.</summary>
    private static (double wall, double thread) Best((double wall, double thread) a, (double wall, double thread) b) =>
        (Math.Min(a.wall, b.wall), Math.Min(a.thread, b.thread));
}

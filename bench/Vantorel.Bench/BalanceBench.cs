using System.Diagnostics;
using Vantorel.Engine;

namespace Vantorel.Bench;

/// <summary>
/// A headless bot plays every level at time scale 10 for up to 15 in-game days.
///
/// Its strategy, kept simple on purpose so that the figures say something about the levels:
/// every car loops over every floor (and over new floors as they are built); each morning it takes
/// the award's offer by a fixed preference (a new elevator while a shaft is free, then accessibility
/// while people need it and some car lacks it, then capacity, speed, acceleration, automation,
/// decoration) and applies it at once to the car that has the least of it; a broken car is sent
/// for repair and put back to work when mended. It never reorders stops and never rests a car.
/// </summary>
public static class BalanceBench
{
    private const int MaxDays = 15;
    private const float TimeScale = 10f;
    private const float Frame = 1f / 60f;

    public static void Run()
    {
        var assetRoot = Path.Combine(RepoRoot(), "src", "Vantorel", "Assets");
        var probe = new HeadlessHost(assetRoot);
        var levels = Library.buildingLibrary.all.Select(b => b.name).ToList();
        GC.KeepAlive(probe);
        int played = 0;
        // Each level is played with a few seeds; the figures are the medians, so one lucky day does not decide.
        var seeds = new long[] { 2026, 7, 31 };
        foreach (var level in levels)
        {
            var results = seeds.Select(seed => Play(assetRoot, level, seed)).ToList();
            played++;
            Report.Figure($"balance.{level}.deliveries", Median(results.Select(r => (double)r.deliveries)));
            Report.Figure($"balance.{level}.end_day", Median(results.Select(r => (double)r.endDay)));
            Report.Figure($"balance.{level}.max_queue", Median(results.Select(r => (double)r.maxQueue)));
            Report.Figure($"balance.{level}.wall_s", results.Sum(r => r.wallSeconds));
        }
        Report.Figure("balance.levels", played);
        Report.Figure("balance.seeds", seeds.Length);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    public readonly record struct Result(int deliveries, int endDay, int maxQueue, int angry, double wallSeconds);

    public static Result Play(string assetRoot, string level, long seed)
    {
        var host = new HeadlessHost(assetRoot);
        RandomSource.Shared.Seed(seed);
        GameManager.buildingNow = null;
        var pageObject = new GameObject("BuildingPage");
        var page = pageObject.AddComponent<BuildingUIManager>();
        pageObject.AddComponent<BottomMenu>();
        new GameObject("Audio").AddComponent<AudioManager>();
        GameManager.buildingUINow = page;

        var data = Library.buildingLibrary.GetData(level);
        var building = new Building(data);
        var bot = new Bot(host, building);
        building.StartGameRun();
        GameManager.Instance.SetOnGame(true);
        host.Time.timeScale = TimeScale;

        var clock = TimeManager.Instance;
        int maxQueue = 0;
        bool verbose = Environment.GetEnvironmentVariable("BALANCE_VERBOSE") == "1";
        int angerSeen = 0;
        var sw = Stopwatch.StartNew();
        while (clock.days < MaxDays && !BottomMenu.instance!.IsAngryOver())
        {
            bot.Tend();
            host.Step(Frame);
            foreach (var f in building.floors) maxQueue = Math.Max(maxQueue, f.Passengers.Count);
            if (verbose && BottomMenu.instance!.AngryCount > angerSeen)
            {
                angerSeen = BottomMenu.instance.AngryCount;
                foreach (var room in building.floors.Cast<PassengerRoom>().Concat(building.elevators))
                    foreach (var p in room.Passengers)
                        if (p.waittingTime >= p.patient)
                            Console.WriteLine($"# {level} seed {seed}: anger {angerSeen} day {clock.days} {clock.dayTime}: {p.data.name} in {room.GetID()} for {p.target.GetID()}, queue {room.Passengers.Count}");
            }
            if (host.Time.frameCount > 2_000_000) throw new InvalidOperationException($"{level}: the clock does not advance");
        }
        sw.Stop();
        bool lost = BottomMenu.instance!.IsAngryOver();
        return new Result(building.arrivePassengerCount, lost ? clock.days : MaxDays, maxQueue, BottomMenu.instance.AngryCount, sw.Elapsed.TotalSeconds);
    }

    private sealed class Bot
    {
        private readonly HeadlessHost host;
        private readonly Building building;
        private readonly UpgradAwardData award;
        private readonly bool peopleNeedAccess;

        public Bot(HeadlessHost host, Building building)
        {
            this.host = host;
            this.building = building;
            award = host.Assets.Load<UpgradAwardData>(UpgradAwardData.Path);
            peopleNeedAccess = Library.passengerDataLibrary.all.Any(k => k.isDisability && Reaches(k));
            foreach (var car in building.elevators) Plan(car);
            building.addElevatorEvent += Plan;
            building.addFloorEvent += floor =>
            {
                foreach (var car in building.elevators) car.scheduleManager.AddSchedule(new Schedule(floor));
            };
            TimeManager.Instance.daysUpdateEventHanlder += TakeAward;
            // Whatever the level hands out at the start goes straight onto the cars.
            foreach (var instance in building.data.initUpgrades)
                for (int i = 0; i < instance.times; i++) Apply(instance.upgrade);
        }

        private bool Reaches(PassengerData kind) =>
            building.data.passengerFlow.Any(f => f.passenger == kind)
            || building.floors.Any(f => f.data.passengerFlow.Any(p => p.passenger == kind));

        private void Plan(Elevator car)
        {
            var schedules = car.scheduleManager;
            if (schedules.mode != ScheduleMode.auto) schedules.ChangeLoopState();
            var served = schedules.Schedules.Select(s => s.target).ToHashSet();
            foreach (var floor in building.floors)
                if (!served.Contains(floor)) schedules.AddSchedule(new Schedule(floor));
        }

        private void TakeAward()
        {
            var upgrades = Library.upgraddeLibrary;
            var offerList = new List<WeightedItem<Upgrad>>(award.upgradesWhiteList);
            if (building.elevators.Count >= building.data.shaftCount)
            {
                int i = offerList.FindIndex(w => w.Item == upgrades.elevator);
                if (i >= 0) offerList.RemoveAt(i);
            }
            var offer = M_Math.GetUniqueRandomItems(offerList, award.upgradCount);
            var pick = offer.OrderBy(Preference).First();
            if (pick == upgrades.elevator) building.AddElevator(Library.elevatorLibrary.elevator!);
            else
            {
                building.upgradManager.Upgrades(pick);
                Apply(pick);
            }
        }

        private int Preference(Upgrad u)
        {
            var lib = Library.upgraddeLibrary;
            if (u == lib.elevator) return 0;
            if (u == lib.accessibility) return peopleNeedAccess && building.elevators.Any(c => c.upgradManager.CanUpgrade(u)) ? 1 : 9;
            if (u == lib.capacity) return 2;
            if (u == lib.speed) return 3;
            if (u == lib.acceleration) return 4;
            if (u == lib.automatic) return 5;
            return 6;
        }

        /// <summary>Moves one application from the inventory onto the car that has the least of it.</summary>
        private void Apply(Upgrad u)
        {
            var car = building.elevators.Where(c => c.upgradManager.CanUpgrade(u)).OrderBy(c => c.upgradManager.GetUpgradeTimes(u)).FirstOrDefault();
            if (car == null || building.upgradManager.GetUpgradeTimes(u) <= 0) return;
            car.upgradManager.TryUpgrade(u);
            building.upgradManager.RemoveUpgrad(u);
        }

        public void Tend()
        {
            foreach (var car in building.elevators)
            {
                var wear = car.brokenManager;
                if (wear.fixState == FixState.auto) continue;
                if (wear.isBroken && wear.fixState != FixState.fix) wear.SetFix(FixState.fix);
                else if (!wear.isBroken && wear.fixState == FixState.fix && wear.brokenValue <= 0) wear.SetFix(FixState.none);
            }
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Run the bench from inside the repository.");
    }
}

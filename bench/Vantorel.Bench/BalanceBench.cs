using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Bench;

/// <summary>
/// Two headless bots play every level at the game's fastest speed (3) for up to 20 in-game days,
/// twenty seeds each, and the suite prints their figures side by side with the targets of each level.
///
/// The simple bot is kept simple on purpose so that the figures say something about the levels:
/// every car loops over every floor (and over new floors as they are built); each morning it takes
/// the award's offer by a fixed preference (a new elevator while a shaft is free, then accessibility
/// while people need it and some car lacks it, then capacity, speed, acceleration, automation,
/// decoration) and applies it at once to the car that has the least of it; a broken car is sent
/// for repair and put back to work when mended. It never reorders stops and never rests a car.
///
/// The strong bot (<see cref="StrongBot"/>) plays as well as we can make a player within the rules
/// of the suite (at most two actions a second), with one-way stops planned from the calls. The levels
/// are tuned on it: how long it lasts is how long a strong player lasts. It also plays every level
/// once more never taking the new-car card, which says what that card is worth.
///
/// Each game runs in its own child process (the game keeps its clock and random source in statics),
/// several at a time (BALANCE_JOBS, 6 by default). While tuning: BALANCE_LEVELS and BALANCE_SEEDS
/// narrow or change what is played; BALANCE_VERBOSE=1 prints each anger and the strong bot's day,
/// BALANCE_TRACE=day:hour its view of every car, minute by minute, through that hour. The quick mode
/// plays one seed for up to five days.
/// </summary>
public static class BalanceBench
{
    /// <summary>The days a game may last; the quick mode plays five.</summary>
    public static int MaxDays => BenchOptions.Pick(20, 5);
    /// <summary>The fastest of the status bar's speeds.</summary>
    private const float TimeScale = 3f;
    private const float Frame = 1f / 60f;
    /// <summary>Angers this close together (game seconds) count as one burst.</summary>
    private const double BurstSeconds = 10;
    // BALANCE_SEEDS=1,2,3 plays other seeds, to see whether a tuning holds beyond the twenty it was made with.
    private static long[] Seeds => Environment.GetEnvironmentVariable("BALANCE_SEEDS") is { Length: > 0 } seeds
        ? seeds.Split(',').Select(long.Parse).ToArray()
        : BenchOptions.Pick<long[]>([2026, 7, 31, 5, 11, 101, 102, 103, 104, 105, 106, 107, 108, 109, 110, 111, 112, 113, 114, 115], [2026]);
    private static readonly string[] Bots = ["simple", "strong"];
    /// <summary>The strong bot that never takes the new car.</summary>
    private const string NoCar = "strong-nocar";

    /// <summary>What the levels are tuned for: the strong bot's median end day, from and to.</summary>
    private static readonly Dictionary<string, (int from, int to)> Targets = new()
    {
        ["office"] = (14, 18),
        ["mall"] = (11, 14),
        ["tower"] = (9, 12),
        ["clinic"] = (7, 10),
    };

    public static void Run()
    {
        var assetRoot = AssetRoot();
        using var probe = new HeadlessHost(assetRoot);
        var levels = Library.buildingLibrary.all.Select(b => b.name).ToList();
        // BALANCE_LEVELS=mall,clinic plays only those, while a level is being tuned.
        if (Environment.GetEnvironmentVariable("BALANCE_LEVELS") is { Length: > 0 } only)
            levels = levels.Where(l => only.Split(',').Contains(l)).ToList();
        // BALANCE_BOTS=strong plays only that bot (the others' figures then read as nothing played), while a bot is being tuned.
        var bots = Bots.Append(NoCar).ToList();
        if (Environment.GetEnvironmentVariable("BALANCE_BOTS") is { Length: > 0 } onlyBots)
            bots = bots.Where(b => onlyBots.Split(',').Contains(b)).ToList();
        var games = (from level in levels
                     from bot in bots
                     from seed in Seeds
                     where bot != NoCar || Targets.ContainsKey(level)
                     select (level, bot, seed)).ToList();
        int jobs = int.TryParse(Environment.GetEnvironmentVariable("BALANCE_JOBS"), out int j) && j > 0 ? j : Math.Min(6, Environment.ProcessorCount);
        var results = new Result[games.Count];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, games.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            results[i] = PlayInChild(games[i].level, games[i].bot, games[i].seed));
        sw.Stop();
        List<Result> Of(string level, string bot) =>
            games.Select((g, i) => (g, r: results[i])).Where(x => x.g.level == level && x.g.bot == bot).Select(x => x.r).ToList();

        var table = new StringBuilder();
        table.AppendLine($"# {Seeds.Length} seeds, up to {MaxDays} days; end day median [lowest-highest]; angers summed over the seeds by where the passenger was: waiting (an accessible car was needed) / riding; first anger: median day");
        table.AppendLine($"# {"level",-7} {"simple end",-14} {"angers w(a)/r",-14} {"1st",-4} | {"strong end",-14} {"angers w(a)/r",-14} {"1st",-4} {"target",-7} | {"no car",-6} | ratio");
        int lostRuns = 0, bursts = 0;
        var carCosts = new List<double>();
        foreach (var level in levels)
        {
            var line = new StringBuilder($"# {level,-7} ");
            var medians = new Dictionary<string, double>();
            foreach (var bot in Bots)
            {
                var mine = Of(level, bot);
                if (mine.Count == 0)
                {
                    medians[bot] = double.NaN;
                    line.Append($"{"-",-14} {"",-14} {"",-4} ").Append(bot == "strong" ? $"{"",-7} | " : "| ");
                    continue;
                }
                double end = Median(mine.Select(r => (double)r.endDay));
                medians[bot] = end;
                string prefix = $"balance.{bot}.{level}";
                Report.Figure($"{prefix}.end_day", end);
                Report.Figure($"{prefix}.mean_end_day", mine.Average(r => r.endDay));
                Report.Figure($"{prefix}.lowest_end_day", mine.Min(r => r.endDay));
                Report.Figure($"{prefix}.deliveries", Median(mine.Select(r => (double)r.deliveries)));
                Report.Figure($"{prefix}.max_queue", Median(mine.Select(r => (double)r.maxQueue)));
                Report.Figure($"{prefix}.angry_waiting", mine.Sum(r => r.angryWaiting));
                Report.Figure($"{prefix}.angry_access", mine.Sum(r => r.angryAccess));
                Report.Figure($"{prefix}.angry_riding", mine.Sum(r => r.angryRiding));
                Report.Figure($"{prefix}.first_anger_day", Median(mine.Select(r => (double)r.firstAngerDay)));
                Report.Figure($"{prefix}.wall_s", mine.Sum(r => r.wallSeconds));
                string days = $"{Days(end)} [{Days(mine.Min(r => r.endDay))}-{Days(mine.Max(r => r.endDay))}]";
                string angers = $"{mine.Sum(r => r.angryWaiting)}({mine.Sum(r => r.angryAccess)})/{mine.Sum(r => r.angryRiding)}";
                line.Append($"{days,-14} {angers,-14} {Days(Median(mine.Select(r => (double)r.firstAngerDay))),-4} ");
                if (bot == "strong")
                {
                    line.Append(Targets.TryGetValue(level, out var t) ? $"{$"{t.from}-{t.to}",-7} " : $"{"",-7} ");
                    if (Targets.ContainsKey(level))
                    {
                        Report.Figure($"balance.strong.{level}", end);
                        foreach (var r in mine.Where(r => r.endDay < MaxDays))
                        {
                            lostRuns++;
                            if (r.burst) bursts++;
                        }
                    }
                }
                line.Append("| ");
            }
            if (Targets.ContainsKey(level))
            {
                var withoutCar = Of(level, NoCar);
                double noCar = withoutCar.Count == 0 ? double.NaN : Median(withoutCar.Select(r => (double)r.endDay));
                if (withoutCar.Count > 0) Report.Figure($"balance.strong-nocar.{level}", noCar);
                if (withoutCar.Count > 0 && !double.IsNaN(medians["strong"])) carCosts.Add(medians["strong"] - noCar);
                line.Append($"{Days(noCar),-6} | ");
            }
            else line.Append($"{"",-6} | ");
            line.Append((medians["simple"] / Math.Max(1, medians["strong"])).ToString("0.00", CultureInfo.InvariantCulture));
            table.AppendLine(line.ToString());
        }
        table.AppendLine($"# targets: the strong bot's median end day in the range shown; the simple bot's at most half of it and never day 0 or 1; the strong bot's lost runs that go from 0 to 3 angers within {BurstSeconds} game seconds at most 5 %; never taking the new car costs at most 2 days");
        Console.Write(table.ToString());
        double burstShare = lostRuns == 0 ? 0 : (double)bursts / lostRuns;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# strong bot: {bursts} of {lostRuns} lost runs ended in a burst ({burstShare:P0}); the new car is worth {(carCosts.Count == 0 ? 0 : carCosts.Average()):0.##} days (median end with it less without it, averaged over the levels)"));
        Report.Figure("balance.burst_share", burstShare);
        if (carCosts.Count > 0) Report.Figure("balance.strong.no_new_car_cost_days", carCosts.Average());
        FrameRates();
        Report.Figure("balance.levels", levels.Count);
        Report.Figure("balance.seeds", Seeds.Length);
        Report.Figure("balance.run_wall_s", sw.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// The same game on a slow and on a fast machine: a day of the stress building (its people given a patience of 200 s) at the top speed,
    /// at 20 and at 144 frames a second, over five seeds (one in the quick mode). The figures are how
    /// far apart the mean deliveries and the mean angers of the two frame rates are, as a share of
    /// their mean. The order of events within a frame still differs between frame rates, so the
    /// random draws part ways too; what must not differ is how much the game gets done in a day.
    /// </summary>
    // Patience such that some of the stress building's passengers turn angry and most do not (about 50 a day).
    private const float Patience = 200f;

    private static void FrameRates()
    {
        long[] seeds = BenchOptions.Pick<long[]>([1, 2, 3, 4, 5], [1]);
        double slowDelivered = 0, fastDelivered = 0, slowAngry = 0, fastAngry = 0;
        foreach (long seed in seeds)
        {
            var slow = SimBench.PlayDay(seed, 1f / 20f, TimeScale, Patience);
            var fast = SimBench.PlayDay(seed, 1f / 144f, TimeScale, Patience);
            slowDelivered += slow.delivered;
            fastDelivered += fast.delivered;
            slowAngry += slow.angry;
            fastAngry += fast.angry;
        }
        static double Diff(double a, double b) => a + b == 0 ? 0 : Math.Abs(a - b) / ((a + b) / 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# a day of the stress building at {TimeScale}x over {seeds.Length} seeds: deliveries {slowDelivered / seeds.Length:0.#} at 20 fps, {fastDelivered / seeds.Length:0.#} at 144; angers {slowAngry / seeds.Length:0.#} and {fastAngry / seeds.Length:0.#}"));
        Report.Figure("balance.framerate_delivery_diff", Diff(slowDelivered, fastDelivered));
        Report.Figure("balance.framerate_anger_diff", Diff(slowAngry, fastAngry));
    }

    /// <summary>A day count as the table shows it: the last day with a "+" for a run that never ended.</summary>
    private static string Days(double day) => day >= MaxDays ? $"{MaxDays}+" : day.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The child's side: plays one game and prints its result on one line.</summary>
    public static void RunOne(string[] args)
    {
        if (args.Length != 3 || !long.TryParse(args[2], out long seed))
            throw new ArgumentException("usage: balance-one <simple|strong|strong-nocar> <level> <seed>");
        var r = Play(AssetRoot(), args[1], seed, args[0]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result {r.deliveries} {r.endDay} {r.maxQueue} {r.angryWaiting} {r.angryAccess} {r.angryRiding} {r.firstAngerDay} {r.wallSeconds} {(r.burst ? 1 : 0)}"));
    }

    private static Result PlayInChild(string level, string bot, long seed)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The bench cannot find its own executable.");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run through the dotnet host, the child needs the bench's own assembly first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BalanceBench).Assembly.Location);
        foreach (var a in new[] { "balance-one", bot, level, seed.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The bench could not start a game.");
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var l in output.Split('\n'))
        {
            if (!l.StartsWith("result ", StringComparison.Ordinal))
            {
                if (l.Length > 0) Console.WriteLine(l);
                continue;
            }
            var f = l.Split(' ');
            int I(int k) => int.Parse(f[k], CultureInfo.InvariantCulture);
            return new Result(I(1), I(2), I(3), I(4), I(5), I(6), I(7), double.Parse(f[8], CultureInfo.InvariantCulture), I(9) == 1);
        }
        throw new InvalidOperationException($"{bot} on {level} seed {seed} gave no result (exit {child.ExitCode}): {errors.Result}");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// One game's figures. Angers are counted by where the passenger was when it turned angry:
    /// waiting on a floor (of which <c>angryAccess</c> needed an accessible car), or riding a car.
    /// <c>firstAngerDay</c> is the day of the first anger, or <see cref="MaxDays"/> when there was none;
    /// <c>burst</c> says that the run was lost with all three angers within <see cref="BurstSeconds"/>.
    /// </summary>
    public readonly record struct Result(int deliveries, int endDay, int maxQueue, int angryWaiting, int angryAccess, int angryRiding, int firstAngerDay, double wallSeconds, bool burst);

    public static Result Play(string assetRoot, string level, long seed, string botName)
    {
        using var host = new HeadlessHost(assetRoot);
        RandomSource.Shared.Seed(seed);
        var pageObject = new GameObject("BuildingPage");
        var page = pageObject.AddComponent<BuildingUIManager>();
        pageObject.AddComponent<BottomMenu>();
        new GameObject("Audio").AddComponent<AudioManager>();
        GameManager.buildingUINow = page;

        var data = Library.buildingLibrary.GetData(level);
        var building = new Building(data);
        IBalanceBot bot = botName switch
        {
            "simple" => new SimpleBot(host, building),
            "strong" => new StrongBot(host, building),
            NoCar => new StrongBot(host, building, takesNewCar: false),
            _ => throw new ArgumentException($"No bot is called {botName}."),
        };
        building.StartGameRun();
        GameManager.Instance.SetOnGame(true);
        host.Time.timeScale = TimeScale;

        var clock = TimeManager.Instance;
        int maxQueue = 0, angerSeen = 0, waiting = 0, access = 0, riding = 0, firstAnger = MaxDays;
        var angerTimes = new List<double>();
        var angry = new HashSet<Passenger>();
        bool verbose = Environment.GetEnvironmentVariable("BALANCE_VERBOSE") == "1";
        var boarded = new Dictionary<Passenger, (double at, float waited)>();
        var sw = Stopwatch.StartNew();
        while (clock.days < MaxDays && !building.IsAngryOver())
        {
            bot.Tend();
            host.Step(Frame);
            if (verbose)
                foreach (var car in building.elevators)
                    foreach (var p in car.Passengers)
                        if (!boarded.ContainsKey(p)) boarded[p] = (host.Time.time, p.waittingTime);
            foreach (var f in building.floors) maxQueue = Math.Max(maxQueue, f.Passengers.Count);
            if (building.angryCount > angerSeen)
            {
                angerSeen = building.angryCount;
                while (angerTimes.Count < angerSeen) angerTimes.Add(host.Time.time);
                firstAnger = Math.Min(firstAnger, clock.days);
                foreach (var room in building.floors.Cast<PassengerRoom>().Concat(building.elevators))
                    foreach (var p in room.Passengers)
                    {
                        if (p.waittingTime < p.patient || !angry.Add(p)) continue;
                        if (room is Elevator) riding++;
                        else
                        {
                            waiting++;
                            if (p.data.isDisability) access++;
                        }
                        if (verbose)
                        {
                            string ride = boarded.TryGetValue(p, out var b) ? $" boarded {host.Time.time - b.at:0.0}s ago after waiting {b.waited:0.0} of {p.patient:0.0}" : "";
                            string carState = room is Elevator e ? $" car list [{string.Join(",", e.scheduleManager.Schedules.Select(x => x.target.floorNum))}] at {building.GetFloorByHeight(e.height).floorNum} riders [{string.Join(",", e.Passengers.Select(x => x.target.floorNum))}] broken {e.brokenManager.isBroken} fixing {e.brokenManager.isFixing} mode {e.scheduleManager.mode}" : "";
                            Console.WriteLine($"# {botName} {level} seed {seed}: anger {angerSeen} day {clock.days} {clock.dayTime}: {p.data.name} in {room.GetID()} for {p.target.GetID()}, queue {room.Passengers.Count}{ride}{carState}");
                        }
                    }
            }
            if (host.Time.frameCount > 20_000_000) throw new InvalidOperationException($"{level}: the clock does not advance");
        }
        sw.Stop();
        bool lost = building.IsAngryOver();
        bool burst = lost && angerTimes.Count >= 3 && angerTimes[2] - angerTimes[0] <= BurstSeconds;
        return new Result(building.arrivePassengerCount, lost ? clock.days : MaxDays, maxQueue, waiting, access, riding, firstAnger, sw.Elapsed.TotalSeconds, burst);
    }

    /// <summary>A bot looks at the game before every frame and acts as a player would.</summary>
    internal interface IBalanceBot
    {
        void Tend();
    }

    /// <summary>The simple bot: every car loops over every floor; see the class summary above.</summary>
    private sealed class SimpleBot : IBalanceBot
    {
        private readonly HeadlessHost host;
        private readonly Building building;
        private readonly UpgradAwardData award;
        private readonly bool peopleNeedAccess;

        public SimpleBot(HeadlessHost host, Building building)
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
            var offer = DrawAward(building, award);
            if (offer.Count == 0) return;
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

    /// <summary>The morning's cards as the award window draws them: the level's live upgrades, weighted, without repetition.</summary>
    internal static List<Upgrad> DrawAward(Building building, UpgradAwardData award)
    {
        var drawable = new List<WeightedItem<Upgrad>>();
        int kinds = UpgradAwardUI.Drawable(UpgradOffer.Live(building, award.upgradesWhiteList), building.elevators.Count >= building.data.shaftCount, drawable);
        return M_Math.GetUniqueRandomItems(drawable, Math.Min(award.upgradCount, kinds));
    }

    internal static string AssetRoot() => Path.Combine(RepoRoot(), "src", "Vantorel", "Assets");

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantorel.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Run the bench from inside the repository.");
    }
}

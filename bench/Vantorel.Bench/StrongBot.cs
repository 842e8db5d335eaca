using Vantorel.Engine;

namespace Vantorel.Bench;

/// <summary>
/// A bot that plays as a good player could, through the controls a player has and from what the
/// page shows: the people waiting on each floor with their targets, the riders of each car with
/// theirs, each car's floor, direction, stops, load, wear and repair state.
///
/// Every car runs one-way stops. The bot gives each floor's call to one car (the one that reaches
/// it soonest along its present course) and keeps each car's list in the order a collective-control
/// elevator serves: the stops ahead in its direction of travel, nearest first, then those behind it
/// on the way back. It edits the lists as a player does: it selects a car by its shaft, adds a stop
/// by a floor row, drags a stop to a new place, deletes a stop. It closes a car's doors (the
/// passenger mode) when the car stops where the waiting people go the other way, so that they wait
/// for a car going their way. A call whose most impatient person has under 8 s of patience left is
/// taken by the nearest car straight away, ahead of the rest of its course, and a standing car turns
/// round when that leaves fewer of its riders out of patience. It sends a broken car for repair,
/// rests a worn car while demand is low, and parks an idle car at the lobby. Each morning it reads the award's cards with their briefing:
/// a new car first; then the card worth most as a share of the building's service, speed and
/// acceleration by what they would have saved on the cars' recent trips, capacity by how often the
/// cars left full, decoration by the patience it would spare where the briefing says people will
/// call from (or in a car); and it drags the upgrade onto the car or floor that gains most.
///
/// It makes at most two actions in any one second of game time (a click, a drag or a toggle each),
/// at most one a frame; choosing the award's card is made while the award holds the game paused.
/// </summary>
internal sealed class StrongBot : BalanceBench.IBalanceBot
{
    private readonly HeadlessHost host;
    private readonly Building building;
    private readonly UpgradAwardData award;
    private readonly UpgradeLibrary upgrades = Library.upgraddeLibrary;
    private readonly bool peopleNeedAccess;
    private readonly bool takesNewCar;

    // Game times of the last two actions: a third may follow only a second after the older one.
    private double olderAction = double.MinValue, lastAction = double.MinValue;
    private readonly Dictionary<Elevator, int> direction = new();
    // Each call (a floor, the way its people go, and whether they need an accessible car) and the cars it is given to.
    private readonly Dictionary<Call, List<Elevator>> calls = new();
    private readonly Dictionary<Elevator, Plan> plans = new();
    private readonly List<Upgrad> drags = new();

    private double carSeconds, fullSeconds, waitedSeconds, accessSeconds;

    private readonly record struct Call(Floor floor, int way, bool access);

    private sealed class Plan
    {
        public Floor at = null!;
        public bool moving;
        public readonly HashSet<Floor> riders = new();
        // The stops in the order the car serves them; a floor may come back in a later sweep.
        public readonly List<Floor> order = new();
        // Whether, after the floor it is at or going to, the car goes on the same way (from the last look).
        public bool goesOn;
        // The farthest floor it goes to in its direction before it turns (from the last look).
        public int turn;
        public bool closeDoors;
    }

    /// <param name="takesNewCar">False: the bot never takes the new-car card (the suite measures what the card is worth).</param>
    public StrongBot(HeadlessHost host, Building building, bool takesNewCar = true)
    {
        this.takesNewCar = takesNewCar;
        this.host = host;
        this.building = building;
        award = host.Assets.Load<UpgradAwardData>(UpgradAwardData.Path);
        peopleNeedAccess = Library.passengerDataLibrary.all.Any(k => k.isDisability && Reaches(k));
        // What the level hands out at the start waits in the inventory to be dragged.
        foreach (var instance in building.data.initUpgrades)
            for (int i = 0; i < instance.times; i++) drags.Add(instance.upgrade);
    }

    private bool Reaches(PassengerData kind) =>
        building.data.passengerFlow.Any(f => f.passenger == kind)
        || building.floors.Any(f => f.data.passengerFlow.Any(p => p.passenger == kind))
        || building.data.actions.Any(a => a.GetFloors()?.Any(f => f.passengerFlow.Any(p => p.passenger == kind)) == true);

    private double Now => host.Time.time;

    private readonly SortedDictionary<string, int> kinds = new();

    private Action Tag(string kind, Action edit) => !verbose ? edit : () =>
    {
        kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
        edit();
    };
    private bool CanAct => Now - olderAction >= 1.0;

    private int actionsToday, selectsToday;

    private void Spend()
    {
        actionsToday++;
        olderAction = lastAction;
        lastAction = Now;
    }

    private static readonly string? trace = Environment.GetEnvironmentVariable("BALANCE_TRACE");
    private static readonly bool verbose = Environment.GetEnvironmentVariable("BALANCE_VERBOSE") == "1";
    private int lastTraced = -1;
    private bool tracing;

    private bool listening;

    public void Tend()
    {
        // The award opens after the midnight's work (a new floor, everyone's plans), with the briefing of the day it tells.
        if (!listening)
        {
            listening = true;
            TimeManager.Instance.newDayEventHandler += TakeAward;
        }
        if (trace != null)
        {
            var clock = TimeManager.Instance;
            int minute = clock.dayTime.hours * 60 + clock.dayTime.seconds;
            tracing = $"{clock.days}:{clock.dayTime.hours}" == trace;
            if (tracing && minute != lastTraced && plans.Count > 0)
            {
                lastTraced = minute;
                var calls = string.Join(" ", this.calls.Where(c => c.Value.Count > 0).Select(c => $"{c.Key.floor.floorNum}{(c.Key.way > 0 ? "^" : "v")}{(c.Key.access ? "a" : "")}>{string.Join("", c.Value.Select(e => e.ID))}"));
                var waiting = string.Join(" ", building.floors.Where(f => f.Passengers.Count > 0).Select(f => $"{f.floorNum}:{f.Passengers.Count}"));
                Console.WriteLine($"# {clock.dayTime} waiting {waiting} calls {calls}");
                foreach (var car in building.elevators)
                {
                    var p = plans[car];
                    Console.WriteLine($"#   {car.ID} at {building.GetFloorByHeight(car.height).floorNum} pos {p.at.floorNum} mv {car.isMoving} dir {direction[car]} load {car.weight}/{car.Capacity} riders [{string.Join(",", car.Passengers.Select(x => x.target.floorNum))}] list [{string.Join(",", car.scheduleManager.Schedules.Select(x => x.target.floorNum))}] want [{string.Join(",", p.order.Select(x => x.floorNum))}] mode {car.passenegerMode} fix {car.brokenManager.fixState} {car.brokenManager.brokenValue:0.0}");
                }
            }
        }
        Watch();
        if (!CanAct) return;
        Think();
        Act();
    }

    /// <summary>The day's demand: where people waited, and how often cars ran full.</summary>
    private readonly Dictionary<Passenger, (Elevator car, int from)> unsettled = new();
    private readonly HashSet<Passenger> seenRiders = new();
    private int boardedToday, wrongWayToday;

    // The trips the cars made lately (metres, the load at departure, whether it left nearly full): what
    // speed, acceleration and capacity would have saved on them is what they are worth tomorrow.
    private readonly Queue<(float metres, int load, bool full)> legs = new();
    private const int LegsKept = 600;
    private readonly Dictionary<Elevator, bool> wasMoving = new();
    // Patience spent, by where: on each floor and in the cars (seconds times the room's rate).
    private readonly Dictionary<Floor, double> drainOn = new();
    private double drainRiding, drainWaiting;

    private void Watch()
    {
        float dt = host.Time.deltaTime;
        foreach (var car in building.elevators)
        {
            bool moving = car.isMoving;
            if (moving && !wasMoving.GetValueOrDefault(car) && car.curTarget != null)
            {
                float metres = MathF.Abs(car.curTarget.target.height - car.height);
                legs.Enqueue((metres, car.weight, car.Capacity - car.weight < 2));
                while (legs.Count > LegsKept) legs.Dequeue();
            }
            wasMoving[car] = moving;
            drainRiding += car.Passengers.Count * dt * car.GetPatientCoe();
        }
        foreach (var floor in building.floors)
        {
            if (floor.Passengers.Count == 0) continue;
            double drain = floor.Passengers.Count * dt * floor.GetPatientCoe();
            drainOn[floor] = drainOn.GetValueOrDefault(floor) + drain;
            drainWaiting += drain;
        }
        if (verbose)
            foreach (var car in building.elevators)
            {
                foreach (var p in car.Passengers)
                    if (seenRiders.Add(p)) unsettled[p] = (car, building.GetFloorByHeight(car.height).floorNum);
            }
        if (verbose && unsettled.Count > 0)
            foreach (var (p, (car, from)) in unsettled.ToList())
            {
                if (p.room != car) { unsettled.Remove(p); boardedToday++; continue; }
                if (!car.isMoving) continue;
                boardedToday++;
                if (car.speedState != Math.Sign(p.target.floorNum - from)) wrongWayToday++;
                unsettled.Remove(p);
            }
        foreach (var floor in building.floors)
        {
            if (floor.Passengers.Count == 0) continue;
            waitedSeconds += floor.Passengers.Count * dt;
            foreach (var p in floor.Passengers)
                if (p.data.isDisability) accessSeconds += dt;
        }
        foreach (var car in building.elevators)
        {
            carSeconds += dt;
            if (car.Capacity - car.weight < 2) fullSeconds += dt;
        }
    }

    private static int Num(Floor f) => f.floorNum;

    private static int Way(Passenger p) => Math.Sign(p.target.floorNum - ((Floor)p.room).floorNum);

    /// <summary>Works out, for every car, where it stands, who it carries, which calls it takes and in what order.</summary>
    private void Think()
    {
        foreach (var car in building.elevators)
        {
            if (!plans.TryGetValue(car, out var plan)) plans[car] = plan = new Plan { turn = 1 };
            var here = building.GetFloorByHeight(car.height);
            plan.moving = car.isMoving;
            // A car on its way counts from where it is going: that stop is already taken off its list.
            plan.at = car.isMoving && car.curTarget != null ? car.curTarget.target : here;
            plan.riders.Clear();
            foreach (var p in car.Passengers) plan.riders.Add(p.target);
            if (car.isMoving) direction[car] = car.speedState;
            else if (!direction.ContainsKey(car)) direction[car] = 0;
            plan.closeDoors = CloseDoors(car, plan);
        }

        AssignCalls();

        foreach (var car in building.elevators) Order(car, plans[car]);
        Park();
    }

    private readonly List<Floor> sweep1 = new(), sweep2 = new(), sweep3 = new();

    /// <summary>
    /// The collective order: first the stops ahead in the car's direction (riders' floors, the calls
    /// going that way, and where those callers go), then, turned round, the stops of the way back and
    /// the calls going back, then the calls behind it that go its first way again.
    /// </summary>
    private void Order(Elevator car, Plan plan)
    {
        int at = Num(plan.at);
        int dir = direction[car];
        if (!plan.moving) dir = Heading(car, plan, dir);
        if (!plan.moving && dir != 0 && car.Passengers.Count > 0)
        {
            // A rider on the way back who would run out of patience before the car comes round turns the car now,
            // if turning leaves fewer riders late.
            Sweep(car, plan, dir, plan.order);
            int late = Late(car, plan, plan.order);
            if (late > 0)
            {
                Sweep(car, plan, -dir, turned);
                if (Late(car, plan, turned) < late) dir = -dir;
            }
        }
        direction[car] = dir;
        Sweep(car, plan, dir, plan.order);
        int d = dir == 0 ? 1 : dir;
        plan.goesOn = sweep1.Count > 0;
        plan.turn = at;
        foreach (var f in sweep1) if ((Num(f) - plan.turn) * d > 0) plan.turn = Num(f);
        foreach (var f in sweep2) if ((Num(f) - plan.turn) * d > 0) plan.turn = Num(f);
    }

    private readonly List<Floor> turned = new();

    /// <summary>The riders whose patience runs out before the car, on this course, lets them off.</summary>
    private int Late(Elevator car, Plan plan, List<Floor> order)
    {
        float rate = MathF.Max(0.1f, car.GetPatientCoe());
        double t = 0;
        int from = Num(plan.at), late = 0;
        foreach (var stop in order)
        {
            t += TripSeconds(car, from, Num(stop)) + 0.4 + 0.1 * Boarding(stop);
            from = Num(stop);
            foreach (var p in car.Passengers)
                if (p.target == stop && p.LastTime() / rate < t + 1.0) late++;
        }
        return late;
    }

    /// <summary>The stops in collective order for a car heading <paramref name="dir"/>, into <paramref name="order"/>.</summary>
    private void Sweep(Elevator car, Plan plan, int dir, List<Floor> order)
    {
        int at = Num(plan.at);
        order.Clear();
        sweep1.Clear();
        sweep2.Clear();
        sweep3.Clear();
        int d = dir == 0 ? 1 : dir;
        foreach (var f in plan.riders)
        {
            if (f == plan.at) continue;
            Add((Num(f) - at) * d > 0 ? sweep1 : sweep2, f);
        }
        // Calls elsewhere first: whether anything lies ahead decides what happens to the callers here.
        foreach (var (call, takers) in calls)
        {
            if (!takers.Contains(car) || call.floor == plan.at) continue;
            int rel = (Num(call.floor) - at) * d;
            var list = call.way == d ? (rel > 0 ? sweep1 : sweep3) : sweep2;
            // Where those callers go is listed once they are aboard: they may well board another car first.
            Add(list, call.floor);
        }
        foreach (var (call, takers) in calls)
        {
            if (!takers.Contains(car) || call.floor != plan.at) continue;
            if (call.way == d) Callers(call, sweep1);
            else
            {
                // Callers here going back board only if the car turns here; otherwise it comes back for them.
                if (sweep1.Count > 0) Add(sweep2, call.floor);
                Callers(call, sweep2);
            }
        }
        sweep1.Sort((a, b) => (Num(a) - Num(b)) * d);
        sweep2.Sort((a, b) => (Num(b) - Num(a)) * d);
        sweep3.Sort((a, b) => (Num(a) - Num(b)) * d);
        bool hurried = Hurry(car, plan, sweep1);
        // A floor that ends one sweep and begins the next is one stop: the car serves both ways there.
        foreach (var sweep in (ReadOnlySpan<List<Floor>>)[sweep1, sweep2, sweep3])
            foreach (var f in sweep)
                if (order.Count == 0 || order[^1] != f) order.Add(f);
        if (hurried || urgentCalls.Count == 0) return;
        // The most urgent call this car took comes first, before the rest of its course.
        Floor? first = null;
        float least = float.MaxValue;
        foreach (var (call, left) in urgentCalls)
            if (left < least && call.floor != plan.at && calls.TryGetValue(call, out var takers) && takers.Count > 0 && takers[0] == car)
            {
                least = left;
                first = call.floor;
            }
        if (first == null || order.Count == 0 || order[0] == first) return;
        order.Remove(first);
        order.Insert(0, first);
    }

    /// <summary>
    /// A rider whose patience would run out on the way, with every stop ahead made, is driven to its
    /// floor first: the pickups before it wait for the way back (or for another car).
    /// </summary>
    private bool Hurry(Elevator car, Plan plan, List<Floor> ahead)
    {
        if (ahead.Count < 2 || car.Passengers.Count == 0) return false;
        float rate = car.GetPatientCoe();
        double t = 0;
        int from = Num(plan.at);
        for (int i = 0; i < ahead.Count; i++)
        {
            var stop = ahead[i];
            t += TripSeconds(car, from, Num(stop)) + 0.4 + 0.1 * Boarding(stop);
            from = Num(stop);
            foreach (var p in car.Passengers)
            {
                if (p.target != stop) continue;
                if (p.LastTime() / rate > t + 2.0) continue;
                // Late at stop i: keep only the riders' floors up to it, so the car goes straight there.
                var keep = new List<Floor>();
                for (int k = 0; k < ahead.Count; k++)
                    if (k > i || plan.riders.Contains(ahead[k])) keep.Add(ahead[k]);
                ahead.Clear();
                ahead.AddRange(keep);
                return true;
            }
        }
        return false;
    }

    private static int Boarding(Floor f) => Math.Min(f.Passengers.Count, 4);

    /// <summary>The trip's game seconds between two floors, empty-car profile.</summary>
    private double TripSeconds(Elevator car, int fromNum, int toNum)
    {
        if (fromNum == toNum) return 0;
        double d = Math.Abs(building.floors[toNum - 1].height - building.floors[fromNum - 1].height);
        double v = car.MaxSpeed, a = car.Acceleration;
        return d < v * v / a ? 2 * Math.Sqrt(d / a) : d / v + v / a;
    }

    /// <summary>Where the people of a call go, read off their floor: the stops after they board.</summary>
    private static void Callers(Call call, List<Floor> list)
    {
        foreach (var p in call.floor.Passengers)
            if (Way(p) == call.way && p.data.isDisability == call.access) Add(list, p.target);
    }

    private static void Add(List<Floor> list, Floor f)
    {
        if (!list.Contains(f)) list.Add(f);
    }

    /// <summary>A stopped car keeps its direction while it has work ahead, turns when it has work only behind, rests without any.</summary>
    private int Heading(Elevator car, Plan plan, int dir)
    {
        int at = Num(plan.at);
        bool above = false, below = false;
        int hereWay = 0;
        foreach (var f in plan.riders)
        {
            if (Num(f) > at) above = true;
            if (Num(f) < at) below = true;
        }
        foreach (var (call, takers) in calls)
        {
            if (!takers.Contains(car)) continue;
            if (call.floor == plan.at) hereWay = call.way;
            else if (Num(call.floor) > at) above = true;
            else below = true;
        }
        if (dir > 0 && above || dir < 0 && below) return dir;
        if (above && below) return dir == 0 ? (hereWay != 0 ? hereWay : 1) : -dir;
        if (above) return 1;
        if (below) return -1;
        return hereWay;
    }

    /// <summary>
    /// The doors stay shut at a stop where the car goes on one way (for its riders or for the calls it
    /// took) and all the people waiting there go the other: they would ride the long way round.
    /// </summary>
    private bool CloseDoors(Elevator car, Plan plan)
    {
        int dir = direction[car];
        int at = Num(plan.at);
        bool goesOn = plan.goesOn;
        foreach (var f in plan.riders) if ((Num(f) - at) * dir > 0) goesOn = true;
        if (dir == 0 || !goesOn) return false;
        int with = 0, against = 0;
        foreach (var p in plan.at.Passengers)
        {
            if (Way(p) == dir) with++;
            else against++;
        }
        return with == 0 && against > 0;
    }

    private readonly Dictionary<Call, HashSet<Elevator>> before = new();
    private readonly HashSet<Elevator> servesAccess = new();
    private readonly List<(double cost, Elevator car)> candidates = new();
    private readonly Dictionary<Call, (int weight, int lightest, float least)> waitingCalls = new();
    // Calls whose most impatient person has little patience left: a car comes straight for them.
    private readonly Dictionary<Call, float> urgentCalls = new();
    // Sooner, and the cars leave their courses so often that the angers they put off come all together.
    private const float UrgentSeconds = 8f;

    private void AssignCalls()
    {
        foreach (var (call, takers) in calls) before[call] = new HashSet<Elevator>(takers);
        calls.Clear();
        servesAccess.Clear();
        waitingCalls.Clear();
        foreach (var floor in building.floors)
            foreach (var p in floor.Passengers)
            {
                var call = new Call(floor, Way(p), p.data.isDisability);
                var (w, l, least) = waitingCalls.GetValueOrDefault(call, (0, int.MaxValue, float.MaxValue));
                float left = p.LastTime() / MathF.Max(0.1f, floor.GetPatientCoe());
                waitingCalls[call] = (w + p.weight, Math.Min(l, p.weight), MathF.Min(least, left));
            }
        // People who need an accessible car first: only some cars can take them, and those are kept for them.
        urgentCalls.Clear();
        foreach (var (call, (weight, lightest, least)) in waitingCalls)
            if (call.access) Give(call, weight, lightest, least);
        foreach (var (call, (weight, lightest, least)) in waitingCalls)
            if (!call.access) Give(call, weight, lightest, least);
        before.Clear();
    }

    /// <summary>
    /// Gives a call to the car that reaches it soonest, and to the next ones as long as the cars
    /// chosen have no room for everybody waiting there.
    /// </summary>
    private void Give(Call call, int weight, int lightest, float least)
    {
        before.TryGetValue(call, out var had);
        bool urgent = least < UrgentSeconds;
        if (urgent) urgentCalls[call] = least;
        candidates.Clear();
        foreach (var car in building.elevators)
        {
            if (!car.IsInService()) continue;
            if (call.access && car.upgradManager.GetUpgradeTimes(upgrades.accessibility) <= 0) continue;
            var plan = plans[car];
            // A full car stops only where its riders get off; it has no room for anyone until then.
            if (car.Capacity - car.weight < lightest) continue;
            // For an urgent call, what counts is how far the car is: it leaves its course to come.
            double cost = (urgent ? Math.Abs(Num(call.floor) - Num(plan.at)) : Route(car, plan, call)) + 0.5 * plan.riders.Count;
            if (plan.riders.Contains(call.floor)) cost -= 2;
            // A call stays with its car unless another is clearly sooner: every change costs clicks.
            if (had != null && had.Contains(car)) cost -= 2.5;
            if (!call.access && servesAccess.Contains(car)) cost += 4;
            candidates.Add((cost, car));
        }
        if (candidates.Count == 0) return;
        candidates.Sort((a, b) => a.cost.CompareTo(b.cost));
        var takers = calls[call] = new List<Elevator>();
        int room = 0;
        foreach (var (_, car) in candidates)
        {
            takers.Add(car);
            if (call.access) servesAccess.Add(car);
            room += car.Capacity - car.weight;
            if (room >= weight) break;
        }
    }

    /// <summary>Floors the car travels before it can take a call, along its present course.</summary>
    private int Route(Elevator car, Plan plan, Call call)
    {
        int at = Num(plan.at), to = Num(call.floor);
        int dir = direction[car];
        if (dir == 0) return Math.Abs(to - at);
        int rel = (to - at) * dir;
        // Ahead and going its way: on the way.
        if (call.way == dir && rel >= 0) return Math.Abs(to - at);
        int turn = plan.turn;
        foreach (var f in plan.riders)
            if ((Num(f) - turn) * dir > 0) turn = Num(f);
        if (call.way != dir)
        {
            if ((to - turn) * dir > 0) turn = to;
            return Math.Abs(turn - at) + Math.Abs(turn - to);
        }
        // Behind and going the car's way: down and back up again.
        return Math.Abs(turn - at) + Math.Abs(turn - to) + 2;
    }

    /// <summary>An idle car goes down to the lobby, where people come in, unless a car is there or on its way.</summary>
    private void Park()
    {
        var lobby = building.floors[0];
        Elevator? parker = null;
        int best = int.MaxValue;
        foreach (var car in building.elevators)
        {
            var plan = plans[car];
            if (plan.at == lobby || plan.order.Contains(lobby)) return;
            if (plan.moving || plan.order.Count > 0 || !car.IsInService()) continue;
            int cost = Num(plan.at) - 1 - (Lists(car, lobby) ? 100 : 0);
            if (cost < best)
            {
                best = cost;
                parker = car;
            }
        }
        if (parker != null) plans[parker].order.Add(lobby);
    }

    private static bool Lists(Elevator car, Floor floor)
    {
        foreach (var s in car.scheduleManager.Schedules)
            if (s.target == floor) return true;
        return false;
    }

    /// <summary>Makes the most urgent change of all, or selects the car it belongs to.</summary>
    private void Act()
    {
        var panel = building.operationPanel;
        Elevator? chosen = null;
        Action? edit = null;
        int urgency = int.MaxValue;
        foreach (var car in building.elevators)
        {
            var (u, e) = Needs(car);
            if (e == null) continue;
            // Between equals, the selected car first: it needs no click on its shaft.
            if (u < urgency || u == urgency && car == panel.targetElevator)
            {
                urgency = u;
                chosen = car;
                edit = e;
            }
        }
        if (drags.Count > 0 && 1 < urgency)
        {
            Drag(drags[0]);
            drags.RemoveAt(0);
            Spend();
            return;
        }
        if (chosen == null || edit == null) return;
        if (tracing) Console.WriteLine($"#     act {(panel.targetElevator != chosen ? "select" : "edit")} {chosen.ID} urgency {urgency} {edit.Method.Name}");
        if (panel.targetElevator != chosen)
        {
            panel.ChangeTargetElevator(chosen);
            selectsToday++;
        }
        else
        {
            edit();
        }
        Spend();
    }

    /// <summary>The change a car needs most, with its urgency (smaller is sooner).</summary>
    private (int urgency, Action? edit) Needs(Elevator car)
    {
        var plan = plans[car];
        var schedules = car.scheduleManager;
        var list = schedules.Schedules;
        var wear = car.brokenManager;

        if (schedules.mode != ScheduleMode.manual) return (0, schedules.ChangeLoopState);
        if (wear.fixState == FixState.none && wear.isBroken) return (1, wear.ChangeFix);
        if (wear.fixState == FixState.fix && wear.brokenValue <= 0) return (1, wear.ChangeFix);

        bool shut = car.passenegerMode == PassenegerMode.forbidden;
        if (shut != plan.closeDoors && (plan.moving || shut))
            return (plan.moving ? 3 : 2, Tag(shut ? "open" : "close", car.ChangePassenegrMode));

        var order = plan.order;
        // The first place where the list and the plan differ; the head is what the car takes next.
        int k = 0;
        while (k < list.Count && k < order.Count && list[k].target == order[k]) k++;
        if (k < list.Count || k < order.Count)
        {
            int u = k > 0 ? 6 : plan.moving ? 4 : 2;
            if (k == order.Count)
            {
                var extra = list[k];
                return (k > 0 ? 5 : u, Tag("remove-extra", () => schedules.RemoveSchedule(extra)));
            }
            var want = order[k];
            int j = -1;
            for (int i = k + 1; i < list.Count; i++)
                if (list[i].target == want) { j = i; break; }
            if (j > 0) return (u, Tag(k == 0 ? "move-head" : "move", () => schedules.MoveSchedule(j, k)));
            if (k < list.Count && !order.Skip(k).Contains(list[k].target))
            {
                var stale = list[k];
                return (k > 0 ? 5 : u, Tag("remove-stale", () => schedules.RemoveSchedule(stale)));
            }
            return (u, Tag(k == 0 ? "add-head" : "add", () => building.operationPanel.AddSchedule(want.floorNum)));
        }

        // Rest a worn car while it has nothing to do and the others can cope.
        if (wear.fixState == FixState.none && !plan.moving && car.Passengers.Count == 0 && list.Count == 0
            && wear.brokenValue >= 0.3f * car.data.maxBroken && FewWaiting())
            return (7, wear.ChangeFix);
        return (int.MaxValue, null);
    }

    private bool FewWaiting()
    {
        int waiting = 0;
        foreach (var f in building.floors) waiting += f.Passengers.Count;
        return waiting <= 1;
    }

    /// <summary>The morning award: the card that suits yesterday's demand.</summary>
    private void TakeAward()
    {
        var offer = BalanceBench.DrawAward(building, award);
        if (offer.Count == 0) return;
        // The briefing beside the cards: the award window tells it when it opens.
        if (building.forecast.Day != TimeManager.Instance.days) building.forecast.Compute(building);
        var pick = offer.OrderByDescending(Worth).First();
        if (pick == upgrades.elevator) building.AddElevator(Library.elevatorLibrary.elevator!);
        else
        {
            building.upgradManager.Upgrades(pick);
            drags.Add(pick);
        }
        if (verbose)
        {
            var kit = string.Join(" ", building.elevators.Select(c => c.ID + ":" + string.Join(",", c.upgradManager.slotDic.Values.Where(v => v != null).Select(v => v!.upgrade.name + v.times))));
            Console.WriteLine($"# day {TimeManager.Instance.days}: {building.floors.Count} floors, {building.Humans.Count} people, actions {actionsToday} (selects {selectsToday}), full {fullSeconds / Math.Max(1, carSeconds):0.00}, took {pick.name}; boarded {boardedToday} wrong way {wrongWayToday}; {kit}");
            boardedToday = wrongWayToday = 0;
            Console.WriteLine("#   edits " + string.Join(" ", kinds.Select(k => $"{k.Key}={k.Value}")));
            kinds.Clear();
        }
        actionsToday = selectsToday = 0;
        // Yesterday counts most; the days before fade.
        drainRiding *= 0.5;
        drainWaiting *= 0.5;
        foreach (var f in drainOn.Keys.ToList()) drainOn[f] *= 0.5;

        carSeconds = fullSeconds = waitedSeconds = accessSeconds = 0;
    }

    // Patience spared is not throughput gained: a calmer floor only buys time. Measured over the levels,
    // decoration pays best at about a third of what its share of the patience says.
    private const double DecorationWeight = 0.35;

    /// <summary>An empty-car trip time of <paramref name="metres"/> at top speed <paramref name="v"/> and acceleration <paramref name="a"/>.</summary>
    private static double Trip(double metres, double v, double a) =>
        metres < v * v / a ? 2 * Math.Sqrt(metres / a) : metres / v + v / a;

    /// <summary>The share of a car's time on its recent trips that speed and acceleration levels would save.</summary>
    private double TravelGain(Elevator car, int speedLevels, int accelerationLevels)
    {
        if (legs.Count == 0) return 0;
        int sp = car.upgradManager.GetUpgradeTimes(upgrades.speed), ac = car.upgradManager.GetUpgradeTimes(upgrades.acceleration);
        double before = 0, saved = 0;
        foreach (var (metres, load, _) in legs)
        {
            double slow = 1 + load / 24.0;
            double t0 = Trip(metres, car.TopSpeedAt(sp) / slow, car.AccelerationAt(ac) / slow);
            double t1 = Trip(metres, car.TopSpeedAt(sp + speedLevels) / slow, car.AccelerationAt(ac + accelerationLevels) / slow);
            before += t0 + StopSeconds;
            saved += t0 - t1;
        }
        return saved / before;
    }

    // What a stop costs besides the trip: the settle, the pause and a few people off and on.
    private const double StopSeconds = 0.6;

    /// <summary>
    /// What a card is worth as a share of the building's service: for a car's speed, acceleration and
    /// capacity, what they would have saved on the cars' recent trips (over all the cars); for
    /// decoration, the share of the patience that would not be spent where it goes, on the floors
    /// the day's briefing says people will call from or in the cars.
    /// </summary>
    private double Worth(Upgrad u)
    {
        var cars = building.elevators;
        int n = Math.Max(1, cars.Count);
        if (u == upgrades.elevator) return takesNewCar ? 10 : -1;
        if (u == upgrades.accessibility) return AccessWorth();
        var car = DragTarget(u);
        if (u == upgrades.decoratation)
        {
            var (carWorth, _, floorWorth, _) = Calming(u);
            return DecorationWeight * Math.Max(carWorth, floorWorth);
        }
        if (car == null) return 0;
        if (u == upgrades.speed) return TravelGain(car, 1, 0) / n;
        if (u == upgrades.acceleration) return TravelGain(car, 0, 1) / n;
        if (u == upgrades.capacity)
        {
            int fullLegs = legs.Count(l => l.full);
            return legs.Count == 0 ? 0 : (double)fullLegs / legs.Count * 3.0 / Math.Max(1, car.Capacity) / n;
        }
        return 0.001;
    }

    /// <summary>
    /// Where a decoration would spare the most patience, as a share of all the patience spent lately:
    /// the car with the least of it (its riders, over all the cars) and the floor the briefing points at.
    /// </summary>
    private (double carWorth, Elevator? car, double floorWorth, Floor? floor) Calming(Upgrad u)
    {
        double total = drainRiding + drainWaiting;
        var car = DragTarget(u);
        var floor = CalmestNeeded(u, out double share);
        if (total <= 0) return (0, car, 0, floor);
        static double Cut(int level) => 1 - PassengerRoom.PatientCoeAt(level + 1) / PassengerRoom.PatientCoeAt(level);
        double carWorth = car == null ? 0 : Cut(car.upgradManager.GetUpgradeTimes(u)) * drainRiding / total / Math.Max(1, building.elevators.Count);
        double floorWorth = floor == null ? 0 : Cut(floor.upgradManager.GetUpgradeTimes(u)) * share * drainWaiting / total;
        return (carWorth, car, floorWorth, floor);
    }

    /// <summary>
    /// The floor whose people will spend the most patience today that can still take decoration: the
    /// day's briefing tells the trips each floor will start, yesterday how long each trip waited there.
    /// </summary>
    private Floor? CalmestNeeded(Upgrad u, out double share)
    {
        share = 0;
        var forecast = building.forecast;
        double trips = 0;
        for (int f = 0; f < Math.Min(forecast.FloorCount, building.floors.Count); f++)
            for (int h = 0; h < DayForecast.Hours; h++) trips += forecast.Trips(f, h);
        if (trips <= 0 || drainWaiting <= 0) return null;
        Floor? best = null;
        for (int f = 0; f < Math.Min(forecast.FloorCount, building.floors.Count); f++)
        {
            var floor = building.floors[f];
            if (!floor.upgradManager.CanUpgrade(u) || !UpgradOffer.TakesWithEffect(floor.upgradManager, u, upgrades)) continue;
            double planned = 0;
            for (int h = 0; h < DayForecast.Hours; h++) planned += forecast.Trips(f, h);
            // Drain per trip on this floor yesterday, at the floor's present rate; the building's mean where it had none.
            double perTrip = drainWaiting / trips;
            double mine = planned * perTrip / drainWaiting;
            if (drainOn.TryGetValue(floor, out double d) && d > 0) mine = 0.5 * mine + 0.5 * d / drainWaiting;
            if (mine > share)
            {
                share = mine;
                best = floor;
            }
        }
        return best;
    }

    private Elevator? DragTarget(Upgrad u)
    {
        Elevator? target = null;
        int Rank(Elevator car) => car.upgradManager.GetUpgradeTimes(u)
            - (u == upgrades.capacity && peopleNeedAccess && car.upgradManager.GetUpgradeTimes(upgrades.accessibility) > 0 ? 10 : 0);
        foreach (var car in building.elevators)
            if (car.upgradManager.CanUpgrade(u) && UpgradOffer.TakesWithEffect(car.upgradManager, u, upgrades) && (target == null || Rank(car) < Rank(target)))
                target = car;
        return target;
    }

    /// <summary>What a card for wheelchair room is worth: a first accessible car above all, then as many as the waiting asks for.</summary>
    private double AccessWorth()
    {
        var cars = building.elevators;
        var u = upgrades.accessibility;
        if (!peopleNeedAccess) return 0.01;
        int fitted = cars.Count(c => c.upgradManager.GetUpgradeTimes(u) > 0);
        if (fitted == cars.Count) return 0.01;
        if (fitted == 0) return 0.95;
        // As many accessible cars as the share of the waiting that was people who need one.
        double share = waitedSeconds > 0 ? accessSeconds / waitedSeconds : 0;
        return (double)fitted / cars.Count < share ? 0.85 : fitted * 2 < cars.Count ? 0.6 : 0.3;
    }

    /// <summary>Drags one upgrade from the inventory onto the floor or car that needs it most.</summary>
    private void Drag(Upgrad u)
    {
        if (building.upgradManager.GetUpgradeTimes(u) <= 0) return;
        if (u == upgrades.decoratation)
        {
            var (carWorth, car, floorWorth, floor) = Calming(u);
            if (floor != null && (car == null || floorWorth >= carWorth))
            {
                if (floor.upgradManager.TryUpgrade(u)) building.upgradManager.RemoveUpgrad(u);
                return;
            }
            if (car != null && car.upgradManager.TryUpgrade(u)) building.upgradManager.RemoveUpgrad(u);
            return;
        }
        var target = DragTarget(u);
        if (target != null && target.upgradManager.TryUpgrade(u)) building.upgradManager.RemoveUpgrad(u);
    }

}

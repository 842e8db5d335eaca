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
/// for a car going their way; it sends a broken car for repair, rests a worn car while demand is low,
/// and parks an idle car at the lobby. Each morning it takes the award card that suits yesterday's
/// demand and drags the upgrade onto the car or floor that needs it.
///
/// It makes at most two actions in any one second of game time (a click, a drag or a toggle each),
/// at most one a frame; choosing the award's card is made while the award holds the game paused.
/// </summary>
internal sealed class SkilledBot : BalanceBench.IBalanceBot
{
    private readonly HeadlessHost host;
    private readonly Building building;
    private readonly UpgradAwardData award;
    private readonly UpgradeLibrary upgrades = Library.upgraddeLibrary;
    private readonly bool peopleNeedAccess;

    // Game times of the last two actions: a third may follow only a second after the older one.
    private double olderAction = double.MinValue, lastAction = double.MinValue;
    private readonly Dictionary<Elevator, int> direction = new();
    // Each floor's call (ordinary people, or people who need an accessible car) and the car it is given to.
    private readonly Dictionary<(Floor floor, bool access), Elevator> calls = new();
    private readonly Dictionary<Elevator, Plan> plans = new();
    private readonly List<Upgrad> drags = new();

    // Yesterday's demand, read by the morning choice.
    private readonly Dictionary<Floor, double> waitedOn = new();
    private double carSeconds, fullSeconds;

    private sealed class Plan
    {
        public Floor at = null!;
        public bool moving;
        public readonly HashSet<Floor> riders = new();
        public readonly HashSet<Floor> stops = new();
        public readonly List<Floor> order = new();
        public bool closeDoors;
    }

    public SkilledBot(HeadlessHost host, Building building)
    {
        this.host = host;
        this.building = building;
        award = host.Assets.Load<UpgradAwardData>(UpgradAwardData.Path);
        peopleNeedAccess = Library.passengerDataLibrary.all.Any(k => k.isDisability && Reaches(k));
        TimeManager.Instance.daysUpdateEventHanlder += TakeAward;
        // What the level hands out at the start waits in the inventory to be dragged.
        foreach (var instance in building.data.initUpgrades)
            for (int i = 0; i < instance.times; i++) drags.Add(instance.upgrade);
    }

    private bool Reaches(PassengerData kind) =>
        building.data.passengerFlow.Any(f => f.passenger == kind)
        || building.floors.Any(f => f.data.passengerFlow.Any(p => p.passenger == kind))
        || building.data.actions.Any(a => a.GetFloors()?.Any(f => f.passengerFlow.Any(p => p.passenger == kind)) == true);

    private double Now => host.Time.time;

    private bool CanAct => Now - olderAction >= 1.0;

    private void Spend()
    {
        olderAction = lastAction;
        lastAction = Now;
    }

    public void Tend()
    {
        Watch();
        if (!CanAct) return;
        Think();
        Act();
    }

    /// <summary>The day's demand: where people waited, and how often cars ran full.</summary>
    private void Watch()
    {
        float dt = host.Time.deltaTime;
        foreach (var floor in building.floors)
            if (floor.Passengers.Count > 0)
                waitedOn[floor] = waitedOn.GetValueOrDefault(floor) + floor.Passengers.Count * dt;
        foreach (var car in building.elevators)
        {
            carSeconds += dt;
            if (car.Capacity - car.weight < 2) fullSeconds += dt;
        }
    }

    private static int Num(Floor f) => f.floorNum;

    /// <summary>Works out, for every car, where it stands, who it carries, which calls it takes and in what order.</summary>
    private void Think()
    {
        foreach (var car in building.elevators)
        {
            if (!plans.TryGetValue(car, out var plan)) plans[car] = plan = new Plan();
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

        foreach (var car in building.elevators)
        {
            var plan = plans[car];
            plan.stops.Clear();
            foreach (var f in plan.riders) plan.stops.Add(f);
            foreach (var (call, taker) in calls)
                if (taker == car) plan.stops.Add(call.floor);
            plan.stops.Remove(plan.at);
            if (!car.isMoving) direction[car] = Heading(direction[car], Num(plan.at), plan.stops);
            Order(plan, direction[car]);
        }
        Park();
    }

    /// <summary>A stopped car keeps its direction while stops lie ahead, turns when they lie only behind, rests without any.</summary>
    private static int Heading(int dir, int at, HashSet<Floor> stops)
    {
        bool above = false, below = false;
        foreach (var f in stops)
        {
            if (Num(f) > at) above = true;
            if (Num(f) < at) below = true;
        }
        if (dir > 0 && above || dir < 0 && below) return dir;
        if (above && below) return dir == 0 ? 1 : -dir;
        return above ? 1 : below ? -1 : 0;
    }

    private static void Order(Plan plan, int dir)
    {
        plan.order.Clear();
        int at = Num(plan.at);
        int d = dir == 0 ? 1 : dir;
        foreach (var f in plan.stops) if ((Num(f) - at) * d > 0) plan.order.Add(f);
        plan.order.Sort((a, b) => (Num(a) - Num(b)) * d);
        int ahead = plan.order.Count;
        foreach (var f in plan.stops) if ((Num(f) - at) * d < 0) plan.order.Add(f);
        plan.order.Sort(ahead, plan.order.Count - ahead, Comparer<Floor>.Create((a, b) => (Num(b) - Num(a)) * d));
    }

    /// <summary>
    /// The doors stay shut at a stop where the car goes on one way (its riders say so) and most of
    /// the people waiting there go the other: they would ride the long way round.
    /// </summary>
    private bool CloseDoors(Elevator car, Plan plan)
    {
        int dir = direction[car];
        int at = Num(plan.at);
        bool goesOn = false;
        foreach (var f in plan.riders) if ((Num(f) - at) * dir > 0) goesOn = true;
        if (dir == 0 || !goesOn) return false;
        int with = 0, against = 0;
        foreach (var p in plan.at.Passengers)
        {
            if ((Num(p.target) - at) * dir > 0) with++;
            else against++;
        }
        return against > with;
    }

    private void AssignCalls()
    {
        var keep = new Dictionary<(Floor, bool), Elevator>(calls);
        calls.Clear();
        foreach (var floor in building.floors)
        {
            bool ordinary = false, access = false;
            int lightest = int.MaxValue;
            foreach (var p in floor.Passengers)
            {
                if (p.data.isDisability) access = true;
                else ordinary = true;
                lightest = Math.Min(lightest, p.weight);
            }
            if (ordinary) Give((floor, false), lightest, keep);
            if (access) Give((floor, true), lightest, keep);
        }
    }

    private void Give((Floor floor, bool access) call, int lightest, Dictionary<(Floor, bool), Elevator> before)
    {
        Elevator? best = null;
        double bestCost = double.MaxValue;
        before.TryGetValue(call, out var had);
        foreach (var car in building.elevators)
        {
            if (!car.IsInService()) continue;
            if (call.access && car.upgradManager.GetUpgradeTimes(upgrades.accessibility) <= 0) continue;
            var plan = plans[car];
            if (plan.closeDoors && plan.at == call.floor) continue;
            double cost = Route(car, plan, Num(call.floor)) + 0.5 * plan.riders.Count;
            if (car.Capacity - car.weight < lightest) cost += 8;
            if (plan.riders.Contains(call.floor)) cost -= 3;
            // A call stays with its car unless another is clearly sooner: every change costs clicks.
            if (car == had) cost -= 2.5;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = car;
            }
        }
        if (best != null) calls[call] = best;
    }

    /// <summary>Floors the car passes before it reaches floor <paramref name="to"/>, along its present course.</summary>
    private int Route(Elevator car, Plan plan, int to)
    {
        int at = Num(plan.at);
        int dir = direction[car];
        if (dir == 0 || (to - at) * dir >= 0) return Math.Abs(to - at);
        int turn = at;
        foreach (var f in plan.riders)
            if ((Num(f) - turn) * dir > 0) turn = Num(f);
        return Math.Abs(turn - at) + Math.Abs(turn - to);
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
            if (plan.at == lobby || plan.stops.Contains(lobby)) return;
            if (plan.moving || plan.stops.Count > 0 || !car.IsInService()) continue;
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
        if (panel.targetElevator != chosen) panel.ChangeTargetElevator(chosen);
        else edit();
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
            return (plan.moving ? 3 : 2, car.ChangePassenegrMode);

        var order = plan.order;
        // The head of the list is what the car takes next.
        var head = list.Count > 0 ? list[0].target : null;
        var want = order.Count > 0 ? order[0] : null;
        if (head != want)
        {
            int u = plan.moving ? 4 : 2;
            if (want == null) return (u, () => schedules.RemoveSchedule(list[0]));
            int i = IndexOf(list, want);
            if (i > 0) return (u, () => schedules.MoveSchedule(i, 0));
            if (head != null && !order.Contains(head)) return (u, () => schedules.RemoveSchedule(list[0]));
            return (u, () => building.operationPanel.AddSchedule(want.floorNum));
        }
        // Stops nobody needs any more, and stops listed twice.
        for (int i = 1; i < list.Count; i++)
        {
            var f = list[i].target;
            if (!order.Contains(f) || IndexOf(list, f) < i)
            {
                var stale = list[i];
                return (5, () => schedules.RemoveSchedule(stale));
            }
        }
        for (int k = 1; k < order.Count; k++)
        {
            if (k < list.Count && list[k].target == order[k]) continue;
            int i = IndexOf(list, order[k]);
            int to = k;
            if (i > k) return (6, () => schedules.MoveSchedule(i, to));
            var f = order[k];
            return (6, () => building.operationPanel.AddSchedule(f.floorNum));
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

    private static int IndexOf(List<Schedule> list, Floor floor)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].target == floor) return i;
        return -1;
    }

    /// <summary>The morning award: the card that suits yesterday's demand.</summary>
    private void TakeAward()
    {
        var offerList = new List<WeightedItem<Upgrad>>(award.upgradesWhiteList);
        if (building.elevators.Count >= building.data.shaftCount)
            offerList.RemoveAll(w => w.Item == upgrades.elevator);
        var offer = M_Math.GetUniqueRandomItems(offerList, award.upgradCount);
        var pick = offer.OrderByDescending(Worth).First();
        if (pick == upgrades.elevator) building.AddElevator(Library.elevatorLibrary.elevator!);
        else
        {
            building.upgradManager.Upgrades(pick);
            drags.Add(pick);
        }
        waitedOn.Clear();
        carSeconds = fullSeconds = 0;
    }

    private double Worth(Upgrad u)
    {
        var cars = building.elevators;
        if (u == upgrades.elevator) return 100;
        if (u == upgrades.accessibility)
        {
            if (!peopleNeedAccess) return 1;
            int fitted = cars.Count(c => c.upgradManager.GetUpgradeTimes(u) > 0);
            if (fitted == cars.Count) return 1;
            return fitted == 0 ? 95 : fitted * 2 < cars.Count ? 60 : 30;
        }
        if (u == upgrades.decoratation)
        {
            var floor = BusiestFloor(u);
            if (floor == null) return 20;
            int level = floor.upgradManager.GetUpgradeTimes(u);
            return level == 0 ? 72 : level == 1 ? 50 : 20;
        }
        if (!cars.Any(c => c.upgradManager.CanUpgrade(u))) return 0;
        double full = carSeconds > 0 ? fullSeconds / carSeconds : 0;
        bool tall = building.floors.Count >= 8;
        if (u == upgrades.capacity) return 40 + 40 * full;
        if (u == upgrades.speed) return tall ? 56 : 46;
        if (u == upgrades.acceleration) return tall ? 44 : 50;
        if (u == upgrades.automatic) return cars.Min(c => c.upgradManager.GetUpgradeTimes(u)) == 1 ? 55 : 42;
        return 10;
    }

    /// <summary>The floor where people waited longest yesterday that can still take <paramref name="u"/>.</summary>
    private Floor? BusiestFloor(Upgrad u)
    {
        Floor? best = null;
        double most = 0;
        foreach (var (floor, seconds) in waitedOn)
        {
            if (seconds > most && floor.upgradManager.CanUpgrade(u))
            {
                most = seconds;
                best = floor;
            }
        }
        return best;
    }

    /// <summary>Drags one upgrade from the inventory onto the floor or car that needs it most.</summary>
    private void Drag(Upgrad u)
    {
        if (building.upgradManager.GetUpgradeTimes(u) <= 0) return;
        if (u == upgrades.decoratation && BusiestFloor(u) is { } floor)
        {
            if (floor.upgradManager.TryUpgrade(u)) building.upgradManager.RemoveUpgrad(u);
            return;
        }
        Elevator? target = null;
        foreach (var car in building.elevators)
            if (car.upgradManager.CanUpgrade(u) && (target == null || car.upgradManager.GetUpgradeTimes(u) < target.upgradManager.GetUpgradeTimes(u)))
                target = car;
        if (target != null && target.upgradManager.TryUpgrade(u)) building.upgradManager.RemoveUpgrad(u);
    }
}

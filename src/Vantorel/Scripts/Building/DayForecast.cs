namespace Vantorel.Model;

/// <summary>
/// The day ahead, as the morning award tells it: the car trips expected to start on each floor in
/// each hour, the busiest hours and the way they go, who is new today, and each car's wear with
/// what a day of its present use would do to it.
///
/// Everyone in the building planned the day at midnight, so their trips are read from their plans:
/// each planned step is played forward on a copy of the person (where they stand, their target
/// floors, their weight), never on the person. What the plans cannot say is counted by its odds:
/// a short trip is walked by the stairs as often as the stairs rule says (those are not car trips;
/// <see cref="StairTrips"/> holds them), a target chosen at random is spread over the floors it may
/// be, and the people who will come in during the day (the flows, the guests someone brings) are
/// counted from each flow's rate with a few made-up days of their kind. The made-up draws use a
/// random source of this forecast's own, seeded by the day, so that telling the day changes
/// nothing in the game and the same morning is always told the same way.
/// </summary>
public sealed class DayForecast
{
    public const int Hours = 24;
    public const int TicksPerDay = Hours * 60;
    /// <summary>Made-up arrivals per hour of each flow, spread evenly over the hour.</summary>
    public const int ArrivalSamples = 4;
    /// <summary>Made-up days for each guest someone brings in.</summary>
    public const int GuestSamples = 4;
    /// <summary>The busiest hours the briefing lists.</summary>
    public const int BusiestCount = 3;
    // Guests who bring guests: deeper than this is not told.
    private const int MaxGuestDepth = 2;
    // A car's use is read over at least an hour of play, so that a start or a continue does not count as a day.
    private const int MinUseTicks = 60;

    private float[] trips = [];
    private float[] stairs = [];
    private readonly float[] up = new float[Hours];
    private readonly float[] down = new float[Hours];
    private readonly List<ForecastHour> busiest = new();
    private readonly List<ForecastNews> news = new();
    private readonly List<CarOutlook> cars = new();
    private readonly Dictionary<Elevator, (float worn, long tick)> lastUse = new();
    private readonly Dictionary<Elevator, float> usePerTick = new();
    private readonly List<Guest> guests = new();
    private readonly List<(int tick, int order, HumanPattern pattern)> plan = new();
    private readonly Walk walk = new();
    private Building building = null!;
    private Random random = new(0);

    /// <summary>The day counter of the day told.</summary>
    public int Day { get; private set; } = -1;

    /// <summary>The floors told, bottom first.</summary>
    public int FloorCount { get; private set; }

    /// <summary>The car trips expected to start on the floor (0 is the first floor) in the hour.</summary>
    public float Trips(int floorIndex, int hour) => trips[floorIndex * Hours + hour];

    /// <summary>The trips expected to be walked by the stairs from the floor in the hour.</summary>
    public float StairTripsAt(int floorIndex, int hour) => stairs[floorIndex * Hours + hour];

    public ForecastHour Hour(int hour) => new(hour, up[hour] + down[hour], up[hour], down[hour]);

    /// <summary>All the car trips expected today.</summary>
    public float TotalTrips { get; private set; }

    /// <summary>All the trips expected to be walked by the stairs today.</summary>
    public float StairTrips { get; private set; }

    /// <summary>The most trips of one floor in one hour.</summary>
    public float MaxCell { get; private set; }

    /// <summary>The <see cref="BusiestCount"/> hours with the most trips, busiest first (hours without any left out).</summary>
    public IReadOnlyList<ForecastHour> Busiest => busiest;

    public IReadOnlyList<ForecastNews> News => news;

    /// <summary>Every car, in letter order.</summary>
    public IReadOnlyList<CarOutlook> Cars => cars;

    /// <summary>
    /// Notes each car's wear so far, and how fast it grew since the last note: called when play starts
    /// and at every midnight, so that the morning knows each car's use over the day before.
    /// </summary>
    public void MarkUse(Building building)
    {
        long tick = NowTick(TimeManager.Instance);
        foreach (var car in building.elevators)
        {
            float worn = car.brokenManager.wornTotal;
            if (lastUse.TryGetValue(car, out var last) && tick - last.tick >= MinUseTicks)
                usePerTick[car] = MathF.Max(0f, worn - last.worn) / (tick - last.tick);
            if (!lastUse.TryGetValue(car, out last) || tick - last.tick >= MinUseTicks) lastUse[car] = (worn, tick);
        }
    }

    /// <summary>Tells the day from now on for <paramref name="building"/>, as it stands.</summary>
    public void Compute(Building building)
    {
        this.building = building;
        var clock = TimeManager.Instance;
        Day = clock.days;
        int now = clock.dayTime.hours * 60 + clock.dayTime.seconds;
        FloorCount = building.floors.Count;
        int cells = FloorCount * Hours;
        if (trips.Length != cells)
        {
            trips = new float[cells];
            stairs = new float[cells];
        }
        else
        {
            Array.Clear(trips);
            Array.Clear(stairs);
        }
        Array.Clear(up);
        Array.Clear(down);
        guests.Clear();
        random = new Random(unchecked(Day * 7919 + FloorCount * 31 + now));
        walk.Resize(FloorCount);

        foreach (var human in building.Humans)
            if (!human.HasLeft) PlayPlanned(human, now);
        foreach (var flow in building.data.passengerFlow) Arrivals(flow, null, now);
        foreach (var floor in building.floors)
            foreach (var flow in floor.data.passengerFlow) Arrivals(flow, floor, now);
        // Guests may bring guests; the list grows while it is read.
        for (int i = 0; i < guests.Count; i++) PlayGuest(guests[i]);

        Totals();
        TellNews(building, clock.days);
        Outlook(building, now);
    }

    // ---- the people ----

    /// <summary>A made-up person to come in later today: a guest someone brings, with where its home may be.</summary>
    private sealed record Guest(PassengerData kind, float[] home, float mass, int tick, int depth);

    /// <summary>Plays a person's planned steps, from where they are and what they have.</summary>
    private void PlayPlanned(Human human, int now)
    {
        walk.Begin(human.data, 1f, 0);
        // Someone riding, or waiting for a car, stands next where the trip takes them.
        var at = human.curPassenegr?.target ?? human.curRoom as Floor;
        if (at == null) return;
        walk.at[at.floorNum - 1] = 1f;
        walk.weight = human.weight;
        walk.SetSlots(human.targets.Count);
        for (int i = 0; i < human.targets.Count; i++)
            if (human.targets[i] is { } target) walk.Point(i, target.floorNum - 1);

        // Trips asked for and not started yet start first, from where the person will be.
        foreach (var asked in human.askedTrips)
        {
            walk.ToFloor(asked.target.floorNum - 1);
            Trip(walk.Target, now - 1, asked.calling);
        }

        plan.Clear();
        var today = human.todayPatterns;
        for (int i = 0; i < today.Count; i++)
        {
            int tick = today[i].time.hours * 60 + today[i].time.seconds;
            if (tick >= now) plan.Add((tick, i, today[i].wrap.pattern));
        }
        PlayPlan();
    }

    /// <summary>
    /// The steps of <see cref="plan"/> in the order the clock runs them: by tick, and of two steps
    /// planned for the same tick only the one earlier in the list (the other never matches again).
    /// </summary>
    private void PlayPlan()
    {
        plan.Sort(static (a, b) => a.tick != b.tick ? a.tick.CompareTo(b.tick) : a.order.CompareTo(b.order));
        int last = -1;
        foreach (var (tick, _, pattern) in plan)
        {
            if (tick == last) continue;
            last = tick;
            Run(pattern, tick, 0);
            if (walk.over || walk.Alive < 1e-6f) break;
        }
    }

    /// <summary>What one step does to the copy, and the trips it asks for.</summary>
    private void Run(HumanPattern pattern, int tick, int depth)
    {
        switch (pattern)
        {
            case ToFirst_HumanPattern:
                walk.ToFloor(0);
                Trip(walk.Target, tick);
                break;
            case ToHome_PassengerPattern home:
                if (home.index >= 0 && home.index < walk.slotCount && walk.slotSet[home.index]) Trip(walk.slots[home.index], tick);
                break;
            case PatternGroup_HumanPattern group:
                // A group that reaches itself is refused when the data loads; the depth only guards.
                if (depth > 16) break;
                foreach (var inner in group.patterns) Run(inner, tick, depth + 1);
                break;
            case ResetTarget_HumanPattern reset:
                if (reset.index >= 0 && reset.index < walk.kind.targets.Count) Choose(walk.kind.targets[reset.index]);
                break;
            case AddWeight_HumanPattern weight:
                walk.weight = weight.isRelative ? walk.weight + weight.weight : weight.weight;
                break;
            case OverToday_HumanPattern:
                walk.over = true;
                break;
            case CreateHuman_HumanPattern create:
                if (create.passenegrData != null) Bring(create.passenegrData, tick);
                break;
        }
    }

    /// <summary>A trip asked for at <paramref name="tick"/> to a target that may be any of several floors.</summary>
    /// <param name="carChosen">The person has already chosen the car (the stairs are not tried again).</param>
    private void Trip(float[] target, int tick, bool carChosen = false)
    {
        // A request waits a moment before the person calls a car: the trip starts the next tick.
        int start = Math.Max(0, tick + 1);
        bool today = start < TicksPerDay;
        int hour = today ? start / 60 : 0;
        var at = walk.at;
        var next = walk.next;
        Array.Clear(next);
        float gone = 0f;
        bool visitor = walk.kind.isVisitor;
        for (int o = 0; o < at.Length; o++)
        {
            float po = at[o];
            if (po <= 0f) continue;
            for (int t = 0; t < target.Length; t++)
            {
                float pt = target[t];
                if (pt <= 0f) continue;
                float p = po * pt;
                if (o == t)
                {
                    next[t] += p;
                    continue;
                }
                float walked = carChosen ? 0f : StairsChance(Math.Abs(t - o), walk.weight);
                float byCar = p * (1f - walked);
                if (today)
                {
                    trips[o * Hours + hour] += byCar * walk.mass;
                    stairs[o * Hours + hour] += p * walked * walk.mass;
                    if (t > o) up[hour] += byCar * walk.mass;
                    else down[hour] += byCar * walk.mass;
                }
                // A visitor brought down to the lobby by car leaves the building; one who walks stays.
                if (visitor && t == 0)
                {
                    gone += byCar;
                    next[t] += p - byCar;
                }
                else next[t] += p;
            }
        }
        walk.Moved(gone);
    }

    /// <summary>The stairs rule of a trip request: a short trip is walked, the more often the lighter the person.</summary>
    public static float StairsChance(int floorsApart, int weight)
    {
        if (floorsApart <= 0) return 1f;
        if (weight == 0) return 1f;
        if (weight < 0) return 0f;
        return Math.Clamp(0.9f / floorsApart / weight, 0f, 1f);
    }

    /// <summary>Re-chooses one of the copy's target slots by the entry's rule, over where the copy may be.</summary>
    private void Choose(HumanTarget entry)
    {
        if (entry.index < 0 || entry.index >= walk.slotCount) return;
        var into = walk.Scratch();
        bool any;
        if (entry.closetToTargetIndex == -1) any = Closest(walk.at, entry.targetTypes, into);
        else if (entry.closetToTargetIndex >= 0)
        {
            int from = entry.closetToTargetIndex;
            any = from < walk.slotCount && walk.slotSet[from]
                ? Closest(walk.slots[from], entry.targetTypes, into)
                : Closest(null, entry.targetTypes, into);
        }
        else any = AnyOf(entry.targetTypes, into);
        walk.SetSlot(entry.index, any ? into : null);
    }

    /// <summary>The floors of the kinds, each as often as the building's random choice may pick it.</summary>
    private bool AnyOf(List<FloorData> kinds, float[] into)
    {
        Array.Clear(into);
        int count = 0;
        var floors = building.floors;
        if (kinds.Count == 0)
        {
            for (int i = 0; i < floors.Count; i++) into[i] = 1f;
            count = floors.Count;
        }
        else
        {
            foreach (var kind in kinds)
                for (int i = 0; i < floors.Count; i++)
                    if (floors[i].data == kind)
                    {
                        into[i] += 1f;
                        count++;
                    }
        }
        if (count == 0) return false;
        for (int i = 0; i < into.Length; i++) into[i] /= count;
        return true;
    }

    /// <summary>
    /// The floor of the kinds nearest each floor the reference may be (the first floor without one),
    /// ties to the earlier candidate, as the building chooses it.
    /// </summary>
    private bool Closest(float[]? reference, List<FloorData> kinds, float[] into)
    {
        Array.Clear(into);
        var floors = building.floors;
        if (reference == null) return Nearest(0, kinds, into, 1f);
        bool any = false;
        float sum = 0f;
        for (int r = 0; r < reference.Length; r++) sum += MathF.Max(0f, reference[r]);
        if (sum <= 0f) return Nearest(0, kinds, into, 1f);
        for (int r = 0; r < reference.Length && r < floors.Count; r++)
            if (reference[r] > 0f) any |= Nearest(r, kinds, into, reference[r] / sum);
        return any;
    }

    private bool Nearest(int from, List<FloorData> kinds, float[] into, float share)
    {
        var floors = building.floors;
        int best = -1;
        void Consider(int i)
        {
            if (best < 0 || Math.Abs(i - from) < Math.Abs(best - from)) best = i;
        }
        if (kinds.Count == 0)
            for (int i = 0; i < floors.Count; i++) Consider(i);
        else
            foreach (var kind in kinds)
                for (int i = 0; i < floors.Count; i++)
                    if (floors[i].data == kind) Consider(i);
        if (best < 0) return false;
        into[best] += share;
        return true;
    }

    /// <summary>A step that brings a guest: one guest for each floor (but the first) the copy may stand on.</summary>
    private void Bring(PassengerData kind, int tick)
    {
        if (walk.depth >= MaxGuestDepth) return;
        float[]? home = null;
        float mass = 0f;
        for (int f = 1; f < walk.at.Length; f++)
        {
            if (walk.at[f] <= 0f) continue;
            home ??= new float[walk.at.Length];
            home[f] = walk.at[f];
            mass += walk.at[f];
        }
        if (home == null) return;
        for (int f = 0; f < home.Length; f++) home[f] /= mass;
        guests.Add(new Guest(kind, home, mass * walk.mass, tick, walk.depth + 1));
    }

    private void PlayGuest(Guest guest)
    {
        for (int s = 0; s < GuestSamples; s++) PlayNewcomer(guest.kind, guest.home, guest.mass / GuestSamples, guest.tick, guest.depth);
    }

    /// <summary>The people a flow brings in from now to the end of the day, by its rate.</summary>
    private void Arrivals(PassengerFlowData flow, Floor? home, int now)
    {
        if (!flow.isRun || flow.passenger == null || Day < flow.startDay) return;
        float meanSeconds = (flow.minInterval + flow.maxInterval) / 2f;
        if (!(meanSeconds > 0f)) return;
        float[]? homeAt = null;
        if (home != null)
        {
            homeAt = new float[FloorCount];
            homeAt[home.floorNum - 1] = 1f;
        }
        for (int hour = now / 60; hour < Hours; hour++)
        {
            int from = Math.Max(hour * 60, now), to = hour * 60 + 60;
            if (to <= from) continue;
            float expected = (to - from) * TimeManager.TickSeconds / meanSeconds;
            for (int s = 0; s < ArrivalSamples; s++)
            {
                int tick = from + (int)((s + 0.5f) * (to - from) / ArrivalSamples);
                PlayNewcomer(flow.passenger, homeAt, expected / ArrivalSamples, tick, 0);
            }
        }
    }

    /// <summary>
    /// A made-up person coming in at <paramref name="tick"/>: on the first floor, its targets chosen
    /// by its kind's rules (its home in the first), its entry step at once, then a day planned by its
    /// kind's routine, of which only the steps after its arrival run.
    /// </summary>
    private void PlayNewcomer(PassengerData kind, float[]? home, float mass, int tick, int depth)
    {
        walk.Begin(kind, mass, depth);
        walk.at[0] = 1f;
        walk.weight = kind.weight;
        walk.SetSlots(kind.targets.Count);
        foreach (var entry in kind.targets) Choose(entry);
        if (home != null && walk.slotCount > 0) walk.SetSlot(0, home);
        if (kind.enterPattern != null) Run(kind.enterPattern, tick, 0);

        plan.Clear();
        var routine = kind.humanPatterns;
        for (int i = 0; i < routine.Count; i++)
        {
            var wrap = routine[i];
            // Both draws are made for every step, as a person's own plan makes them.
            bool on = random.NextSingle() < wrap.p;
            float u = random.NextSingle();
            var time = wrap.begin + (int)(u * (wrap.end - wrap.begin));
            int at = time.hours * 60 + time.seconds;
            if (on && at > tick && wrap.pattern != null) plan.Add((at, i, wrap.pattern));
        }
        if (walk.over) return;
        PlayPlan();
    }

    // ---- the totals ----

    private void Totals()
    {
        float total = 0f, walked = 0f, max = 0f;
        for (int i = 0; i < trips.Length; i++)
        {
            total += trips[i];
            walked += stairs[i];
            max = MathF.Max(max, trips[i]);
        }
        TotalTrips = total;
        StairTrips = walked;
        MaxCell = max;
        busiest.Clear();
        for (int h = 0; h < Hours; h++)
        {
            var hour = Hour(h);
            if (hour.trips <= 0f) continue;
            int at = busiest.Count;
            while (at > 0 && busiest[at - 1].trips < hour.trips) at--;
            if (at >= BusiestCount) continue;
            busiest.Insert(at, hour);
            if (busiest.Count > BusiestCount) busiest.RemoveAt(BusiestCount);
        }
    }

    private void TellNews(Building building, int day)
    {
        news.Clear();
        foreach (var floor in building.todayNewFloors)
        {
            int told = news.Count;
            foreach (var flow in floor.data.passengerFlow)
                if (flow.passenger != null && (flow.initCount > 0 || flow.isRun))
                    news.Add(new ForecastNews(floor, true, flow.passenger, flow.initCount, PerDay(flow, day)));
            // A floor nobody comes to is new all the same.
            if (news.Count == told) news.Add(new ForecastNews(floor, true, null, 0, 0f));
        }
        foreach (var flow in building.data.passengerFlow)
            if (flow.isRun && flow.passenger != null && flow.startDay == day)
                news.Add(new ForecastNews(null, false, flow.passenger, 0, PerDay(flow, day)));
        foreach (var floor in building.floors)
        {
            if (building.todayNewFloors.Contains(floor)) continue;
            foreach (var flow in floor.data.passengerFlow)
                if (flow.isRun && flow.passenger != null && flow.startDay == day)
                    news.Add(new ForecastNews(floor, false, flow.passenger, 0, PerDay(flow, day)));
        }
    }

    /// <summary>The people a flow is expected to bring in over a whole day.</summary>
    private static float PerDay(PassengerFlowData flow, int day)
    {
        if (!flow.isRun || day < flow.startDay) return 0f;
        float mean = (flow.minInterval + flow.maxInterval) / 2f;
        return mean > 0f ? TicksPerDay * TimeManager.TickSeconds / mean : 0f;
    }

    private void Outlook(Building building, int now)
    {
        cars.Clear();
        foreach (var car in building.elevators)
        {
            var wear = car.brokenManager;
            float limit = car.data.maxBroken;
            float share = limit > 0f ? Math.Clamp(wear.brokenValue / limit, 0f, 1f) : 1f;
            if (!usePerTick.TryGetValue(car, out float rate) || limit <= 0f)
            {
                cars.Add(new CarOutlook(car, share, -1f, wear.isBroken ? now / 60 : -1));
                continue;
            }
            float dayUse = rate * TicksPerDay;
            int breakdown = -1;
            if (wear.isBroken) breakdown = now / 60;
            else if (dayUse > 0f)
            {
                // The day's use falls on the hours as the day's trips do.
                float left = limit - wear.brokenValue, sum = 0f;
                for (int h = now / 60; h < Hours && breakdown < 0; h++)
                {
                    float part = TotalTrips > 0f ? Hour(h).trips / TotalTrips : 1f / Hours;
                    sum += dayUse * part;
                    if (sum >= left) breakdown = h;
                }
            }
            cars.Add(new CarOutlook(car, share, dayUse / limit, breakdown));
        }
    }

    private static long NowTick(TimeManager clock) => (long)clock.days * TicksPerDay + clock.dayTime.hours * 60 + clock.dayTime.seconds;

    /// <summary>
    /// The copy of one person that a plan is played on: where they may stand (a share per floor,
    /// the rest gone from the building), where each target slot may point, their weight.
    /// </summary>
    private sealed class Walk
    {
        public float[] at = [];
        public float[] next = [];
        private float[] target = [];
        public float[][] slots = [];
        public bool[] slotSet = [];
        public int slotCount;
        private float[] scratch = [];
        public PassengerData kind = null!;
        public float mass;
        public int weight;
        public int depth;
        public bool over;
        private float gone;

        public float Alive => 1f - gone;

        /// <summary>The one floor a trip to the first floor goes to, as a target.</summary>
        public float[] Target => target;

        public void Resize(int floors)
        {
            if (at.Length == floors) return;
            at = new float[floors];
            next = new float[floors];
            target = new float[floors];
            scratch = new float[floors];
            slots = [];
            slotSet = [];
        }

        public void Begin(PassengerData kind, float mass, int depth)
        {
            this.kind = kind;
            this.mass = mass;
            this.depth = depth;
            over = false;
            gone = 0f;
            Array.Clear(at);
        }

        public void SetSlots(int count)
        {
            if (slots.Length < count)
            {
                var grown = new float[count][];
                for (int i = 0; i < count; i++) grown[i] = i < slots.Length ? slots[i] : new float[at.Length];
                slots = grown;
                slotSet = new bool[count];
            }
            slotCount = count;
            for (int i = 0; i < count; i++) slotSet[i] = false;
        }

        public void Point(int slot, int floor)
        {
            Array.Clear(slots[slot]);
            slots[slot][floor] = 1f;
            slotSet[slot] = true;
        }

        public void SetSlot(int slot, float[]? where)
        {
            if (where == null)
            {
                slotSet[slot] = false;
                return;
            }
            if (!ReferenceEquals(where, slots[slot])) Array.Copy(where, slots[slot], where.Length);
            slotSet[slot] = true;
        }

        public float[] Scratch() => scratch;

        public void ToFloor(int floor)
        {
            Array.Clear(target);
            target[floor] = 1f;
        }

        /// <summary>After a trip: the person stands where <see cref="next"/> says, less what left the building.</summary>
        public void Moved(float leftNow)
        {
            (at, next) = (next, at);
            gone += leftNow;
        }
    }
}

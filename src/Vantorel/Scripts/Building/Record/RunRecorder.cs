using Vantorel.Engine;

namespace Vantorel.Model;

/// <summary>
/// What the run did, kept by the running building for the panels and the report of a run: each game
/// hour's figures per floor, per car and for the whole building (seven days of them), the waits'
/// histogram, the last two hours tick by tick (<see cref="TickRing"/>), and for each passenger who
/// turned angry its case: the cars that went without it, and why. It hears only the model's own
/// events (a passenger begins to wait, boards, is delivered, turns angry; a car arrives, ends a stop,
/// passes a floor, breaks down; the clock's tick) from the start of play to its end, and none of
/// them, nor any of its queries, allocates once the building's floors and cars are there.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Seven game days of hours.</summary>
    public const int HoursKept = 7 * 24;
    /// <summary>The angry passengers' cases kept, the newest.</summary>
    public const int MostCases = 64;
    /// <summary>Ticks in an hour of the clock.</summary>
    public const int TicksPerHour = 60;

    // An hour's figures are kept as whole numbers, as the save writes them: times in milliseconds,
    // distances in hundredths of a unit, loads in thousandths of the capacity.
    internal const int PassengerFields = 5;
    internal const int CarFields = 9;
    private const int Started = 0, Delivered = 1, WaitMs = 2, LongestMs = 3, Angers = 4;
    private const int Carried = 0, PickedMs = 1, Stops = 2, Distance = 3, LoadSum = 4, Peak = 5, OutTicks = 6, RestTicks = 7, Breakdowns = 8;

    private readonly Building building;
    private readonly List<int[]> floorHours = new();
    private readonly List<int[]> carHours = new();
    private readonly int[] totalHours = new int[HoursKept * PassengerFields];
    // The hour each slot holds (-1: none) and the ticks it has seen.
    private readonly int[] hourOf = new int[HoursKept];
    private readonly int[] ticksOf = new int[HoursKept];
    private int currentHour = -1, firstHour = -1;

    private readonly List<CarWatch> watches = new();
    private readonly List<FloorWatch> floorWatches = new();
    // What each tick reads of the floors and cars, side by side rather than in their objects: a tick
    // comes every few frames, by when the frames between have pushed the objects out of the cache.
    private int[] floorWaiting = new int[0];
    private double[] floorRunsOut = new double[0];
    private float[] floorRate = new float[0];
    private int[] carCapacity = new int[0];
    private bool[] carDoorOpen = new bool[0];
    // The current hour's load and service figures of every car, gathered tick by tick and added into
    // the car's hour when it is read or the hour ends.
    private const int TickFields = 4;
    private const int NowLoad = 0, NowPeak = 1, NowOut = 2, NowRest = 3;
    private int[] carNow = new int[0];
    private readonly List<AngerCase> cases = new(MostCases);
    private readonly Stack<AngerCase> spareCases = new(MostCases);

    // The cars each waiting passenger has seen go without it, a slot of entries per passenger.
    private CarMiss[] slotMisses = new CarMiss[0];
    private int[] slotCount = new int[0], slotMore = new int[0], freeSlots = new int[0];
    private int freeCount;

    private TimeManager? clock;
    private FrameClock? time;

    public RunRecorder(Building building)
    {
        this.building = building;
        Array.Fill(hourOf, -1);
        for (int i = 0; i < MostCases; i++) spareCases.Push(new AngerCase());
        GrowSlots(64);
        waits = new WaitHistogram(LongestPatience());
        // Heard from the building's first floor on, so the recorder has room for each floor and car as
        // it comes, and ahead of the page, so that a page answering an anger finds its case made.
        building.addFloorEvent += FloorAdded;
        building.addElevatorEvent += CarAdded;
        building.passengerWaitEvent += PassengerWaits;
        building.passengerBoardEvent += PassengerBoards;
        building.passengerDeliveredEvent += PassengerDelivered;
        building.passengerAngryEvent += PassengerAngry;
    }

    /// <summary>True from the start of play to its end.</summary>
    public bool IsRecording { get; private set; }

    public readonly WaitHistogram waits;
    public readonly TickRing ring = new();

    /// <summary>The angry passengers' cases, oldest first (the newest <see cref="MostCases"/>).</summary>
    public IReadOnlyList<AngerCase> Cases => cases;

    /// <summary>The longest patience of the game's kinds of people: the histogram's reach.</summary>
    private static float LongestPatience()
    {
        float longest = 60f;
        foreach (var kind in Library.passengerDataLibrary.all)
            if (kind != null) longest = MathF.Max(longest, kind.patient + MathF.Max(0f, kind.patientSpread));
        return longest;
    }

    // ---- starting and ending ----

    /// <summary>Starts hearing the run (at the start of play).</summary>
    public void Start()
    {
        if (IsRecording) return;
        IsRecording = true;
        clock = TimeManager.Instance;
        time = GameHost.Current.Time;
        Sync();
        foreach (var watch in watches) watch.Listen(true);
        clock.timeUpdateEventHanlder += Tick;
        int hour = TickNow() / TicksPerHour;
        if (hour != currentHour) OpenHour(hour);
    }

    /// <summary>Stops hearing the run (it has ended); what was recorded stays.</summary>
    public void Stop()
    {
        if (!IsRecording) return;
        IsRecording = false;
        foreach (var watch in watches) watch.Listen(false);
        if (clock != null) clock.timeUpdateEventHanlder -= Tick;
    }

    /// <summary>Room for every floor and car the building has.</summary>
    private void Sync()
    {
        while (floorHours.Count < building.floors.Count)
        {
            floorHours.Add(new int[HoursKept * PassengerFields]);
            int f = floorHours.Count;
            Array.Resize(ref floorWaiting, f);
            Array.Resize(ref floorRunsOut, f);
            Array.Resize(ref floorRate, f);
            floorWatches.Add(new FloorWatch(this, building.floors[f - 1], f - 1, GameHost.Current.Time));
        }
        while (watches.Count < building.elevators.Count)
        {
            FlushCars();
            carHours.Add(new int[HoursKept * CarFields]);
            int c = carHours.Count;
            Array.Resize(ref carCapacity, c);
            Array.Resize(ref carDoorOpen, c);
            Array.Resize(ref carNow, c * TickFields);
            watches.Add(new CarWatch(this, building.elevators[c - 1], c - 1));
        }
        ring.Resize(building.floors.Count, building.elevators.Count);
    }

    private void FloorAdded(Floor floor) => Sync();

    private void CarAdded(Elevator car)
    {
        int before = watches.Count;
        Sync();
        for (int i = before; i < watches.Count; i++) watches[i].Listen(IsRecording);
    }

    // ---- the hours ----

    /// <summary>The first hour held (hours count from the run's first day at midnight); 0 before anything was recorded.</summary>
    public int FirstHour => currentHour < 0 ? 0 : Math.Max(firstHour, currentHour - HoursKept + 1);

    /// <summary>The hour the recording began at (the run's first, or where a continued run's saved history begins); older hours than <see cref="FirstHour"/> are no longer held.</summary>
    public int RecordedFrom => Math.Max(0, firstHour);

    /// <summary>True for a run continued from a save that held none of its history (written before the recorder, or its part unreadable): what it did before is not recorded.</summary>
    public bool MissedEarlierPlay { get; private set; }

    /// <summary>The hour now being recorded; -1 before anything was.</summary>
    public int LastHour => currentHour;

    /// <summary>The day now being recorded (0 the first); 0 before anything was.</summary>
    public int Today => Math.Max(0, currentHour) / 24;

    public bool HasHour(int hour) => currentHour >= 0 && hour >= FirstHour && hour <= currentHour && hourOf[Slot(hour)] == hour;

    public int FloorCount => floorHours.Count;
    public int CarCount => carHours.Count;

    /// <summary>The figures of the floor at <paramref name="floor"/> (0 the first) in an hour; all 0 for an hour not held.</summary>
    public PassengerFigures FloorHour(int floor, int hour) => HasHour(hour) ? Passengers(floorHours[floor], Slot(hour)) : default;

    /// <summary>The whole building's figures in an hour, those of passengers whose floor is not known too.</summary>
    public PassengerFigures BuildingHour(int hour) => HasHour(hour) ? Passengers(totalHours, Slot(hour)) : default;

    /// <summary>The figures of the car at <paramref name="car"/> (0 for car A) in an hour; all 0 for an hour not held.</summary>
    public CarFigures CarHour(int car, int hour)
    {
        if (!HasHour(hour)) return default;
        FlushCars();
        return Cars(carHours[car], Slot(hour));
    }

    /// <summary>The floor's figures for today so far.</summary>
    public PassengerFigures FloorToday(int floor) => PassengersToday(floorHours[floor]);

    /// <summary>The whole building's figures for today so far: delivered, mean and longest wait, angers.</summary>
    public PassengerFigures BuildingToday => PassengersToday(totalHours);

    /// <summary>The car's figures for today so far: passengers carried, the mean wait of those it took on, and the rest.</summary>
    public CarFigures CarToday(int car)
    {
        if (currentHour < 0) return default;
        FlushCars();
        var data = carHours[car];
        int carried = 0, picked = 0, stops = 0, distance = 0, ticks = 0, load = 0, peak = 0, outTicks = 0, rest = 0, breakdowns = 0;
        for (int h = Math.Max(FirstHour, Today * 24); h <= currentHour; h++)
        {
            int slot = Slot(h);
            if (hourOf[slot] != h) continue;
            int at = slot * CarFields;
            carried += data[at + Carried];
            picked += data[at + PickedMs];
            stops += data[at + Stops];
            distance += data[at + Distance];
            load += data[at + LoadSum];
            peak = Math.Max(peak, data[at + Peak]);
            outTicks += data[at + OutTicks];
            rest += data[at + RestTicks];
            breakdowns += data[at + Breakdowns];
            ticks += ticksOf[slot];
        }
        return CarFiguresOf(carried, picked, stops, distance, ticks, load, peak, outTicks, rest, breakdowns);
    }

    private PassengerFigures PassengersToday(int[] data)
    {
        if (currentHour < 0) return default;
        int started = 0, delivered = 0, angers = 0;
        long waitMs = 0;
        int longest = 0;
        for (int h = Math.Max(FirstHour, Today * 24); h <= currentHour; h++)
        {
            int slot = Slot(h);
            if (hourOf[slot] != h) continue;
            int at = slot * PassengerFields;
            started += data[at + Started];
            delivered += data[at + Delivered];
            waitMs += data[at + WaitMs];
            longest = Math.Max(longest, data[at + LongestMs]);
            angers += data[at + Angers];
        }
        return new PassengerFigures(started, delivered, waitMs / 1000f, longest / 1000f, angers);
    }

    private static PassengerFigures Passengers(int[] data, int slot)
    {
        int at = slot * PassengerFields;
        return new PassengerFigures(data[at + Started], data[at + Delivered], data[at + WaitMs] / 1000f, data[at + LongestMs] / 1000f, data[at + Angers]);
    }

    private CarFigures Cars(int[] data, int slot)
    {
        int at = slot * CarFields;
        return CarFiguresOf(data[at + Carried], data[at + PickedMs], data[at + Stops], data[at + Distance], ticksOf[slot], data[at + LoadSum],
            data[at + Peak], data[at + OutTicks], data[at + RestTicks], data[at + Breakdowns]);
    }

    private static CarFigures CarFiguresOf(int carried, int pickedMs, int stops, int distance, int ticks, int load, int peak, int outTicks, int rest, int breakdowns) =>
        new(carried, pickedMs / 1000f, stops, distance / 100f, ticks, load / 1000f, peak / 1000f,
            outTicks * TimeManager.TickSeconds, rest * TimeManager.TickSeconds, breakdowns);

    private static int Slot(int hour) => ((hour % HoursKept) + HoursKept) % HoursKept;

    /// <summary>Adds the cars' figures gathered tick by tick into the current hour.</summary>
    private void FlushCars()
    {
        if (currentHour < 0) return;
        int at = Slot(currentHour) * CarFields;
        for (int c = 0; c < carHours.Count; c++)
        {
            var data = carHours[c];
            int now = c * TickFields;
            data[at + LoadSum] += carNow[now + NowLoad];
            data[at + Peak] = Math.Max(data[at + Peak], carNow[now + NowPeak]);
            data[at + OutTicks] += carNow[now + NowOut];
            data[at + RestTicks] += carNow[now + NowRest];
        }
        Array.Clear(carNow);
    }

    private void OpenHour(int hour)
    {
        FlushCars();
        int slot = Slot(hour);
        hourOf[slot] = hour;
        ticksOf[slot] = 0;
        Array.Clear(totalHours, slot * PassengerFields, PassengerFields);
        foreach (var data in floorHours) Array.Clear(data, slot * PassengerFields, PassengerFields);
        foreach (var data in carHours) Array.Clear(data, slot * CarFields, CarFields);
        currentHour = hour;
        if (firstHour < 0 || hour < firstHour) firstHour = hour;
    }

    /// <summary>The clock's tick counted from the run's first day at midnight.</summary>
    private int TickNow()
    {
        var c = clock ?? TimeManager.Instance;
        var now = c.dayTime;
        return Math.Max(0, c.days) * 1440 + now.hours * 60 + now.seconds;
    }

    // ---- live queries ----

    /// <summary>The car's load now as a share of its capacity.</summary>
    public float CarLoadNow(int car)
    {
        var e = building.elevators[car];
        return e.weight / (float)Math.Max(1, e.GetCapacity());
    }

    /// <summary>The car's mean load as a share of its capacity over the last game hour's ticks (fewer when the ring holds fewer); 0 with none.</summary>
    public float CarLoadLastHour(int car)
    {
        int n = Math.Min(TicksPerHour, ring.Count);
        if (n == 0 || car >= ring.Cars) return 0f;
        float sum = 0f;
        for (int i = ring.Count - n; i < ring.Count; i++) sum += ring.Car(i, car).load;
        return sum / n;
    }

    /// <summary>The longest wait, in game seconds, of the passengers waiting on the floor now; 0 with nobody.</summary>
    public float FloorLongestWaitNow(int floor)
    {
        var waiting = building.floors[floor].Passengers;
        float longest = 0f;
        for (int i = 0; i < waiting.Count; i++) longest = MathF.Max(longest, waiting[i].waittingTime);
        return longest;
    }

    /// <summary>The sample of the ring that the case's anger fell in, by index; -1 when it is older than the ring's two hours.</summary>
    public int RingIndexOf(AngerCase c) => ring.IndexOfTick(c.Tick);

    // ---- what the model tells ----

    private void Tick()
    {
        int tick = TickNow();
        int hour = tick / TicksPerHour;
        if (hour != currentHour) OpenHour(hour);
        int slot = Slot(hour);
        ticksOf[slot]++;
        var sample = ring.Begin(tick);
        double now = Now;
        var waiting = floorWaiting;
        var runsOut = floorRunsOut;
        var rates = floorRate;
        int floors = Math.Min(waiting.Length, ring.Floors);
        for (int f = 0; f < floors; f++)
        {
            int n = waiting[f];
            TickRing.WriteFloor(sample, f, n, n > 0 ? MathF.Max(0f, (float)((runsOut[f] - now) * rates[f])) : 0f);
        }
        var acc = carNow;
        int cars = Math.Min(watches.Count, ring.Cars);
        for (int c = 0; c < cars; c++)
        {
            var car = watches[c].car;
            float share = car.weight / (float)carCapacity[c];
            int at = c * TickFields;
            int permille = (int)(share * 1000f + 0.5f);
            acc[at + NowLoad] += permille;
            if (permille > acc[at + NowPeak]) acc[at + NowPeak] = permille;
            var broken = car.brokenManager;
            var flags = CarFlags.none;
            if (broken.isBroken) flags |= CarFlags.broken;
            if (broken.isFixing) flags |= CarFlags.repairing;
            if (flags != CarFlags.none) acc[at + NowOut]++;
            else if (car.IsResting)
            {
                flags |= CarFlags.resting;
                acc[at + NowRest]++;
            }
            if (carDoorOpen[c]) flags |= CarFlags.doorOpen;
            if (car.speedState > 0) flags |= CarFlags.goingUp;
            else if (car.speedState < 0) flags |= CarFlags.goingDown;
            if (car.passenegerMode == PassenegerMode.forbidden) flags |= CarFlags.notAccepting;
            if (car.scheduleManager.mode == ScheduleMode.manual) flags |= CarFlags.oneWay;
            ring.WriteCar(sample, c, car.height, share, flags);
        }
    }

    private int CurrentSlot => Slot(currentHour);

    /// <summary>The floor's place in the building's list, or -1.</summary>
    private int IndexOf(Floor? floor)
    {
        if (floor == null) return -1;
        int i = floor.floorNum - 1;
        var floors = building.floors;
        if (i >= 0 && i < floors.Count && floors[i] == floor) return i;
        return floors.IndexOf(floor);
    }

    private static int Milliseconds(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)Math.Min(int.MaxValue / 4, seconds * 1000.0 + 0.5) : 0;

    private void AddPassenger(int field, int floorIndex, int value)
    {
        int at = CurrentSlot * PassengerFields + field;
        totalHours[at] += value;
        if (floorIndex >= 0 && floorIndex < floorHours.Count) floorHours[floorIndex][at] += value;
    }

    private void PassengerWaits(Passenger p)
    {
        // Everyone in the building may come to wait at once: their slots are made as they come (with
        // the passenger, which is made then anyway), not later in a frame where a car goes past them.
        int people = building.Humans.Count;
        if (people > slotCount.Length) GrowSlots(Math.Max(slotCount.Length * 2, people));
        if (IsRecording) AddPassenger(Started, IndexOf(p.room as Floor), 1);
    }

    private void PassengerBoards(Passenger p, Elevator car)
    {
        if (!IsRecording) return;
        int c = building.elevators.IndexOf(car);
        if (c < 0 || c >= carHours.Count) return;
        var data = carHours[c];
        int at = CurrentSlot * CarFields;
        data[at + Carried]++;
        data[at + PickedMs] += Milliseconds(p.waittingTime);
        int permille = (int)(car.weight / (float)Math.Max(1, car.GetCapacity()) * 1000f + 0.5f);
        if (permille > data[at + Peak]) data[at + Peak] = permille;
    }

    private void PassengerDelivered(Passenger p)
    {
        if (!IsRecording) return;
        int floor = IndexOf(p.startFloor);
        int ms = Milliseconds(p.waittingTime);
        AddPassenger(Delivered, floor, 1);
        AddPassenger(WaitMs, floor, ms);
        int at = CurrentSlot * PassengerFields + LongestMs;
        totalHours[at] = Math.Max(totalHours[at], ms);
        if (floor >= 0 && floor < floorHours.Count) floorHours[floor][at] = Math.Max(floorHours[floor][at], ms);
        // One that turned angry on the way was counted at its anger.
        if (p.waittingTime < p.patient) waits.Add(p.waittingTime);
        Release(p);
    }

    private void PassengerAngry(Passenger p, AngerOutcome outcome)
    {
        if (!IsRecording) return;
        var floor = p.startFloor ?? p.room as Floor;
        AddPassenger(Angers, IndexOf(floor), 1);
        waits.Add(p.waittingTime);
        var c = NewCase();
        c.Kind = p.data.name ?? "";
        c.Floor = floor?.floorNum ?? 0;
        c.Target = p.target.floorNum;
        c.Car = p.room is Elevator riding ? building.elevators.IndexOf(riding) : -1;
        c.Waited = (float)(Now - p.startTime);
        c.Patience = p.patient;
        c.Weight = p.weight;
        c.NeedsAccess = p.data.isDisability;
        c.Tick = TickNow();
        c.Outcome = outcome;
        // The cars standing at its floor now (resting, or broken there) go without it too.
        if (p.room is Floor here)
        {
            for (int i = 0; i < watches.Count; i++)
            {
                var car = watches[i].car;
                if (car.isMoving || MathF.Abs(car.height - here.height) > 0.01f) continue;
                var why = car.IsInService() ? p.WhyNotBoard(car) : MissReason.broken;
                if (why != MissReason.none) Note(p, i, why, true);
            }
        }
        if (p.recordSlot >= 0)
        {
            int s = p.recordSlot, first = s * AngerCase.MostMisses;
            for (int i = 0; i < slotCount[s]; i++) c.AddMiss(slotMisses[first + i]);
            c.MoreMisses += slotMore[s];
        }
        Release(p);
    }

    private double Now => time?.time ?? GameHost.Current.Time.time;

    private AngerCase NewCase()
    {
        AngerCase c;
        if (cases.Count >= MostCases)
        {
            c = cases[0];
            cases.RemoveAt(0);
        }
        else c = spareCases.Count > 0 ? spareCases.Pop() : new AngerCase();
        c.Reset();
        cases.Add(c);
        return c;
    }

    /// <summary>
    /// A car stopped at the floor (its stop over) or went past it: each passenger still waiting there
    /// notes it with the reason it went without them, by the passengers' own boarding rule. A car that
    /// stopped and would have taken one did take it, or would at its next look, so that is no miss.
    /// </summary>
    private void Visit(int carIndex, Elevator car, Floor floor, bool stopped)
    {
        var waiting = floor.Passengers;
        if (waiting.Count == 0) return;
        bool inService = car.IsInService();
        bool onList = stopped || car.CanGetFloor(floor);
        bool oneWay = car.scheduleManager.mode == ScheduleMode.manual;
        for (int i = 0; i < waiting.Count; i++)
        {
            var p = waiting[i];
            // One angry already has its case; nothing it meets now goes into one.
            if (p.waittingTime >= p.patient) continue;
            var why = inService ? p.WhyNotBoard(car) : MissReason.broken;
            if (why == MissReason.none)
            {
                if (stopped) continue;
                int wants = Math.Sign(p.target.floorNum - floor.floorNum);
                why = oneWay && wants != 0 && car.speedState == -wants ? MissReason.wrongDirection
                    : !onList ? MissReason.notOnList : MissReason.passedBy;
            }
            Note(p, carIndex, why, stopped);
        }
    }

    private void Note(Passenger p, int car, MissReason reason, bool stopped)
    {
        int s = p.recordSlot;
        if (s < 0)
        {
            if (freeCount == 0) GrowSlots(slotCount.Length * 2);
            s = freeSlots[--freeCount];
            slotCount[s] = 0;
            slotMore[s] = 0;
            p.recordSlot = s;
        }
        float t = (float)(Now - p.startTime);
        int first = s * AngerCase.MostMisses, n = slotCount[s];
        for (int i = 0; i < n; i++)
        {
            ref var m = ref slotMisses[first + i];
            if (m.car == car && m.reason == reason && m.stopped == stopped)
            {
                m = new CarMiss(car, reason, stopped, m.times + 1, m.firstSeconds, t);
                return;
            }
        }
        if (n < AngerCase.MostMisses)
        {
            slotMisses[first + n] = new CarMiss(car, reason, stopped, 1, t, t);
            slotCount[s] = n + 1;
        }
        else slotMore[s]++;
    }

    private void Release(Passenger p)
    {
        if (p.recordSlot < 0) return;
        freeSlots[freeCount++] = p.recordSlot;
        p.recordSlot = -1;
    }

    /// <summary>More slots for waiting passengers; only a crowd larger than any before makes it.</summary>
    private void GrowSlots(int slots)
    {
        int before = slotCount.Length;
        Array.Resize(ref slotMisses, slots * AngerCase.MostMisses);
        Array.Resize(ref slotCount, slots);
        Array.Resize(ref slotMore, slots);
        Array.Resize(ref freeSlots, slots);
        for (int s = slots - 1; s >= before; s--) freeSlots[freeCount++] = s;
    }

    // ---- the save ----

    /// <summary>What the save keeps of the recorder: the hours held, the ring, the histogram and the cases.</summary>
    internal RecorderSavaData Capture()
    {
        FlushCars();
        int floors = FloorCount, cars = CarCount;
        var saved = new RecorderSavaData { floors = floors, cars = cars, firstHour = Math.Max(0, firstHour), lastHour = currentHour };
        if (currentHour >= 0)
        {
            int first = FirstHour, hours = currentHour - first + 1, stride = RecorderSavaData.HourStride(floors, cars);
            var values = new int[hours * stride];
            for (int i = 0; i < hours; i++)
            {
                int slot = Slot(first + i);
                if (hourOf[slot] != first + i) continue;
                var to = values.AsSpan(i * stride, stride);
                to[0] = ticksOf[slot];
                totalHours.AsSpan(slot * PassengerFields, PassengerFields).CopyTo(to[1..]);
                int at = 1 + PassengerFields;
                foreach (var data in floorHours)
                {
                    data.AsSpan(slot * PassengerFields, PassengerFields).CopyTo(to[at..]);
                    at += PassengerFields;
                }
                foreach (var data in carHours)
                {
                    data.AsSpan(slot * CarFields, CarFields).CopyTo(to[at..]);
                    at += CarFields;
                }
            }
            saved.hours = hours;
            saved.hourly = PackedInts.Pack(values);
        }
        if (ring.Count > 0)
        {
            saved.ringNewestTick = ring.NewestTick;
            saved.ring = PackedInts.PackBytes(ring.Snapshot());
        }
        saved.waits = PackedInts.Pack(waits.Bins);
        foreach (var c in cases)
        {
            var misses = new int[c.MissCount * AngerCaseSavaData.MissFields];
            for (int i = 0; i < c.MissCount; i++)
            {
                var m = c.Miss(i);
                var to = misses.AsSpan(i * AngerCaseSavaData.MissFields);
                to[0] = m.car;
                to[1] = (int)m.reason;
                to[2] = m.stopped ? 1 : 0;
                to[3] = m.times;
                to[4] = Milliseconds(m.firstSeconds);
                to[5] = Math.Max(to[4], Milliseconds(m.lastSeconds));
            }
            saved.cases.Add(new AngerCaseSavaData
            {
                kind = c.Kind,
                floor = c.Floor,
                target = c.Target,
                car = c.Car,
                waited = c.Waited,
                patience = c.Patience,
                weight = c.Weight,
                needsAccess = c.NeedsAccess,
                tick = c.Tick,
                outcome = (int)c.Outcome,
                moreMisses = c.MoreMisses,
                misses = PackedInts.Pack(misses),
            });
        }
        return saved;
    }

    /// <summary>
    /// Takes up a continued run's history (mended as it was read: see <see cref="RecorderRepair"/>). A
    /// save from before the recorder has none, and the run's history starts now; parts that do not
    /// fit the building are passed over.
    /// </summary>
    internal void Restore(RecorderSavaData? saved)
    {
        if (saved == null)
        {
            MissedEarlierPlay = true;
            Logger.Current.Info("The saved run has no recorded figures (it was saved before the game kept them); its history starts now");
            return;
        }
        if (saved.unreadable != null || saved.version != RecorderSavaData.Version)
        {
            MissedEarlierPlay = true;
            return;
        }
        Sync();
        int floors = FloorCount, cars = CarCount;
        bool fits = saved.floors == floors && saved.cars == cars;
        int stride = RecorderSavaData.HourStride(floors, cars);
        if (fits && saved.hours is > 0 and <= HoursKept && saved.lastHour >= saved.hours - 1
            && PackedInts.Unpack(saved.hourly, saved.hours * stride) is { } values && values.Length == saved.hours * stride)
        {
            int first = saved.lastHour - saved.hours + 1;
            for (int i = 0; i < saved.hours; i++)
            {
                OpenHour(first + i);
                int slot = Slot(first + i);
                var from = values.AsSpan(i * stride, stride);
                ticksOf[slot] = from[0];
                from.Slice(1, PassengerFields).CopyTo(totalHours.AsSpan(slot * PassengerFields));
                int at = 1 + PassengerFields;
                foreach (var data in floorHours)
                {
                    from.Slice(at, PassengerFields).CopyTo(data.AsSpan(slot * PassengerFields));
                    at += PassengerFields;
                }
                foreach (var data in carHours)
                {
                    from.Slice(at, CarFields).CopyTo(data.AsSpan(slot * CarFields));
                    at += CarFields;
                }
            }
            firstHour = Math.Clamp(saved.firstHour, 0, first);
        }
        // Hours dropped as damaged, or never written, leave the run's past unrecorded too.
        else MissedEarlierPlay = true;
        if (fits && PackedInts.UnpackBytes(saved.ring, (long)TickRing.Ticks * ring.BytesPerTick) is { Length: > 0 } samples)
            ring.Restore(samples, saved.ringNewestTick);
        if (PackedInts.Unpack(saved.waits, 1000) is { } bins) waits.Restore(bins);
        if (saved.cases == null) return;
        foreach (var s in saved.cases)
        {
            if (!RecorderRepair.IsSound(s, floors, cars)) continue;
            var c = NewCase();
            c.Kind = s.kind;
            c.Floor = s.floor;
            c.Target = s.target;
            c.Car = s.car;
            c.Waited = s.waited;
            c.Patience = s.patience;
            c.Weight = s.weight;
            c.NeedsAccess = s.needsAccess;
            c.Tick = s.tick;
            c.Outcome = (AngerOutcome)s.outcome;
            var misses = PackedInts.Unpack(s.misses, AngerCase.MostMisses * AngerCaseSavaData.MissFields) ?? [];
            for (int i = 0; i + AngerCaseSavaData.MissFields <= misses.Length; i += AngerCaseSavaData.MissFields)
                c.AddMiss(new CarMiss(misses[i], (MissReason)misses[i + 1], misses[i + 2] == 1, misses[i + 3], misses[i + 4] / 1000f, misses[i + 5] / 1000f));
            c.MoreMisses = s.moreMisses;
        }
    }

    /// <summary>
    /// One floor's waiting passengers as the ring samples them: how many, and when the one with the least
    /// patience left runs out. Everyone waiting on a floor loses patience at the floor's one rate, so
    /// the one with the least left stays so until it goes (one who comes later with less patience than
    /// that takes its place), and what it has left is that rate times the game time to that moment:
    /// the tick reads two numbers, not the passengers. The moment is worked out again when the one
    /// with the least goes, and when the floor's decoration changes the rate.
    /// </summary>
    private sealed class FloorWatch
    {
        private readonly RunRecorder recorder;
        private readonly Floor floor;
        private readonly int index;
        private readonly FrameClock time;
        private Passenger? urgent;

        public FloorWatch(RunRecorder recorder, Floor floor, int index, FrameClock time)
        {
            this.recorder = recorder;
            this.floor = floor;
            this.index = index;
            this.time = time;
            recorder.floorRate[index] = floor.GetPatientCoe();
            floor.addPassengerEventHandler += Added;
            floor.removePassengerEventHandler += Removed;
            floor.upgradManager.changeUpgradEvent += UpgradeChanged;
            foreach (var p in floor.Passengers) Added(p);
        }

        private void Added(Passenger p)
        {
            recorder.floorWaiting[index]++;
            Consider(p);
        }

        private void Consider(Passenger p)
        {
            float left = p.LastTime();
            if (urgent != null && left >= urgent.LastTime()) return;
            urgent = p;
            recorder.floorRunsOut[index] = time.time + left / recorder.floorRate[index];
        }

        private void Removed(Passenger p)
        {
            recorder.floorWaiting[index]--;
            if (p != urgent) return;
            urgent = null;
            var waiting = floor.Passengers;
            for (int i = 0; i < waiting.Count; i++) Consider(waiting[i]);
        }

        private void UpgradeChanged(Upgrad upgrad, int times)
        {
            float rate = floor.GetPatientCoe();
            recorder.floorRate[index] = rate;
            if (urgent != null) recorder.floorRunsOut[index] = time.time + urgent.LastTime() / rate;
        }
    }

    /// <summary>One car as the recorder hears it.</summary>
    private sealed class CarWatch(RunRecorder recorder, Elevator car, int index)
    {
        public readonly Elevator car = car;
        private bool wasBroken = car.brokenManager.isBroken;
        private float lastStop = car.height;

        public void Listen(bool on)
        {
            if (on)
            {
                lastStop = car.height;
                car.arriveFloorEvent += Arrived;
                car.stopEndEvent += StopEnded;
                car.passFloorEvent += Passed;
                car.brokenManager.brokenStateEvent += BrokenChanged;
                car.upgradManager.changeUpgradEvent += UpgradeChanged;
                UpgradeChanged(null, 0);
            }
            else
            {
                car.arriveFloorEvent -= Arrived;
                car.stopEndEvent -= StopEnded;
                car.passFloorEvent -= Passed;
                car.brokenManager.brokenStateEvent -= BrokenChanged;
                car.upgradManager.changeUpgradEvent -= UpgradeChanged;
            }
        }

        private int[] Data => recorder.carHours[index];

        private void Arrived(Floor floor)
        {
            int at = recorder.CurrentSlot * CarFields;
            var data = Data;
            data[at + Stops]++;
            data[at + Distance] += (int)(MathF.Abs(car.height - lastStop) * 100f + 0.5f);
            lastStop = car.height;
            recorder.carDoorOpen[index] = true;
        }

        private void StopEnded(Floor floor)
        {
            recorder.carDoorOpen[index] = false;
            recorder.Visit(index, car, floor, true);
        }

        private void Passed(Floor floor) => recorder.Visit(index, car, floor, false);

        // The capacity, read again when the car's upgrades change, not at every tick.
        private void UpgradeChanged(Upgrad? upgrad, int times) => recorder.carCapacity[index] = Math.Max(1, car.GetCapacity());

        private void BrokenChanged(bool broken)
        {
            // The wear model says so every frame while the car stays worn out: one breakdown is the change.
            if (broken && !wasBroken) Data[recorder.CurrentSlot * CarFields + Breakdowns]++;
            wasBroken = broken;
        }
    }
}

namespace Vantorel.Model;

/// <summary>
/// One car in its own shaft: a passenger room that drives itself through its stops. Three routines run
/// on the building page for its life: the run routine, the speed sampling and the height reports.
/// </summary>
public sealed class Elevator : PassengerRoom
{
    private const float StepSeconds = 0.1f;
    private const float IdleSeconds = 0.01f;
    private static readonly WaitForSeconds idleWait = new(IdleSeconds);

    public string ID = "";
    public Building building;
    public ElevatorData data;
    public float height;
    public ScheduleManager scheduleManager;
    public UpgradManager upgradManager;
    public PassenegerMode passenegerMode;
    public event Action<PassenegerMode>? passenegrModeChangeEvent;
    public event Action<Floor>? arriveFloorEvent;
    /// <summary>Raised when the car, on a trip, reaches the level of a floor it does not stop at.</summary>
    public event Action<Floor>? passFloorEvent;
    /// <summary>Raised when a stop is over: the riders for the floor are off and whoever could board has.</summary>
    public event Action<Floor>? stopEndEvent;
    public Schedule? curTarget;
    public event Action<float>? updateHeightEvent;
    public int speedState;
    public bool isTracked;
    public event Action<bool>? trackedModeChangeEvent;
    public BrokenManager brokenManager;
    public bool isMoving;
    private float lastHeight;
    // Kept in double: game time grows large over a long run and frame differences must stay exact.
    private double lastTime;
    public float currentSpeed;
    public float currentAcceleration;

    // The upgrade records the car's rules read: its speed, capacity and riders' patience are asked for
    // every frame and at every boarding check.
    private readonly UpgradeLibrary upgrades;

    // Cached so that the routines allocate nothing per frame.
    private readonly WaitUntil inServiceWait;
    private readonly WaitUntil frameTimeWait;
    private double frameTimeResumeAt;

    // The run routine's timeline: the trip, the settle, each rider off, each passenger on and the
    // pause follow one another from the moment the step before was due, so that a slow frame or a
    // high speed does not stretch a stop (see ChainedWait).
    private readonly ChainedWait timeline;

    public Elevator(Building building, ElevatorData data)
    {
        this.data = data;
        this.building = building;
        CreateID();
        upgrades = Library.upgraddeLibrary;
        upgradManager = new UpgradManager(upgrades.elevatorUpgradeWhiteList, data.initUpgrades);
        brokenManager = new BrokenManager(this);
        scheduleManager = new ScheduleManager(this);
        inServiceWait = new WaitUntil(CanDriveOn);
        timeline = new ChainedWait();
        trip = new StopRoutine(this, StopRoutine.Kind.Trip);
        alighting = new StopRoutine(this, StopRoutine.Kind.Alighting);
        boarding = new StopRoutine(this, StopRoutine.Kind.Boarding);
        frameTimeWait = new WaitUntil(() => GameHost.Current.Time.time >= frameTimeResumeAt);

        var runner = building.buildingUI?.runner ?? throw new InvalidOperationException("A car needs the building page to run its routines on.");
        runner.Run(ElevatorRun());
        runner.Run(SecondCor());
        runner.Run(UpdateHeightCor());
    }

    public float Acceleration => AccelerationAt(upgradManager.GetUpgradeTimes(upgrades.acceleration)) / (1f + weight / 24f);

    public float MaxSpeed => TopSpeedAt(upgradManager.GetUpgradeTimes(upgrades.speed)) / (1f + weight / 24f);

    public int Capacity => CapacityAt(upgradManager.GetUpgradeTimes(upgrades.capacity), upgradManager.GetUpgradeTimes(upgrades.accessibility));

    // The rules at a given count of each upgrade, so that an award card can tell what one more would do.
    /// <summary>The empty car's acceleration with <paramref name="level"/> acceleration upgrades.</summary>
    public float AccelerationAt(int level) => data.acceleration + 2 * level;

    /// <summary>The empty car's top speed with <paramref name="level"/> speed upgrades.</summary>
    public float TopSpeedAt(int level) => data.maxSpeed + 3 * level;

    /// <summary>The capacity with <paramref name="capacityLevel"/> capacity upgrades; room for wheelchairs takes some of it.</summary>
    public int CapacityAt(int capacityLevel, int accessibilityLevel)
    {
        int capacity = data.capacity + 3 * capacityLevel;
        if (accessibilityLevel >= 1) capacity -= 3;
        return capacity;
    }

    public override int GetCapacity() => Capacity;

    public override float GetPatientCoe() => PatientCoeAt(upgradManager.GetUpgradeTimes(upgrades.decoratation));

    public override string GetID() => ID;

    /// <summary>
    /// True while the car has no stop to go to: it stands where it is and takes on whoever wants it
    /// (and stays so while it is out of service meanwhile).
    /// </summary>
    public bool IsResting { get; private set; }

    /// <summary>Neither broken nor under repair.</summary>
    public bool IsInService() => !brokenManager.isBroken && !brokenManager.isFixing;

    // In service, and not still letting people off and on after coming back from repair.
    private bool CanDriveOn() => IsInService() && !brokenManager.IsReturning;

    /// <summary>The first free letter from "A".</summary>
    public void CreateID()
    {
        string candidate = "A";
        int k = 0;
        while (building.elevators.Exists(e => e.ID == candidate))
        {
            candidate = ((char)(66 + k)).ToString();
            k++;
        }
        ID = candidate;
    }

    public bool CanGetFloor(Floor floor) =>
        (curTarget != null && curTarget.target == floor) || scheduleManager.HasStopAt(floor);

    public void ChangePassenegrMode()
    {
        passenegerMode = (PassenegerMode)(((int)passenegerMode + 1) % 2);
        passenegrModeChangeEvent?.Invoke(passenegerMode);
    }

    public void ChangeTrack() => SetTrack(!isTracked);

    /// <summary>Sets the tracking flag; the views that follow a tracked car answer its event.</summary>
    public void SetTrack(bool isTracked)
    {
        this.isTracked = isTracked;
        trackedModeChangeEvent?.Invoke(isTracked);
    }

    /// <summary>Puts a restored car at its height; the speed sampler starts from there, not from a jump off the ground.</summary>
    internal void PlaceAt(float height)
    {
        this.height = height;
        lastHeight = height;
        lastTime = GameHost.Current.Time.time;
    }

    public void ArriveFloor() => arriveFloorEvent?.Invoke(building.GetFloorByHeight(height));

    /// <summary>
    /// The run routine: the next stop, the trip, the settle, alighting and boarding, a pause. It holds
    /// while the car is out of service, and while a car back from repair still serves its floor.
    /// Its steps are timed on the car's timeline, each from when the one before was due.
    /// </summary>
    public IEnumerator ElevatorRun()
    {
        timeline.Restart();
        while (true)
        {
            if (!CanDriveOn())
            {
                yield return inServiceWait;
                timeline.Restart();
            }
            curTarget = null;
            while (!scheduleManager.TryGetCurrentSchedule(ref curTarget))
            {
                IsResting = true;
                // Idle: the car looks for work every 0.01 s; whatever it finds starts from that look.
                yield return idleWait;
                timeline.Restart();
                // Asking again takes a one-way stop off the list: a car out of service keeps it until it can serve it.
                if (!CanDriveOn())
                {
                    yield return inServiceWait;
                    timeline.Restart();
                }
                yield return Chained(ref boarding, StopRoutine.Kind.Boarding, null);
            }
            IsResting = false;
            yield return Chained(ref trip, StopRoutine.Kind.Trip, curTarget!);
            if (!timeline.Advance(StepSeconds)) yield return timeline.Wait;
            ArriveFloor();
            if (IsInService()) yield return Chained(ref alighting, StopRoutine.Kind.Alighting, null);
            yield return Chained(ref boarding, StopRoutine.Kind.Boarding, null);
            stopEndEvent?.Invoke(building.GetFloorByHeight(height));
            if (!timeline.Advance(StepSeconds)) yield return timeline.Wait;
        }
    }

    /// <summary>
    /// The trip: constant acceleration up to the top speed (or to the midpoint on a short trip), a cruise,
    /// and the same deceleration, in game time, with the speed and acceleration read at departure.
    /// A car that is out of service does not move.
    /// </summary>
    public IEnumerator MoveToSchedule(Schedule schedule) => Reuse(ref trip, StopRoutine.Kind.Trip).Restart(schedule, null);

    /// <summary>Alighting at the floor the car stands on: riders bound there, in boarding order, 0.1 s each.</summary>
    public IEnumerator PassengerOff() => Reuse(ref alighting, StopRoutine.Kind.Alighting).Restart(null, null);

    /// <summary>Boarding at the floor the car stands on, when the car is in service: waiting passengers who want this car, 0.1 s each.</summary>
    public IEnumerator PassengerOn() => Reuse(ref boarding, StopRoutine.Kind.Boarding).Restart(null, null);

    /// <summary>One of the run routine's steps, on the car's timeline: it starts when the step before was due and leaves the timeline where it ended.</summary>
    private StopRoutine Chained(ref StopRoutine routine, StopRoutine.Kind kind, Schedule? schedule) =>
        Reuse(ref routine, kind).Restart(schedule, timeline);

    // The car's stop routines are made with the car and restarted rather than made anew: an idle car
    // runs its boarding every 0.01 s and a serving car all three at every stop, and a new iterator each
    // time would allocate. One that is still running (two routines of the car at once) is left to its
    // runner, and the car makes itself a new one.
    private StopRoutine trip, alighting, boarding;

    private StopRoutine Reuse(ref StopRoutine routine, StopRoutine.Kind kind)
    {
        if (routine.IsRunning) routine = new StopRoutine(this, kind);
        return routine;
    }

    /// <summary>
    /// One of the car's stop routines as an iterator that can be run again once it has ended. Each
    /// passenger off or on takes 0.1 s on the routine's own chain of waits, which starts from the
    /// run routine's timeline (and hands it back at the end) or, run by the repair, from now.
    /// </summary>
    private sealed class StopRoutine(Elevator car, StopRoutine.Kind kind) : IEnumerator
    {
        public enum Kind { Trip, Alighting, Boarding }

        private Schedule? schedule;
        private Floor? floor;
        private bool begun;
        private ChainedWait? timeline;
        private readonly ChainedWait steps = new();

        public bool IsRunning { get; private set; }

        // The trip moves the car every frame; alighting and boarding wait for their next passenger's turn.
        public object? Current => kind == Kind.Trip ? null : steps.Wait;

        public StopRoutine Restart(Schedule? schedule, ChainedWait? timeline)
        {
            this.schedule = schedule;
            this.timeline = timeline;
            floor = null;
            begun = false;
            IsRunning = true;
            return this;
        }

        public bool MoveNext()
        {
            if (IsRunning && !begun)
            {
                begun = true;
                if (timeline != null) steps.StartAt(timeline.Due);
                else steps.Restart();
                IsRunning = Begin();
            }
            // Every passenger whose turn has already come goes now, in this frame.
            while (IsRunning)
            {
                IsRunning = Step();
                if (!IsRunning || kind == Kind.Trip || !steps.Advance(StepSeconds)) break;
            }
            if (!IsRunning) timeline?.StartAt(steps.Due);
            return IsRunning;
        }

        private bool Begin()
        {
            switch (kind)
            {
                case Kind.Trip:
                    return car.BeginTrip(schedule!, steps);
                case Kind.Alighting:
                    floor = car.building.GetFloorByHeight(car.height);
                    return true;
                default:
                    if (!car.IsInService()) return false;
                    floor = car.building.GetFloorByHeight(car.height);
                    return true;
            }
        }

        private bool Step() => kind switch
        {
            Kind.Trip => car.TripGoesOn(steps),
            Kind.Alighting => car.LetOneOff(floor!),
            _ => car.TakeOneOn(floor!),
        };

        public void Reset() => Restart(schedule, timeline);
    }

    // The trip's profile, fixed at departure.
    private float tripOrigin, tripDistance, tripAcDis, tripAcTime, tripCruiseTime;
    private double tripStart;
    // The floors the trip goes past: the index of the next one to reach, the goal's index (where the
    // passing ends), and the way the car goes through the list, +1 up, -1 down.
    private int passNext, passEnd, passStep;

    /// <summary>Fixes the profile and starts moving; false (and no move) when the car is out of service.</summary>
    private bool BeginTrip(Schedule schedule, ChainedWait steps)
    {
        if (!IsInService()) return false;
        isMoving = true;
        float origin = height;
        float goal = schedule.target.height;
        speedState = origin > goal ? -1 : 1;
        float d = MathF.Abs(goal - origin);
        float v = MaxSpeed;
        float a = Acceleration;
        float b = d < v * v / a ? d : v * v / a;
        float acDis = b / 2f;
        tripOrigin = origin;
        tripDistance = d;
        tripAcDis = acDis;
        tripAcTime = MathF.Sqrt(2f * acDis / a);
        // No cruise segment when the car never reaches full speed.
        tripCruiseTime = acDis != d / 2f ? (d - 2f * acDis) / v : 0f;
        // From when the step before was due: the trip is placed on the car's timeline, not on the frame.
        tripStart = steps.Due;
        // The floors strictly between the origin and the goal, in the order the car reaches them.
        var bases = building.heightLis;
        passStep = speedState;
        passEnd = schedule.target.floorNum - 1;
        passNext = 0;
        if (passStep > 0) while (passNext < bases.Count && bases[passNext] <= origin) passNext++;
        else
        {
            passNext = bases.Count - 1;
            while (passNext >= 0 && bases[passNext] >= origin) passNext--;
        }
        if (passStep > 0 ? passNext > passEnd : passNext < passEnd) passNext = passEnd;
        return true;
    }

    /// <summary>Tells each floor the car has reached the level of since the last frame, short of its goal.</summary>
    private void PassFloors()
    {
        var bases = building.heightLis;
        while (passNext != passEnd)
        {
            if (passStep > 0 ? height < bases[passNext] : height > bases[passNext]) return;
            var floor = building.floors[passNext];
            passNext += passStep;
            passFloorEvent?.Invoke(floor);
        }
    }

    /// <summary>Places the car for the current game time; false once it has arrived.</summary>
    private bool TripGoesOn(ChainedWait steps)
    {
        float t = (float)(GameHost.Current.Time.time - tripStart);
        float acTime = tripAcTime, acDis = tripAcDis, d = tripDistance, cruise = tripCruiseTime;
        if (t >= 2f * acTime + cruise)
        {
            // The car arrived when its profile ended, somewhere inside this frame.
            steps.StartAt(tripStart + 2.0 * acTime + cruise);
            height = tripOrigin + d * speedState;
            PassFloors();
            speedState = 0;
            isMoving = false;
            return false;
        }
        float along;
        if (t < acTime)
        {
            float u = t / acTime;
            along = acDis * u * u; // quadratic ease-in
        }
        else if (t < acTime + cruise)
        {
            along = acDis + (d - 2f * acDis) * ((t - acTime) / cruise);
        }
        else
        {
            float u = (t - acTime - cruise) / acTime;
            along = d - acDis + acDis * u * (2f - u); // quadratic ease-out
        }
        height = tripOrigin + along * speedState;
        PassFloors();
        return true;
    }

    /// <summary>The first rider bound for the floor gets off; false when there is none.</summary>
    private bool LetOneOff(Floor floor)
    {
        var p = GetPassengerByFloor(floor);
        if (p == null) return false;
        p.Arrive(floor);
        return true;
    }

    /// <summary>The first passenger waiting on the floor who wants this car boards it; false when there is none.</summary>
    private bool TakeOneOn(Floor floor)
    {
        var p = floor.GetPassengerByElevator(this);
        if (p == null) return false;
        p.Arrive(this);
        return true;
    }

    /// <summary>Measures speed and acceleration each frame and feeds the wear model.</summary>
    public IEnumerator SecondCor()
    {
        var clock = GameHost.Current.Time;
        while (true)
        {
            frameTimeResumeAt = clock.time + clock.deltaTime;
            yield return frameTimeWait;
            double now = clock.time;
            float dt = (float)(now - lastTime);
            // No game time since the last sample (paused): there is no new speed; keep the last one.
            if (dt > 0f)
            {
                float speed = (height - lastHeight) / dt;
                currentAcceleration = (speed - currentSpeed) / dt;
                currentSpeed = speed;
                lastHeight = height;
                lastTime = now;
            }
            brokenManager.Update(dt);
        }
    }

    public IEnumerator UpdateHeightCor()
    {
        while (true)
        {
            yield return null;
            updateHeightEvent?.Invoke(height);
        }
    }

    public override string ToString() => $"Elevator {ID}";
}

namespace Vantorel;

/// <summary>
/// One car in its own shaft: a passenger room that drives itself through its stops. Three routines run
/// on the building page for its life: the run routine, the speed sampling and the height reports.
/// </summary>
public sealed class Elevator : PassengerRoom
{
    private const float StepSeconds = 0.1f;
    private const float IdleSeconds = 0.01f;
    private static readonly WaitForSeconds stepWait = new(StepSeconds);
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

    // Cached so that the routines allocate nothing per frame.
    private readonly WaitUntil inServiceWait;
    private readonly WaitUntil frameTimeWait;
    private double frameTimeResumeAt;

    public Elevator(Building building, ElevatorData data)
    {
        this.data = data;
        this.building = building;
        CreateID();
        upgradManager = new UpgradManager(Library.upgraddeLibrary.elevatorUpgradeWhiteList, data.initUpgrades);
        brokenManager = new BrokenManager(this);
        scheduleManager = new ScheduleManager(this);
        inServiceWait = new WaitUntil(IsInService);
        frameTimeWait = new WaitUntil(() => GameHost.Current.Time.time >= frameTimeResumeAt);

        var page = GameManager.buildingUINow ?? throw new InvalidOperationException("A car needs the building page to run its routines on.");
        page.StartCoroutine(ElevatorRun());
        page.StartCoroutine(SecondCor());
        page.StartCoroutine(UpdateHeightCor());
    }

    public float Acceleration =>
        (data.acceleration + 2 * upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.acceleration)) / (1f + weight / 24f);

    public float MaxSpeed =>
        (data.maxSpeed + 3 * upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.speed)) / (1f + weight / 24f);

    public int Capacity
    {
        get
        {
            var lib = Library.upgraddeLibrary;
            int capacity = data.capacity + 3 * upgradManager.GetUpgradeTimes(lib.capacity);
            if (upgradManager.GetUpgradeTimes(lib.accessibility) >= 1) capacity -= 3;
            return capacity;
        }
    }

    public override int GetCapacity() => Capacity;

    public override float GetPatientCoe() =>
        MathF.Max(0.1f, 1f - 0.5f * upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.decoratation));

    public override string GetID() => ID;

    /// <summary>Neither broken nor under repair.</summary>
    public bool IsInService() => !brokenManager.isBroken && !brokenManager.isFixing;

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

    /// <summary>Sets the tracking flag; the building view follows the car once it exists.</summary>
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

    public IEnumerator ElevatorRun()
    {
        var clock = GameHost.Current.Time;
        while (true)
        {
            yield return inServiceWait;
            curTarget = null;
            while (!scheduleManager.TryGetCurrentSchedule(ref curTarget))
            {
                yield return idleWait;
                // Asking again takes a one-way stop off the list: a car out of service keeps it until it can serve it.
                if (!IsInService()) yield return inServiceWait;
                // Boarding is written out here rather than run as PassengerOn: an idle car asks every
                // 0.01 s and must not allocate each time.
                if (IsInService())
                {
                    var here = building.GetFloorByHeight(height);
                    for (var p = here.GetPassengerByElevator(this); p != null; p = here.GetPassengerByElevator(this))
                    {
                        p.Arrive(this);
                        yield return stepWait;
                    }
                }
            }
            if (BeginTrip(curTarget!))
                while (!TripStep(clock)) yield return null;
            yield return stepWait;
            ArriveFloor();
            if (IsInService())
            {
                var floor = building.GetFloorByHeight(height);
                for (var p = GetPassengerByFloor(floor); p != null; p = GetPassengerByFloor(floor))
                {
                    p.Arrive(floor);
                    yield return stepWait;
                }
            }
            if (IsInService())
            {
                var floor = building.GetFloorByHeight(height);
                for (var p = floor.GetPassengerByElevator(this); p != null; p = floor.GetPassengerByElevator(this))
                {
                    p.Arrive(this);
                    yield return stepWait;
                }
            }
            yield return stepWait;
        }
    }

    /// <summary>
    /// The trip: constant acceleration up to the top speed (or to the midpoint on a short trip), a cruise,
    /// and the same deceleration, in game time, with the speed and acceleration read at departure.
    /// </summary>
    public IEnumerator MoveToSchedule(Schedule schedule)
    {
        if (!BeginTrip(schedule)) yield break;
        var clock = GameHost.Current.Time;
        while (!TripStep(clock)) yield return null;
    }

    // The trip's profile, fixed at departure.
    private float tripOrigin, tripDistance, tripAcDis, tripAcTime, tripCruiseTime;
    private double tripStart;

    /// <summary>Fixes the profile and starts moving; false (and no move) when the car is out of service.</summary>
    private bool BeginTrip(Schedule schedule)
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
        tripStart = GameHost.Current.Time.time;
        return true;
    }

    /// <summary>Places the car for the current game time; true once it has arrived.</summary>
    private bool TripStep(FrameClock clock)
    {
        float t = (float)(clock.time - tripStart);
        float acTime = tripAcTime, acDis = tripAcDis, d = tripDistance, cruise = tripCruiseTime;
        if (t >= 2f * acTime + cruise)
        {
            height = tripOrigin + d * speedState;
            speedState = 0;
            isMoving = false;
            return true;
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
        return false;
    }

    /// <summary>Alighting at the floor the car stands on: riders bound there, in boarding order, 0.1 s each.</summary>
    public IEnumerator PassengerOff()
    {
        var floor = building.GetFloorByHeight(height);
        for (var p = GetPassengerByFloor(floor); p != null; p = GetPassengerByFloor(floor))
        {
            p.Arrive(floor);
            yield return stepWait;
        }
    }

    /// <summary>Boarding at the floor the car stands on: waiting passengers who want this car, 0.1 s each.</summary>
    public IEnumerator PassengerOn()
    {
        if (!IsInService()) yield break;
        var floor = building.GetFloorByHeight(height);
        for (var p = floor.GetPassengerByElevator(this); p != null; p = floor.GetPassengerByElevator(this))
        {
            p.Arrive(this);
            yield return stepWait;
        }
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

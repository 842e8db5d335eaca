namespace Vantorel.Model;

/// <summary>One trip of a human: it waits on a floor, rides a car and is delivered, losing patience as it waits.</summary>
public sealed class Passenger
{
    public Human? human;
    public PassengerData data;
    public PassengerRoom room;
    public Floor target;
    public float waittingTime;
    private Routine? waittingCor;
    public float patient;
    public int weight;
    /// <summary>The floor it began to wait on; nothing for a rider restored into a car.</summary>
    public readonly Floor? startFloor;
    /// <summary>The game time it began to wait at; for a trip restored with a wait, as if that wait had run at the usual rate.</summary>
    public readonly double startTime;
    /// <summary>The run recorder's place for the cars this passenger saw go without it; -1 for none yet.</summary>
    internal int recordSlot = -1;

    public Passenger(Human human, Floor target, float patient, float waittingTime)
    {
        this.patient = patient;
        this.waittingTime = waittingTime;
        weight = Math.Max(1, human.weight);
        this.human = human;
        data = human.data;
        this.target = target;
        room = human.curRoom;
        startFloor = room as Floor;
        startTime = GameHost.Current.Time.time - waittingTime;
        waittingCor = human.building.RunRoutine(Waitting());
    }

    /// <summary>Whether the waiting routine still runs (it ends at anger, delivery or when the page goes).</summary>
    public bool IsWaiting => waittingCor is { IsRunning: true };

    public int GetOrder() => room is null ? -1 : room.IndexOf(this);

    public bool WantToOnElevator(Elevator elevator) => WhyNotBoard(elevator) == MissReason.none;

    /// <summary>
    /// The boarding rule with its answer's reason, checked in this order: the car takes nobody, its
    /// loop does not serve the target, it has no room for a wheelchair the passenger needs, it is too
    /// full; <see cref="MissReason.none"/> when the passenger boards it.
    /// </summary>
    public MissReason WhyNotBoard(Elevator elevator)
    {
        if (elevator.passenegerMode == PassenegerMode.forbidden) return MissReason.notAccepting;
        if (!IsElevatorHaveTarget(elevator)) return MissReason.notOnList;
        if (data.isDisability && elevator.upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.accessibility) <= 0) return MissReason.notAccessible;
        return elevator.GetCapacity() >= elevator.weight + weight ? MissReason.none : MissReason.full;
    }

    /// <summary>A one-way car serves every floor; a loop only the floors on its route.</summary>
    public bool IsElevatorHaveTarget(Elevator elevator) =>
        elevator.scheduleManager.mode != ScheduleMode.auto || elevator.scheduleManager.HasStopAt(target);

    public void Arrive(PassengerRoom room)
    {
        this.room.RemovePassenger(this);
        this.room = room;
        if (human != null) human.curRoom = room;
        if (room != target)
        {
            room.AddPassenger(this);
            if (room is Elevator car) car.building.PassengerBoarded(this, car);
            return;
        }
        GameManager.buildingNow?.PassenegrArrive(this);
        if (human != null) human.curPassenegr = null;
        waittingCor?.Stop();
        if (human != null)
        {
            if (data.isVisitor && room is Floor { floorNum: 1 }) human.building.RemoveHuman(human);
            human.curRoom = target;
        }
    }

    /// <summary>The patience left, never below 0.</summary>
    public float LastTime() => waittingTime < patient ? patient - waittingTime : 0f;

    /// <summary>
    /// Each frame adds the frame's scaled time, weighted by the coefficient of the room the passenger
    /// is in at that moment, so waiting freezes at time scale 0 and follows the game speed.
    /// </summary>
    public IEnumerator Waitting()
    {
        var clock = GameHost.Current.Time;
        while (waittingTime < patient)
        {
            yield return null;
            waittingTime += clock.deltaTime * room.GetPatientCoe();
        }
        (human?.building ?? GameManager.buildingNow)?.PassengerAngry(this);
    }
}

namespace Vantorel.Model;

/// <summary>One person in the building: a kind, a room, target floors and a daily routine planned on the clock.</summary>
public sealed class Human
{
    private static readonly WaitForSeconds requestWait = new(0.2f);

    public Building building;
    public PassengerData data;
    public PassengerRoom curRoom;
    public List<HumanPatternInstance> patterns;
    public List<Floor?> targets;
    public Passenger? curPassenegr;
    public List<HumanPatternInstance> todayPatterns = new();
    public int weight;
    /// <summary>The trips asked for that have not started yet, oldest first.</summary>
    public readonly List<AskedTrip> askedTrips = new();
    private bool hasLeft;
    // The clock this human listens to: the tick handler runs for everyone every tick, so it reads this
    // one directly instead of looking the clock up each time.
    private readonly TimeManager clock;

    /// <param name="enter">False for someone restored from a save: they are inside already, where they were, and do not come in again.</param>
    public Human(PassengerData data, PassengerRoom curRoom, Building building, Floor? home, bool enter = true)
    {
        patterns = new List<HumanPatternInstance>();
        targets = new List<Floor?>();
        this.data = data;
        this.curRoom = curRoom;
        this.building = building;
        foreach (var target in data.targets)
        {
            targets.Add(null);
            target.SetTarget(this);
        }
        // A kind without target slots has nowhere to keep a home.
        if (home != null && targets.Count > 0) targets[0] = home;
        weight = data.weight;
        foreach (var wrap in data.humanPatterns) patterns.Add(new HumanPatternInstance(this, wrap));
        SetDayTime();
        if (enter) data.enterPattern?.Execute(this);
        clock = TimeManager.Instance;
        clock.daysUpdateEventHanlder += SetDayTime;
        clock.timeUpdateEventHanlder += SecondUpdate;
    }

    /// <summary>True once the building has removed this human.</summary>
    public bool HasLeft => hasLeft;

    public void SecondUpdate()
    {
        var today = todayPatterns;
        if (today.Count == 0) return;
        var now = clock.dayTime;
        for (int i = 0; i < today.Count; i++)
        {
            if (today[i].time == now)
            {
                AddTodaysTarget(today[i]);
                return;
            }
        }
    }

    public void SetDayTime()
    {
        // Reused rather than replaced: nobody keeps the old list, and midnight should not allocate per person.
        todayPatterns.Clear();
        // Room for the whole routine once, so that no day's plan makes the list grow again.
        if (todayPatterns.Capacity < patterns.Count) todayPatterns.Capacity = patterns.Count;
        foreach (var instance in patterns)
        {
            instance.SetTime();
            if (instance.isOnSchedule) todayPatterns.Add(instance);
        }
    }

    public void AddTodaysTarget(HumanPatternInstance instance)
    {
        todayPatterns.Remove(instance);
        instance.wrap.pattern.Execute(this);
    }

    public Passenger AddPassenger(PassengerRoom room, Floor target, float patient, float waittingTime = 0f)
    {
        var passenger = new Passenger(this, target, patient, waittingTime);
        room.AddPassenger(passenger);
        curPassenegr = passenger;
        building.passengerCountDic.TryGetValue(data, out int count);
        building.passengerCountDic[data] = count + 1;
        building.PassengerWaits(passenger);
        return passenger;
    }

    public void CreatPassenegr(float patient, Floor? target)
    {
        building.RunRoutine(CreatePassengerCor(patient, target));
    }

    /// <summary>
    /// A trip request: it waits until the human is free on a floor, then walks or becomes a passenger.
    /// A human has one trip at a time, so a request that finds, after its wait, that another request got
    /// there first goes back to waiting; a human who has left the building makes no passenger, and one
    /// who has meanwhile walked to the target floor needs no trip.
    /// </summary>
    public IEnumerator CreatePassengerCor(float patient, Floor? target)
    {
        // Known to be waiting until it ends, so that the morning's forecast counts it.
        var asked = target != null ? new AskedTrip(target) : null;
        if (asked != null) askedTrips.Add(asked);
        try
        {
            while (true)
            {
                if (asked != null) asked.calling = false;
                while (curPassenegr != null || curRoom is not Floor)
                {
                    if (hasLeft) yield break;
                    yield return null;
                }
                if (hasLeft) yield break;
                float u = RandomSource.Shared.value;
                var here = (Floor)curRoom;
                if (target == null || target == here) yield break;
                int d = Math.Abs(target.floorNum - here.floorNum);
                if (u < 0.9f / d / weight)
                {
                    curRoom = target;
                    building.HumanWalked(this, here, target);
                    yield break;
                }
                if (asked != null) asked.calling = true;
                yield return requestWait;
                if (hasLeft) yield break;
                if (curPassenegr != null || curRoom is not Floor) continue;
                if (curRoom == target) yield break;
                AddPassenger(curRoom, target, patient, 0f);
                yield break;
            }
        }
        finally
        {
            if (asked != null) askedTrips.Remove(asked);
        }
    }

    public void LeaveBuilding()
    {
        hasLeft = true;
        clock.daysUpdateEventHanlder -= SetDayTime;
        clock.timeUpdateEventHanlder -= SecondUpdate;
    }
}

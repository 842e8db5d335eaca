namespace Vantorel.Model;

/// <summary>A car's list of stops and the choice of the next one, as a loop or as one-way stops.</summary>
public sealed class ScheduleManager
{
    private readonly List<Schedule> _schedules = new();
    public Elevator elevator;
    public int curScheduleIndex;
    public event Action<Schedule>? addScheduleEventHandler;
    public event Action<Schedule>? removeScheduleEventHandler;
    public event Action<Schedule?>? getScheduleEventHandler;
    public event Action<ScheduleMode>? changeLoopEventHandler;
    public event Action<bool>? changeReverseEventHandler;
    public bool isReverse;
    public ScheduleMode mode = ScheduleMode.auto;
    private Schedule? lastSchedule;

    /// <summary>The stop the car last set off for (nothing before its first trip or once its list ran empty).</summary>
    public Schedule? Announced { get; private set; }

    public ScheduleManager(Elevator elevator) => this.elevator = elevator;

    /// <summary>The stops in route order; the schedule panel reorders this list in place.</summary>
    public List<Schedule> Schedules => _schedules;

    public void AddSchedule(Schedule schedule)
    {
        _schedules.Add(schedule);
        addScheduleEventHandler?.Invoke(schedule);
    }

    public void RemoveSchedule(Schedule schedule)
    {
        _schedules.Remove(schedule);
        removeScheduleEventHandler?.Invoke(schedule);
    }

    /// <summary>
    /// Moves the stop at <paramref name="oldIndex"/> to <paramref name="newIndex"/> (the player dragged
    /// it). The loop's cursor follows the stop it points at, so the car serves the same stop next and
    /// goes on from it in the new order: no stop is skipped or served twice in that round.
    /// </summary>
    public void MoveSchedule(int oldIndex, int newIndex)
    {
        // One-way stops are taken from the front; only a loop has a cursor to keep.
        var current = mode != ScheduleMode.auto ? null
            : lastSchedule ?? (curScheduleIndex >= 0 && curScheduleIndex < _schedules.Count ? _schedules[curScheduleIndex] : null);
        M_Math.MoveElement(_schedules, oldIndex, newIndex);
        if (current == null) return;
        int at = _schedules.IndexOf(current);
        if (at >= 0) curScheduleIndex = at;
    }

    /// <summary>Chooses the next stop into <paramref name="curSchedule"/>; false when there is no trip to make now.</summary>
    public bool TryGetCurrentSchedule(ref Schedule? curSchedule)
    {
        curSchedule = null;
        if (_schedules.Count == 0)
        {
            Announced = null;
            getScheduleEventHandler?.Invoke(null);
            return false;
        }
        if (mode == ScheduleMode.auto)
        {
            if (lastSchedule != null)
            {
                int i = _schedules.IndexOf(lastSchedule) + (isReverse ? -1 : 1);
                curScheduleIndex = ((i % _schedules.Count) + _schedules.Count) % _schedules.Count;
            }
            else curScheduleIndex = 0;
            curSchedule = _schedules[curScheduleIndex];
            lastSchedule = curSchedule;
        }
        else
        {
            curSchedule = _schedules[0];
            RemoveSchedule(curSchedule);
        }

        var target = curSchedule.target;
        if (target == elevator.building.GetFloorByHeight(elevator.height)) return false;

        if (mode == ScheduleMode.auto && elevator.GetPassengerByFloor(target) == null)
        {
            int automatic = elevator.upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.automatic);
            if (automatic >= 1 && target.Passengers.Count == 0) return false;
            if (automatic >= 2 && target.GetPassengerByElevator(elevator) == null) return false;
        }
        Announced = curSchedule;
        getScheduleEventHandler?.Invoke(curSchedule);
        return true;
    }

    /// <summary>True when some stop has work: a waiting passenger who wants this car, or a rider bound there.</summary>
    public bool HasSchedule()
    {
        foreach (var schedule in _schedules)
        {
            if (schedule.target.GetPassengerByElevator(elevator) != null) return true;
            if (elevator.GetPassengerByFloor(schedule.target) != null) return true;
        }
        return false;
    }

    public void ChangeLoopState()
    {
        mode = (ScheduleMode)(((int)mode + 1) % 2);
        if (mode == ScheduleMode.manual) curScheduleIndex = 0;
        changeLoopEventHandler?.Invoke(mode);
    }

    public void ChangeReverse()
    {
        isReverse = !isReverse;
        changeReverseEventHandler?.Invoke(isReverse);
    }

    /// <summary>True when the route holds a stop for the floor.</summary>
    internal bool HasStopAt(Floor floor)
    {
        for (int i = 0; i < _schedules.Count; i++)
            if (_schedules[i].target == floor) return true;
        return false;
    }
}

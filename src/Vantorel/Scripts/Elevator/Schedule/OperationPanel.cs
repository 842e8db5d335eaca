namespace Vantorel.Model;

/// <summary>The building-wide panel: one selected car that receives new stops.</summary>
public sealed class OperationPanel
{
    public Building building;
    /// <summary>The car that receives new stops; none in a building without cars.</summary>
    public Elevator? targetElevator;
    public event Action<Elevator>? elevatorChangeEventHandler;

    public OperationPanel(Building building)
    {
        this.building = building;
        if (building.elevators.Count > 0) ChangeTargetElevator(building.elevators[0]);
    }

    public void ChangeTargetElevator(Elevator elevator)
    {
        targetElevator = elevator;
        elevatorChangeEventHandler?.Invoke(elevator);
    }

    public void NextEelvator()
    {
        if (building.elevators.Count == 0) return;
        int i = targetElevator == null ? -1 : building.elevators.IndexOf(targetElevator);
        ChangeTargetElevator(building.elevators[(i + 1) % building.elevators.Count]);
    }

    /// <summary>Appends a stop to the target car; with no car there is nobody to take it.</summary>
    public void AddSchedule(Schedule schedule) => targetElevator?.scheduleManager.AddSchedule(schedule);

    /// <summary>A stop for floor <paramref name="floorNum"/> (from 1); a number the building has no floor for is ignored.</summary>
    public void AddSchedule(int floorNum)
    {
        if (floorNum < 1 || floorNum > building.floors.Count) return;
        AddSchedule(new Schedule(building.floors[floorNum - 1]));
    }
}

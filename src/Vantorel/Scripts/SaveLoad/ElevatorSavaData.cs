namespace Vantorel.Model;

/// <summary>One car in the save file: kind, height, upgrades, modes and stops.</summary>
public sealed class ElevatorSavaData
{
    public string dataID = "";
    public float height;
    public List<UpgradSaveData> upgrades = new();
    public int passenegerMode;
    public int scheduleMode;
    public List<int> schedules = new();
    public int scheduleIndex;

    public ElevatorSavaData() { }

    public ElevatorSavaData(Elevator elevator)
    {
        dataID = elevator.data.name;
        height = elevator.height;
        upgrades = UpgradSaveData.Capture(elevator.upgradManager);
        passenegerMode = (int)elevator.passenegerMode;
        var manager = elevator.scheduleManager;
        scheduleMode = (int)manager.mode;
        var stops = manager.Schedules;
        int count = stops.Count;
        var current = elevator.curTarget;
        int at = current == null ? -1 : stops.IndexOf(current);
        if (manager.mode == ScheduleMode.auto)
        {
            // A loop is written from the stop being served on, so a restored car, which starts a loop at
            // its first stop, carries on where it was; putting that stop in front would add it twice.
            int from = Math.Max(at, 0);
            for (int i = 0; i < count; i++) schedules.Add(stops[(from + i) % count].target.floorNum);
            scheduleIndex = count == 0 ? 0 : ((manager.curScheduleIndex - from) % count + count) % count;
        }
        else
        {
            // A one-way stop being served has left the list already.
            if (current != null) schedules.Add(current.target.floorNum);
            foreach (var stop in stops) schedules.Add(stop.target.floorNum);
            scheduleIndex = manager.curScheduleIndex >= 0 && manager.curScheduleIndex < Math.Max(1, schedules.Count) ? manager.curScheduleIndex : 0;
        }
    }

    /// <summary>The restored car, or nothing when the saved record names what the game no longer has.</summary>
    public Elevator? GetElevator()
    {
        var building = GameManager.buildingNow;
        var data = Library.elevatorLibrary.TryGetData(dataID ?? "");
        if (building == null || data == null) return null;
        var elevator = new Elevator(building, data);
        // A car stands inside its shaft: between the first floor's base and the top floor's.
        float top = building.heightLis.Count > 0 ? building.heightLis[^1] : 0f;
        elevator.PlaceAt(float.IsFinite(height) ? Math.Clamp(height, 0f, top) : 0f);
        elevator.upgradManager.AddSavaDataUpgrad(upgrades ?? new List<UpgradSaveData>());
        var manager = elevator.scheduleManager;
        if (scheduleMode is 0 or 1) manager.mode = (ScheduleMode)scheduleMode;
        if (passenegerMode is 0 or 1) elevator.passenegerMode = (PassenegerMode)passenegerMode;
        if (schedules != null)
            foreach (int n in schedules)
                if (n >= 1 && n <= building.floors.Count) manager.AddSchedule(new Schedule(building.floors[n - 1]));
        manager.curScheduleIndex = scheduleIndex;
        return elevator;
    }
}

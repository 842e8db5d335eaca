namespace Vantorel;

/// <summary>A running building in the save file: kind, inventory, cars, floors, people and the clock.</summary>
public sealed class BuildingSavaData
{
    public string dataID = "";
    public List<UpgradSaveData> upgrades = new();
    public List<ElevatorSavaData> elevators = new();
    public List<FloorSavaData> floors = new();
    public List<HumanSavaData> humans = new();
    public int weeks;
    public int days;
    public int hours;
    public int seconds;

    public BuildingSavaData() { }

    public BuildingSavaData(Building building)
    {
        dataID = building.data.name;
        upgrades = UpgradSaveData.Capture(building.upgradManager);
        foreach (var elevator in building.elevators) elevators.Add(new ElevatorSavaData(elevator));
        foreach (var floor in building.floors) floors.Add(new FloorSavaData(floor));
        foreach (var human in building.Humans) humans.Add(new HumanSavaData(human));
        var clock = TimeManager.Instance;
        var now = clock.dayTime;
        now.SetTime();
        weeks = clock.weeks;
        days = clock.days;
        hours = now.hours;
        seconds = now.seconds;
    }

    /// <summary>
    /// Mends a record read from a file so that rebuilding it cannot fail; false when it cannot be rebuilt
    /// at all (its building, or every floor or every car, is gone). Floors and cars whose kinds are gone
    /// are dropped and the others close up, so stops and rooms are renumbered with them; stops, rooms and
    /// trips that name a dropped or missing floor or car are dropped one by one. Sets
    /// <paramref name="changed"/> when anything had to change.
    /// </summary>
    internal bool Repair(ref bool changed)
    {
        var building = Library.buildingLibrary.TryGetData(dataID ?? "");
        if (building == null) return false;
        var lib = Library.upgraddeLibrary;
        upgrades ??= new List<UpgradSaveData>();
        elevators ??= new List<ElevatorSavaData>();
        floors ??= new List<FloorSavaData>();
        humans ??= new List<HumanSavaData>();
        changed |= UpgradSaveData.Repair(upgrades, lib.menuUpgradList, null);

        // Floors: old number (position) → new number, and the rooms' old IDs → new IDs.
        var floorNumbers = new Dictionary<int, int>();
        var roomIDs = new Dictionary<string, string>(StringComparer.Ordinal);
        var keptFloors = new List<FloorSavaData>();
        float top = 0f, height = 0f;
        for (int i = 0; i < floors.Count; i++)
        {
            var f = floors[i];
            var kind = f == null ? null : Library.floorLibrary.TryGetData(f.dataID ?? "");
            if (kind == null)
            {
                changed = true;
                continue;
            }
            int number = keptFloors.Count + 1;
            floorNumbers[i + 1] = number;
            roomIDs[(i + 1).ToString("D2")] = number.ToString("D2");
            if (f!.floorNum != number)
            {
                f.floorNum = number;
                changed = true;
            }
            f.upgrades ??= new List<UpgradSaveData>();
            changed |= UpgradSaveData.Repair(f.upgrades, lib.floorUpgradeWhiteList, kind.initUpgrades);
            top = height;
            height += kind.floorHeight;
            keptFloors.Add(f);
        }
        floors = keptFloors;

        var keptCars = new List<ElevatorSavaData>();
        for (int i = 0; i < elevators.Count; i++)
        {
            var e = elevators[i];
            var kind = e == null ? null : Library.elevatorLibrary.TryGetData(e.dataID ?? "");
            if (kind == null)
            {
                changed = true;
                continue;
            }
            // Cars are lettered in order from "A", and restored in order, so each gets its letter back.
            roomIDs[Letter(i)] = Letter(keptCars.Count);
            if (!float.IsFinite(e!.height) || e.height < 0f || e.height > top)
            {
                e.height = float.IsFinite(e.height) ? Math.Clamp(e.height, 0f, top) : 0f;
                changed = true;
            }
            if (e.passenegerMode is not (0 or 1))
            {
                e.passenegerMode = (int)PassenegerMode.none;
                changed = true;
            }
            if (e.scheduleMode is not (0 or 1))
            {
                e.scheduleMode = (int)ScheduleMode.auto;
                changed = true;
            }
            var stops = new List<int>();
            foreach (int n in e.schedules ?? new List<int>())
            {
                if (floorNumbers.TryGetValue(n, out int now)) stops.Add(now);
                if (!floorNumbers.TryGetValue(n, out now) || now != n) changed = true;
            }
            if (e.schedules == null) changed = true;
            e.schedules = stops;
            if (e.scheduleIndex < 0 || e.scheduleIndex >= Math.Max(1, stops.Count))
            {
                e.scheduleIndex = 0;
                changed = true;
            }
            e.upgrades ??= new List<UpgradSaveData>();
            changed |= UpgradSaveData.Repair(e.upgrades, lib.elevatorUpgradeWhiteList, kind.initUpgrades);
            keptCars.Add(e);
        }
        elevators = keptCars;
        // Play needs a floor to put people on and a car for the operation panel.
        if (floors.Count == 0 || elevators.Count == 0) return false;

        var keptHumans = new List<HumanSavaData>();
        foreach (var h in humans)
        {
            if (h == null || Library.passengerDataLibrary.TryGetData(h.dataID ?? "") == null
                || !roomIDs.TryGetValue(h.roomID ?? "", out var room))
            {
                changed = true;
                continue;
            }
            if (room != h.roomID)
            {
                h.roomID = room;
                changed = true;
            }
            h.targets ??= new List<int>();
            if (h.passenegr == null)
            {
                h.passenegr = new PassengerSavaData();
                changed = true;
            }
            var trip = h.passenegr;
            if (trip.target != 0)
            {
                // A trip to a floor that is gone is no trip.
                if (!floorNumbers.TryGetValue(trip.target, out int target))
                {
                    trip.target = 0;
                    trip.waittingTime = 0f;
                    changed = true;
                }
                else if (target != trip.target)
                {
                    trip.target = target;
                    changed = true;
                }
            }
            if (!float.IsFinite(trip.waittingTime) || trip.waittingTime < 0f)
            {
                trip.waittingTime = 0f;
                changed = true;
            }
            // Someone in a car is always on a trip; without one they could never leave it.
            bool inCar = !room.All(char.IsDigit);
            if (inCar && trip.target == 0)
            {
                changed = true;
                continue;
            }
            keptHumans.Add(h);
        }
        humans = keptHumans;

        if (hours is < 0 or > 23 || seconds is < 0 or > 59)
        {
            // The same time of day, brought into range (minutes carry into hours, hours wrap at midnight).
            long minutes = ((long)hours * 60 + seconds) % 1440;
            if (minutes < 0) minutes += 1440;
            hours = (int)(minutes / 60);
            seconds = (int)(minutes % 60);
            changed = true;
        }
        if (days < 0 || weeks < 0)
        {
            days = Math.Max(0, days);
            weeks = Math.Max(0, weeks);
            changed = true;
        }
        return true;
    }

    private static string Letter(int index) => ((char)('A' + index)).ToString();
}

namespace Vantorel.Model;

/// <summary>
/// A running building in the save file: kind, inventory, cars, floors, people and the clock, then what
/// the run has earned and has still to come (score, waiting, angers, queued actions, the award due).
/// </summary>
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
    // The run's progress, after the members files have always had: a file without them reads as a
    // run that starts again from 0 with its actions from the first.
    public int arrivePassengerCount;
    public float waittingTime;
    public int angryCount;
    /// <summary>
    /// The asset names of the actions still queued, front first; null in a file from before queues
    /// were kept, for which the queue starts again from the building's first action.
    /// </summary>
    public List<string>? actions;
    public bool isAwardDue;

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
        arrivePassengerCount = building.arrivePassengerCount;
        waittingTime = building.waittingTime;
        angryCount = building.angryCount;
        actions = new List<string>(building.actions.Count);
        foreach (var action in building.actions) actions.Add(action.name);
        isAwardDue = building.isAwardDue;
    }

    /// <summary>
    /// Whether this record can be rebuilt into a building to play on: its building still exists, at
    /// least one of its floors and one of its cars are of kinds the game still has, and the run was
    /// not already lost. Changes nothing.
    /// </summary>
    public bool CanRebuild()
    {
        if (Library.buildingLibrary.TryGetData(dataID ?? "") == null) return false;
        if (angryCount >= Building.AngryLimit) return false;
        bool floor = false, car = false;
        if (floors != null)
            foreach (var f in floors)
                floor |= f != null && Library.floorLibrary.TryGetData(f.dataID ?? "") != null;
        if (elevators != null)
            foreach (var e in elevators)
                car |= e != null && Library.elevatorLibrary.TryGetData(e.dataID ?? "") != null;
        return floor && car;
    }

    /// <summary>
    /// The actions a building record can have queued, by asset name: its own and those its groups and
    /// repeats hold, the first of each name in list order.
    /// </summary>
    internal static Dictionary<string, BuildingAction> QueueableActions(BuildingData data)
    {
        var byName = new Dictionary<string, BuildingAction>(StringComparer.Ordinal);
        var seen = new HashSet<BuildingAction>(ReferenceEqualityComparer.Instance);
        void Walk(IEnumerable<BuildingAction> list)
        {
            foreach (var action in list)
            {
                if (action == null || !seen.Add(action)) continue;
                if (!string.IsNullOrEmpty(action.name)) byName.TryAdd(action.name, action);
                Walk(action.Inner);
            }
        }
        Walk(data.actions);
        return byName;
    }

    /// <summary>
    /// Mends a record read from a file so that rebuilding it cannot fail; false when it cannot be rebuilt
    /// at all (its building, or every floor or every car, is gone). Floors and cars whose kinds are gone
    /// are dropped and the others close up, so stops and rooms are renumbered with them; stops, rooms and
    /// trips that name a dropped or missing floor or car are dropped one by one, and so are cars beyond
    /// the building's shafts. Everything that had to change is told in <paramref name="mends"/>.
    /// </summary>
    internal bool Repair(SaveMends mends)
    {
        var building = Library.buildingLibrary.TryGetData(dataID ?? "");
        if (building == null)
        {
            mends.Note($"the running building's kind \"{dataID}\" is gone");
            return false;
        }
        if (angryCount >= Building.AngryLimit)
        {
            mends.Note($"the running building had {angryCount} angry passengers, so its run was lost");
            return false;
        }
        if (angryCount < 0)
        {
            mends.Note($"the running building had {angryCount} angry passengers; counted as 0");
            angryCount = 0;
        }
        if (arrivePassengerCount < 0)
        {
            mends.Note($"the running building had delivered {arrivePassengerCount} passengers; counted as 0");
            arrivePassengerCount = 0;
        }
        if (!float.IsFinite(waittingTime) || waittingTime < 0f)
        {
            mends.Note($"the running building's delivered passengers had waited {waittingTime} seconds; counted as 0");
            waittingTime = 0f;
        }
        if (actions != null)
        {
            var known = QueueableActions(building);
            var kept = new List<string>(actions.Count);
            for (int i = 0; i < actions.Count; i++)
            {
                if (actions[i] is { } name && known.ContainsKey(name)) kept.Add(name);
                else mends.Note(actions[i] == null
                    ? $"queued action {i + 1} is empty; dropped"
                    : $"queued action {i + 1}, \"{actions[i]}\", is not one of {building.name}'s; dropped");
            }
            actions = kept;
        }
        var lib = Library.upgraddeLibrary;
        upgrades = ListOf(upgrades, "the building's upgrades", mends);
        elevators = ListOf(elevators, "the cars", mends);
        floors = ListOf(floors, "the floors", mends);
        humans = ListOf(humans, "the people", mends);
        UpgradSaveData.Repair(upgrades, lib.menuUpgradList, null, "the building", mends);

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
                mends.Note(f == null ? $"floor {i + 1} is empty; it is dropped" : $"floor {i + 1}'s kind \"{f.dataID}\" is gone; it is dropped");
                continue;
            }
            int number = keptFloors.Count + 1;
            floorNumbers[i + 1] = number;
            roomIDs[(i + 1).ToString("D2")] = number.ToString("D2");
            if (f!.floorNum != number)
            {
                mends.Note($"floor {number} was numbered {f.floorNum}");
                f.floorNum = number;
            }
            f.upgrades = ListOf(f.upgrades, $"floor {number}'s upgrades", mends);
            UpgradSaveData.Repair(f.upgrades, lib.floorUpgradeWhiteList, kind.initUpgrades, $"floor {number}", mends);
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
                mends.Note(e == null ? $"car {Letter(i)} is empty; it is dropped" : $"car {Letter(i)}'s kind \"{e.dataID}\" is gone; it is dropped");
                continue;
            }
            // The building page places one car per shaft; the ones beyond have nowhere to run.
            if (keptCars.Count >= building.shaftCount)
            {
                mends.Note($"car {Letter(i)} is beyond the building's {building.shaftCount} shafts; it is dropped");
                continue;
            }
            // Cars are lettered in order from "A", and restored in order, so each gets its letter back.
            string letter = Letter(keptCars.Count);
            roomIDs[Letter(i)] = letter;
            if (!float.IsFinite(e!.height) || e.height < 0f || e.height > top)
            {
                float inside = float.IsFinite(e.height) ? Math.Clamp(e.height, 0f, top) : 0f;
                mends.Note($"car {letter} stood at height {e.height}, outside its shaft; it stands at {inside}");
                e.height = inside;
            }
            if (e.passenegerMode is not (0 or 1))
            {
                mends.Note($"car {letter} has passenger mode {e.passenegerMode}; it takes passengers");
                e.passenegerMode = (int)PassenegerMode.none;
            }
            if (e.scheduleMode is not (0 or 1))
            {
                mends.Note($"car {letter} has stop mode {e.scheduleMode}; it loops");
                e.scheduleMode = (int)ScheduleMode.auto;
            }
            var stops = new List<int>();
            foreach (int n in ListOf(e.schedules, $"car {letter}'s stops", mends))
            {
                if (floorNumbers.TryGetValue(n, out int now)) stops.Add(now);
                else mends.Note($"car {letter} stops at floor {n}, which the building does not have; the stop is dropped");
            }
            e.schedules = stops;
            if (e.scheduleIndex < 0 || e.scheduleIndex >= Math.Max(1, stops.Count))
            {
                mends.Note($"car {letter}'s stop index {e.scheduleIndex} is outside its {stops.Count} stops; it starts at the first");
                e.scheduleIndex = 0;
            }
            e.upgrades = ListOf(e.upgrades, $"car {letter}'s upgrades", mends);
            UpgradSaveData.Repair(e.upgrades, lib.elevatorUpgradeWhiteList, kind.initUpgrades, $"car {letter}", mends);
            keptCars.Add(e);
        }
        elevators = keptCars;
        // Play needs a floor to put people on and a car for the operation panel.
        if (floors.Count == 0 || elevators.Count == 0)
        {
            mends.Note(floors.Count == 0 ? "the running building has no floor left" : "the running building has no car left");
            return false;
        }

        var keptHumans = new List<HumanSavaData>();
        for (int i = 0; i < humans.Count; i++)
        {
            var h = humans[i];
            string who = $"person {i + 1}";
            if (h == null || Library.passengerDataLibrary.TryGetData(h.dataID ?? "") == null)
            {
                mends.Note(h == null ? $"{who} is empty; dropped" : $"{who}'s kind \"{h.dataID}\" is gone; dropped");
                continue;
            }
            if (!roomIDs.TryGetValue(h.roomID ?? "", out var room))
            {
                mends.Note($"{who} is in room \"{h.roomID}\", which the building does not have; dropped");
                continue;
            }
            h.roomID = room;
            h.targets ??= new List<int>();
            // The floors their day leads to follow the floors' new numbers; one that is gone is drawn again.
            for (int t = 0; t < h.targets.Count; t++)
            {
                if (h.targets[t] == 0) continue;
                if (floorNumbers.TryGetValue(h.targets[t], out int moved)) h.targets[t] = moved;
                else
                {
                    mends.Note($"{who}'s day leads to floor {h.targets[t]}, which the building does not have; another is drawn");
                    h.targets[t] = 0;
                }
            }
            if (h.passenegr == null)
            {
                mends.Note($"{who} has no trip record");
                h.passenegr = new PassengerSavaData();
            }
            var trip = h.passenegr;
            bool inCar = !room.All(char.IsDigit);
            if (trip.target != 0)
            {
                if (!floorNumbers.TryGetValue(trip.target, out int target))
                {
                    mends.Note($"{who}'s trip is to floor {trip.target}, which the building does not have; the trip is dropped");
                    trip.target = 0;
                    trip.waittingTime = 0f;
                }
                else if (!inCar && target.ToString("D2") == room)
                {
                    // Delivering it would be a point for no ride.
                    mends.Note($"{who}'s trip is to floor {target}, where they already wait; the trip is dropped");
                    trip.target = 0;
                    trip.waittingTime = 0f;
                }
                else trip.target = target;
            }
            if (!float.IsFinite(trip.waittingTime) || trip.waittingTime < 0f)
            {
                mends.Note($"{who} has waited {trip.waittingTime} seconds; counted as 0");
                trip.waittingTime = 0f;
            }
            // Someone in a car is always on a trip; without one they could never leave it.
            if (inCar && trip.target == 0)
            {
                mends.Note($"{who} rides car {room} with no trip; dropped");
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
            mends.Note($"the clock read {hours}:{seconds}; it reads {minutes / 60}:{minutes % 60}");
            hours = (int)(minutes / 60);
            seconds = (int)(minutes % 60);
        }
        if (days < 0 || weeks < 0)
        {
            mends.Note($"the clock's day {days} or week {weeks} is below 0; it counts from 0");
            days = Math.Max(0, days);
            weeks = Math.Max(0, weeks);
        }
        return true;
    }

    /// <summary>A list read as null (the game always writes a list) is an empty one.</summary>
    private static List<T> ListOf<T>(List<T>? list, string what, SaveMends mends)
    {
        if (list != null) return list;
        mends.Note($"{what} are null, not a list");
        return new List<T>();
    }

    private static string Letter(int index) => ((char)('A' + index)).ToString();
}

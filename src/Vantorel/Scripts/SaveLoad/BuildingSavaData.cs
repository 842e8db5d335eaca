using System.Text.Json.Serialization;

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
    /// <summary>What the run recorder kept; null in a file from before it was kept.</summary>
    [JsonConverter(typeof(RecorderSavaDataConverter))]
    public RecorderSavaData? recorder;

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
        recorder = building.recorder.Capture();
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
    internal bool Repair(SaveMends mends) => SaveRepair.Building(this, mends);
}

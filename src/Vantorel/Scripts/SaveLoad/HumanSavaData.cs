namespace Vantorel.Model;

/// <summary>One person in the save file: kind, current room and the trip in progress (target 0: none).</summary>
public sealed class HumanSavaData
{
    public string dataID = "";
    public string roomID = "";
    public int patternIndex;
    public List<int> targets = new();
    public PassengerSavaData passenegr = new();

    public HumanSavaData() { }

    public HumanSavaData(Human human)
    {
        dataID = human.data.name;
        roomID = human.curRoom.GetID();
        // The floors the person's day leads to (home first), by number; 0 for a slot without one.
        foreach (var target in human.targets) targets.Add(target?.floorNum ?? 0);
        passenegr = human.curPassenegr is { } trip
            ? new PassengerSavaData(trip.waittingTime, trip.target.floorNum)
            : new PassengerSavaData(0f, 0);
    }

    /// <summary>The restored human, or nothing when the saved record names what the game no longer has.</summary>
    public Human? GetHuman()
    {
        var building = GameManager.buildingNow;
        var data = Library.passengerDataLibrary.TryGetData(dataID ?? "");
        var room = building?.GetRoomByID(roomID ?? "");
        if (building == null || data == null || room == null) return null;
        int target = passenegr?.target ?? 0;
        var targetFloor = target >= 1 && target <= building.floors.Count ? building.floors[target - 1] : null;
        float waited = passenegr?.waittingTime ?? 0f;
        waited = float.IsFinite(waited) && waited > 0f ? waited : 0f;
        // A trip to where one already is would be delivered for no ride.
        if (targetFloor == room) targetFloor = null;
        // A trip whose patience ran out was angry once already and must not count again on Continue: the
        // person stays where they are without it, a rider on the floor the car stands at.
        if (targetFloor != null && waited >= data.patient)
        {
            targetFloor = null;
            if (room is Elevator car) room = building.GetFloorByHeight(car.height);
        }
        // Someone in a car is always on a trip; without one they could never leave it.
        if (room is Elevator && targetFloor == null) return null;
        // Restored where they were: someone standing on a floor does not come in again and set off for a
        // home drawn anew, and keeps the floors their day leads to (a file from before they were kept
        // draws them again).
        var human = new Human(data, room, building, null, enter: false);
        if (targets != null)
            for (int i = 0; i < targets.Count && i < human.targets.Count; i++)
                if (targets[i] >= 1 && targets[i] <= building.floors.Count) human.targets[i] = building.floors[targets[i] - 1];
        if (targetFloor != null) human.AddPassenger(room, targetFloor, data.patient, waited);
        return human;
    }
}

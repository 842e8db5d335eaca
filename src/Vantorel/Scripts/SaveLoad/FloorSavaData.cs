namespace Vantorel.Model;

/// <summary>One floor in the save file: its kind, its number and its upgrades.</summary>
public sealed class FloorSavaData
{
    public string dataID = "";
    public int floorNum;
    public List<UpgradSaveData> upgrades = new();

    public FloorSavaData() { }

    public FloorSavaData(Floor floor)
    {
        dataID = floor.data.name;
        floorNum = floor.floorNum;
        upgrades = UpgradSaveData.Capture(floor.upgradManager);
    }

    /// <summary>The restored floor, or nothing when the saved record names what the game no longer has.</summary>
    public Floor? GetFloor()
    {
        var building = GameManager.buildingNow;
        var data = Library.floorLibrary.TryGetData(dataID ?? "");
        if (building == null || data == null) return null;
        // The floor at index i is floor i + 1 whatever the file says, so that stops, rooms and heights agree.
        var floor = new Floor(building, data, building.floors.Count + 1);
        floor.upgradManager.AddSavaDataUpgrad(upgrades ?? new List<UpgradSaveData>());
        return floor;
    }
}

namespace Vantorel;

public sealed class FloorSavaData
{
    public string dataID = "";
    public int floorNum;
    public List<UpgradSaveData> upgrades = new();

    public FloorSavaData() { }

    public FloorSavaData(Floor floor) => throw new NotImplementedException();

    /// <summary>The restored floor, or nothing when the saved record names what the game no longer has.</summary>
    public Floor? GetFloor() => throw new NotImplementedException();
}

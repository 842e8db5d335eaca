namespace Vantorel;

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

    public BuildingSavaData(Building building) => throw new NotImplementedException();
}

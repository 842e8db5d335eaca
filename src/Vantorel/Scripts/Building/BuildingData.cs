namespace Vantorel.Model;

public sealed class BuildingData : DataAsset
{
    public List<ElevatorData> elevators = new();
    public List<FloorData> floors = new();
    public List<UpgradeInstance> initUpgrades = new();
    public float heightPerFloor = 2.5f;
    public int shaftCount = 3;
    public List<PassengerFlowData> passengerFlow = new();
    public List<BuildingAction> actions = new();
    public DayTime startTime;
    public string buildingName = "";
    public string tip = "";
}

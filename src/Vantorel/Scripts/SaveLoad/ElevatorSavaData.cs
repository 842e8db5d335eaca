namespace Vantorel;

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

    public ElevatorSavaData(Elevator elevator) => throw new NotImplementedException();

    /// <summary>The restored car, or nothing when the saved record names what the game no longer has.</summary>
    public Elevator? GetElevator() => throw new NotImplementedException();
}

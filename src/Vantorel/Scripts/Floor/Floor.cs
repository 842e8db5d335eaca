namespace Vantorel;

/// <summary>One storey of the building, numbered from 1 at the bottom.</summary>
public sealed class Floor : PassengerRoom
{
    public Building building;
    public FloorData data;
    public float height;
    public int floorNum;
    public UpgradManager upgradManager;
    private string? id;

    public Floor(Building building, FloorData data, int floorNum)
    {
        this.building = building;
        this.data = data;
        this.floorNum = floorNum;
        upgradManager = new UpgradManager(Library.upgraddeLibrary.floorUpgradeWhiteList, data.initUpgrades);
        height = building.height;
    }

    public int Capacity => data.capacity + upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.capacity);

    public override int GetCapacity() => Capacity;

    public override float GetPatientCoe() =>
        MathF.Max(0.1f, 1f - 0.5f * upgradManager.GetUpgradeTimes(Library.upgraddeLibrary.decoratation));

    /// <summary>The floor number with at least two digits: "01", "12", "105".</summary>
    public override string GetID() => id ??= floorNum.ToString("D2");

    public void StartRun()
    {
        foreach (var flow in data.passengerFlow) flow.StartRun(building, this);
    }

    public override string ToString() => $"Floor {GetID()}";
}

namespace Vantorel.Model;

/// <summary>One storey of the building, numbered from 1 at the bottom.</summary>
public sealed class Floor : PassengerRoom
{
    public Building building;
    public FloorData data;
    public float height;
    public int floorNum;
    public UpgradManager upgradManager;
    private string? id;
    // The upgrade records this floor's rules read; waiting passengers ask for the patience rule every frame.
    private readonly UpgradeLibrary upgrades;

    public Floor(Building building, FloorData data, int floorNum)
    {
        this.building = building;
        this.data = data;
        this.floorNum = floorNum;
        upgrades = Library.upgraddeLibrary;
        upgradManager = new UpgradManager(upgrades.floorUpgradeWhiteList, data.initUpgrades);
        height = building.height;
    }

    public int Capacity => CapacityAt(upgradManager.GetUpgradeTimes(upgrades.capacity));

    /// <summary>The floor's capacity with <paramref name="level"/> capacity upgrades.</summary>
    public int CapacityAt(int level) => data.capacity + level;

    public override int GetCapacity() => Capacity;

    public override float GetPatientCoe() => PatientCoeAt(upgradManager.GetUpgradeTimes(upgrades.decoratation));

    /// <summary>The floor number with at least two digits: "01", "12", "105".</summary>
    public override string GetID() => id ??= floorNum.ToString("D2");

    public void StartRun(bool restored = false)
    {
        foreach (var flow in data.passengerFlow) flow.StartRun(building, this, restored);
    }

    public override string ToString() => $"Floor {GetID()}";
}

namespace Vantorel;

public sealed class UpgradSaveData
{
    public string dataID = "";
    public int times;

    public UpgradSaveData() { }

    public UpgradSaveData(UpgradeInstance instance)
    {
        dataID = instance.upgrade.name;
        times = instance.times;
    }

    /// <summary>The saved upgrade with its count, or nothing when no upgrade carries that name any more.</summary>
    public UpgradeInstance? GetUpgradeInstance() => throw new NotImplementedException();
}

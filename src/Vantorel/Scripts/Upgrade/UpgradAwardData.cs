namespace Vantorel.Model;

/// <summary>
/// What the daily award offers: how many cards it draws and the weighted list they are drawn from.
/// The award window takes its copy of the list from here.
/// </summary>
public sealed class UpgradAwardData : DataAsset
{
    public const string Path = "Data/Upgrade/UpgradAward";

    public int upgradCount = 2;
    public List<WeightedItem<Upgrad>> upgradesWhiteList = new();
}

/*
 * Template a Floor reads for its base capacity, starting upgrades and passenger flows.
 */
namespace Vantorel.Model;

public sealed class FloorData : DataAsset
{
    /// <summary>
    /// Each capacity upgrade adds one, so level 3 gives 23.
    /// </summary>
    public int capacity = 20;
    public Sprite? floorIcon;
    public float floorHeight = 3f;
    public List<PassengerFlowData> passengerFlow = new();
    public List<UpgradeInstance> initUpgrades = new();
}

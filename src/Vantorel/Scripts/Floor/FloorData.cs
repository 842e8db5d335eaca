using System.Text.Json.Serialization;

namespace Vantorel;

public sealed class FloorData : DataAsset
{
    public int capacity = 20;
    // Pictures are attached once the store reads sprite references inside records.
    [JsonIgnore] public Sprite? floorIcon;
    public float floorHeight = 3f;
    public List<PassengerFlowData> passengerFlow = new();
    public List<UpgradeInstance> initUpgrades = new();
}

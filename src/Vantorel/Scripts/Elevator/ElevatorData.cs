/*
 * Holds the tuning values of one car type, with defaults for whatever an asset leaves unset.
 */
namespace Vantorel.Model;

public sealed class ElevatorData : DataAsset
{
    public float acceleration = 2f;
    public float maxSpeed = 5f;
    public int capacity = 10;
    public float maxBroken = 100f;
    public List<UpgradeInstance> initUpgrades = new();
}

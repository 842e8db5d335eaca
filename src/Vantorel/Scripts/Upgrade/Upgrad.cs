namespace Vantorel.Model;

/// <summary>An upgrade kind; it occupies one slot type of its owner.</summary>
public sealed class Upgrad : DataAsset
{
    public string ID = "";
    public string describe = "";
    public Sprite? icon;
    public int maxUpgradeTimes = 1;
    public SlotType slotType = SlotType.none;

    public bool CanUpgrade(int upgradeTimes) => upgradeTimes < maxUpgradeTimes;
}

namespace Vantorel.Model;

/// <summary>An upgrade kind; it occupies one slot type of its owner.</summary>
public sealed class Upgrad : DataAsset
{
    public string ID = "";
    public string describe = "";
    /// <summary>The keys of its name and its description in the string tables (the player reads them in the chosen language).</summary>
    public string nameKey = "";
    public string describeKey = "";
    public Sprite? icon;
    public int maxUpgradeTimes = 1;
    public SlotType slotType = SlotType.none;

    public bool CanUpgrade(int upgradeTimes) => upgradeTimes < maxUpgradeTimes;
}

namespace Vantorel.Model;

/// <summary>The upgrade kinds the rules look for, and the slot lists of the three sorts of owner.</summary>
public sealed class UpgradeLibrary : DataLibrary<Upgrad>
{
    public Upgrad automatic = null!;
    public Upgrad speed = null!;
    public Upgrad acceleration = null!;
    public Upgrad capacity = null!;
    public Upgrad decoratation = null!;
    public Upgrad accessibility = null!;
    public Upgrad? elevator;
    public List<SlotType> floorUpgradeWhiteList = new();
    public List<SlotType> elevatorUpgradeWhiteList = new();
    public List<SlotType> menuUpgradList = new();

    /// <summary>The named upgrades whose counts game rules read; the load check requires each.</summary>
    internal IEnumerable<(string field, Upgrad? upgrade)> RuleUpgrades()
    {
        yield return (nameof(automatic), automatic);
        yield return (nameof(speed), speed);
        yield return (nameof(acceleration), acceleration);
        yield return (nameof(capacity), capacity);
        yield return (nameof(decoratation), decoratation);
        yield return (nameof(accessibility), accessibility);
    }
}

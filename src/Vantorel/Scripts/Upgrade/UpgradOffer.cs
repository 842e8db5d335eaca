namespace Vantorel.Model;

/// <summary>
/// Which upgrades a building's award may offer at this moment: those its level lists that some car
/// or floor could still take, with an effect. A card that can do nothing wastes the morning's choice.
/// </summary>
public static class UpgradOffer
{
    /// <summary>
    /// True when the level offers <paramref name="upgrad"/> and taking it would change something now:
    /// a free shaft for a new car; a car (or, for decoration, a floor) whose next level of it is
    /// allowed and changes one of its rules; for accessibility, people in the level who need it.
    /// </summary>
    public static bool IsLive(Building building, Upgrad upgrad)
    {
        var lib = Library.upgraddeLibrary;
        if (!building.data.awardUpgrades.Contains(upgrad)) return false;
        if (upgrad == lib.elevator) return building.elevators.Count < building.data.shaftCount;
        if (upgrad == lib.accessibility && !building.data.Brings(k => k.isDisability)) return false;
        foreach (var car in building.elevators)
            if (TakesWithEffect(car.upgradManager, upgrad, lib)) return true;
        // Of a floor's slots only the decoration is read by a rule (its patience); nothing reads a floor's capacity.
        if (upgrad == lib.decoratation || !lib.RuleUpgrades().Any(r => r.upgrade == upgrad))
            foreach (var floor in building.floors)
                if (TakesWithEffect(floor.upgradManager, upgrad, lib)) return true;
        return false;
    }

    /// <summary>Whether one more <paramref name="upgrad"/> on this owner is allowed and changes what its rules give.</summary>
    public static bool TakesWithEffect(UpgradManager owner, Upgrad upgrad, UpgradeLibrary lib)
    {
        if (!owner.CanUpgrade(upgrad)) return false;
        int level = owner.GetUpgradeTimes(upgrad);
        // The patience rate stops at its floor: a level past it calms nobody.
        if (upgrad == lib.decoratation) return PassengerRoom.PatientCoeAt(level + 1) < PassengerRoom.PatientCoeAt(level);
        // One level lets wheelchairs on; more change nothing.
        if (upgrad == lib.accessibility) return level == 0;
        // Speed, acceleration and a car's capacity grow with every level; each level of automatic cuts the wear further.
        return true;
    }

    /// <summary>The entries of <paramref name="list"/> whose upgrade is live for <paramref name="building"/> now, in order.</summary>
    public static List<WeightedItem<Upgrad>> Live(Building building, List<WeightedItem<Upgrad>> list)
    {
        var live = new List<WeightedItem<Upgrad>>(list.Count);
        foreach (var entry in list)
            if (entry?.Item != null && IsLive(building, entry.Item)) live.Add(entry);
        return live;
    }
}

namespace Vantorel.Model;

public sealed class BuildingData : DataAsset
{
    public List<ElevatorData> elevators = new();
    public List<FloorData> floors = new();
    public List<UpgradeInstance> initUpgrades = new();
    public float heightPerFloor = 2.5f;
    public int shaftCount = 3;
    public List<PassengerFlowData> passengerFlow = new();
    public List<BuildingAction> actions = new();
    public DayTime startTime;
    public string buildingName = "";
    public string tip = "";
    /// <summary>The keys of its name and its tip in the string tables (the player reads them in the chosen language).</summary>
    public string nameKey = "";
    public string tipKey = "";
    /// <summary>The upgrades this level's morning award may offer (the award's weights still apply).</summary>
    public List<Upgrad> awardUpgrades = new();

    /// <summary>
    /// Whether people of a kind that <paramref name="kind"/> accepts come to this level: through its
    /// flows, its floors' flows, the floors its actions will add, or brought in by those people's routines.
    /// </summary>
    public bool Brings(Func<PassengerData, bool> kind)
    {
        var kinds = new HashSet<PassengerData>(ReferenceEqualityComparer.Instance);
        var floorKinds = new List<FloorData>(floors);
        var actionsToSee = new Stack<BuildingAction>(actions);
        var actionsSeen = new HashSet<BuildingAction>(ReferenceEqualityComparer.Instance);
        while (actionsToSee.Count > 0)
        {
            var action = actionsToSee.Pop();
            if (action == null || !actionsSeen.Add(action)) continue;
            if (action is CreateFloor_BuildingAction { floorData: { } added }) floorKinds.Add(added);
            foreach (var inner in action.Inner) actionsToSee.Push(inner);
        }
        var kindsToSee = new Stack<PassengerData>();
        foreach (var flow in passengerFlow) if (flow?.passenger != null) kindsToSee.Push(flow.passenger);
        foreach (var floor in floorKinds)
            foreach (var flow in floor?.passengerFlow ?? new()) if (flow?.passenger != null) kindsToSee.Push(flow.passenger);
        while (kindsToSee.Count > 0)
        {
            var k = kindsToSee.Pop();
            if (!kinds.Add(k)) continue;
            if (kind(k)) return true;
            foreach (var brought in BroughtBy(k)) kindsToSee.Push(brought);
        }
        return false;
    }

    /// <summary>The kinds of people whom a person of <paramref name="kind"/> brings in by a routine step.</summary>
    private static IEnumerable<PassengerData> BroughtBy(PassengerData kind)
    {
        var steps = new Stack<HumanPattern>();
        if (kind.enterPattern != null) steps.Push(kind.enterPattern);
        foreach (var wrap in kind.humanPatterns) if (wrap?.pattern != null) steps.Push(wrap.pattern);
        var seen = new HashSet<HumanPattern>(ReferenceEqualityComparer.Instance);
        while (steps.Count > 0)
        {
            var step = steps.Pop();
            if (!seen.Add(step)) continue;
            if (step is CreateHuman_HumanPattern { passenegrData: { } brought }) yield return brought;
            if (step is PatternGroup_HumanPattern group)
                foreach (var inner in group.patterns) if (inner != null) steps.Push(inner);
        }
    }
}

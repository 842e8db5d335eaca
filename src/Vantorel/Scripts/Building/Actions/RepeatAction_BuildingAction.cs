namespace Vantorel.Model;

/// <summary>Runs its inner action on consecutive days, <see cref="repeatTimes"/> − 1 times, or for ever when negative.</summary>
public sealed class RepeatAction_BuildingAction : BuildingAction
{
    public BuildingAction action = null!;
    public int repeatTimes;

    public override void Execute(Building building)
    {
        if (repeatTimes < 0)
        {
            building.actions.Insert(0, this);
            building.actions.Insert(0, action);
        }
        else if (repeatTimes >= 2)
        {
            building.actions.InsertRange(0, Enumerable.Repeat(action, repeatTimes - 1));
        }
        building.Action();
    }

    public override List<FloorData>? GetFloors()
    {
        if (repeatTimes < 0) return null;
        var floors = new List<FloorData>();
        CollectFloors(floors);
        return floors;
    }

    internal override bool CollectFloors(List<FloorData> into)
    {
        // A repeat without end shows nothing, and nothing after it can come.
        if (repeatTimes < 0) return false;
        for (int i = 1; i < repeatTimes; i++)
            if (!action.CollectFloors(into)) return false;
        return true;
    }

    internal override bool AddsFloor(HashSet<BuildingAction> visited)
    {
        if (!visited.Add(this)) return false;
        return (repeatTimes < 0 || repeatTimes >= 2) && action != null && action.AddsFloor(visited);
    }

    internal override IEnumerable<BuildingAction> Inner => action == null ? Array.Empty<BuildingAction>() : new[] { action };

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        check.Require(action != null, this, nameof(action), "a repeat needs the action it repeats");
        check.Require(!ContainsItself(), this, nameof(action), "the repeat contains itself, so it would unfold for ever on one day");
        // Each day it is taken it runs its inner action again at once: without a floor to add, that day never ends.
        if (repeatTimes < 0)
            check.Require(action!.AddsFloor(new HashSet<BuildingAction>(ReferenceEqualityComparer.Instance)), this, nameof(action),
                "a repeat without end must repeat an action that adds a floor; this one would unfold for ever on one day");
        action!.Validate(check);
    }
}

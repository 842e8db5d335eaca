/*
 * Unfolds into the building's action queue when taken, while the preview, floor search and
 * validation walk the same member list recursively without touching the queue.
 */
namespace Vantorel.Model;

/// <summary>Runs its member actions one per day, in order, the first on the day the group is taken.</summary>
public sealed class ActionGroup_BuildingAction : BuildingAction
{
    public List<BuildingAction> actions = new();

    public override void Execute(Building building)
    {
        // The group has already left the queue, so members A, B before a queued C give A, B, C;
        // the next call runs A today, or C if the group is empty.
        building.actions.InsertRange(0, actions);
        building.Action();
    }

    public override List<FloorData>? GetFloors()
    {
        var floors = new List<FloorData>();
        CollectFloors(floors);
        return floors;
    }

    internal override bool CollectFloors(List<FloorData> into)
    {
        // A member that never ends stops the walk, but floors gathered before it stay in the list.
        foreach (var action in actions)
            if (!action.CollectFloors(into)) return false;
        return true;
    }

    internal override bool AddsFloor(HashSet<BuildingAction> visited)
    {
        if (!visited.Add(this)) return false;
        foreach (var action in actions)
            if (action != null && action.AddsFloor(visited)) return true;
        return false;
    }

    internal override IEnumerable<BuildingAction> Inner => actions;

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        check.NoEmptyEntries(actions, this, nameof(actions));
        check.Require(!ContainsItself(), this, nameof(actions), "the group contains itself, so it would unfold for ever on one day");
        foreach (var action in actions) action.Validate(check);
    }
}

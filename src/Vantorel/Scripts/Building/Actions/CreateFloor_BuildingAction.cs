/*
 * Adds its floor with the run flag set, so the floor's StartRun follows within the same call, and
 * reports that one kind to the preview and the checks.
 */
namespace Vantorel.Model;

/// <summary>Adds one floor of a kind on top of the building; its flows start at once.</summary>
public sealed class CreateFloor_BuildingAction : BuildingAction
{
    public FloorData floorData = null!;

    public override void Execute(Building building) => building.AddFloor(floorData, true);

    public override List<FloorData>? GetFloors() => new() { floorData };

    internal override bool CollectFloors(List<FloorData> into)
    {
        into.Add(floorData);
        return true;
    }

    /// <summary>
    /// The visited set can stay untouched: this action holds no others, so no cycle can pass
    /// through it.
    /// </summary>
    internal override bool AddsFloor(HashSet<BuildingAction> visited) => floorData != null;

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        check.Require(floorData != null, this, nameof(floorData), "a create-floor action needs the kind of floor it adds");
        check.CheckFloor(floorData!);
    }
}

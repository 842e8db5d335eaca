namespace Vantorel;

public sealed class CreateFloor_BuildingAction : BuildingAction
{
    public FloorData floorData = null!;

    public override void Execute(Building building) => building.AddFloor(floorData, true);

    public override List<FloorData>? GetFloors() => new() { floorData };
}

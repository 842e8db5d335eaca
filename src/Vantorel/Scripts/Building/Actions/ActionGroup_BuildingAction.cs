namespace Vantorel;

public sealed class ActionGroup_BuildingAction : BuildingAction
{
    public List<BuildingAction> actions = new();

    public override void Execute(Building building) => throw new NotImplementedException();

    public override List<FloorData>? GetFloors() => throw new NotImplementedException();
}

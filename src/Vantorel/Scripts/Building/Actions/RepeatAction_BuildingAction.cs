namespace Vantorel;

public sealed class RepeatAction_BuildingAction : BuildingAction
{
    public BuildingAction action = null!;
    public int repeatTimes;

    public override void Execute(Building building) => throw new NotImplementedException();

    public override List<FloorData>? GetFloors() => throw new NotImplementedException();
}

namespace Vantorel;

public sealed class ToFirst_HumanPattern : HumanPattern
{
    public override void Execute(Human human)
    {
        var building = GameManager.buildingNow;
        if (building == null) return;
        human.CreatPassenegr(human.data.patient, building.floors[0]);
    }
}

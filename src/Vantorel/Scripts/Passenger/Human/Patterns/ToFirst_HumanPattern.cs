namespace Vantorel.Model;

/// <summary>Asks for a trip to the first floor of the current building, with the kind's patience.</summary>
public sealed class ToFirst_HumanPattern : HumanPattern
{
    public override void Execute(Human human)
    {
        var building = GameManager.buildingNow;
        if (building == null) return;
        human.CreatPassenegr(human.data.DrawPatient(), building.floors[0]);
    }
}

namespace Vantorel.Model;

/// <summary>Brings in a new person whose home is the floor this human stands on (not the first floor, not a car).</summary>
public sealed class CreateHuman_HumanPattern : HumanPattern
{
    public PassengerData? passenegrData;

    public override void Execute(Human human)
    {
        var building = GameManager.buildingNow;
        if (building == null || human.curRoom == building.floors[0]) return;
        if (human.curRoom is Floor floor) human.building.AddHuman(passenegrData, floor);
    }

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        if (passenegrData != null) check.CheckPassenger(passenegrData);
    }
}

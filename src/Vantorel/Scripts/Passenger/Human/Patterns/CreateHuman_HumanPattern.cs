namespace Vantorel;

public sealed class CreateHuman_HumanPattern : HumanPattern
{
    public PassengerData? passenegrData;

    public override void Execute(Human human)
    {
        var building = GameManager.buildingNow;
        if (building == null || human.curRoom == building.floors[0]) return;
        if (human.curRoom is Floor floor) human.building.AddHuman(passenegrData, floor);
    }
}

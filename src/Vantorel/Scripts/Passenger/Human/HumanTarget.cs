namespace Vantorel.Model;

/// <summary>How one of a human's target slots is filled.</summary>
public sealed class HumanTarget
{
    public int index;
    /// <summary>-1: closest to where the human is; below -1: random; 0 or more: closest to that slot's floor.</summary>
    public int closetToTargetIndex = -2;
    public List<FloorData> targetTypes = new();

    public void SetTarget(Human human)
    {
        var building = human.building;
        Floor? floor;
        if (closetToTargetIndex == -1)
            floor = building.GetClosestFloorByDatas(CurrentFloor(human), targetTypes);
        else if (closetToTargetIndex < -1)
            floor = building.GetRandomFloorByDatas(targetTypes);
        else
            floor = building.GetClosestFloorByDatas(human.targets[closetToTargetIndex], targetTypes);
        SetTarget(human, floor);
    }

    public void SetTarget(Human human, Floor? floor) => human.targets[index] = floor;

    /// <summary>The human's floor; while riding, the floor at the car's height.</summary>
    private static Floor? CurrentFloor(Human human) => human.curRoom switch
    {
        Floor f => f,
        Elevator e => e.building.GetFloorByHeight(e.height),
        _ => null,
    };
}

namespace Vantorel;

public sealed class ResetTarget_HumanPattern : HumanPattern
{
    public int index;

    public override void Execute(Human human) => human.data.targets[index].SetTarget(human);
}

namespace Vantorel;

public sealed class AddWeight_HumanPattern : HumanPattern
{
    public bool isRelative;
    public int weight;

    public override void Execute(Human human)
    {
        if (isRelative) human.weight += weight;
        else human.weight = weight;
    }
}

namespace Vantorel.Model;

/// <summary>Sets the human's weight, or adds to it; trips started afterwards use the new weight.</summary>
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

namespace Vantorel.Model;

/// <summary>Re-chooses one target slot by the rule of the kind's target entry at <see cref="index"/>.</summary>
public sealed class ResetTarget_HumanPattern : HumanPattern
{
    public int index;

    public override void Execute(Human human)
    {
        // Steps are shared between kinds; a kind with fewer target entries has nothing to re-choose.
        var targets = human.data.targets;
        if (index < 0 || index >= targets.Count) return;
        targets[index].SetTarget(human);
    }

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        check.Require(index >= 0, this, nameof(index), $"{index} names no target entry");
    }
}

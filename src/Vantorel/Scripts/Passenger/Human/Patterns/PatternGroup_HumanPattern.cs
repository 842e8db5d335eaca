namespace Vantorel;

public sealed class PatternGroup_HumanPattern : HumanPattern
{
    public List<HumanPattern> patterns = new();

    public override void Execute(Human human)
    {
        foreach (var pattern in patterns) pattern.Execute(human);
    }

    public override void Validate(DesignerDataCheck check)
    {
        if (!check.FirstVisit(this)) return;
        foreach (var pattern in patterns) pattern?.Validate(check);
    }
}

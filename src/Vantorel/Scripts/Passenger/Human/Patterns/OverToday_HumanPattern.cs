namespace Vantorel;

public sealed class OverToday_HumanPattern : HumanPattern
{
    public override void Execute(Human human) => human.todayPatterns.Clear();
}

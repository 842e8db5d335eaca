namespace Vantorel.Model;

/// <summary>Ends the human's day: no further planned step runs today.</summary>
public sealed class OverToday_HumanPattern : HumanPattern
{
    public override void Execute(Human human) => human.todayPatterns.Clear();
}

namespace Vantorel.Model;

/// <summary>An entry of a kind's daily routine: a step, its time window and the chance that it is planned.</summary>
public sealed class HumanPatternWrap
{
    public HumanPattern pattern = null!;
    public DayTime begin;
    public DayTime end;
    public float p;
}

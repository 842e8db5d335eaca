namespace Vantorel.Model;

/// <summary>One stop of a car's list; stops are compared by identity, so two stops may name one floor.</summary>
public sealed class Schedule
{
    public Floor target;

    public Schedule(Floor target) => this.target = target;

    public override string ToString() => $"stop {target.GetID()}";
}

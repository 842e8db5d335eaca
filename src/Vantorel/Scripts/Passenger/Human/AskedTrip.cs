namespace Vantorel.Model;

/// <summary>
/// A trip a person has asked for that has not started yet: they are still riding or waiting for an
/// earlier one, or (when <see cref="calling"/>) they chose the car and call it in a moment.
/// </summary>
public sealed class AskedTrip
{
    public readonly Floor target;
    public bool calling;

    public AskedTrip(Floor target) => this.target = target;
}

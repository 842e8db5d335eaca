namespace Vantorel.Model;

/// <summary>One hour of the day ahead: the trips expected to start by car in it, split by the way they go.</summary>
public readonly record struct ForecastHour(int hour, float trips, float up, float down)
{
    /// <summary>+1 when more go up than down, -1 when more go down, 0 for an hour without trips.</summary>
    public int MainDirection => trips <= 0f ? 0 : up >= down ? 1 : -1;
}

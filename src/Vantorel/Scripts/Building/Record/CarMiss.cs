namespace Vantorel.Model;

/// <summary>
/// A car that went without a waiting passenger: stopped at its floor or passed it, for one reason, once
/// or several times (the first and the last time, in game seconds since the passenger began to wait).
/// </summary>
public readonly struct CarMiss
{
    /// <summary>The car's place in the building's list (0 for car A).</summary>
    public readonly int car;
    public readonly MissReason reason;
    /// <summary>True when the car stopped at the floor; false when it went past.</summary>
    public readonly bool stopped;
    public readonly int times;
    public readonly float firstSeconds;
    public readonly float lastSeconds;

    public CarMiss(int car, MissReason reason, bool stopped, int times, float firstSeconds, float lastSeconds)
    {
        this.car = car;
        this.reason = reason;
        this.stopped = stopped;
        this.times = times;
        this.firstSeconds = firstSeconds;
        this.lastSeconds = lastSeconds;
    }
}

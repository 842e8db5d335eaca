namespace Vantorel.Model;

/// <summary>One floor at one tick of the run's recent past.</summary>
public readonly struct FloorSample
{
    /// <summary>The most a sample tells of waiting people and of patience left; more reads as this.</summary>
    public const int MostWaiting = 255;
    public const float MostPatience = 127f;

    /// <summary>Passengers waiting on the floor (at most <see cref="MostWaiting"/>).</summary>
    public readonly int waiting;
    /// <summary>The least patience left among them, in game seconds to the half second (at most <see cref="MostPatience"/>); 0 with nobody waiting.</summary>
    public readonly float leastPatience;

    public FloorSample(int waiting, float leastPatience)
    {
        this.waiting = waiting;
        this.leastPatience = leastPatience;
    }
}

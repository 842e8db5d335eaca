namespace Vantorel.Model;

/// <summary>One car at one tick of the run's recent past.</summary>
public readonly struct CarSample
{
    /// <summary>The height of the car, in floor height units, to the hundredth.</summary>
    public readonly float height;
    /// <summary>Its load as a share of its capacity, to the half percent (at most 1.275).</summary>
    public readonly float load;
    public readonly CarFlags flags;

    public CarSample(float height, float load, CarFlags flags)
    {
        this.height = height;
        this.load = load;
        this.flags = flags;
    }
}

namespace Vantorel.Model;

/// <summary>
/// What one car did in one game hour or over several (a day is its hours added up): the passengers it
/// took on and how long they had waited, its stops and the distance it rode, its load as a share of
/// its capacity (the mean over the clock's ticks, and the highest seen), and the time it was out of
/// service (broken or under repair) or resting (in service with no stop to go to).
/// </summary>
public readonly struct CarFigures
{
    /// <summary>Passengers it took on.</summary>
    public readonly int carried;
    /// <summary>How long the passengers it took on had waited when they boarded, added up, in game seconds.</summary>
    public readonly float pickedWaitSeconds;
    /// <summary>Stops it arrived at.</summary>
    public readonly int stops;
    /// <summary>The distance it rode, in floor height units.</summary>
    public readonly float distance;
    /// <summary>The clock's ticks the figures cover (one every 0.2 game seconds).</summary>
    public readonly int ticks;
    /// <summary>Its load as a share of its capacity at each tick, added up.</summary>
    public readonly float loadShares;
    /// <summary>Its highest load as a share of its capacity, at a tick or right after a boarding.</summary>
    public readonly float peakLoad;
    /// <summary>Game seconds it was broken down or under repair.</summary>
    public readonly float brokenSeconds;
    /// <summary>Game seconds it was in service with no stop to go to.</summary>
    public readonly float restingSeconds;
    /// <summary>Times it broke down.</summary>
    public readonly int breakdowns;

    public CarFigures(int carried, float pickedWaitSeconds, int stops, float distance, int ticks, float loadShares, float peakLoad,
        float brokenSeconds, float restingSeconds, int breakdowns)
    {
        this.carried = carried;
        this.pickedWaitSeconds = pickedWaitSeconds;
        this.stops = stops;
        this.distance = distance;
        this.ticks = ticks;
        this.loadShares = loadShares;
        this.peakLoad = peakLoad;
        this.brokenSeconds = brokenSeconds;
        this.restingSeconds = restingSeconds;
        this.breakdowns = breakdowns;
    }

    /// <summary>The mean wait of the passengers it took on, at the moment they boarded; 0 when it took nobody.</summary>
    public float MeanPickedWait => carried > 0 ? pickedWaitSeconds / carried : 0f;

    /// <summary>Its mean load as a share of its capacity over the ticks covered; 0 when none are.</summary>
    public float MeanLoad => ticks > 0 ? loadShares / ticks : 0f;
}

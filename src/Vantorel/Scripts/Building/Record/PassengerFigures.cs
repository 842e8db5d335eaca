namespace Vantorel.Model;

/// <summary>
/// What the passengers of one floor, or of the whole building, did in one game hour or over several
/// (a day is its hours added up): how many began to wait there, how many of them were delivered and
/// how long those waited, how many turned angry. Waits are the game's own (time in the car counts,
/// at the car's rate), in game seconds.
/// </summary>
public readonly struct PassengerFigures
{
    /// <summary>Passengers who began to wait.</summary>
    public readonly int started;
    /// <summary>Passengers delivered (the floor's: those who had waited on it).</summary>
    public readonly int delivered;
    /// <summary>The waits of the delivered passengers added up, in game seconds.</summary>
    public readonly float waitSeconds;
    /// <summary>The longest wait of a delivered passenger, in game seconds; 0 with nobody delivered.</summary>
    public readonly float longestWait;
    /// <summary>Passengers who turned angry.</summary>
    public readonly int angers;

    public PassengerFigures(int started, int delivered, float waitSeconds, float longestWait, int angers)
    {
        this.started = started;
        this.delivered = delivered;
        this.waitSeconds = waitSeconds;
        this.longestWait = longestWait;
        this.angers = angers;
    }

    /// <summary>The mean wait of the delivered passengers, in game seconds; 0 with nobody delivered.</summary>
    public float MeanWait => delivered > 0 ? waitSeconds / delivered : 0f;
}

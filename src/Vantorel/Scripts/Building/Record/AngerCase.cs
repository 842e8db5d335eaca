namespace Vantorel.Model;

/// <summary>
/// One passenger who turned angry, as the recorder keeps it: who it was, where it waited and for
/// which floor, how long, its patience, and every car that stopped at its floor or went past it
/// meanwhile with the reason it went without it. The cases are made with the recorder and used
/// again once <see cref="RunRecorder.MostCases"/> newer ones have come.
/// </summary>
public sealed class AngerCase
{
    /// <summary>The cars kept per case; a case that met more counts them in <see cref="MoreMisses"/>.</summary>
    public const int MostMisses = 16;

    private readonly CarMiss[] misses = new CarMiss[MostMisses];

    /// <summary>The kind of person (the asset name of its record).</summary>
    public string Kind { get; internal set; } = "";
    /// <summary>The number of the floor it waited on; 0 when it is not known (a rider restored from the save).</summary>
    public int Floor { get; internal set; }
    /// <summary>The number of the floor it wanted to reach.</summary>
    public int Target { get; internal set; }
    /// <summary>The car it was riding when it turned angry (its place in the building's list), or -1 when it was still waiting on its floor.</summary>
    public int Car { get; internal set; } = -1;
    /// <summary>Game seconds from when it began to wait to its anger.</summary>
    public float Waited { get; internal set; }
    /// <summary>The patience it ran out of, in game seconds of waiting (decorated rooms make it last longer).</summary>
    public float Patience { get; internal set; }
    /// <summary>The load units it takes in a car.</summary>
    public int Weight { get; internal set; }
    /// <summary>Whether it needed room for a wheelchair.</summary>
    public bool NeedsAccess { get; internal set; }
    /// <summary>The clock tick it turned angry at (ticks count from the run's first day at midnight).</summary>
    public int Tick { get; internal set; }
    public AngerOutcome Outcome { get; internal set; }
    /// <summary>Cars kept, at most <see cref="MostMisses"/>, in the order they were first met.</summary>
    public int MissCount { get; private set; }
    /// <summary>Stops and passes of further cars or reasons that did not fit.</summary>
    public int MoreMisses { get; internal set; }

    public CarMiss Miss(int index) =>
        (uint)index < (uint)MissCount ? misses[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"the case holds {MissCount} cars");

    /// <summary>The day of the anger (0 the first) and the minute of that day.</summary>
    public int Day => Tick / 1440;
    public DayTime Time => new(Tick % 60, Tick % 1440 / 60);

    internal void Reset()
    {
        Kind = "";
        Floor = 0;
        Target = 0;
        Car = -1;
        Waited = 0f;
        Patience = 0f;
        Weight = 0;
        NeedsAccess = false;
        Tick = 0;
        Outcome = AngerOutcome.notInPlay;
        MissCount = 0;
        MoreMisses = 0;
    }

    internal void AddMiss(in CarMiss miss)
    {
        if (MissCount < MostMisses) misses[MissCount++] = miss;
        else MoreMisses += miss.times;
    }
}

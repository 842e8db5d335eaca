namespace Vantorel.Model;

/// <summary>What one passenger's anger did to the run, as the building's anger event tells it.</summary>
public enum AngerOutcome
{
    /// <summary>The run was not in play (still opening, or already over): only the count rose.</summary>
    notInPlay,
    /// <summary>An anger in play, below the limit.</summary>
    inPlay,
    /// <summary>The anger that reached the limit: the run is lost.</summary>
    endsRun,
}

namespace Vantorel.Model;

/// <summary>What one more application of an upgrade changes on the owner it would go on.</summary>
public enum UpgradStat
{
    /// <summary>Nothing can take it now (every car and floor has it to the full).</summary>
    none,
    topSpeed,
    acceleration,
    capacity,
    /// <summary>How fast patience runs out there, in per cent.</summary>
    patience,
    /// <summary>How fast the car wears, in per cent; the level after tells what it unlocks.</summary>
    wear,
    /// <summary>Room for wheelchairs; the numbers are the capacity, which it lowers.</summary>
    accessibility,
    /// <summary>A new car: the numbers are the building's cars.</summary>
    newCar,
}

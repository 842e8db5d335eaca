namespace Vantorel.Model;

/// <summary>Why a car that stopped at a waiting passenger's floor, or passed it, went without the passenger.</summary>
public enum MissReason : byte
{
    /// <summary>No reason: the passenger boards that car.</summary>
    none,
    /// <summary>The car's loop has no stop at the passenger's target, or, passing, no stop at the passenger's floor.</summary>
    notOnList,
    /// <summary>The car had no room left for the passenger's weight.</summary>
    full,
    /// <summary>A one-way car went past on its way the other way from where the passenger wanted to go.</summary>
    wrongDirection,
    /// <summary>The passenger needs room for a wheelchair and the car has none.</summary>
    notAccessible,
    /// <summary>The car was switched to take nobody on.</summary>
    notAccepting,
    /// <summary>The car was broken down or under repair.</summary>
    broken,
    /// <summary>The car would have taken the passenger and has a stop at its floor, but went past it to another stop first.</summary>
    passedBy,
}

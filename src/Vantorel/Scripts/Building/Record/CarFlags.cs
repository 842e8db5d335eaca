namespace Vantorel.Model;

/// <summary>A car's state at one tick of the run's recent past.</summary>
[Flags]
public enum CarFlags : byte
{
    none = 0,
    /// <summary>Broken down.</summary>
    broken = 1,
    /// <summary>Under repair.</summary>
    repairing = 2,
    /// <summary>In service with no stop to go to.</summary>
    resting = 4,
    /// <summary>At a stop, letting riders off and passengers on.</summary>
    doorOpen = 8,
    /// <summary>Riding up.</summary>
    goingUp = 16,
    /// <summary>Riding down.</summary>
    goingDown = 32,
    /// <summary>Switched to take nobody on.</summary>
    notAccepting = 64,
    /// <summary>Its stops are a one-way list, not a loop.</summary>
    oneWay = 128,
}

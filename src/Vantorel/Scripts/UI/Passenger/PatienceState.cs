namespace Vantorel.UI;

/// <summary>How much patience a passenger has left, as its card shows it.</summary>
public enum PatienceState
{
    /// <summary>More than half of it.</summary>
    good,
    /// <summary>Half or less, and more than the last stretch.</summary>
    caution,
    /// <summary>The last stretch (the short bar's).</summary>
    danger,
    /// <summary>None: the passenger has turned angry.</summary>
    angry,
}

namespace Vantorel.UI;

/// <summary>How much of a passenger's card a floor row has room for (its text keeps its size in each).</summary>
public enum CardForm
{
    /// <summary>The whole card: the target, the figure with the accessibility mark and the weight, two bars.</summary>
    full,
    /// <summary>A lower card: the same parts, the figure smaller and the bars thinner.</summary>
    medium,
    /// <summary>One line: the figure and the target side by side, the two bars beside each other under them.</summary>
    compact,
}

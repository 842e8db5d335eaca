namespace Vantorel.Engine.UI;

/// <summary>Where a label's block of lines sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width (between words, or between CJK characters).</summary>
    Wrap,
    /// <summary>Lines break only at line feeds and may run past the rectangle.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height entirely are not drawn.</summary>
    Truncate,
    /// <summary>Every line is drawn, below the rectangle if need be.</summary>
    Overflow,
}

namespace Vantorel.Engine.UI;

/// <summary>What a UI part asks of the layout: minimum, preferred and flexible sizes (negative: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before the horizontal sizes are set.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called bottom-up after the widths are set and before the vertical sizes are set.</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

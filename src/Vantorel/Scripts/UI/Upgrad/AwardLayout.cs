namespace Vantorel.UI;

/// <summary>
/// How the award window shares its width between the cards and the briefing's grid. The cards keep
/// their size in every layout (they are the choice, and their lines are written for that width); a
/// canvas too narrow for the whole grid beside them gets the compact one: thinner hour columns, a
/// grid title that may take two lines, and the busiest hours one under the other.
/// </summary>
public sealed class AwardLayout
{
    /// <summary>What the window keeps clear on each side of the canvas.</summary>
    public const float margin = 32f;

    public static readonly AwardLayout Wide = new(false, cellWidth: 24f, columnGap: 32f, legendGap: 40f, titleHeight: 32f, gridTop: 168f, windowHeight: 712f);
    public static readonly AwardLayout Compact = new(true, cellWidth: 16f, columnGap: 24f, legendGap: 24f, titleHeight: 56f, gridTop: 192f, windowHeight: 808f);

    public readonly bool compact;
    /// <summary>The width of an hour's column in the grid.</summary>
    public readonly float cellWidth;
    /// <summary>Between the cards' column and the grid's.</summary>
    public readonly float columnGap;
    /// <summary>Between the grid's last hour and its legend.</summary>
    public readonly float legendGap;
    /// <summary>The grid title's box: one line, or two where it may wrap.</summary>
    public readonly float titleHeight;
    public readonly float gridTop;
    public readonly float windowHeight;

    private AwardLayout(bool compact, float cellWidth, float columnGap, float legendGap, float titleHeight, float gridTop, float windowHeight)
    {
        this.compact = compact;
        this.cellWidth = cellWidth;
        this.columnGap = columnGap;
        this.legendGap = legendGap;
        this.titleHeight = titleHeight;
        this.gridTop = gridTop;
        this.windowHeight = windowHeight;
    }

    /// <summary>The grid's column: the floors' numbers, the hours, the gap and the legend.</summary>
    public float GridColumnWidth => BriefingTemplate.rowLabelWidth + DayForecast.Hours * cellWidth + legendGap + BriefingTemplate.legendWidth;

    /// <summary>Where the grid's column starts, from the window card's left edge.</summary>
    public float GridLeft(int cards) => UpgradAwardTemplate.padding + UpgradAwardTemplate.RowWidth(cards) + columnGap;

    /// <summary>The window card for <paramref name="cards"/> award cards.</summary>
    public System.Numerics.Vector2 CardSize(int cards) => new(GridLeft(cards) + GridColumnWidth + UpgradAwardTemplate.padding, windowHeight);

    /// <summary>The wide layout where the canvas has room for it with its margins, else the compact one.</summary>
    public static AwardLayout For(float canvasWidth, int cards) =>
        canvasWidth >= Wide.CardSize(cards).X + 2 * margin ? Wide : Compact;
}

using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Gives the car panel's keypad the height of its rows of keys (at most two rows in sight; more
/// scroll), and the stop list above it the rest: a building of seven floors leaves the list a row's
/// worth more, which a short window needs.
/// </summary>
public sealed class KeypadFit : SceneComponent
{
    public RectTransform? keypad;
    public RectTransform? schedule;
    public OperationPanelUI? keys;
    /// <summary>The panel's inner padding, below the keypad.</summary>
    public float padding;
    /// <summary>The keypad's height with two rows of keys in sight.</summary>
    public float tallest;

    private float fitted = -1f;

    protected override void Update()
    {
        if (keypad == null || schedule == null || keys?.grid == null || keys.operationPool == null) return;
        int count = keys.operationPool.childCount;
        int rows = Math.Clamp((count + OperationPanelUI.DigitFloors - 1) / OperationPanelUI.DigitFloors, 1, 2);
        var grid = keys.grid;
        float height = OperationPanelTemplate.HeaderHeight + OperationPanelTemplate.KeySpacing + rows * grid.cellSize.Y + (rows - 1) * grid.spacing.Y;
        height = MathF.Min(MathF.Ceiling(height), tallest);
        if (height == fitted) return;
        fitted = height;
        keypad.sizeDelta = new Vector2(keypad.sizeDelta.X, height);
        schedule.offsetMin = new Vector2(schedule.offsetMin.X, padding + height + Theme.grid);
    }
}

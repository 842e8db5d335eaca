using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// An award card under the pointer: its frame turns to the accent and it rises a little, quickly
/// and in real time (the award holds the game still), and settles back when the pointer leaves.
/// </summary>
public sealed class CardHover : SceneComponent
{
    public Selectable? selectable;
    public Image? frame;
    public RectTransform? body;

    private float shown;

    /// <summary>How far the hover has come, 0 (at rest) to 1 (risen, framed in the accent).</summary>
    public float Shown => shown;

    public bool IsHovered => selectable is { IsDestroyed: false, interactable: true } s
        && s.currentSelectionState is SelectionState.Highlighted or SelectionState.Pressed;

    protected override void Update()
    {
        if (frame == null || body == null || frame.IsDestroyed || body.IsDestroyed) return;
        float goal = IsHovered ? 1f : 0f;
        float step = Host.Time.unscaledDeltaTime / Theme.quick;
        shown = goal > shown ? MathF.Min(goal, shown + step) : MathF.Max(goal, shown - step);
        // Out-quadratic, as the theme's feedback moves.
        float t = 1f - (1f - shown) * (1f - shown);
        frame.color = t >= 1f ? Theme.accent : t <= 0f ? Theme.line : Color.Lerp(Theme.line, Theme.accent, t);
        body.anchoredPosition = new Vector2(0f, UpgradAwardTemplate.hoverLift * t);
    }
}

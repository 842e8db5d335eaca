using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The theme's pointer feedback on a widget: hover moves its graphic towards white, a press towards
/// black and shrinks it a little, a disabled widget fades with everything drawn on it (its label, a
/// check mark). A selectable's own tint only multiplies (it can darken but never brighten), so this
/// takes its place.
/// </summary>
public sealed class ThemeFeedback : SceneComponent
{
    public Selectable? selectable;
    public Graphic? graphic;
    public Color baseColor = Color.white;

    private Color fromColor;
    private Color toColor;
    private float fromScale = 1f;
    private float toScale = 1f;
    private float elapsed;
    private bool started;
    private readonly List<(Graphic graphic, float alpha)> others = [];
    private float fromFade = 1f;
    private float toFade = 1f;
    private ReadyFade? part;

    /// <summary>Gives <paramref name="target"/> the theme's feedback, starting from its graphic's present colour.</summary>
    public static ThemeFeedback Attach(Selectable target, Graphic graphic)
    {
        target.transition = Transition.None;
        var feedback = target.gameObject.AddComponent<ThemeFeedback>();
        feedback.selectable = target;
        feedback.graphic = graphic;
        feedback.baseColor = graphic.color;
        return feedback;
    }

    public Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Theme.Lighten(baseColor, Theme.hoverLighten),
        SelectionState.Pressed => Theme.Darken(baseColor, Theme.pressDarken),
        SelectionState.Disabled => baseColor.WithAlpha(baseColor.a * Theme.disabledAlpha),
        _ => baseColor,
    };

    private static float ScaleFor(SelectionState state) => state == SelectionState.Pressed ? Theme.pressScale : 1f;

    protected override void Update()
    {
        if (selectable == null || graphic == null || selectable.IsDestroyed || graphic.IsDestroyed) return;
        if (!started) part = GetComponentInParent<ReadyFade>();
        var state = selectable.currentSelectionState;
        // A part of the page that is not ready fades as a whole: its buttons do not fade again.
        if (state == SelectionState.Disabled && selectable.interactable && part is { IsDestroyed: false, IsReady: false }) state = SelectionState.Normal;
        var goal = ColorFor(state);
        float goalScale = ScaleFor(state);
        float goalFade = state == SelectionState.Disabled ? Theme.disabledAlpha : 1f;
        if (!started)
        {
            foreach (var g in selectable.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
                if (g != graphic) others.Add((g, g.color.a));
            // The first frame shows the state as it is, without a fade from nothing.
            fromColor = toColor = goal;
            fromScale = toScale = goalScale;
            fromFade = toFade = goalFade;
            elapsed = Theme.quick;
            started = true;
        }
        else if (goal != toColor || goalScale != toScale || goalFade != toFade)
        {
            fromColor = graphic.color;
            fromScale = graphic.rectTransform.localScale.X;
            fromFade = fromFade + (toFade - fromFade) * Eased();
            toColor = goal;
            toScale = goalScale;
            toFade = goalFade;
            elapsed = 0f;
        }
        // Real time, so the feedback works while the game is paused.
        elapsed += Host.Time.unscaledDeltaTime;
        float t = Eased();
        graphic.color = Color.Lerp(fromColor, toColor, t);
        float s = fromScale + (toScale - fromScale) * t;
        graphic.rectTransform.localScale = new Vector3(s, s, 1f);
        float fade = fromFade + (toFade - fromFade) * t;
        foreach (var (g, alpha) in others)
            if (!g.IsDestroyed) g.color = g.color.WithAlpha(alpha * fade);
    }

    /// <summary>Progress of the present change, out-quadratic.</summary>
    private float Eased()
    {
        float t = Math.Clamp(elapsed / Theme.quick, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }
}

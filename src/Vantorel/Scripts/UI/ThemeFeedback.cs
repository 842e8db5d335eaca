using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The theme's pointer feedback on a widget: hover moves its graphic towards white, a press towards
/// black and shrinks it a little, a disabled widget turns to the theme's pale neutral face with
/// everything drawn on it (its label, an icon, a check mark) in the secondary ink, readable still.
/// A selectable's own tint only multiplies (it can darken but never brighten), so this takes its place.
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
    // Each label or mark with its own colour and the colour last painted on it: one found changed
    // since (the panel turned a glyph green) takes that as its own colour.
    private readonly List<Other> others = [];
    // How far the widget has gone to its disabled look, 0 to 1, and the value last painted on the others.
    private float fromFade;
    private float toFade;
    // The others start in their own colours.
    private float paintedFade;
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
        SelectionState.Disabled => Theme.disabledFace.WithAlpha(baseColor.a),
        _ => baseColor,
    };

    /// <summary>Takes a new resting colour at once (the palette changed), showing the present state in it without a fade.</summary>
    public void Repaint(Color newBase, Func<Color, Color>? recolour = null)
    {
        baseColor = newBase;
        // The label's and marks' own colours are the old palette's too: each takes its new role, so
        // that the disabled look fades to and from the new ones.
        if (recolour != null)
            foreach (var other in others)
            {
                other.own = recolour(other.own);
                other.painted = other.graphic.IsDestroyed ? other.painted : other.graphic.color;
            }
        if (!started || selectable == null || graphic == null || selectable.IsDestroyed || graphic.IsDestroyed) return;
        fromColor = toColor = ColorFor(selectable.currentSelectionState);
        graphic.color = toColor;
    }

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
        float goalFade = state == SelectionState.Disabled ? 1f : 0f;
        if (!started)
        {
            foreach (var g in selectable.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
                if (g != graphic) others.Add(new Other { graphic = g, own = g.color, painted = g.color });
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
        // The label and marks are painted only while their look changes, so that a usable widget's
        // own colour changes (a glyph turned green) are left alone.
        if (fade == paintedFade) return;
        paintedFade = fade;
        foreach (var other in others)
        {
            var g = other.graphic;
            if (g.IsDestroyed) continue;
            if (g.color != other.painted) other.own = g.color;
            other.painted = Color.Lerp(other.own, Theme.disabledInk.WithAlpha(other.own.a), fade);
            g.color = other.painted;
        }
    }

    private sealed class Other
    {
        public Graphic graphic = null!;
        public Color own;
        public Color painted;
    }

    /// <summary>Progress of the present change, out-quadratic.</summary>
    private float Eased()
    {
        float t = Math.Clamp(elapsed / Theme.quick, 0f, 1f);
        return 1f - (1f - t) * (1f - t);
    }
}

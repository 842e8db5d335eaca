using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The dimming backdrop of a modal window, on the backdrop's image; the window's content is the
/// backdrop's first child. It fades in when the window opens and out when the window closes, in
/// real time, so that it works while the game is paused.
/// </summary>
public sealed class PanelUI : SceneComponent
{
    /// <summary>Length of the fade in and of the fade out, in real seconds.</summary>
    public const float FadeSeconds = 1f;

    private Image? panel;
    private Tween fade;
    private bool closing;

    protected override void Awake()
    {
        panel = GetComponent<Image>();
        if (panel == null) return;
        var dim = Theme.backdrop;
        panel.color = dim.WithAlpha(0f);
        fade = panel.TweenAlpha(dim.a, FadeSeconds).SetUpdate(true);
    }

    /// <summary>Closes <paramref name="window"/> through its backdrop when it has one, so that it fades like the others; otherwise destroys it.</summary>
    public static void CloseWindow(GameObject window)
    {
        var backdrop = window.GetComponentInChildren<PanelUI>(includeInactive: true);
        if (backdrop != null) backdrop.DestroyPanel(window);
        else Destroy(window);
    }

    /// <summary>
    /// Closes the window <paramref name="parent"/>: its content goes at once, the backdrop stops
    /// catching the pointer and the keys go to what lies below, and the backdrop fades out; then
    /// <paramref name="parent"/> is destroyed. A second call (a double click during the fade) does nothing.
    /// </summary>
    public void DestroyPanel(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (closing) return;
        closing = true;
        fade.Kill();
        if (gameObject.ChildCount > 0) Destroy(gameObject.GetChild(0));
        if (panel != null) panel.raycastTarget = false;
        foreach (var modal in parent.GetComponentsInChildren<ModalWindow>(includeInactive: true)) Destroy(modal);
        if (panel == null || panel.IsDestroyed || IsDestroyed)
        {
            Destroy(parent);
            return;
        }
        // A kill (the backdrop destroyed with a page, say) ends the window too.
        fade = panel.TweenAlpha(0f, FadeSeconds).SetUpdate(true).OnKill(() => Destroy(parent));
    }
}

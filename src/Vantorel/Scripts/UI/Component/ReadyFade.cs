using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A part of a page whose controls are not all buttons (floor rows, shafts, the floors' and cars'
/// buttons, the inventory): while a group above it takes no input (the page still arriving or
/// already leaving) the whole part shows faded, and it fades in only once
/// a click on it would count. It starts faded, so a page's controls come in with it.
/// </summary>
public sealed class ReadyFade : SceneComponent
{
    /// <summary>The part's alpha while it takes no input: faded well below its labels' ready look, and still legible.</summary>
    public const float NotReadyAlpha = 0.45f;

    private CanvasGroup? group;
    private bool shownReady;

    protected override void Awake()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = NotReadyAlpha;
    }

    /// <summary>True when every group above lets the pointer's handlers hear it.</summary>
    public bool IsReady => gameObject.Parent is not { } parent || CanvasGroup.AllowsInteraction(parent);

    protected override void Update()
    {
        if (group == null) return;
        bool ready = IsReady;
        if (ready == shownReady) return;
        shownReady = ready;
        Host.Tweens.Kill(group);
        // Faded at once when it stops taking input, so that it never looks ready when it is not; in
        // real time when it starts, so that a paused game's page comes in too.
        if (ready) group.TweenAlpha(1f, Theme.quick).SetUpdate(true);
        else group.alpha = NotReadyAlpha;
    }
}

using System.Collections;
using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// The hint hand: a pointing hand over a glowing click mark. It blinks the mark on a button, or acts a
/// drag out from one place to another; both loops and the glow run in real time, so they show while
/// the game is paused. <see cref="Vanish"/> fades it out in game time and removes it. The hand never
/// catches the pointer: its group fader lets every ray through.
/// </summary>
public sealed class ClickHand : SceneComponent
{
    public const float GlowPeak = 15f;
    public const float GlowSeconds = 1f;
    public const float BlinkSeconds = 0.2f;
    public const float BlinkPause = 0.5f;
    public const float FadeInSeconds = 1f;
    public const float DragFadeSeconds = 0.5f;
    public const float DragPressSeconds = 1f;
    public const float DragHoldBefore = 0.2f;
    public const float DragMoveSeconds = 2f;
    public const float VanishSeconds = 1f;

    /// <summary>The hand's own group fader, which fades the whole hand.</summary>
    public CanvasGroup? canvasGroup;
    /// <summary>The click mark under the fingertip.</summary>
    public Image? click;
    public Image? hand;
    /// <summary>The hand's copy of the click mark's glow material. The hand picture keeps its own plain
    /// look: the glow brightens what it lights, and would grey the hand's dark outline.</summary>
    public Material? handMaterial;
    /// <summary>The picture shown for steps that take the right mouse button.</summary>
    public Sprite? rightHand;

    private Tween glow;
    private bool vanishing;

    public RectTransform rectTransform => GetComponent<RectTransform>()!;

    /// <summary>True once <see cref="Vanish"/> has been called.</summary>
    public bool IsVanishing => vanishing;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (click == null) return;
        var source = click.material ?? Host.Assets.Load<Material>(GlowEffect.MaterialPath);
        handMaterial = new Material(source);
        click.material = handMaterial;
        glow = handMaterial.TweenFloat(GlowEffect.Property, GlowPeak, GlowSeconds, this)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    /// <summary>The centre of a rectangle in world space (the hand's pivot is its centre).</summary>
    public static Vector3 WorldCentre(RectTransform rt)
    {
        var c = rt.worldRect.center;
        return new Vector3(c.X, c.Y, rt.position.Z);
    }

    /// <summary>
    /// The centre of the part of a rectangle the player sees (inside the window and its clips); its
    /// whole centre when none of it shows. A car's shaft is often taller than the view.
    /// </summary>
    public static Vector3 SeenCentre(RectTransform rt)
    {
        if (!RectTransformUtility.IsVisibleInClips(rt, out var seen)) return WorldCentre(rt);
        return new Vector3(seen.center.X, seen.center.Y, rt.position.Z);
    }

    /// <summary>
    /// Where the fingertip goes on <paramref name="target"/>: the middle of what the player sees of
    /// it, moved (within what is seen of it) just as far as keeps the whole hand picture, drawn at
    /// <paramref name="scale"/> world units per canvas unit, inside the window.
    /// </summary>
    public static Vector3 Aim(RectTransform target, float scale) =>
        RectTransformUtility.IsVisibleInClips(target, out var seen) ? Aim(SeenCentre(target), seen, scale) : Aim(WorldCentre(target), target.worldRect, scale);

    /// <summary>
    /// <paramref name="at"/>, moved within <paramref name="seen"/> just as far as keeps the whole hand
    /// picture, drawn at <paramref name="scale"/> world units per canvas unit, inside the window.
    /// </summary>
    public static Vector3 Aim(Vector3 at, Rect seen, float scale)
    {
        var screen = GameHost.Current.Screen;
        var tip = ClickHandTemplate.fingertip * scale;
        var picture = ClickHandTemplate.pictureSize * scale;
        // The picture reaches from the fingertip this far left and up, and the rest of its size right and down.
        float x = Math.Clamp(at.X, tip.X, Math.Max(tip.X, screen.width - (picture.X - tip.X)));
        float y = Math.Clamp(at.Y, picture.Y - tip.Y, Math.Max(picture.Y - tip.Y, screen.height - tip.Y));
        // The fingertip stays on the target, whatever that leaves of the picture.
        x = Math.Clamp(x, seen.xMin, Math.Max(seen.xMin, seen.xMax));
        y = Math.Clamp(y, seen.yMin, Math.Max(seen.yMin, seen.yMax));
        return new Vector3(x, y, at.Z);
    }

    /// <summary>World units per canvas unit where the hand is drawn.</summary>
    public float Scale => rectTransform.lossyScale.X;

    public void SetRightHand()
    {
        if (hand != null && rightHand != null) hand.sprite = rightHand;
    }

    /// <summary>Blinks the click mark once every 0.9 seconds, for ever; fades the hand in first when asked.</summary>
    public Routine LoopClick(bool isFadeIn) => StartCoroutine(LoopClickCor(isFadeIn));

    /// <summary>
    /// Acts a drag out from <paramref name="begin"/> to <paramref name="end"/> (the middle of what the
    /// player sees of each), once every 5.2 seconds, for ever.
    /// </summary>
    public Routine LoopDrag(GameObject begin, GameObject end) => StartCoroutine(LoopDragCor(begin, end));

    private IEnumerator LoopClickCor(bool isFadeIn)
    {
        if (isFadeIn && canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.TweenAlpha(1f, FadeInSeconds).SetUpdate(true);
        }
        if (click == null) yield break;
        click.TweenAlpha(0f, BlinkSeconds).SetUpdate(true);
        yield return Waits.Realtime(BlinkPause);
        while (true)
        {
            yield return click.TweenAlpha(1f, BlinkSeconds).SetUpdate(true).WaitForCompletion();
            yield return click.TweenAlpha(0f, BlinkSeconds).SetUpdate(true).WaitForCompletion();
            yield return Waits.Realtime(BlinkPause);
        }
    }

    private IEnumerator LoopDragCor(GameObject begin, GameObject end)
    {
        if (click == null || canvasGroup == null) yield break;
        var rt = rectTransform;
        click.color = click.color.WithAlpha(0f);
        canvasGroup.alpha = 0f;
        while (true)
        {
            // The two ends may have moved (a scroll, a layout) since the last round.
            if (begin.IsDestroyed || end.IsDestroyed) yield break;
            rt.position = Aim(begin.GetComponent<RectTransform>()!, Scale);
            yield return canvasGroup.TweenAlpha(1f, DragFadeSeconds).SetUpdate(true).WaitForCompletion();
            yield return Waits.Realtime(DragHoldBefore);
            yield return click.TweenAlpha(1f, DragPressSeconds).SetUpdate(true).WaitForCompletion();
            if (end.IsDestroyed) yield break;
            yield return rt.TweenPosition(Aim(end.GetComponent<RectTransform>()!, Scale), DragMoveSeconds)
                .SetEase(Ease.InOutQuad).SetUpdate(true).WaitForCompletion();
            yield return click.TweenAlpha(0f, DragPressSeconds).SetUpdate(true).WaitForCompletion();
            yield return canvasGroup.TweenAlpha(0f, DragFadeSeconds).SetUpdate(true).WaitForCompletion();
        }
    }

    /// <summary>Ends the hint: the loops stop where they are, and the hand fades out in game time, then goes.</summary>
    public void Vanish()
    {
        if (vanishing || IsDestroyed) return;
        vanishing = true;
        StopAllCoroutines();
        // The loops' fades in flight stop too, so that none fights the fade-out.
        var tweens = Host.Tweens;
        tweens.Kill(rectTransform);
        if (click != null) tweens.Kill(click);
        if (canvasGroup == null)
        {
            Destroy(gameObject);
            return;
        }
        tweens.Kill(canvasGroup);
        var go = gameObject;
        canvasGroup.TweenAlpha(0f, VanishSeconds).OnComplete(() => Destroy(go));
    }

    protected override void OnDestroy() => glow.Kill();
}

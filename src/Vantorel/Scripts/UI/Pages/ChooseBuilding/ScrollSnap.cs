using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A scroll view that comes to rest with one child of its content centred: after every drag it
/// glides to the nearest child, and each wheel notch glides to the next child or the one before.
/// A content that fits inside the view does not scroll, and every child's target is then 0.
/// Snaps run in real time, so they work while the game is paused.
/// </summary>
public sealed class ScrollSnap : ScrollRect
{
    public float snapDuration = 0.3f;
    /// <summary>The child the last snap after a drag or a wheel notch chose; empty until then.</summary>
    public RectTransform? snapNow;

    private Routine snapping;
    private Tween horizontalSnap;
    private Tween verticalSnap;
    // Wheel movement short of a whole notch (a touchpad), kept for the next event.
    private float wheelLeft;

    /// <summary>True while a snap is moving the view.</summary>
    public bool IsSnapping => snapping.IsRunning || horizontalSnap.IsActive || verticalSnap.IsActive;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button == MouseButton.Left) StopSnapping();
        base.OnBeginDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (eventData.button != MouseButton.Left) return;
        StopSnapping();
        snapping = StartCoroutine(SnapToNearest());
    }

    /// <summary>Each notch moves one child along (positive: toward the first child), ending in a snap like a drag.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null || isDragging) return;
        var wheel = eventData.scrollDelta;
        wheelLeft += MathF.Abs(wheel.Y) >= MathF.Abs(wheel.X) ? wheel.Y : -wheel.X;
        int notches = (int)wheelLeft;
        if (notches == 0) return;
        wheelLeft -= notches;
        // From where a running snap is heading, so that quick notches are not lost.
        var from = IsSnapping && snapNow != null && !snapNow.IsDestroyed ? snapNow : NearestChild();
        if (from == null) return;
        int count = content.childCount;
        int index = Math.Clamp(IndexOfChild(from) - notches, 0, count - 1);
        if (content.GetChild(index) is not { } next) return;
        StopSnapping();
        snapNow = next;
        StartSnapTweens(TargetOf(next));
    }

    /// <summary>A routine that centres <paramref name="targetChild"/>, first vertically, then horizontally; it leaves <see cref="snapNow"/> alone.</summary>
    public IEnumerator SnapToCenter(RectTransform targetChild)
    {
        if (content == null || targetChild == null) yield break;
        var target = TargetOf(targetChild);
        if (ScrollsVertically)
            yield return this.TweenVerticalNormalizedPosition(target.Y, snapDuration).SetEase(Ease.InOutQuad).SetUpdate(true).WaitForCompletion();
        if (ScrollsHorizontally)
            yield return this.TweenHorizontalNormalizedPosition(target.X, snapDuration).SetEase(Ease.InOutQuad).SetUpdate(true).WaitForCompletion();
    }

    /// <summary>A routine that waits a frame, picks the child nearest the view's position, keeps it in <see cref="snapNow"/> and glides to it.</summary>
    public IEnumerator SnapToNearest()
    {
        yield return null;
        var best = NearestChild();
        if (best == null) yield break;
        snapNow = best;
        StartSnapTweens(TargetOf(best));
    }

    /// <summary>
    /// The child of the content whose target lies nearest the view's position now (the earlier of two
    /// equally near), or nothing for an empty content.
    /// </summary>
    public RectTransform? NearestChild()
    {
        if (content == null) return null;
        var now = CurrentPosition();
        RectTransform? best = null;
        float bestDistance = float.MaxValue;
        int count = content.childCount;
        for (int i = 0; i < count; i++)
        {
            var child = content.GetChild(i);
            if (child == null || !child.gameObject.activeSelf) continue;
            float distance = Vector2.Distance(TargetOf(child), now);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = child;
            }
        }
        return best;
    }

    /// <summary>
    /// The normalised position at which <paramref name="child"/> stands centred in the view, in [0, 1];
    /// 0 on an axis along which the view does not scroll.
    /// </summary>
    public Vector2 TargetOf(RectTransform child)
    {
        if (content == null) return Vector2.Zero;
        var view = viewRect.worldRect;
        var box = content.worldRect;
        var centre = child.worldRect.center;
        float x = 0f, y = 0f;
        if (ScrollsHorizontally) x = Math.Clamp((centre.X - box.xMin - 0.5f * view.width) / (box.width - view.width), 0f, 1f);
        // Vertical positions count up from the bottom, as the view's do.
        if (ScrollsVertically) y = Math.Clamp((centre.Y - box.yMin - 0.5f * view.height) / (box.height - view.height), 0f, 1f);
        return new Vector2(x, y);
    }

    /// <summary>True when the view scrolls sideways: allowed to, and its content is wider than the view.</summary>
    public bool ScrollsHorizontally => horizontal && content != null && content.worldRect.width - viewRect.worldRect.width > MinimumTravel;

    public bool ScrollsVertically => vertical && content != null && content.worldRect.height - viewRect.worldRect.height > MinimumTravel;

    /// <summary>Less travel than this (in window pixels) counts as none, so no target divides by nearly nothing.</summary>
    private const float MinimumTravel = 0.5f;

    private Vector2 CurrentPosition() => new(
        ScrollsHorizontally ? horizontalNormalizedPosition : 0f,
        ScrollsVertically ? verticalNormalizedPosition : 0f);

    private int IndexOfChild(RectTransform child)
    {
        int count = content!.childCount;
        for (int i = 0; i < count; i++)
            if (content.GetChild(i) == child) return i;
        return 0;
    }

    private void StartSnapTweens(Vector2 target)
    {
        if (ScrollsVertically)
            verticalSnap = this.TweenVerticalNormalizedPosition(target.Y, snapDuration).SetEase(Ease.InOutQuad).SetUpdate(true);
        if (ScrollsHorizontally)
            horizontalSnap = this.TweenHorizontalNormalizedPosition(target.X, snapDuration).SetEase(Ease.InOutQuad).SetUpdate(true);
    }

    public void StopSnapping()
    {
        snapping.Stop();
        horizontalSnap.Kill();
        verticalSnap.Kill();
    }
}

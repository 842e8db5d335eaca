using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Keeps one rectangle (the shafts) as tall as another (the floor container) as floors are added:
/// it grows over a game second with each new floor, as the new row slides in.
/// </summary>
public sealed class HeightFitter : SceneComponent
{
    private Building? building;
    public RectTransform? rect;
    public RectTransform? targetRect;
    private Tween curTween;

    /// <summary>Game seconds a resize takes.</summary>
    public const float Seconds = 1f;

    public void Init(Building building)
    {
        if (this.building != null) this.building.addFloorEvent -= UpdateHeight;
        this.building = building;
        building.addFloorEvent += UpdateHeight;
        // The building's first height is taken at once: the cars drop in from the top of shafts
        // that must not still be rising under them.
        if (rect != null && targetRect != null) rect.sizeDelta = new Vector2(rect.sizeDelta.X, targetRect.rect.height);
        UpdateHeight();
    }

    /// <summary>Grows toward the target's height; a floor added during a resize restarts it from where it is.</summary>
    public void UpdateHeight(Floor? floor = null)
    {
        curTween.Kill();
        if (rect == null || targetRect == null || rect.IsDestroyed || targetRect.IsDestroyed) return;
        curTween = rect.TweenSizeDelta(new Vector2(rect.sizeDelta.X, targetRect.rect.height), Seconds);
    }

    /// <summary>Takes the target's height at once (the view is zooming: the shafts must not lag behind the rows).</summary>
    public void Snap()
    {
        curTween.Kill();
        if (rect == null || targetRect == null || rect.IsDestroyed || targetRect.IsDestroyed) return;
        float h = targetRect.rect.height;
        if (rect.sizeDelta.Y != h) rect.sizeDelta = new Vector2(rect.sizeDelta.X, h);
    }

    protected override void OnDestroy()
    {
        if (building != null) building.addFloorEvent -= UpdateHeight;
        curTween.Kill();
    }
}

using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Glides the horizontal view over the shafts so that a tracked car's shaft comes to the middle,
/// in real time. A sideways drag by the player stops the glide.
/// </summary>
public sealed class ScrollerTrack : SceneComponent, IBeginDragHandler, IEndDragHandler
{
    private sealed class Statics { public ScrollerTrack? instance; }

    /// <summary>The building page's sideways view over the shafts.</summary>
    public static ScrollerTrack? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    public ScrollRect? scrollRect;
    /// <summary>跟踪平滑速度，值越大越快: the glide takes 1 / this many real seconds.</summary>
    public float trackSmoothSpeed = 2f;
    private bool isPlayerScrolling;
    /// <summary>When clear, the glide runs but moves nothing.</summary>
    public bool isHorizontal = true;

    private TrackedCars? cars;

    protected override void Awake() => instance = this;

    /// <summary>Follows the cars of <paramref name="building"/>: the row glides to a car switched to tracking.</summary>
    public void Follow(Building building)
    {
        cars ??= new TrackedCars(TrackSwitched);
        cars.Follow(building);
    }

    private void TrackSwitched(Elevator car, bool isTracked)
    {
        if (isTracked && TrackedCars.CarView(car) is { } view) StartTracking(view);
    }

    protected override void OnDestroy()
    {
        cars?.Release();
        if (instance == this) instance = null;
    }

    public void StartTracking(RectTransform newTarget)
    {
        isPlayerScrolling = false;
        StopAllCoroutines();
        StartCoroutine(Glide(newTarget));
    }

    private IEnumerator Glide(RectTransform newTarget)
    {
        float ori = Horizontal;
        float t = 0f;
        while (!isPlayerScrolling && t < 1f)
        {
            float dt = Host.Time.unscaledDeltaTime;
            t = Clamp01(t + dt * trackSmoothSpeed);
            if (isHorizontal && !newTarget.IsDestroyed) Horizontal = Clamp01(ori + (1f - GetTargetPos(newTarget) - ori) * t);
            yield return null;
        }
    }

    /// <summary>
    /// One minus the horizontal normalised position that centres <paramref name="target"/> in the view
    /// (the content is anchored at its right edge). With no more shafts than the view holds there is
    /// nothing to scroll: then 0, never a division by zero.
    /// </summary>
    public float GetTargetPos(RectTransform target)
    {
        var content = scrollRect?.content;
        if (content == null || scrollRect == null) return 0f;
        var c = content.worldRect;
        float v = scrollRect.viewRect.worldRect.width;
        float hidden = c.width - v;
        if (!(hidden > 0.5f)) return 0f;
        var t = target.worldRect;
        // Measured from the content's right edge, where it is anchored.
        float x0 = t.xMin - c.xMax;
        float x2 = t.xMax - c.xMax;
        float pos = (-x2 - 0.5f * v - (x0 - x2) * 0.5f) / hidden;
        return float.IsFinite(pos) ? pos : 0f;
    }

    private float Horizontal
    {
        get
        {
            if (scrollRect == null || !CanScroll) return 1f;
            float h = scrollRect.horizontalNormalizedPosition;
            return float.IsFinite(h) ? h : 1f;
        }
        set
        {
            if (scrollRect != null && CanScroll && float.IsFinite(value)) scrollRect.horizontalNormalizedPosition = value;
        }
    }

    private bool CanScroll
    {
        get
        {
            var content = scrollRect?.content;
            if (content == null || scrollRect == null) return false;
            return content.worldRect.width - scrollRect.viewRect.worldRect.width > 0.5f;
        }
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A vertical drag over the shafts scrolls the floors; only a sideways one is the player's here.
        if (eventData.button == MouseButton.Left && scrollRect != null && !scrollRect.IsAcrossAxes(eventData.position - eventData.pressPosition))
            isPlayerScrolling = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == MouseButton.Left) isPlayerScrolling = false;
    }
}

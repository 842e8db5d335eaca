using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Moves the vertical view over the floors: it glides to a floor or a car on request and, while a
/// car is tracked, keeps that car in sight as it rides. Glides run in real time, so they work while
/// the game is paused. A drag or a wheel turn by the player ends the glide and the tracking.
/// </summary>
public sealed class BuildingView : SceneComponent, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    private sealed class Statics { public BuildingView? instance; }

    /// <summary>The building page's vertical view.</summary>
    public static BuildingView? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    public ScrollRect? scrollRect;
    public Elevator? target;
    private bool isPlayerScrolling;
    private Tween moveTween;
    private float smoothed;
    private bool trackBegin;

    /// <summary>Seconds a glide takes.</summary>
    public const float GlideSeconds = 1f;

    // The glide's state, kept in fields so that its tween needs no new closure each time.
    private float glideX;
    private float glideOrigin;
    private RectTransform? glideTarget;
    private bool glideMovesView;
    private Func<float>? getGlide;
    private Action<float>? setGlide;

    /// <summary>The tracked car is being followed exactly (its approach glide has ended).</summary>
    public bool isFollowing => target != null && trackBegin;

    /// <summary>A glide (to a floor, or the approach to a car) is running.</summary>
    public bool isGliding => moveTween.IsActive;

    private TrackedCars? cars;

    protected override void Awake()
    {
        instance = this;
        getGlide = () => glideX;
        setGlide = StepGlide;
    }

    /// <summary>Follows the cars of <paramref name="building"/>: one switched to tracking is glided to and kept in sight; one switched off is let go.</summary>
    public void Follow(Building building)
    {
        cars ??= new TrackedCars(TrackSwitched);
        cars.Follow(building);
    }

    private void TrackSwitched(Elevator car, bool isTracked)
    {
        if (!isTracked)
        {
            if (target == car) OverTrack();
            return;
        }
        if (TrackedCars.CarView(car) is { } view) StartTracking(view, true);
    }

    protected override void OnDestroy()
    {
        cars?.Release();
        OverTrack();
        moveTween.Kill();
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Glides to <paramref name="newTarget"/>; with <paramref name="isTrack"/> the target is a car view
    /// and the view then follows that car. Any car tracked before is let go first.
    /// </summary>
    public Routine StartTracking(RectTransform newTarget, bool isTrack)
    {
        isPlayerScrolling = false;
        StopAllCoroutines();
        moveTween.Kill();
        return StartCoroutine(TrackPosition(newTarget, isTrack));
    }

    private IEnumerator TrackPosition(RectTransform newTarget, bool isTrack)
    {
        Elevator? car = isTrack ? newTarget.GetComponent<ElevatorUI>()?.elevator : null;
        if (target != null)
        {
            // Tracking the tracked car again only restarts the approach; its indicator stays on.
            if (target == car) OverTrack();
            else target.SetTrack(false);
        }
        glideOrigin = Vertical;
        glideTarget = newTarget;
        glideX = 0f;
        glideMovesView = car == null;
        if (car != null)
        {
            target = car;
            trackBegin = false;
            car.updateHeightEvent += UpdateHeight;
        }
        moveTween = Tween.To(getGlide!, setGlide!, 1f, GlideSeconds).SetEase(Ease.InOutQuad).SetUpdate(true).SetTarget(this);
        yield return moveTween.WaitForCompletion();
        // A drag during the approach has let the car go already; then there is nothing to follow.
        if (car != null && target == car) trackBegin = true;
    }

    private void StepGlide(float x)
    {
        glideX = x;
        if (glideTarget == null || glideTarget.IsDestroyed) return;
        smoothed = Clamp01(glideOrigin + Clamp01(x) * (GetTargetPos(glideTarget) - glideOrigin));
        if (glideMovesView) Vertical = smoothed;
    }

    /// <summary>Stops following the tracked car.</summary>
    public void OverTrack()
    {
        if (target == null) return;
        trackBegin = false;
        target.updateHeightEvent -= UpdateHeight;
        target = null;
    }

    /// <summary>Every frame while a car is tracked: during the approach the glide's position, then the car's own.</summary>
    public void UpdateHeight(float height)
    {
        if (target == null) return;
        if (trackBegin)
        {
            var car = TrackedCars.CarView(target);
            if (car != null) smoothed = Clamp01(GetTargetPos(car));
        }
        Vertical = smoothed;
    }

    /// <summary>
    /// The vertical normalised position (0 bottom, 1 top) that puts the point a quarter of the way up
    /// <paramref name="target"/> at the middle of the view. A building no taller than the view has
    /// nothing to scroll: then 0, never a division by zero.
    /// </summary>
    public float GetTargetPos(RectTransform target)
    {
        var content = scrollRect?.content;
        if (content == null || scrollRect == null) return 0f;
        // World units, so the answer does not depend on where the content's pivot is.
        var c = content.worldRect;
        var d = scrollRect.viewRect.worldRect.height;
        var t = target.worldRect;
        float hidden = c.height - d;
        if (!(hidden > 0.5f)) return 0f;
        float a = t.yMin - c.yMin;
        float b = t.yMax - c.yMin;
        float pos = (a - 0.5f * d + (b - a) * 0.25f) / hidden;
        return float.IsFinite(pos) ? pos : 0f;
    }

    /// <summary>The view's vertical position; setting it does nothing while there is nothing to scroll.</summary>
    private float Vertical
    {
        get
        {
            if (scrollRect == null || !CanScroll) return 0f;
            float v = scrollRect.verticalNormalizedPosition;
            return float.IsFinite(v) ? v : 0f;
        }
        set
        {
            if (scrollRect != null && CanScroll && float.IsFinite(value)) scrollRect.verticalNormalizedPosition = value;
        }
    }

    private bool CanScroll
    {
        get
        {
            var content = scrollRect?.content;
            if (content == null || scrollRect == null) return false;
            return content.worldRect.height - scrollRect.viewRect.worldRect.height > 0.5f;
        }
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    protected override void Update()
    {
        if (isPlayerScrolling && moveTween.IsActive) moveTween.Kill();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        isPlayerScrolling = true;
        TakeOver();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        isPlayerScrolling = false;
    }

    /// <summary>A wheel turn is the player's own scrolling too (but with Ctrl it zooms, and tracking goes on).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Host.Input.AnyControl) return;
        moveTween.Kill();
        TakeOver();
    }

    /// <summary>The player scrolls: tracking is switched off through the car, so every indicator of it turns off.</summary>
    private void TakeOver()
    {
        target?.SetTrack(false);
    }
}

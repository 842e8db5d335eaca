using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The building view's zoom, a share of the base scale of 67.5 screen units per unit of height:
/// from the share at which the whole building fits the view (following it as floors are added) up
/// to a little beyond the base. Ctrl with the wheel and the + and − keys step it about the pointer,
/// the fit button brings the whole building into view; the view glides to the new share in real
/// time, so it works while the game is paused, keeping the point under the pointer in place. The
/// share the player chooses is kept in the settings.
/// </summary>
public sealed class BuildingZoom : SceneComponent, IKeyHandler, IScrollHandler
{
    private sealed class Statics { public BuildingZoom? instance; }

    /// <summary>The building page's zoom.</summary>
    public static BuildingZoom? instance
    {
        get => HostServices.Of<Statics>().instance;
        set => HostServices.Of<Statics>().instance = value;
    }

    /// <summary>The largest share: a little beyond the base scale.</summary>
    public const float MaxShare = 1.25f;
    /// <summary>One key press or wheel notch multiplies the share by this (or divides it).</summary>
    public const float StepFactor = 1.25f;
    /// <summary>How quickly the shown share closes on its goal, per real second (most of the way in a fifth of a second).</summary>
    public const float SettleRate = 16f;
    /// <summary>A floor row is never drawn lower than this (canvas units): its number, its load and the cards stay readable.</summary>
    public const float MinRowHeight = 27f;

    /// <summary>The vertical view over the floors.</summary>
    public ScrollRect? scrollRect;

    private BuildingUIManager? page;
    private float share = 1f;
    private float goal = 1f;
    private bool fit;
    private float pivotY;
    private bool hasPivot;

    /// <summary>The share drawn now.</summary>
    public float Share => share;

    /// <summary>The share the view is gliding to.</summary>
    public float Goal => goal;

    /// <summary>The view keeps the whole building in sight, as it grows too.</summary>
    public bool IsFit => fit;

    /// <summary>The share is still gliding to its goal.</summary>
    public bool IsSettling => share != goal;

    /// <summary>The zoom as the settings keep it.</summary>
    public ZoomSetting Setting => fit ? ZoomSetting.Fit : new ZoomSetting(false, goal);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts at <paramref name="start"/> (the settings' zoom, or the launcher's), at once.</summary>
    public void Init(BuildingUIManager page, ZoomSetting start)
    {
        this.page = page;
        fit = start.fit;
        share = goal = fit ? MinShare : Clamp(start.share);
        hasPivot = false;
    }

    /// <summary>The share at which the whole building's height fills the view (above 1 for a building shorter than the view at the base scale).</summary>
    public float FitShare
    {
        get
        {
            var b = page?.Building;
            if (b == null || scrollRect == null || b.height <= 0f) return 1f;
            float view = scrollRect.viewRect.rect.height;
            return view > 0f ? view / (b.height * BuildingUIManager.HEIGHTRATIO) : 1f;
        }
    }

    /// <summary>The smallest share: the whole building in the view, unless its rows would be drawn lower than <see cref="MinRowHeight"/>; never above the base scale.</summary>
    public float MinShare
    {
        get
        {
            float lowest = page?.LowestFloorHeight ?? 0f;
            float readable = lowest > 0f ? MinRowHeight / (lowest * BuildingUIManager.HEIGHTRATIO) : 0f;
            return MathF.Min(1f, MathF.Max(FitShare, readable));
        }
    }

    private float Clamp(float s) => Math.Clamp(float.IsFinite(s) ? s : 1f, MinShare, MaxShare);

    /// <summary>Zooms by a factor about a point of the screen (the pointer); zoomed out as far as it goes, the view keeps the whole building in sight.</summary>
    public void ZoomBy(float factor, Vector2 about) => ZoomTo(goal * factor, about);

    public void ZoomTo(float newShare, Vector2 about)
    {
        float min = MinShare;
        goal = Clamp(newShare);
        fit = goal <= min * 1.0001f;
        if (fit) goal = min;
        SetPivot(about);
        Remember();
    }

    /// <summary>A step in about the view's middle (the zoom-in button).</summary>
    public void ZoomIn() => ZoomBy(StepFactor, MiddleOfView);

    /// <summary>A step out about the view's middle (the zoom-out button).</summary>
    public void ZoomOut() => ZoomBy(1f / StepFactor, MiddleOfView);

    private Vector2 MiddleOfView => scrollRect != null ? scrollRect.viewRect.worldRect.center : Vector2.Zero;

    /// <summary>The whole building in view (the fit button).</summary>
    public void FitBuilding()
    {
        fit = true;
        goal = MinShare;
        hasPivot = false;
        Remember();
    }

    private void SetPivot(Vector2 about)
    {
        if (scrollRect == null) return;
        var view = scrollRect.viewRect.worldRect;
        pivotY = Math.Clamp(about.Y, view.yMin, view.yMax);
        hasPivot = true;
    }

    private void Remember()
    {
        var settings = GameManager.Instance.settings;
        var now = Setting;
        if (settings.zoom == now) return;
        settings.zoom = now;
        settings.Changed();
    }

    protected override void Update()
    {
        if (page == null || page.Building == null) return;
        // The limits move with the window's shape and the building's growth.
        goal = fit ? MinShare : Clamp(goal);
        if (share == goal) return;
        float dt = Host.Time.unscaledDeltaTime;
        float from = MathF.Log(share), to = MathF.Log(goal);
        float next = to + (from - to) * MathF.Exp(-SettleRate * dt);
        Apply(MathF.Abs(next - to) < 0.002f ? goal : MathF.Exp(next));
    }

    /// <summary>Draws the building at <paramref name="newShare"/> now, keeping the point of the building under the pivot (the view's middle when there is none) where it is.</summary>
    public void Apply(float newShare)
    {
        if (page == null || scrollRect?.content is not { } content) return;
        var view = scrollRect.viewRect.worldRect;
        float about = hasPivot ? pivotY : view.center.Y;
        float scale = content.lossyScale.Y;
        float before = page.HeightRatio * scale;
        float bottom = content.worldRect.yMin;
        float point = before > 0f ? (about - bottom) / before : 0f;
        share = newShare;
        page.SetZoom(share);
        if (scale <= 0f) return;
        // Where the building's bottom must be for that point to stay under the pivot, within the scroll's limits.
        float want = about - point * page.HeightRatio * scale;
        float lowest = view.yMax - content.worldRect.height;
        want = content.worldRect.height > view.height ? Math.Clamp(want, lowest, view.yMin) : view.yMin;
        var p = content.anchoredPosition;
        content.anchoredPosition = new Vector2(p.X, p.Y + (want - bottom) / scale);
        scrollRect.StopMovement();
        // The shafts take their new height from their layout; the cars stand in them, so they are
        // placed again once it has run, not a frame late.
        Canvas.ForceUpdateCanvases();
        page.PlaceCars();
        if (share == goal) hasPivot = false;
    }

    /// <summary>+ and − (on the main keys or the keypad) zoom about the pointer, or the view's middle when the pointer is elsewhere.</summary>
    public bool OnKeyDown(Key key)
    {
        float factor = key switch
        {
            Key.Equal or Key.KeypadAdd => StepFactor,
            Key.Minus or Key.KeypadSubtract => 1f / StepFactor,
            _ => 0f,
        };
        if (factor == 0f || scrollRect == null || page == null) return false;
        var pointer = Host.Input.mousePosition;
        var view = scrollRect.viewRect.worldRect;
        ZoomBy(factor, view.Contains(pointer) ? pointer : view.center);
        return true;
    }

    /// <summary>Ctrl with the wheel zooms about the pointer (the wheel alone scrolls).</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (!Host.Input.AnyControl || page == null) return;
        float notches = eventData.scrollDelta.Y;
        if (notches == 0f) return;
        ZoomBy(MathF.Pow(StepFactor, notches), eventData.position);
    }
}

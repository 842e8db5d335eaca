using System.Numerics;

namespace Vantorel.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn on top of everything, no camera.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn through <see cref="Canvas.worldCamera"/>, below the overlay canvases.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a drawn UI tree. A canvas on a root object covers the window: its rectangle is the
/// window size divided by the scale factor and its world units are window pixels. Root canvases are
/// drawn (and hit) in order of render mode (camera canvases first, overlays above), then
/// <see cref="sortingOrder"/>, then the order they were enabled in. A canvas below another UI object
/// is an ordinary part of its parent's tree.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera;
    public int sortingOrder;

    /// <summary>The scale factor used when the object has no <see cref="CanvasScaler"/>.</summary>
    public float scaleFactorWithoutScaler = 1f;

    internal int enableOrder;
    // The root frame the canvas was last laid out in: a new window size or scale lays it all out again.
    internal RectFrame laidOutFrame;
    internal bool hasLaidOutFrame;

    /// <summary>The camera a pointer event on this canvas is seen through (null for an overlay).</summary>
    public Camera? eventCamera => renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = Scaler;
            if (scaler != null) return scaler.ComputeScaleFactor(Host.Screen.width, Host.Screen.height);
            return scaleFactorWithoutScaler > 0f ? scaleFactorWithoutScaler : 1f;
        }
    }

    private CanvasScaler? Scaler => GetComponent<CanvasScaler>() is { IsDestroyed: false, enabled: true } scaler ? scaler : null;

    internal RectFrame RootFrame()
    {
        var screen = gameObject.Scene != null ? Host.Screen : null;
        float w = screen?.width ?? 0, h = screen?.height ?? 0;
        var scaler = screen != null ? Scaler : null;
        float s = screen == null ? 1f
            : scaler != null ? scaler.ComputeScaleFactor(screen.width, screen.height)
            : scaleFactorWithoutScaler > 0f ? scaleFactorWithoutScaler : 1f;
        var size = new Vector2(w / s, h / s);
        // A window smaller than the scaler's smallest canvas shows the canvas's top-left part.
        if (scaler != null) size = Vector2.Max(size, scaler.minimumSize);
        return new RectFrame
        {
            origin = new Vector2(size.X * s * 0.5f, h - size.Y * s * 0.5f),
            scale = new Vector2(s, s),
            size = size,
            pivot = new Vector2(0.5f, 0.5f),
            z = 0f,
        };
    }

    private protected override void Register(RectTransform rt, bool add) => rt.canvas = add ? this : rt.canvas == this ? null : rt.canvas;

    protected internal override void OnEnable()
    {
        UISystem.For(Host).AddCanvas(this);
        hasLaidOutFrame = false;
    }
    protected internal override void OnDisable() => UISystem.For(Host).RemoveCanvas(this);

    /// <summary>Lays out every canvas of the current host now (positions set by layout groups become final).</summary>
    public static void ForceUpdateCanvases()
    {
        var ui = GameHost.Current.GetSystem<UISystem>();
        ui?.UpdateLayout();
    }
}

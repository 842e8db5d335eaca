using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Screen points and UI rectangles. UI world space is window pixels for every screen-space canvas,
/// so the camera argument (the camera a pointer event came through, or null) changes nothing; it is
/// taken so that callers can pass what the event carries.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point in the rectangle's own units, relative to its pivot. False when the rectangle has no area to map into.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        var f = rect.ComputeFrame();
        if (f.scale.X == 0f || f.scale.Y == 0f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        localPoint = f.ToLocal(screenPoint);
        return true;
    }

    /// <summary>The world point on the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, rect.position.Z);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        rect.ComputeFrame().WorldRect.Contains(screenPoint);

    /// <summary>
    /// True when some of the rectangle can be seen: part of it (more than an edge) lies inside the
    /// window and inside every enabled <see cref="RectMask"/> above it (a scroll view's viewport
    /// carries one). Only geometry counts: active flags and alpha are the caller's business.
    /// </summary>
    public static bool IsVisibleInClips(RectTransform rect) => IsVisibleInClips(rect, out _);

    /// <summary>Like <see cref="IsVisibleInClips(RectTransform)"/>, and gives the part that can be seen (empty when none).</summary>
    public static bool IsVisibleInClips(RectTransform rect, out Rect visible)
    {
        ArgumentNullException.ThrowIfNull(rect);
        visible = rect.ComputeFrame().WorldRect;
        var screen = rect.gameObject.Scene?.Host.Screen;
        if (screen == null) { visible = default; return false; }
        visible = Clip(visible, new Rect(0f, 0f, screen.width, screen.height));
        for (var p = rect.parent; p != null && visible.width > 0f && visible.height > 0f; p = p.parent)
            if (p.mask is { } m && m.enabled && !m.IsDestroyed) visible = Clip(visible, p.ComputeFrame().WorldRect);
        if (visible.width > 0f && visible.height > 0f) return true;
        visible = default;
        return false;
    }

    // Rect.Intersect gives a zero size where the two only touch, so a shared edge shows nothing.
    private static Rect Clip(Rect a, Rect b) => a.Overlaps(b) ? Rect.Intersect(a, b) : default;

    /// <summary>A world point as a screen point.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}

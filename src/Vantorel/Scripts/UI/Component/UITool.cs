using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Geometry of UI rectangles: where they are on the screen and how much two of them overlap. A
/// dragged upgrade asks these every frame, so nothing here allocates.
/// </summary>
public static class UITool
{
    /// <summary>The smallest screen rectangle holding the element's four corners (x, y, width, height).</summary>
    public static Rect GetScreenRect(RectTransform uiElement)
    {
        ArgumentNullException.ThrowIfNull(uiElement);
        Span<Vector3> corners = stackalloc Vector3[4];
        uiElement.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var p = RectTransformUtility.WorldToScreenPoint(null, corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when the two screen rectangles share some area; rectangles that only touch do not overlap.</summary>
    public static bool IsUIOverlapping(RectTransform rectA, RectTransform rectB)
    {
        var a = GetScreenRect(rectA);
        var b = GetScreenRect(rectB);
        return a.yMin < b.yMin + b.height && b.xMin < a.xMin + a.width && a.xMin < b.xMin + b.width && b.yMin < a.yMin + a.height;
    }

    /// <summary>The smallest world box holding the rectangle's corners; a zero box at the origin when there is no rectangle.</summary>
    public static Bounds GetWorldBounds(RectTransform? rect)
    {
        if (rect == null || rect.IsDestroyed) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        Vector3 min = corners[0], max = corners[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector3.Min(min, corners[i]);
            max = Vector3.Max(max, corners[i]);
        }
        return Bounds.MinMax(min, max);
    }

    /// <summary>
    /// The area the two rectangles' world boxes share in the x-y plane; 0 when either is missing or
    /// the boxes do not meet (boxes that only touch share no area).
    /// </summary>
    public static float GetWorldCollisionArea(RectTransform? rectA, RectTransform? rectB)
    {
        if (rectA == null || rectB == null || rectA.IsDestroyed || rectB.IsDestroyed) return 0f;
        var a = GetWorldBounds(rectA);
        var b = GetWorldBounds(rectB);
        if (!a.Intersects(b)) return 0f;
        Vector3 aMin = a.min, aMax = a.max, bMin = b.min, bMax = b.max;
        return (MathF.Min(aMax.X, bMax.X) - MathF.Max(aMin.X, bMin.X)) * (MathF.Min(aMax.Y, bMax.Y) - MathF.Max(aMin.Y, bMin.Y));
    }
}

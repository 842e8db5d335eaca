using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Where a rectangle is in world space: the world point of its pivot, its accumulated scale, its
/// size and pivot in its own units, and its depth. Screen-space canvases make world units window pixels.
/// </summary>
internal struct RectFrame
{
    public Vector2 origin;
    public Vector2 scale;
    public Vector2 size;
    public Vector2 pivot;
    public float z;

    /// <summary>The frame every parentless rectangle hangs from: an empty rectangle at the origin.</summary>
    public static RectFrame Root => new() { scale = Vector2.One };

    public readonly Vector2 LocalMin => -pivot * size;

    /// <summary>A local point (relative to the pivot) in world space.</summary>
    public readonly Vector2 ToWorld(Vector2 local) => origin + scale * local;

    public readonly Vector2 ToLocal(Vector2 world) => new(
        scale.X != 0f ? (world.X - origin.X) / scale.X : 0f,
        scale.Y != 0f ? (world.Y - origin.Y) / scale.Y : 0f);

    /// <summary>The smallest world rectangle holding this one (handles mirrored scales).</summary>
    public readonly Rect WorldRect
    {
        get
        {
            var a = ToWorld(LocalMin);
            var b = ToWorld(LocalMin + size);
            return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>The frame of a child with the given placement inside this one.</summary>
    public readonly RectFrame Child(RectTransform child)
    {
        var aMin = child.anchorMinValue;
        var aMax = child.anchorMaxValue;
        var p = child.pivotValue;
        var anchorRef = LocalMin + size * (aMin + (aMax - aMin) * p);
        var local = anchorRef + child.anchoredPositionValue;
        var s = child.localScaleValue;
        return new RectFrame
        {
            origin = origin + scale * local,
            scale = scale * new Vector2(s.X, s.Y),
            size = size * (aMax - aMin) + child.sizeDeltaValue,
            pivot = p,
            z = z + child.localZ,
        };
    }
}

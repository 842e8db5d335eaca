using System.Numerics;

namespace Vantorel.UI;

/// <summary>An axis-aligned box in world space, given by its centre and its half sizes.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public readonly Vector3 center;
    public readonly Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public static Bounds MinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    /// <summary>True when the boxes meet on every axis; boxes that only touch do meet.</summary>
    public bool Intersects(Bounds other)
    {
        Vector3 aMin = min, aMax = max, bMin = other.min, bMax = other.max;
        return aMin.X <= bMax.X && bMin.X <= aMax.X
            && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y
            && aMin.Z <= bMax.Z && bMin.Z <= aMax.Z;
    }

    public bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"(center:{center}, extents:{extents})";
}

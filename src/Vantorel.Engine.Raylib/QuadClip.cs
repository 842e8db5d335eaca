using System.Numerics;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Cuts a quad to a clip rectangle on the processor, so that clipped lists need no scissor box and
/// stay in the same batch as everything else. Works in any axis-aligned space (the clip and the
/// corners must share it).
/// </summary>
public static class QuadClip
{
    public enum Result
    {
        /// <summary>Wholly inside: draw it as it is.</summary>
        Inside,
        /// <summary>Wholly outside: draw nothing.</summary>
        Outside,
        /// <summary>An upright rectangle across the edge: its corners and texture coordinates were cut.</summary>
        Cut,
        /// <summary>Across the edge but not an upright rectangle (turned, or a triangle): it needs a scissor box.</summary>
        NeedsScissor,
    }

    private const float Epsilon = 0.01f;

    /// <summary>Four corners in drawing order with their texture coordinates; cut in place when the result is <see cref="Result.Cut"/>.</summary>
    public static Result Apply(Span<Vector2> corners, Span<Vector2> uvs, Vector2 clipMin, Vector2 clipMax)
    {
        var lo = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var hi = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        if (hi.X <= clipMin.X || lo.X >= clipMax.X || hi.Y <= clipMin.Y || lo.Y >= clipMax.Y) return Result.Outside;
        if (lo.X >= clipMin.X && lo.Y >= clipMin.Y && hi.X <= clipMax.X && hi.Y <= clipMax.Y) return Result.Inside;
        if (hi.X - lo.X <= Epsilon || hi.Y - lo.Y <= Epsilon) return Result.NeedsScissor;

        // An upright rectangle has each of its box's four corners once (a triangle repeats one).
        Span<Vector2> at = stackalloc Vector2[4];
        int seen = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = corners[i];
            bool onX = MathF.Abs(p.X - lo.X) < Epsilon || MathF.Abs(p.X - hi.X) < Epsilon;
            bool onY = MathF.Abs(p.Y - lo.Y) < Epsilon || MathF.Abs(p.Y - hi.Y) < Epsilon;
            if (!onX || !onY) return Result.NeedsScissor;
            int k = (p.X - lo.X > (hi.X - lo.X) * 0.5f ? 1 : 0) + (p.Y - lo.Y > (hi.Y - lo.Y) * 0.5f ? 2 : 0);
            seen |= 1 << k;
            at[k] = uvs[i];
        }
        if (seen != 15) return Result.NeedsScissor;

        // Each corner moves onto the clip, its coordinates interpolated across the rectangle.
        for (int i = 0; i < 4; i++)
        {
            var q = Vector2.Clamp(corners[i], clipMin, clipMax);
            float s = (q.X - lo.X) / (hi.X - lo.X), t = (q.Y - lo.Y) / (hi.Y - lo.Y);
            corners[i] = q;
            uvs[i] = Vector2.Lerp(Vector2.Lerp(at[0], at[1], s), Vector2.Lerp(at[2], at[3], s), t);
        }
        return Result.Cut;
    }
}

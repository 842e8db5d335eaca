using System.Numerics;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// One piece of an image to draw: four screen corners (bottom-left, top-left, top-right,
/// bottom-right; a triangle repeats its last corner) and the matching picture coordinates, with
/// (0, 0) at the picture's bottom-left and (1, 1) at its top-right.
/// </summary>
public struct TexturedQuad
{
    public Vector2 p0, p1, p2, p3;
    public Vector2 t0, t1, t2, t3;
}

/// <summary>
/// Cuts an image command into the pieces the GPU draws: a plain stretch, the nine cells of a
/// nine-slice, or the part that a fill amount leaves (horizontal, vertical, radial). Pure arithmetic,
/// so it is tested without a window.
/// </summary>
public static class QuadGeometry
{
    /// <summary>Writes the pieces of <paramref name="c"/> into <paramref name="output"/> (cleared first).</summary>
    public static void Build(in DrawCommand c, List<TexturedQuad> output)
    {
        output.Clear();
        var sprite = c.sprite;
        var border = c.slice;
        if (sprite != null && border != Vector4.Zero && c.fillMethod == FillMethod.None)
        {
            NineSlice(c, sprite, border, output);
            return;
        }
        float amount = Math.Clamp(c.fillAmount, 0f, 1f);
        switch (c.fillMethod)
        {
            case FillMethod.Horizontal:
                if (amount <= 0f) return;
                if (c.fillOrigin == 1) Cell(c, 1f - amount, 0f, 1f, 1f, output);
                else Cell(c, 0f, 0f, amount, 1f, output);
                return;
            case FillMethod.Vertical:
                if (amount <= 0f) return;
                if (c.fillOrigin == 1) Cell(c, 0f, 1f - amount, 1f, 1f, output);
                else Cell(c, 0f, 0f, 1f, amount, output);
                return;
            case FillMethod.Radial360:
                Radial(c, amount, output);
                return;
            default:
                Cell(c, 0f, 0f, 1f, 1f, output);
                return;
        }
    }

    /// <summary>The screen point at (u, v) of the quad, both in [0, 1] from its bottom-left corner.</summary>
    public static Vector2 At(in DrawCommand c, float u, float v)
    {
        var bottom = Vector2.Lerp(c.bottomLeft, c.bottomRight, u);
        var top = Vector2.Lerp(c.topLeft, c.topRight, u);
        return Vector2.Lerp(bottom, top, v);
    }

    private static void Cell(in DrawCommand c, float u0, float v0, float u1, float v1, List<TexturedQuad> output) =>
        CellUv(c, u0, v0, u1, v1, u0, v0, u1, v1, output);

    private static void CellUv(in DrawCommand c, float u0, float v0, float u1, float v1,
        float s0, float r0, float s1, float r1, List<TexturedQuad> output)
    {
        if (u1 <= u0 || v1 <= v0) return;
        output.Add(new TexturedQuad
        {
            p0 = At(c, u0, v0),
            p1 = At(c, u0, v1),
            p2 = At(c, u1, v1),
            p3 = At(c, u1, v0),
            t0 = new(s0, r0),
            t1 = new(s0, r1),
            t2 = new(s1, r1),
            t3 = new(s1, r0),
        });
    }

    private static void NineSlice(in DrawCommand c, Sprite sprite, Vector4 border, List<TexturedQuad> output)
    {
        float width = Vector2.Distance(c.bottomLeft, c.bottomRight);
        float height = Vector2.Distance(c.bottomLeft, c.topLeft);
        if (width <= 0f || height <= 0f) return;
        float scale = c.sliceScale > 0f ? c.sliceScale : 1f;
        float left = border.X * scale, bottom = border.Y * scale, right = border.Z * scale, top = border.W * scale;
        // Borders wider than the quad shrink together, as the picture would look squeezed otherwise.
        if (left + right > width) { float k = width / (left + right); left *= k; right *= k; }
        if (bottom + top > height) { float k = height / (bottom + top); bottom *= k; top *= k; }
        Span<float> us = [0f, left / width, 1f - right / width, 1f];
        Span<float> vs = [0f, bottom / height, 1f - top / height, 1f];
        float sw = Math.Max(1, sprite.width), sh = Math.Max(1, sprite.height);
        Span<float> ss = [0f, border.X / sw, 1f - border.Z / sw, 1f];
        Span<float> rs = [0f, border.Y / sh, 1f - border.W / sh, 1f];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                CellUv(c, us[x], vs[y], us[x + 1], vs[y + 1], ss[x], rs[y], ss[x + 1], rs[y + 1], output);
    }

    private static void Radial(in DrawCommand c, float amount, List<TexturedQuad> output)
    {
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            Cell(c, 0f, 0f, 1f, 1f, output);
            return;
        }
        // Angles in the unit square around its centre; origin 0 points down, 1 right, 2 up, 3 left.
        float start = (c.fillOrigin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float sweep = amount * MathF.Tau * (c.fillClockwise ? -1f : 1f);
        float end = start + sweep;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = start;
        // The square's corners that the sweep passes, in sweep order.
        for (int k = -8; k <= 8 && n < 7; k++)
        {
            float corner = MathF.PI / 4f + k * MathF.PI / 2f;
            bool inside = sweep > 0f ? corner > start && corner < end : corner < start && corner > end;
            if (inside) cuts[n++] = corner;
        }
        if (sweep < 0f) cuts[1..n].Reverse();
        cuts[n++] = end;
        var centre = new Vector2(0.5f, 0.5f);
        var pc = At(c, 0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = OnSquare(cuts[i]);
            var b = OnSquare(cuts[i + 1]);
            var pa = At(c, a.X, a.Y);
            var pb = At(c, b.X, b.Y);
            output.Add(new TexturedQuad { p0 = pc, p1 = pa, p2 = pb, p3 = pb, t0 = centre, t1 = a, t2 = b, t3 = b });
        }
    }

    private static Vector2 OnSquare(float angle)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        float t = 0.5f / Math.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(Math.Clamp(0.5f + x * t, 0f, 1f), Math.Clamp(0.5f + y * t, 0f, 1f));
    }
}

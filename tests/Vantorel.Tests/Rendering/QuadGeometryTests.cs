using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.Rendering;

public class QuadGeometryTests
{
    private static DrawCommand Rect(float x, float y, float w, float h)
    {
        var c = new DrawCommand
        {
            kind = DrawKind.Quad,
            bottomLeft = new(x, y),
            topLeft = new(x, y + h),
            topRight = new(x + w, y + h),
            bottomRight = new(x + w, y),
            color = Color.white,
            fillAmount = 1f,
        };
        return c;
    }

    private static float Area(List<TexturedQuad> pieces)
    {
        float sum = 0f;
        foreach (var q in pieces)
        {
            Span<Vector2> p = [q.p0, q.p1, q.p2, q.p3];
            float a = 0f;
            for (int i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
            sum += MathF.Abs(a) / 2f;
        }
        return sum;
    }

    /// <summary>Whether a point lies in one of the pieces (each piece is convex).</summary>
    private static bool Covers(List<TexturedQuad> pieces, Vector2 point)
    {
        foreach (var q in pieces)
        {
            Span<Vector2> p = [q.p0, q.p1, q.p2, q.p3];
            bool pos = false, neg = false;
            for (int i = 0; i < 4; i++)
            {
                var a = p[i];
                var b = p[(i + 1) % 4];
                if (a == b) continue;
                float cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
                if (cross > 1e-3f) pos = true;
                if (cross < -1e-3f) neg = true;
            }
            if (!(pos && neg)) return true;
        }
        return false;
    }

    [Theory]
    // Radial fills sweep an angle; whole eighths are used here, whose area in a square is exact.
    // method, origin, clockwise, amount, a point that must be filled, a point that must stay empty (in a 100 x 100 square at 0,0)
    [InlineData(FillMethod.Horizontal, 0, false, 0.3f, 10f, 50f, 50f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, false, 0.3f, 90f, 50f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, 0, false, 0.25f, 50f, 10f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, 1, false, 0.25f, 50f, 90f, 50f, 50f)]
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, 70f, 90f, 30f, 90f)]   // from the top, clockwise: the top-right quarter
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, 30f, 90f, 70f, 90f)]  // counter-clockwise: the top-left quarter
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, 10f, 50f, 90f, 50f)]    // from the bottom, clockwise: the left half
    [InlineData(FillMethod.Radial360, 1, false, 0.125f, 95f, 70f, 95f, 30f)] // from the right, counter-clockwise: up to the top-right corner
    [InlineData(FillMethod.Radial360, 3, true, 0.875f, 20f, 80f, 5f, 30f)]   // from the left, clockwise, seven eighths: the last eighth (left, lower half) stays empty
    public void Fills_cover_the_amount_from_their_origin(FillMethod method, int origin, bool clockwise, float amount,
        float inX, float inY, float outX, float outY)
    {
        var c = Rect(0, 0, 100, 100);
        c.fillMethod = method;
        c.fillOrigin = origin;
        c.fillClockwise = clockwise;
        c.fillAmount = amount;
        var pieces = new List<TexturedQuad>();
        QuadGeometry.Build(c, pieces);

        Assert.Equal(amount * 100f * 100f, Area(pieces), 1f);
        Assert.True(Covers(pieces, new Vector2(inX, inY)), $"({inX}, {inY}) should be filled");
        Assert.False(Covers(pieces, new Vector2(outX, outY)), $"({outX}, {outY}) should be empty");
        // Picture coordinates follow the positions (the picture is cut, not squeezed).
        foreach (var q in pieces)
        {
            Assert.True(Vector2.Distance(q.p1 / 100f, q.t1) < 1e-4f && Vector2.Distance(q.p3 / 100f, q.t3) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2f, 1)]
    public void Empty_and_full_radial_fills(float amount, int pieceCount)
    {
        var c = Rect(0, 0, 40, 40);
        c.fillMethod = FillMethod.Radial360;
        c.fillAmount = amount;
        var pieces = new List<TexturedQuad>();
        QuadGeometry.Build(c, pieces);
        Assert.Equal(pieceCount, pieces.Count);
    }

    [Fact]
    public void Nine_slice_keeps_its_borders_at_their_pixel_size_and_stretches_the_middle()
    {
        var sprite = new Sprite("frame", 32, 32) { border = new Vector4(8, 4, 8, 12) };
        var c = Rect(100, 50, 300, 200);
        c.sprite = sprite;
        c.slice = sprite.border;
        c.sliceScale = 2f;
        var pieces = new List<TexturedQuad>();
        QuadGeometry.Build(c, pieces);

        Assert.Equal(9, pieces.Count);
        Assert.Equal(300f * 200f, Area(pieces), 1f);
        // Bottom-left cell: 16 x 8 screen pixels showing 8 x 4 picture pixels.
        var corner = pieces[0];
        Assert.Equal(new Vector2(100, 50), corner.p0);
        Assert.Equal(new Vector2(116, 58), corner.p2);
        Assert.Equal(new Vector2(8f / 32f, 4f / 32f), corner.t2);
        // Top-right cell ends at the quad's corner and the picture's corner.
        var last = pieces[8];
        Assert.Equal(new Vector2(384, 226), last.p0);
        Assert.Equal(new Vector2(400, 250), last.p2);
        Assert.Equal(new Vector2(1f, 1f), last.t2);
    }

    [Fact]
    public void Nine_slice_borders_wider_than_the_quad_shrink_together()
    {
        var sprite = new Sprite("pill", 40, 40) { border = new Vector4(20, 0, 20, 0) };
        var c = Rect(0, 0, 20, 40);
        c.sprite = sprite;
        c.slice = sprite.border;
        c.sliceScale = 1f;
        var pieces = new List<TexturedQuad>();
        QuadGeometry.Build(c, pieces);
        // Left and right halves only, each 10 wide; no middle column and no picture coordinates beyond the picture.
        Assert.Equal(2, pieces.Count);
        Assert.Equal(new Vector2(10, 40), pieces[0].p2);
        Assert.All(pieces, q => Assert.InRange(q.t2.X, 0f, 1f));
        Assert.Equal(20f * 40f, Area(pieces), 1f);
    }
}

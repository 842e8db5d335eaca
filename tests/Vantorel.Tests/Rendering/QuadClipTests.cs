using System.Numerics;
using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.Rendering;

public class QuadClipTests
{
    private static readonly Vector2 ClipMin = new(0, 0), ClipMax = new(10, 10);

    // A rectangle in the renderer's corner order (top-left, bottom-left, bottom-right, top-right),
    // its texture running 0..1 across it.
    private static (Vector2[] corners, Vector2[] uvs) Rect(float x0, float y0, float x1, float y1) =>
        ([new(x0, y1), new(x0, y0), new(x1, y0), new(x1, y1)], [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);

    public static TheoryData<float, float, float, float, QuadClip.Result> Places => new()
    {
        { 2, 2, 8, 8, QuadClip.Result.Inside },
        { 0, 0, 10, 10, QuadClip.Result.Inside },
        { 12, 2, 14, 8, QuadClip.Result.Outside },
        { 2, -6, 8, 0, QuadClip.Result.Outside },
        { 5, 2, 15, 8, QuadClip.Result.Cut },
        { -4, -4, 14, 14, QuadClip.Result.Cut },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_rectangle_is_kept_dropped_or_cut_by_where_it_lies(float x0, float y0, float x1, float y1, QuadClip.Result expected)
    {
        var (p, uv) = Rect(x0, y0, x1, y1);
        var before = ((Vector2[])p.Clone(), (Vector2[])uv.Clone());
        Assert.Equal(expected, QuadClip.Apply(p, uv, ClipMin, ClipMax));
        if (expected != QuadClip.Result.Cut)
        {
            Assert.Equal(before.Item1, p);
            Assert.Equal(before.Item2, uv);
            return;
        }
        foreach (var c in p)
        {
            Assert.InRange(c.X, ClipMin.X, ClipMax.X);
            Assert.InRange(c.Y, ClipMin.Y, ClipMax.Y);
        }
    }

    [Fact]
    public void A_cut_rectangle_keeps_the_part_of_its_picture_that_stays_in_sight()
    {
        // 10 wide from x = 5: the clip keeps the left half, so the texture runs 0..0.5 across.
        var (p, uv) = Rect(5, 2, 15, 8);
        Assert.Equal(QuadClip.Result.Cut, QuadClip.Apply(p, uv, ClipMin, ClipMax));
        Assert.Equal(new Vector2(5, 8), p[0]);
        Assert.Equal(new Vector2(10, 2), p[2]);
        Assert.Equal(new Vector2(0, 0), uv[0]);
        Assert.Equal(new Vector2(0.5f, 1), uv[2]);
        Assert.Equal(new Vector2(0.5f, 0), uv[3]);

        // A picture mirrored in its rectangle stays mirrored: the kept half is its right half.
        Vector2[] q = [new(5, 8), new(5, 2), new(15, 2), new(15, 8)];
        Vector2[] m = [new(1, 0), new(1, 1), new(0, 1), new(0, 0)];
        Assert.Equal(QuadClip.Result.Cut, QuadClip.Apply(q, m, ClipMin, ClipMax));
        Assert.Equal(new Vector2(1, 0), m[0]);
        Assert.Equal(new Vector2(0.5f, 1), m[2]);
    }

    [Fact]
    public void Shapes_that_are_not_upright_rectangles_need_a_scissor_only_across_an_edge()
    {
        // A square turned by 45 degrees across the right edge.
        Vector2[] diamond = [new(8, 5), new(11, 2), new(14, 5), new(11, 8)];
        Vector2[] uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        Assert.Equal(QuadClip.Result.NeedsScissor, QuadClip.Apply(diamond, uv, ClipMin, ClipMax));
        // A triangle (its last corner repeated), as a radial fill draws them.
        Vector2[] triangle = [new(5, 5), new(5, 12), new(12, 12), new(12, 12)];
        Assert.Equal(QuadClip.Result.NeedsScissor, QuadClip.Apply(triangle, uv, ClipMin, ClipMax));
        // The same triangle inside the clip is drawn as it is.
        Vector2[] inside = [new(1, 1), new(1, 4), new(4, 4), new(4, 4)];
        Assert.Equal(QuadClip.Result.Inside, QuadClip.Apply(inside, uv, ClipMin, ClipMax));
    }
}

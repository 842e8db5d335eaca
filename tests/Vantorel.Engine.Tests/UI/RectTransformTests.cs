/*
 * Checks the geometry of UI rectangles against numbers worked out by hand: where anchors, pivot,
 * offsets and scale put the corners, what setting a position or size solves for, and how the
 * canvas scaler maps canvas units to window pixels. The tests share no state: each makes its own
 * fixture, hangs rectangles under its root and reads them back, mostly without running a frame, so
 * values must be current as soon as they are set. World coordinates are window pixels with the
 * origin at the bottom left.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: stretched over the 1920x1080 canvas with 10 pixels inset, so it spans (10,10)-(1910,1070).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(910, 515), new(1010, 565) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(20, 30), new(120, 80) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(100, 50), new(1805, 1015), new(1905, 1065) },
        { "stretched both ways", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -60), new(60, 40), new(1860, 1040) },
        { "bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 80), new(10, 10), new(1910, 90) },
        { "top-left pivot", new(0, 1), new(0, 1), new(0, 1), new(30, -40), new(200, 100), new(40, 930), new(240, 1030) },
        { "off-centre pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.25f, 0.75f), new(100, 0), new(200, 100), new(1010, 465), new(1210, 565) },
    };

    /// <summary>
    /// sizeDelta is added to the span between the anchors, and the anchored position places the
    /// pivot relative to them. For the stretched case the parent's 1900x1060 less (100, 60) gives
    /// 1800x1000 centred on (960, 540), so the corners are (60, 40) and (1860, 1040).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_anchored_position_place_the_world_corners(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Vector2 bl, Vector2 tr)
    {
        using var f = new UiFixture();
        var parent = RectTransform.Create("Parent", f.root, Vector2.Zero, Vector2.One, new Vector2(-20, -20));
        var rt = RectTransform.Create(name, parent, aMin, aMax, sizeDelta, pos, pivot);

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector3(bl, 0), corners[0]);
        Assert.Equal(new Vector3(bl.X, tr.Y, 0), corners[1]);
        Assert.Equal(new Vector3(tr, 0), corners[2]);
        Assert.Equal(new Vector3(tr.X, bl.Y, 0), corners[3]);

        // The pivot is the world position; rect is relative to it; localPosition is relative to the parent's pivot (960, 540).
        var worldPivot = bl + (tr - bl) * pivot;
        // For the off-centre pivot the size (200, 100) times (0.25, 0.75) is (50, 75), so the
        // pivot lies at (1010 + 50, 465 + 75) = (1060, 540), rect.min is (-50, -75) and
        // localPosition is (100, 0).
        Assert.Equal(worldPivot, new Vector2(rt.position.X, rt.position.Y));
        Assert.Equal(tr - bl, rt.rect.size);
        Assert.Equal(-pivot * (tr - bl), rt.rect.min);
        Assert.Equal(worldPivot - new Vector2(960, 540), new Vector2(rt.localPosition.X, rt.localPosition.Y));
    }

    [Fact]
    public void Setting_world_or_local_position_solves_for_the_anchored_position()
    {
        using var f = new UiFixture();
        // With its pivot at its bottom-left corner the parent grows up and to the right when
        // scaled: that corner stays at (200, 200), and 400 units at scale 2 reach to 1000.
        var parent = RectTransform.Create("Parent", f.root, Vector2.Zero, Vector2.Zero, new Vector2(400, 400), new Vector2(200, 200), Vector2.Zero);
        parent.localScale = new Vector3(2, 2, 1);
        var rt = RectTransform.Create("Child", parent, new Vector2(1, 1), new Vector2(1, 1), new Vector2(50, 50));

        rt.position = new Vector3(300, 500, 0);
        Assert.Equal(new Vector3(300, 500, 0), rt.position);
        // Parent's top-right anchor is at world (200 + 800, 200 + 800); 300 - 1000 world = -700 world = -350 local units.
        Assert.Equal(new Vector2(-350, -250), rt.anchoredPosition);
        Assert.Equal(new Vector3(2, 2, 1), rt.lossyScale);
        Assert.Equal(new Rect(250, 450, 100, 100), rt.worldRect);

        // Local position counts from the parent's pivot, here its bottom-left corner, while
        // anchored position counts from the anchor at (400, 400), so one place reads as (10, 20)
        // and as (-390, -380).
        rt.localPosition = new Vector3(10, 20, 0);
        Assert.Equal(new Vector2(10 - 400, 20 - 400), rt.anchoredPosition);
    }

    [Fact]
    public void Size_with_current_anchors_and_offsets_keep_the_anchors()
    {
        using var f = new UiFixture();
        var rt = RectTransform.Create("Bar", f.root, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-100, 40));
        Assert.Equal(1820, rt.rect.width);
        // The wanted size is reached through sizeDelta alone, as size less anchor span: 500 - 1920
        // = -1420 across, where the anchors span the canvas, and 60 - 0 upwards, where they meet.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 500);
        rt.SetSizeWithCurrentAnchors(Axis.Vertical, 60);
        Assert.Equal(new Vector2(500, 60), rt.rect.size);
        Assert.Equal(new Vector2(0, 0.5f), rt.anchorMin);
        Assert.Equal(new Vector2(500 - 1920, 60), rt.sizeDelta);

        var stretched = RectTransform.Create("Fill", f.root, Vector2.Zero, Vector2.One, Vector2.Zero);
        // offsetMin places the bottom-left corner from the lower anchor and offsetMax the
        // top-right corner from the upper one, so setting the second must leave the first in
        // place: 1920 - 10 - 30 = 1880 wide and 1080 - 20 - 40 = 1020 high.
        stretched.offsetMin = new Vector2(10, 20);
        stretched.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 1880, 1020), stretched.worldRect);
    }

    /// <summary>
    /// The factor is the smaller of width / 1920 and height / 1080. At 1000x800 those are 0.5208
    /// and 0.7407, so the canvas is 1920 units wide and 800 / 0.5208 = 1536 high.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ReferenceWidth, CanvasScaler.ReferenceHeight, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(2560, 1440, 4f / 3f)]
    [InlineData(1920, 540, 0.5f)] // wide: the height decides, the canvas is wider than the reference
    [InlineData(1600, 600, 0.5555556f)]
    [InlineData(1000, 800, 0.5208333f)] // tall: the width decides, the canvas is taller than the reference
    [InlineData(960, 1080, 0.5f)]
    public void The_scaler_fits_the_whole_reference_resolution_inside_the_window(int w, int h, float expected)
    {
        using var f = new UiFixture(w, h);
        f.canvas.gameObject.AddComponent<CanvasScaler>();
        Assert.Equal(expected, f.canvas.scaleFactor, 4);
        var rt = UiFixture.Rect("Box", f.root, new Vector2(100, 0), new Vector2(200, 100));
        Assert.Equal(w / 2f + 100 * expected, rt.position.X, 3);
        Assert.Equal(200 * expected, rt.worldRect.width, 3);
        // One side of the canvas is the reference's, the other at least as long.
        var size = f.root.rect.size;
        Assert.True(size.X >= CanvasScaler.ReferenceWidth - 0.01f && size.Y >= CanvasScaler.ReferenceHeight - 0.01f, $"the canvas {size} holds the reference");
        Assert.True(MathF.Abs(size.X - CanvasScaler.ReferenceWidth) < 0.01f || MathF.Abs(size.Y - CanvasScaler.ReferenceHeight) < 0.01f, $"the canvas {size} touches the reference on one side");

        // A box anchored to the top-right corner stays on the window's corner.
        var corner = RectTransform.Create("Corner", f.root, Vector2.One, Vector2.One, new Vector2(80, 40), new Vector2(-40, -20));
        Assert.Equal(w, corner.worldRect.xMax, 2);
        Assert.Equal(h, corner.worldRect.yMax, 2);
    }

    /// <summary>
    /// The fit is raised to the floor of 2/3 where it is smaller; then each canvas side is the
    /// window's side divided by the factor, but no less than minimumSize. At 640x1000 this gives
    /// 960 by 1500, and the width is raised to 1500.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f / 3f, 1920, 1080)]
    [InlineData(2560, 1440, 4f / 3f, 1920, 1080)]
    [InlineData(1000, 800, 2f / 3f, 1500, 1200)] // the fit (0.52) would draw an 18-unit caption at 9 pixels
    [InlineData(1600, 600, 2f / 3f, 2400, 900)]
    [InlineData(1000, 600, 2f / 3f, 1500, 900)]
    [InlineData(800, 500, 2f / 3f, 1500, 900)] // below the smallest canvas: cut, not shrunk
    [InlineData(640, 1000, 2f / 3f, 1500, 1500)]
    public void A_scaler_with_a_floor_never_scales_below_it_and_a_window_smaller_than_its_smallest_canvas_shows_the_top_left_part(int w, int h, float expected, float canvasW, float canvasH)
    {
        using var f = new UiFixture(w, h);
        var scaler = f.canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.minimumScaleFactor = 2f / 3f;
        scaler.minimumSize = new Vector2(1500, 900);
        Assert.Equal(expected, f.canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(canvasW, canvasH), f.root.rect.size);
        // The top-left corner is the window's, whatever is cut off.
        var corner = RectTransform.Create("TopLeft", f.root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, 50), new Vector2(50, -25));
        Assert.Equal(0f, corner.worldRect.xMin, 2);
        Assert.Equal(h, corner.worldRect.yMax, 2);
        var far = RectTransform.Create("BottomRight", f.root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(100, 50), new Vector2(-50, 25));
        // At 800x500 the 1500x900 canvas covers 1000x600 pixels, so its right edge lies at 1000,
        // beyond the window, and its bottom at 500 - 600 = -100.
        Assert.Equal(canvasW * expected, far.worldRect.xMax, 2);
        Assert.Equal(h - canvasH * expected, far.worldRect.yMin, 2);
        // The pointer finds what is drawn there.
        corner.gameObject.AddComponent<Image>();
        f.host.Step(1 / 60f);
        Assert.Same(corner.gameObject, f.ui.Raycast(new Vector2(10, h - 10)).gameObject);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_and_sibling_order_can_be_read_set_and_moved_last()
    {
        using var f = new UiFixture();
        var a = UiFixture.Rect("A", f.root, new Vector2(-300, 0), new Vector2(100, 100));
        var b = UiFixture.Rect("B", f.root, new Vector2(300, 0), new Vector2(100, 100));
        b.localScale = new Vector3(0.5f, 0.5f, 1);
        var item = UiFixture.Rect("Item", a, new Vector2(10, 10), new Vector2(20, 20));
        var before = item.worldRect;

        // SetParent without a second argument keeps the world rectangle. The new parent is at
        // scale 0.5, so the item's own scale must become 1 / 0.5 = 2 for its 20 units to stay 20
        // pixels.
        item.SetParent(b);
        Assert.Same(b, item.parent);
        Assert.Equal(before, item.worldRect);
        Assert.Equal(new Vector3(2, 2, 1), item.localScale);

        var c = UiFixture.Rect("C", f.root, Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(2, c.GetSiblingIndex());
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { "C", "A", "B" }, f.root.gameObject.Children.Select(x => x.name));
        a.SetAsLastSibling();
        Assert.Equal(new[] { "C", "B", "A" }, f.root.gameObject.Children.Select(x => x.name));
    }

    [Fact]
    public void Screen_points_convert_to_local_and_world_points_of_a_rectangle()
    {
        using var f = new UiFixture(1280, 720);
        f.canvas.gameObject.AddComponent<CanvasScaler>();
        var rt = UiFixture.Rect("Box", f.root, new Vector2(0, 0), new Vector2(300, 150));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640 + 20, 360 - 40), null, out var local));
        // The window's centre is (640, 360) and the factor 2/3, so 20 pixels right are 30 units
        // and 40 pixels down are -60.
        Assert.Equal(30, local.X, 3);
        Assert.Equal(-60, local.Y, 3);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, new Vector2(5, 6), null, out var world));
        // The point lies far outside the box and the call still returns true: it converts the
        // point and does no hit test.
        Assert.Equal(new Vector3(5, 6, 0), world);
        // 300 units are 200 pixels at this factor, so the right edge is at 640 + 100; unscaled,
        // both points would be inside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 99, 360)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 101, 360)));
    }
}

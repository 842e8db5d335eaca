/*
 * Checks the draw commands a canvas tree produces, by building images with UiFixture and reading
 * the list that Frame returns. Commands are compared by order, kind, corner positions, colour and
 * clip rectangles. Corners are in window pixels with y upwards, so an expected position is the
 * window's centre plus the offset, each scaled by the canvas. The tests change the tree between
 * calls to Frame, and each call must reflect the state at that moment.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Images_are_emitted_in_tree_order_with_corners_fill_slicing_material_and_faded_colour()
    {
        using var f = new UiFixture(1280, 720);
        f.canvas.gameObject.AddComponent<CanvasScaler>(); // 2/3 of the reference design
        var sprite = new Sprite("frame", 64, 32) { border = new Vector4(8, 4, 8, 4) };
        var glow = new Material("glow", "UI/Glow");

        var back = UiFixture.Image("Back", f.root, Vector2.Zero, new Vector2(600, 300), new Color(1, 0, 0, 1));
        back.sprite = sprite;
        back.type = ImageType.Sliced;
        back.material = glow;
        var bar = UiFixture.Image("Bar", back.rectTransform, new Vector2(0, -60), new Vector2(300, 30), new Color(0, 1, 0, 0.5f));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Radial360;
        bar.fillAmount = 1.7f;
        bar.fillOrigin = 2;
        bar.fillClockwise = false;
        // The group sits on Back and so covers Bar below it as well: Back's alpha becomes 1 × 0.5,
        // and Bar's 0.5 × 0.5 = 0.25.
        var group = back.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;

        var cmds = f.Frame();
        Assert.Equal(2, cmds.Count);
        var b = cmds[0];
        Assert.Equal(DrawKind.Quad, b.kind);
        Assert.Same(sprite, b.sprite);
        Assert.Same(glow, b.material);
        // The window's centre is (640, 360), and 600 × 300 at a scale of 2/3 is 400 × 200. Half of
        // that on each side gives x from 440 to 840 and y from 260 to 460.
        Assert.Equal(new Vector2(440, 260), b.bottomLeft);
        Assert.Equal(new Vector2(440, 460), b.topLeft);
        Assert.Equal(new Vector2(840, 460), b.topRight);
        Assert.Equal(new Vector2(840, 260), b.bottomRight);
        Assert.Equal(new Color(1, 0, 0, 0.5f), b.color);
        // The border is passed on in the sprite's own units; the canvas scale travels separately
        // in sliceScale.
        Assert.Equal(sprite.border, b.slice);
        Assert.Equal(2f / 3f, b.sliceScale, 5);
        Assert.Equal(FillMethod.None, b.fillMethod);

        var f2 = cmds[1];
        Assert.Null(f2.material);
        Assert.Equal(FillMethod.Radial360, f2.fillMethod);
        Assert.Equal(1f, f2.fillAmount); // kept in [0, 1]
        Assert.Equal(2, f2.fillOrigin);
        Assert.False(f2.fillClockwise);
        Assert.Equal(new Color(0, 1, 0, 0.25f), f2.color);

        // Empty fills, zero scale, inactive objects and fully faded groups draw nothing.
        bar.fillAmount = 0f;
        // The bar's fill stays 0 from here on, so the one command left is Back's, and the later
        // checks are about Back alone.
        Assert.Single(f.Frame());
        group.alpha = 0f;
        Assert.Empty(f.Frame());
        // Each cause is undone before the next is set, so that every empty frame has a single
        // reason.
        group.alpha = 1f;
        back.rectTransform.localScale = Vector3.Zero;
        Assert.Empty(f.Frame());
        back.rectTransform.localScale = Vector3.One;
        back.gameObject.SetActive(false);
        Assert.Empty(f.Frame());
    }

    [Fact]
    public void A_group_that_ignores_its_parents_starts_its_own_alpha()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Image("Outer", f.root, Vector2.Zero, new Vector2(400, 400));
        var inner = UiFixture.Image("Inner", outer.rectTransform, Vector2.Zero, new Vector2(100, 100));
        var deep = UiFixture.Image("Deep", inner.rectTransform, Vector2.Zero, new Vector2(50, 50));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.8f;

        var cmds = f.Frame();
        // Alphas multiply down the tree: 0.5, then 0.5 × 0.8 = 0.4. Deep has no group of its own
        // and takes Inner's result.
        Assert.Equal(new[] { 0.5f, 0.4f, 0.4f }, cmds.Select(c => MathF.Round(c.color.a, 4)));
        innerGroup.ignoreParentGroups = true;
        cmds = f.Frame();
        // With its parents ignored, Inner starts again at 0.8 and Deep follows it, while Outer
        // keeps 0.5.
        Assert.Equal(new[] { 0.5f, 0.8f, 0.8f }, cmds.Select(c => MathF.Round(c.color.a, 4)));
        Assert.Equal(0.8f, CanvasGroup.EffectiveAlpha(deep.gameObject), 4);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        using var f = new UiFixture();
        var img = UiFixture.Image("Icon", f.root, Vector2.Zero, new Vector2(200, 100));
        img.sprite = new Sprite("icon", 32, 32);
        img.preserveAspect = true;
        var c = f.Frame()[0];
        // A square sprite in a 200 × 100 rectangle is limited by the height, so it is drawn 100 ×
        // 100 around the window's centre (960, 540).
        Assert.Equal(new Vector2(910, 490), c.bottomLeft);
        Assert.Equal(new Vector2(1010, 590), c.topRight);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_overlays_above_camera_canvases()
    {
        using var f = new UiFixture();
        UiFixture.Image("Base", f.root, Vector2.Zero, new Vector2(10, 10));
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.sortingOrder = 5;
        UiFixture.Image("TopImage", top.rectTransform, Vector2.Zero, new Vector2(20, 20));
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var page = new GameObject("Page").AddComponent<Canvas>();
        page.renderMode = RenderMode.ScreenSpaceCamera;
        page.worldCamera = cam;
        // Higher than both overlay orders, yet this canvas must come first: the render mode is
        // compared before the sorting order.
        page.sortingOrder = 100;
        UiFixture.Image("PageImage", page.rectTransform, Vector2.Zero, new Vector2(30, 30));

        // Every image has its own width, so the widths show which canvas each command came from.
        var sizes = f.Frame().Select(c => c.topRight.X - c.bottomLeft.X).ToArray();
        Assert.Equal(new float[] { 30, 10, 20 }, sizes);
        Assert.Same(cam, Camera.main);
        Assert.Same(cam, page.eventCamera);
        Assert.Null(top.eventCamera);
    }

    [Fact]
    public void A_rect_mask_clips_its_children_with_nested_clips_intersected()
    {
        using var f = new UiFixture();
        var view = UiFixture.Image("View", f.root, Vector2.Zero, new Vector2(400, 200));
        view.gameObject.AddComponent<RectMask>();
        var inner = UiFixture.Rect("Inner", view.rectTransform, new Vector2(150, 0), new Vector2(200, 400));
        inner.gameObject.AddComponent<RectMask>();
        UiFixture.Image("Item", inner, Vector2.Zero, new Vector2(50, 50));
        UiFixture.Image("After", f.root, Vector2.Zero, new Vector2(10, 10));

        var kinds = f.Frame();
        // View's own quad comes before its clip is pushed, so a mask clips its children and not
        // the image on the same object. Each push has its pop before After is drawn, which leaves
        // After unclipped.
        Assert.Equal(new[] { DrawKind.Quad, DrawKind.PushClip, DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.PopClip, DrawKind.Quad },
            kinds.Select(k => k.kind));
        // View is 400 × 200 around (960, 540), so its clip runs from (760, 440) to (1160, 640).
        Assert.Equal(new Vector2(760, 440), kinds[1].clipMin);
        Assert.Equal(new Vector2(1160, 640), kinds[1].clipMax);
        // Inner spans x 1010..1210 and y 340..740; cut by the outer clip.
        Assert.Equal(new Vector2(1010, 440), kinds[2].clipMin);
        // The inner clip's right edge drops from 1210 to 1160 and its top from 740 to 640, so a
        // pushed clip already contains the cut by those above it.
        Assert.Equal(new Vector2(1160, 640), kinds[2].clipMax);
    }
}

using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>Whether a rectangle can be seen through the window and the masks above it.</summary>
public class ClipVisibilityTests
{
    /// <summary>
    /// A 1920 × 1080 window; a 400 × 300 masked view at its centre holds an unmasked 300 × 200 group
    /// at its centre, which holds a 200 × 100 masked box at the group's centre; the item sits in the box.
    /// </summary>
    private static (UiFixture f, RectTransform view, RectTransform box, RectTransform item) Build()
    {
        var f = new UiFixture();
        var view = UiFixture.Rect("View", f.root, Vector2.Zero, new Vector2(400, 300));
        view.gameObject.AddComponent<RectMask>();
        var group = UiFixture.Rect("Group", view, Vector2.Zero, new Vector2(300, 200));
        var box = UiFixture.Rect("Box", group, Vector2.Zero, new Vector2(200, 100));
        box.gameObject.AddComponent<RectMask>();
        var item = UiFixture.Rect("Item", box, Vector2.Zero, new Vector2(40, 40));
        return (f, view, box, item);
    }

    [Theory]
    [InlineData(0f, 0f, true)]       // in the middle of everything
    [InlineData(110f, 0f, true)]     // half out of the inner box, the other half still in it
    [InlineData(120f, 0f, false)]    // left edge on the inner box's right edge: only an edge is shared
    [InlineData(121f, 0f, false)]    // outside the inner box though inside the view
    [InlineData(0f, 70f, false)]     // just above the inner box
    [InlineData(0f, 69f, true)]      // one unit of it inside the inner box
    public void An_item_is_visible_only_where_it_lies_inside_every_mask_above_it(float x, float y, bool visible)
    {
        var (f, _, _, item) = Build();
        using var _f = f;
        item.anchoredPosition = new Vector2(x, y);
        Assert.Equal(visible, RectTransformUtility.IsVisibleInClips(item));
    }

    [Fact]
    public void A_mask_clips_through_groups_that_do_not_mask_and_a_disabled_mask_clips_nothing()
    {
        var (f, view, box, item) = Build();
        using var _f = f;
        // Move the inner box half out of the outer view: the item at the box's right end is then outside the view.
        box.anchoredPosition = new Vector2(200, 0);
        item.anchoredPosition = new Vector2(80, 0);
        Assert.False(RectTransformUtility.IsVisibleInClips(item));
        view.GetComponent<RectMask>()!.enabled = false;
        Assert.True(RectTransformUtility.IsVisibleInClips(item));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-980f, 0f, false)]   // its right edge on the window's left edge
    [InlineData(-979f, 0f, true)]
    [InlineData(0f, 561f, false)]    // above the top of the window
    public void Without_masks_the_window_is_the_clip(float x, float y, bool visible)
    {
        using var f = new UiFixture();
        var item = UiFixture.Rect("Item", f.root, new Vector2(x, y), new Vector2(40, 40));
        Assert.Equal(visible, RectTransformUtility.IsVisibleInClips(item));
    }

    [Fact]
    public void A_scroll_view_clips_its_content_and_scrolling_brings_rows_into_view()
    {
        using var f = new UiFixture();
        var viewImage = UiFixture.Image("View", f.root, Vector2.Zero, new Vector2(400, 300));
        var view = viewImage.gameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("Content", viewImage.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1000), Vector2.Zero, new Vector2(0.5f, 1));
        view.content = content;
        view.horizontal = false;
        view.inertia = false;
        var last = RectTransform.Create("Last", content, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(380, 90), new Vector2(0, 50));
        f.host.Step();
        Assert.False(RectTransformUtility.IsVisibleInClips(last));
        view.verticalNormalizedPosition = 0f;
        f.host.Step();
        Assert.True(RectTransformUtility.IsVisibleInClips(last));
    }
}

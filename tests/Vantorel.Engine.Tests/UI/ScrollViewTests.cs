/*
 * Checks how a scroll view and a slider turn pointer input and assigned positions into moved
 * content, and how a view clips what lies outside it. Most scroll tests start from Build, which
 * lays out one view over taller content, then send input through the fixture's host and step it
 * before reading the content's anchored position. With content 1000 high in a view 300 high, the
 * travel is 700: 0 shows the top (normalised 1) and 700 the bottom (normalised 0). The slider test
 * sets up its own fixture.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A snapping view like the level list: it adds to the end of a drag.</summary>
    public sealed class SnapView : ScrollRect
    {
        /// <summary>
        /// Holds the order of the drag callbacks and the value of isDragging in each, so one
        /// comparison checks both.
        /// </summary>
        public readonly List<string> log = new();
        public override void OnBeginDrag(PointerEventData e) { base.OnBeginDrag(e); log.Add("begin:" + isDragging); }
        public override void OnEndDrag(PointerEventData e)
        {
            // The base call comes first, so the flag logged next is already False and the position
            // set after it is the one that stays.
            base.OnEndDrag(e);
            log.Add("end:" + isDragging);
            verticalNormalizedPosition = 0.5f;
        }
    }

    /// <summary>A 400x300 view at the screen's centre over a 1000-high content anchored at its top, with a tall item list inside.</summary>
    private static (UiFixture f, T view, RectTransform content, Image[] items) Build<T>(MovementType movement = MovementType.Clamped) where T : ScrollRect, new()
    {
        // The canvas is 1920x1080, so the view centred on it covers x 760 to 1160 and y 390 to
        // 690. The screen points and clip corners in the tests rely on these numbers.
        using var f = new UiFixture();
        var viewImage = UiFixture.Image("View", f.root, Vector2.Zero, new Vector2(400, 300));
        var view = viewImage.gameObject.AddComponent<T>();
        // Anchors and pivot sit on the top edge, so a positive anchored Y moves the content up and
        // shows what is further down the list.
        var content = RectTransform.Create("Content", viewImage.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1000), Vector2.Zero, new Vector2(0.5f, 1));
        view.content = content;
        view.horizontal = false;
        view.movementType = movement;
        // Without inertia a released drag leaves the content where the pointer put it, so the
        // tests can compare exact offsets. The inertia test switches it back on.
        view.inertia = false;
        var items = new Image[10];
        for (int i = 0; i < 10; i++)
        {
            items[i] = UiFixture.Image("Item" + i, content, Vector2.Zero, new Vector2(380, 90));
            var rt = items[i].rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            // Item i covers 5 + 100i to 95 + 100i below the content's top: item 2 ends at 295,
            // just inside the 300-high view, and item 3 starts at 305, outside it.
            rt.anchoredPosition = new Vector2(0, -50 - 100 * i);
        }
        f.host.Step();
        return (f, view, content, items);
    }

    [Fact]
    public void Normalised_positions_map_the_content_to_the_viewport_and_report_changes()
    {
        var (f, view, content, _) = Build<ScrollRect>();
        var seen = new List<float>();
        view.onValueChanged.AddListener(v => seen.Add(MathF.Round(v.Y, 3)));
        Assert.Equal(1f, view.verticalNormalizedPosition, 4);
        // Normalised Y runs against the anchored Y: 0 gives (1 - 0) * 700 = 700 and 0.5 gives 350.
        // The content moves at once, without a step.
        view.verticalNormalizedPosition = 0f;
        Assert.Equal(700, content.anchoredPosition.Y, 3);
        view.verticalNormalizedPosition = 0.5f;
        Assert.Equal(350, content.anchoredPosition.Y, 3);
        Assert.Equal(0.5f, view.normalizedPosition.Y, 4);
        f.host.Step();
        // Two positions were assigned before the step but only the last is reported, so listeners
        // hear once per frame and not once per assignment.
        Assert.Equal(new[] { 0.5f }, seen);

        // Out of range is pulled back in by a clamped view after layout.
        view.verticalNormalizedPosition = 1.4f;
        f.host.Step();
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_and_clamps_at_both_ends()
    {
        var (f, view, content, _) = Build<ScrollRect>();
        var center = new Vector2(960, 540);
        // The wheel acts on what is under the pointer, so the pointer must be over the view before
        // the first scroll.
        f.host.MovePointer(center);
        f.host.Scroll(-2); // toward the player: down the list
        f.host.Step();
        Assert.Equal(60, content.anchoredPosition.Y, 3);
        // Two notches moved the content by 60, so one is worth 30. Five notches back would take it
        // from 60 to -90, and the clamp stops it at 0.
        f.host.Scroll(5);
        f.host.Step();
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        // A hundred notches ask for 3000, far beyond the 700 of travel.
        f.host.Scroll(-100);
        f.host.Step();
        Assert.Equal(700, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, view.verticalNormalizedPosition, 4);
    }

    /// <summary>
    /// Upward drags give positive offsets. A clamped view turns -200 into 0 and 900 into 700, while
    /// an unrestricted one keeps -200.
    /// </summary>
    [Theory]
    [InlineData(MovementType.Clamped, 100f, 100f)]
    [InlineData(MovementType.Clamped, -200f, 0f)]
    [InlineData(MovementType.Clamped, 900f, 700f)]
    [InlineData(MovementType.Unrestricted, -200f, -200f)]
    public void Dragging_follows_the_pointer_from_the_press_and_clamps(MovementType movement, float dragUp, float expected)
    {
        var (f, _, content, _) = Build<ScrollRect>(movement);
        var from = new Vector2(960, 540);
        // The full 100 must arrive, so the distance moved before the drag is recognised may not be
        // lost. The 37 sideways is there to show that the disabled axis ignores it.
        f.host.Drag(from, from + new Vector2(37, dragUp), steps: 8);
        Assert.Equal(expected, content.anchoredPosition.Y, 3);
        Assert.Equal(0, content.anchoredPosition.X, 3); // the horizontal axis is off
    }

    [Fact]
    public void An_elastic_view_can_be_pulled_past_its_end_and_springs_back()
    {
        var (f, view, content, _) = Build<ScrollRect>(MovementType.Elastic);
        var from = new Vector2(960, 540);
        f.host.MovePointer(from);
        f.host.PressMouse();
        f.host.Step();
        // Pulling down from the top asks for an offset of -200, which lies outside the 0 to 700
        // range.
        f.host.MovePointer(from - new Vector2(0, 200));
        f.host.Step();
        float pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, -199f, -1f); // past the top, but less than the pointer moved
        f.host.ReleaseMouse();
        // The spring works over frames after the release, even with inertia off, so the view needs
        // time to come to rest at 0.
        f.host.RunSeconds(1f);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        Assert.False(view.isDragging);
    }

    [Fact]
    public void Inertia_glides_after_a_release_and_the_view_stays_in_bounds()
    {
        var (f, view, content, _) = Build<ScrollRect>();
        view.inertia = true;
        // The press must land inside the view, whose lower edge is at y 390. Starting low leaves
        // room for the upward drag.
        var from = new Vector2(960, 400);
        f.host.Drag(from, from + new Vector2(0, 100), steps: 4);
        float atRelease = content.anchoredPosition.Y;
        f.host.RunFrames(5);
        // The pointer no longer moves the content here, so a gain of more than 5 in five frames
        // can only come from the glide.
        Assert.True(content.anchoredPosition.Y > atRelease + 5, $"{content.anchoredPosition.Y} after {atRelease}");
        f.host.RunSeconds(5f);
        // The velocity must reach exactly zero and not just become small, so the glide has a
        // definite end.
        Assert.Equal(Vector2.Zero, view.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0f, 700f);
    }

    [Fact]
    public void A_derived_view_extends_begin_and_end_drag()
    {
        var (f, view, content, _) = Build<SnapView>();
        var from = new Vector2(960, 540);
        f.host.Drag(from, from + new Vector2(0, 120));
        Assert.Equal(new[] { "begin:True", "end:False" }, view.log);
        // The drag alone would leave the content at 120. The offset of 350 is the 0.5 set in
        // OnEndDrag, which the base class must not overwrite.
        Assert.Equal(350, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_viewport_clips_the_content_for_drawing_and_for_the_pointer()
    {
        var (f, view, content, items) = Build<ScrollRect>();
        var cmds = f.Frame();
        // The range between push and pop holds what the view clips. The view's own image is drawn
        // outside it, so the count below covers items only.
        var push = cmds.FindIndex(c => c.kind == DrawKind.PushClip);
        var pop = cmds.FindIndex(c => c.kind == DrawKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(new Vector2(760, 390), cmds[push].clipMin);
        Assert.Equal(new Vector2(1160, 690), cmds[push].clipMax);
        // Items 0 to 2 reach into the 300-high view; the seven wholly outside it are not emitted.
        Assert.Equal(3, cmds.Skip(push).Take(pop - push).Count(c => c.kind == DrawKind.Quad));

        // Item 4 lies below the viewport: the point is on it, but the mask keeps it from the pointer.
        var below = UiFixture.Center(items[4].rectTransform);
        Assert.True(below.Y < 390);
        var hits = new List<RaycastResult>();
        f.ui.RaycastAll(below, hits);
        Assert.DoesNotContain(hits, h => h.gameObject == items[4].gameObject);

        view.verticalNormalizedPosition = 0.5f; // scroll it into view
        // The centre is read again because the item has moved: 450 below the content's top, now
        // raised by 350, puts it at y 590, inside 390 to 690. No step is needed before the
        // raycast.
        var hit = f.ui.Raycast(UiFixture.Center(items[4].rectTransform));
        Assert.Same(items[4].gameObject, hit.gameObject);
    }

    [Fact]
    public void Sliders_follow_press_and_drag_without_a_threshold()
    {
        using var f = new UiFixture();
        var bar = UiFixture.Image("Slider", f.root, Vector2.Zero, new Vector2(200, 20));
        var fill = UiFixture.Image("Fill", bar.rectTransform, Vector2.Zero, Vector2.Zero).rectTransform;
        // Anchors from corner to corner with zero size make the fill cover the bar. The slider
        // then shows its value by moving anchorMax.X.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(v => seen.Add(MathF.Round(v, 3)));
        // Sets a start value that differs from the first pressed one, without telling the
        // listener.
        slider.SetValueWithoutNotify(0.1f);
        Assert.Empty(seen);

        // The bar is 200 wide and starts at x 860, so a press 50 along it gives 50 / 200 = 0.25.
        f.host.MovePointer(new Vector2(860 + 50, 540)); // a quarter along
        f.host.PressMouse();
        f.host.Step();
        Assert.Equal(0.25f, slider.value, 3);
        Assert.Equal(0.25f, fill.anchorMax.X, 3);
        f.host.MovePointer(new Vector2(860 + 54, 540)); // 4 pixels: under the drag threshold, still followed
        f.host.Step();
        f.host.MovePointer(new Vector2(2000, 540)); // past the end
        f.host.Step();
        f.host.ReleaseMouse();
        f.host.Step();
        // The second value is 54 / 200 = 0.27 and the third is clamped to 1. The release changes
        // no value and so adds no entry.
        Assert.Equal(new[] { 0.25f, 0.27f, 1f }, seen);
        slider.value = -3;
        Assert.Equal(0f, slider.value);
    }
}

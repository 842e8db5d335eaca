/*
 * Tests the snapping view through a small scene built by Row: a view in the middle of the screen,
 * a content strip and children side by side in it. Positions are normalised, with 0 at the first
 * child and 1 at the last when the strip is wider than the view. Snapping runs as a coroutine on
 * the view itself, so a test starts it, lets the host run and then reads the position and snapNow.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Shell;

/// <summary>The snapping view on its own: a 100-pixel view over children 100 pixels wide, at a canvas scale of 1.</summary>
public class ScrollSnapTests
{
    private sealed class Row : IDisposable
    {
        public readonly HeadlessHost host = new(screenWidth: 400, screenHeight: 300);
        public readonly ScrollSnap snap;
        public readonly List<RectTransform> children = new();

        public Row(int count, bool horizontal = true, float childWidth = 100f)
        {
            var canvas = RectTransform.Create("Canvas", null);
            canvas.gameObject.AddComponent<Canvas>();
            var view = RectTransform.Create("View", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100));
            view.gameObject.AddComponent<Image>();
            // The strip is exactly as wide as its children together and hangs from the top left
            // corner, so child i begins i times childWidth from its left edge.
            var content = RectTransform.Create("Content", view, new Vector2(0, 1), new Vector2(0, 1), new Vector2(count * childWidth, 100), Vector2.Zero, new Vector2(0, 1));
            for (int i = 0; i < count; i++)
            {
                var child = RectTransform.Create("Child" + i, content, new Vector2(0, 1), new Vector2(0, 1), new Vector2(childWidth, 100),
                    new Vector2(i * childWidth, 0), new Vector2(0, 1));
                child.gameObject.AddComponent<Image>();
                children.Add(child);
            }
            snap = view.gameObject.AddComponent<ScrollSnap>();
            snap.content = content;
            snap.horizontal = horizontal;
            snap.vertical = false;
            // Lets the view take in its settings and layout before a test asks for targets.
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Children_targets_run_from_0_to_1_and_of_two_equally_near_children_the_earlier_wins()
    {
        using var row = new Row(3);
        // Three children make a strip of 300 in a view of 100, which leaves 200 to scroll. The
        // second child begins at 100, hence 100 / 200 = 0.5.
        Assert.Equal([0f, 0.5f, 1f], row.children.Select(c => row.snap.TargetOf(c).X));
        // Halfway between the targets 0 and 0.5, so both are equally near and the earlier child
        // wins; 0.2501 tips it to the second. 0.75 is the same tie between 0.5 and 1.
        row.snap.horizontalNormalizedPosition = 0.25f;
        Assert.Same(row.children[0], row.snap.NearestChild());
        row.snap.horizontalNormalizedPosition = 0.2501f;
        Assert.Same(row.children[1], row.snap.NearestChild());
        row.snap.horizontalNormalizedPosition = 0.75f;
        Assert.Same(row.children[1], row.snap.NearestChild());
    }

    [Fact]
    public void Centring_a_child_glides_there_in_the_snap_duration_in_real_time_and_leaves_the_last_choice_alone()
    {
        using var row = new Row(3);
        // With game time stopped, a glide that still moves can only be running on real time.
        row.host.Time.timeScale = 0f;
        row.snap.StartCoroutine(row.snap.SnapToCenter(row.children[2]));
        row.host.RunSeconds(0.15f);
        Assert.InRange(row.snap.horizontalNormalizedPosition, 0.2f, 0.8f);
        row.host.RunSeconds(0.2f);
        Assert.Equal(1f, row.snap.horizontalNormalizedPosition, 0.001f);
        // SnapToCenter moves the view but does not record a choice; SnapToNearest is the one that
        // sets snapNow.
        Assert.Null(row.snap.snapNow);
    }

    /// <summary>
    /// Three ways of not scrolling: the axis is switched off, one child just fills the view, or two
    /// children of 40 take up 80 of its 100.
    /// </summary>
    [Theory]
    [InlineData(3, false, 100f)]
    [InlineData(1, true, 100f)]
    [InlineData(2, true, 40f)]
    public void A_view_that_does_not_scroll_gives_every_child_the_target_0_and_snaps_to_the_first(int count, bool horizontal, float childWidth)
    {
        using var row = new Row(count, horizontal, childWidth);
        Assert.False(row.snap.ScrollsHorizontally);
        foreach (var child in row.children) Assert.Equal(Vector2.Zero, row.snap.TargetOf(child));
        row.snap.StartCoroutine(row.snap.SnapToNearest());
        row.host.RunSeconds(0.5f);
        Assert.Same(row.children[0], row.snap.snapNow);
        // With nothing to scroll the range is 0 or less, and dividing 0 by 0 would give NaN, which
        // would then stick in the content's position.
        Assert.False(float.IsNaN(row.snap.content!.anchoredPosition.X));
    }

    [Fact]
    public void An_empty_view_snaps_to_nothing_and_a_wheel_over_it_does_nothing()
    {
        using var row = new Row(0);
        Assert.Null(row.snap.NearestChild());
        row.snap.StartCoroutine(row.snap.SnapToNearest());
        // The middle of the 400 by 300 screen, where the view lies, so the wheel does reach it.
        row.host.MovePointer(new Vector2(200, 150));
        row.host.Scroll(-1f);
        row.host.RunSeconds(0.5f);
        Assert.Null(row.snap.snapNow);
        Assert.Equal(0, row.host.Log.ErrorCount);
    }
}

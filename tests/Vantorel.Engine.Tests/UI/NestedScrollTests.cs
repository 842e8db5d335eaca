using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class NestedScrollTests
{
    /// <summary>A view that notes the drags it took itself (not those it passed on).</summary>
    public sealed class LoggingView : ScrollRect
    {
        public readonly List<string> log = new();
        public override void OnBeginDrag(PointerEventData e)
        {
            base.OnBeginDrag(e);
            if (isDragging) log.Add("begin");
        }
        public override void OnEndDrag(PointerEventData e)
        {
            bool own = isDragging;
            base.OnEndDrag(e);
            if (own) log.Add("end");
        }
    }

    private sealed class World : IDisposable
    {
        public readonly UiFixture f = new();
        public LoggingView outer = null!, inner = null!;
        public RectTransform outerContent = null!, innerContent = null!;
        public RectTransform innerRect = null!;
        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// A 400x300 vertical view at the screen's centre over a 1000-high content anchored at its top;
    /// near the content's top, a 300x100 sideways view over a 900-wide row. With
    /// <paramref name="nested"/> false the sideways view stands alone on the canvas.
    /// </summary>
    private static World Build(bool nested = true)
    {
        var w = new World();
        var f = w.f;
        var outerImage = UiFixture.Image("Outer", f.root, Vector2.Zero, new Vector2(400, 300));
        w.outer = outerImage.gameObject.AddComponent<LoggingView>();
        w.outerContent = RectTransform.Create("OuterContent", outerImage.rectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1000), Vector2.Zero, new Vector2(0.5f, 1));
        w.outer.content = w.outerContent;
        w.outer.horizontal = false;
        w.outer.movementType = MovementType.Clamped;
        w.outer.inertia = false;

        var innerParent = nested ? w.outerContent : f.root;
        var innerImage = UiFixture.Image("Inner", innerParent, Vector2.Zero, new Vector2(300, 100));
        w.innerRect = innerImage.rectTransform;
        if (nested)
        {
            w.innerRect.anchorMin = w.innerRect.anchorMax = new Vector2(0.5f, 1);
            w.innerRect.anchoredPosition = new Vector2(0, -50);
        }
        w.inner = innerImage.gameObject.AddComponent<LoggingView>();
        w.innerContent = RectTransform.Create("InnerContent", w.innerRect, new Vector2(0, 0), new Vector2(0, 1), new Vector2(900, 0), Vector2.Zero, new Vector2(0, 0.5f));
        w.inner.content = w.innerContent;
        w.inner.vertical = false;
        w.inner.movementType = MovementType.Clamped;
        w.inner.inertia = false;
        f.host.Step();
        return w;
    }

    [Theory]
    // A drag mostly up over the sideways row scrolls the view around it, begin to end.
    [InlineData(5f, 120f, 0f, 120f, "", "begin,end")]
    // A drag mostly sideways stays with the row.
    [InlineData(-150f, 20f, -150f, 0f, "begin,end", "")]
    // A drag mostly up that starts outside the row is the outer view's own.
    [InlineData(0f, 120f, 0f, 120f, "", "begin,end", 100f)]
    public void A_drag_goes_to_the_view_that_scrolls_along_it(float dx, float dy, float innerX, float outerY, string innerLog, string outerLog, float startBelow = 0f)
    {
        using var w = Build();
        var from = w.innerRect.worldRect.center - new Vector2(0, startBelow);
        w.f.host.Drag(from, from + new Vector2(dx, dy), steps: 6);
        Assert.Equal(innerX, w.innerContent.anchoredPosition.X, 3);
        Assert.Equal(outerY, w.outerContent.anchoredPosition.Y, 3);
        Assert.Equal(innerLog, string.Join(",", w.inner.log));
        Assert.Equal(outerLog, string.Join(",", w.outer.log));
        Assert.False(w.inner.isPassingDrag);
        Assert.False(w.outer.isDragging);
    }

    [Fact]
    public void A_passed_drag_keeps_going_to_the_outer_view_when_it_turns_sideways()
    {
        using var w = Build();
        var from = w.innerRect.worldRect.center;
        var host = w.f.host;
        host.MovePointer(from);
        host.PressMouse();
        host.Step();
        host.MovePointer(from + new Vector2(0, 40));
        host.Step();
        Assert.True(w.inner.isPassingDrag);
        host.MovePointer(from + new Vector2(-200, 60));
        host.Step();
        host.ReleaseMouse();
        host.Step();
        Assert.Equal(0, w.innerContent.anchoredPosition.X, 3);
        Assert.Equal(60, w.outerContent.anchoredPosition.Y, 3);
        Assert.Equal("begin,end", string.Join(",", w.outer.log));
    }

    [Theory]
    // The wheel over the nested row scrolls the outer view (down the list, toward the player).
    [InlineData(true, 0f, -2f, 0f, 60f)]
    // A sideways wheel over it stays with the row.
    [InlineData(true, -2f, 0f, -60f, 0f)]
    // Alone, a sideways view still takes the vertical wheel as sideways.
    [InlineData(false, 0f, -2f, -60f, 0f)]
    public void The_wheel_over_a_sideways_row_goes_where_it_can_scroll(bool nested, float wheelX, float wheelY, float innerX, float outerY)
    {
        using var w = Build(nested);
        w.f.host.MovePointer(w.innerRect.worldRect.center);
        w.f.host.Input.AddScroll(new Vector2(wheelX, wheelY));
        w.f.host.Step();
        Assert.Equal(innerX, w.innerContent.anchoredPosition.X, 3);
        Assert.Equal(outerY, w.outerContent.anchoredPosition.Y, 3);
    }
}

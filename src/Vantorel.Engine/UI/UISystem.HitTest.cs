using System.Numerics;

namespace Vantorel.Engine.UI;

// Hit testing: the pointer targets under a point, topmost first.
public sealed partial class UISystem
{
    private readonly List<RaycastResult> hitScratch = new();

    /// <summary>
    /// Every pointer target under a screen point, topmost first. A target counts when its graphic has
    /// <see cref="Graphic.raycastTarget"/>, its object is active, every rect mask above it contains
    /// the point, and the group faders above it block the pointer.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Raycast(screenPoint, results, firstOnly: false);
    }

    /// <summary>The topmost pointer target under a screen point (not valid when there is none).</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        hitScratch.Clear();
        Raycast(screenPoint, hitScratch, firstOnly: true);
        return hitScratch.Count > 0 ? hitScratch[0] : default;
    }

    private void Raycast(Vector2 point, List<RaycastResult> results, bool firstOnly)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            var frame = c.RootFrame();
            // The last draw list's bounds still hold for a canvas drawn then in the same frame.
            int stamp = retainDrawList && SameFrame(c.rectTransform.drawSpan.frame, frame) ? rootStamp : 0;
            if (RaycastNode(c.rectTransform, frame, Vector2.Zero, false, stamp, c, point, true, results, firstOnly)) return;
        }
    }

    /// <summary>
    /// Children are visited last-drawn first, then the object itself. True when the search should
    /// stop. A subtree that has not changed since the last draw list, whose graphics' bounds (kept
    /// by that list, relative to the scrolled content's origin <paramref name="at"/>) are clear of
    /// the point, holds no target and is skipped. <paramref name="stamp"/> is the parent's part in
    /// that list (0: it may have changed since).
    /// </summary>
    private bool RaycastNode(RectTransform rt, in RectFrame frame, Vector2 at, bool underContent, int stamp, Canvas canvas, Vector2 point, bool blocks, List<RaycastResult> results, bool firstOnly)
    {
        ref var span = ref rt.drawSpan;
        bool known = stamp != 0 && span.placedIn == stamp && span.markedIn != drawEpoch && span.underContent == underContent;
        if (known && (!span.hasBounds || Clear(Moved(span.bounds, at), point))) return false;
        var g = rt.group;
        if (g != null && g.enabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        bool masked = rt.mask is { } m && m.enabled;
        if (masked && !frame.WorldRect.Contains(point)) return false;
        var children = rt.UIChildren;
        bool content = masked && !underContent;
        int childStamp = known ? span.stamp : 0;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var crt = children[i];
            if (!RectTransform.Visible(crt)) continue;
            var cf = frame.Child(crt);
            if (RaycastNode(crt, cf, content ? cf.origin : at, underContent || content, childStamp, canvas, point, blocks, results, firstOnly)) return true;
        }
        var graphic = rt.graphic;
        if (blocks && graphic != null && graphic.enabled && graphic.raycastTarget && frame.WorldRect.Contains(point))
        {
            results.Add(new RaycastResult { gameObject = rt.gameObject, graphic = graphic, canvas = canvas, index = results.Count, screenPosition = point });
            if (firstOnly) return true;
        }
        return false;
    }

    /// <summary>The point lies clear of the rectangle, by more than the rounding between a graphic and the bounds holding it.</summary>
    private static bool Clear(Rect bounds, Vector2 point) =>
        point.X < bounds.xMin - BoundsMargin || point.X > bounds.xMax + BoundsMargin || point.Y < bounds.yMin - BoundsMargin || point.Y > bounds.yMax + BoundsMargin;
}

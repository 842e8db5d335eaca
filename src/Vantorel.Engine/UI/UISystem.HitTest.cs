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
            if (RaycastNode(c.rectTransform, c.RootFrame(), c, point, true, results, firstOnly)) return;
        }
    }

    /// <summary>Children are visited last-drawn first, then the object itself. True when the search should stop.</summary>
    private static bool RaycastNode(RectTransform rt, in RectFrame frame, Canvas canvas, Vector2 point, bool blocks, List<RaycastResult> results, bool firstOnly)
    {
        var g = rt.group;
        if (g != null && g.enabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        if (rt.mask is { } m && m.enabled && !frame.WorldRect.Contains(point)) return false;
        var children = rt.UIChildren;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var crt = children[i];
            if (RectTransform.Visible(crt) && RaycastNode(crt, frame.Child(crt), canvas, point, blocks, results, firstOnly)) return true;
        }
        var graphic = rt.graphic;
        if (blocks && graphic != null && graphic.enabled && graphic.raycastTarget && frame.WorldRect.Contains(point))
        {
            results.Add(new RaycastResult { gameObject = rt.gameObject, graphic = graphic, canvas = canvas, index = results.Count, screenPosition = point });
            if (firstOnly) return true;
        }
        return false;
    }
}

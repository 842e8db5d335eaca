namespace Vantorel.Engine.UI;

// The draw list: every drawn canvas, bottom first, rebuilt after layout.
public sealed partial class UISystem
{
    /// <summary>Replaces the host's draw list with the UI of this frame, bottom canvas first.</summary>
    public void BuildDrawList()
    {
        var list = host.DrawList;
        list.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            var rt = c.rectTransform;
            DrawNode(list, rt, c.RootFrame(), 1f, default, false);
        }
    }

    private static void DrawNode(DrawList list, RectTransform rt, in RectFrame frame, float alpha, Rect clip, bool clipped)
    {
        var g = rt.group;
        if (g != null && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        var graphic = rt.graphic;
        // A graphic wholly outside the clip is not emitted; its children may still reach into it.
        if (graphic != null && graphic.enabled && alpha > 0f && (!clipped || frame.WorldRect.Overlaps(clip)))
            graphic.Emit(list, frame, alpha);

        var children = rt.UIChildren;
        if (children.Count == 0) return;
        bool pushed = false;
        if (rt.mask is { } m && m.enabled)
        {
            var r = frame.WorldRect;
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
            pushed = true;
            ref var push = ref list.Add(DrawKind.PushClip);
            push.clipMin = clip.min;
            push.clipMax = clip.max;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var crt = children[i];
            if (RectTransform.Visible(crt)) DrawNode(list, crt, frame.Child(crt), alpha, clip, clipped);
        }
        if (pushed) list.Add(DrawKind.PopClip);
    }
}

namespace Vantorel.Engine.UI;

// The layout queue: what changed since the last layout, and laying it out.
public sealed partial class UISystem
{
    private readonly List<RectTransform> layoutQueue = new();

    /// <summary>Queues a subtree to be laid out at the next layout (the rectangle's flag is already set).</summary>
    internal void QueueLayout(RectTransform rt) => layoutQueue.Add(rt);

    /// <summary>Lays out every whole canvas again at the next layout (the text metrics changed, say).</summary>
    public void InvalidateAllLayout()
    {
        drawAll = true;
        for (int i = 0; i < canvases.Count; i++) canvases[i].rectTransform.SetLayoutDirty();
    }

    /// <summary>
    /// Lays out what changed since the last layout: every subtree a change queued, and every root
    /// canvas whose window size or scale changed. A queued subtree inside another queued one is laid
    /// out with it; a subtree that is not shown (inactive, or not under a drawn canvas) is dropped, as
    /// showing it again queues it.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        LayoutRebuilder.visited = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            var frame = c.RootFrame();
            if (!c.hasLaidOutFrame || !SameFrame(frame, c.laidOutFrame))
            {
                c.laidOutFrame = frame;
                c.hasLaidOutFrame = true;
                c.rectTransform.SetLayoutDirty();
            }
        }
        // Laying out runs no game code, but a queue that grows meanwhile is still worked off.
        int start = 0;
        while (start < layoutQueue.Count)
        {
            int end = layoutQueue.Count;
            for (int i = start; i < end; i++)
            {
                var rt = layoutQueue[i];
                if (!rt.IsDestroyed && rt.layoutQueued && !QueuedAbove(rt)) LayOut(rt);
            }
            for (int i = start; i < end; i++) layoutQueue[i].layoutQueued = false;
            start = end;
        }
        layoutQueue.Clear();
        lastFrame.layoutNodes += LayoutRebuilder.visited;
    }

    private static bool QueuedAbove(RectTransform rt)
    {
        for (var p = rt.parent; p != null; p = p.parent)
            if (p.layoutQueued) return true;
        return false;
    }

    private static void LayOut(RectTransform rt)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        var top = rt;
        while (top.parent is { } p) top = p;
        var canvas = top.RootCanvas;
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        if (top == rt) LayoutRebuilder.Run(rt, canvas.RootFrame(), isCanvasRoot: true);
        else LayoutRebuilder.Run(rt, rt.parent!.ComputeFrame(), isCanvasRoot: false);
    }

    private static bool SameFrame(in RectFrame a, in RectFrame b) =>
        a.origin == b.origin && a.scale == b.scale && a.size == b.size && a.pivot == b.pivot && a.z == b.z;
}

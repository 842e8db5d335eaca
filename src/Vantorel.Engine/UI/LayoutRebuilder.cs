namespace Vantorel.Engine.UI;

/// <summary>
/// Resolves the layout of one subtree in four passes: sizes asked for widths (children before
/// parents), widths set (parents before children), then the same for heights, so a label's height
/// can follow the width its group gave it. The UI system runs it only over the subtrees that a
/// change queued (a whole canvas when the window or its scale changes).
/// </summary>
internal static class LayoutRebuilder
{
    /// <summary>Objects the passes visited since the count was last cleared.</summary>
    [ThreadStatic]
    public static int visited;

    /// <summary>Lays out a subtree whose parent has the given frame; a root canvas is its own parent frame.</summary>
    public static void Run(RectTransform root, in RectFrame parentFrame, bool isCanvasRoot)
    {
        CalcHorizontal(root);
        SetHorizontal(root, parentFrame, isCanvasRoot);
        CalcVertical(root);
        SetVertical(root, parentFrame, isCanvasRoot);
    }

    private static void CalcHorizontal(RectTransform rt)
    {
        var children = rt.UIChildren;
        for (int i = 0; i < children.Count; i++)
            if (RectTransform.Visible(children[i])) CalcHorizontal(children[i]);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.CalculateLayoutInputHorizontal();
        if (rt.graphic is { } gr && gr.enabled && !gr.IsDestroyed) gr.CalculateLayoutInputHorizontal();
    }

    private static void CalcVertical(RectTransform rt)
    {
        var children = rt.UIChildren;
        for (int i = 0; i < children.Count; i++)
            if (RectTransform.Visible(children[i])) CalcVertical(children[i]);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.CalculateLayoutInputVertical();
        if (rt.graphic is { } gr && gr.enabled && !gr.IsDestroyed) gr.CalculateLayoutInputVertical();
    }

    private static void SetHorizontal(RectTransform rt, in RectFrame parentFrame, bool isRoot)
    {
        visited++;
        if (!isRoot && rt.fitter is { } f && f.enabled && !f.IsDestroyed) f.SetLayout(0, parentFrame);
        var frame = isRoot ? parentFrame : parentFrame.Child(rt);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.SetLayoutHorizontal(frame.size.X);
        var children = rt.UIChildren;
        for (int i = 0; i < children.Count; i++)
            if (RectTransform.Visible(children[i])) SetHorizontal(children[i], frame, false);
    }

    private static void SetVertical(RectTransform rt, in RectFrame parentFrame, bool isRoot)
    {
        if (!isRoot && rt.fitter is { } f && f.enabled && !f.IsDestroyed) f.SetLayout(1, parentFrame);
        var frame = isRoot ? parentFrame : parentFrame.Child(rt);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.SetLayoutVertical(frame.size.X, frame.size.Y);
        var children = rt.UIChildren;
        for (int i = 0; i < children.Count; i++)
            if (RectTransform.Visible(children[i])) SetVertical(children[i], frame, false);
    }
}

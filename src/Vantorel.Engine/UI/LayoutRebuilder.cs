namespace Vantorel.Engine.UI;

/// <summary>
/// Resolves the layout of one canvas tree in four passes: sizes asked for widths (children before
/// parents), widths set (parents before children), then the same for heights, so a label's height
/// can follow the width its group gave it.
/// </summary>
internal static class LayoutRebuilder
{
    public static void Run(RectTransform root)
    {
        var rootFrame = root.ComputeFrame();
        CalcHorizontal(root);
        SetHorizontal(root, rootFrame, isRoot: true);
        CalcVertical(root);
        SetVertical(root, rootFrame, isRoot: true);
    }

    private static RectTransform? ChildRect(GameObject child) =>
        child.activeSelf && !child.IsDestroyed ? child.GetComponent<RectTransform>() : null;

    private static void CalcHorizontal(RectTransform rt)
    {
        var children = rt.gameObject.children;
        for (int i = 0; i < children.Count; i++)
            if (ChildRect(children[i]) is { } c) CalcHorizontal(c);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.CalculateLayoutInputHorizontal();
        if (rt.graphic is { } gr && gr.enabled && !gr.IsDestroyed) gr.CalculateLayoutInputHorizontal();
    }

    private static void CalcVertical(RectTransform rt)
    {
        var children = rt.gameObject.children;
        for (int i = 0; i < children.Count; i++)
            if (ChildRect(children[i]) is { } c) CalcVertical(c);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.CalculateLayoutInputVertical();
        if (rt.graphic is { } gr && gr.enabled && !gr.IsDestroyed) gr.CalculateLayoutInputVertical();
    }

    private static void SetHorizontal(RectTransform rt, in RectFrame parentFrame, bool isRoot)
    {
        if (!isRoot && rt.fitter is { } f && f.enabled && !f.IsDestroyed) f.SetLayout(0, parentFrame);
        var frame = isRoot ? parentFrame : parentFrame.Child(rt);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.SetLayoutHorizontal(frame.size.X);
        var children = rt.gameObject.children;
        for (int i = 0; i < children.Count; i++)
            if (ChildRect(children[i]) is { } c) SetHorizontal(c, frame, false);
    }

    private static void SetVertical(RectTransform rt, in RectFrame parentFrame, bool isRoot)
    {
        if (!isRoot && rt.fitter is { } f && f.enabled && !f.IsDestroyed) f.SetLayout(1, parentFrame);
        var frame = isRoot ? parentFrame : parentFrame.Child(rt);
        if (rt.layoutGroup is { } g && g.enabled && !g.IsDestroyed) g.SetLayoutVertical(frame.size.X, frame.size.Y);
        var children = rt.gameObject.children;
        for (int i = 0; i < children.Count; i++)
            if (ChildRect(children[i]) is { } c) SetVertical(c, frame, false);
    }
}

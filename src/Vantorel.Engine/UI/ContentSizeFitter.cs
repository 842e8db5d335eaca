namespace Vantorel.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what its parts ask (a label's text, a layout group's children), keeping the anchors.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    private protected override void Register(RectTransform rt, bool add) => rt.fitter = add ? this : rt.fitter == this ? null : rt.fitter;

    internal void SetLayout(int axis, in RectFrame parentFrame)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        if (axis == 0) rt.sizeDeltaValue.X = size - parentFrame.size.X * (rt.anchorMaxValue.X - rt.anchorMinValue.X);
        else rt.sizeDeltaValue.Y = size - parentFrame.size.Y * (rt.anchorMaxValue.Y - rt.anchorMinValue.Y);
    }
}

/*
 * Fits a rectangle to the minimum or preferred size LayoutUtility reports, with a separate mode
 * per axis. Changing a mode, enabling, disabling or registering only marks the layout dirty;
 * SetLayout writes the size, one axis per call, from a parent frame whose size on that axis must
 * already be set.
 */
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
    private FitMode horizontalFitValue = FitMode.Unconstrained;
    private FitMode verticalFitValue = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => horizontalFitValue;
        set { if (horizontalFitValue != value) { horizontalFitValue = value; MarkForLayout(); } }
    }

    public FitMode verticalFit
    {
        get => verticalFitValue;
        set { if (verticalFitValue != value) { verticalFitValue = value; MarkForLayout(); } }
    }

    private void MarkForLayout()
    {
        if (gameObject.Scene != null) LiveRect?.SetLayoutDirty();
    }

    protected internal override void OnEnable() => MarkForLayout();
    protected internal override void OnDisable() => MarkForLayout();

    private protected override void Register(RectTransform rt, bool add)
    {
        // Removal clears the slot only while it still holds this fitter, so another one registered
        // since stays.
        rt.fitter = add ? this : rt.fitter == this ? null : rt.fitter;
        rt.SetLayoutDirty();
    }

    internal void SetLayout(int axis, in RectFrame parentFrame)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var before = rt.sizeDeltaValue;
        // Anchors already span part of the parent, so only the difference is stored: a size of 200
        // in a parent 1000 wide with anchors 0.25 and 0.75 gives 200 - 500 = -300.
        if (axis == 0) rt.sizeDeltaValue.X = size - parentFrame.size.X * (rt.anchorMaxValue.X - rt.anchorMinValue.X);
        else rt.sizeDeltaValue.Y = size - parentFrame.size.Y * (rt.anchorMaxValue.Y - rt.anchorMinValue.Y);
        if (before != rt.sizeDeltaValue) rt.SetDrawDirty();
    }
}

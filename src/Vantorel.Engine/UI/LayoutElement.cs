namespace Vantorel.Engine.UI;

/// <summary>
/// Overrides what layout groups see of this object: each size that is zero or more replaces the one
/// its other parts report; <see cref="ignoreLayout"/> takes the object out of its parent's layout.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    private bool ignoreLayoutValue;
    private float minWidthValue = -1f;
    private float minHeightValue = -1f;
    private float preferredWidthValue = -1f;
    private float preferredHeightValue = -1f;
    private float flexibleWidthValue = -1f;
    private float flexibleHeightValue = -1f;

    public bool ignoreLayout { get => ignoreLayoutValue; set => Set(ref ignoreLayoutValue, value); }
    public float minWidth { get => minWidthValue; set => Set(ref minWidthValue, value); }
    public float minHeight { get => minHeightValue; set => Set(ref minHeightValue, value); }
    public float preferredWidth { get => preferredWidthValue; set => Set(ref preferredWidthValue, value); }
    public float preferredHeight { get => preferredHeightValue; set => Set(ref preferredHeightValue, value); }
    public float flexibleWidth { get => flexibleWidthValue; set => Set(ref flexibleWidthValue, value); }
    public float flexibleHeight { get => flexibleHeightValue; set => Set(ref flexibleHeightValue, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkForLayout();
    }

    /// <summary>The group placing this object (whether or not it ignores it now) and a fitter on it read these sizes.</summary>
    private void MarkForLayout()
    {
        if (gameObject.Scene == null || LiveRect is not { } rt) return;
        rt.SetInputsDirty();
        rt.parent?.SetLayoutDirtyIfGroup();
    }

    protected internal override void OnEnable() => MarkForLayout();
    protected internal override void OnDisable() => MarkForLayout();

    private protected override void Register(RectTransform rt, bool add)
    {
        rt.layoutElement = add ? this : rt.layoutElement == this ? null : rt.layoutElement;
        rt.SetInputsDirty();
        rt.parent?.SetLayoutDirtyIfGroup();
    }
}

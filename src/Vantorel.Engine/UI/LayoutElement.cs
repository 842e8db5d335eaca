namespace Vantorel.Engine.UI;

/// <summary>
/// Overrides what layout groups see of this object: each size that is zero or more replaces the one
/// its other parts report; <see cref="ignoreLayout"/> takes the object out of its parent's layout.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool ignoreLayout;
    public float minWidth = -1f;
    public float minHeight = -1f;
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    public float flexibleWidth = -1f;
    public float flexibleHeight = -1f;

    private protected override void Register(RectTransform rt, bool add) => rt.layoutElement = add ? this : rt.layoutElement == this ? null : rt.layoutElement;
}

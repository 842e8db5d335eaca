namespace Vantorel.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle, for drawing and for the pointer: a scroll view's
/// viewport carries one so that content outside it is neither seen nor clicked.
/// </summary>
public sealed class RectMask : UIBehaviour
{
    private protected override void Register(RectTransform rt, bool add)
    {
        rt.mask = add ? this : rt.mask == this ? null : rt.mask;
        rt.SetDrawDirty();
    }

    protected internal override void OnEnable() => Mark();
    protected internal override void OnDisable() => Mark();

    private void Mark()
    {
        if (gameObject.Scene != null) gameObject.GetComponent<RectTransform>()?.SetDrawDirty();
    }
}

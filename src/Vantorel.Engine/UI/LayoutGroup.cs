namespace Vantorel.Engine.UI;

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.ignoreLayout"/>).
/// Children it places are anchored at the parent's top-left corner; x grows to the right and the
/// vertical position is measured down from the top. It also reports the size it needs, so a
/// <see cref="ContentSizeFitter"/> or an outer group can size it.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Lays the children out from the last to the first.</summary>
    public bool reverseArrangement;

    internal readonly List<RectTransform> rectChildren = new();
    private float totalMinX, totalPrefX, totalFlexX, totalMinY, totalPrefY, totalFlexY;

    private protected override void Register(RectTransform rt, bool add) => rt.layoutGroup = add ? this : rt.layoutGroup == this ? null : rt.layoutGroup;

    public float minWidth => totalMinX;
    public float preferredWidth => totalPrefX;
    public float flexibleWidth => totalFlexX;
    public float minHeight => totalMinY;
    public float preferredHeight => totalPrefY;
    public float flexibleHeight => totalFlexY;

    /// <summary>Gathers the children to place; runs first in each layout pass.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var children = gameObject.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf || child.IsDestroyed) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.IgnoresLayout(rt)) continue;
            rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    /// <summary>Sets the children's horizontal placement, given this object's width.</summary>
    internal abstract void SetLayoutHorizontal(float width);

    /// <summary>Sets the children's vertical placement, given this object's size.</summary>
    internal abstract void SetLayoutVertical(float width, float height);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { totalMinX = totalMin; totalPrefX = totalPreferred; totalFlexX = totalFlexible; }
        else { totalMinY = totalMin; totalPrefY = totalPreferred; totalFlexY = totalFlexible; }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMinX : totalMinY;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPrefX : totalPrefY;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexX : totalFlexY;

    /// <summary>0, 0.5 or 1: where spare room goes along an axis (left/top, centre, right/bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)childAlignment % 3) * 0.5f : ((int)childAlignment / 3) * 0.5f;

    /// <summary>The offset from the left (or top) edge at which content of the given size starts.</summary>
    protected float GetStartOffset(int axis, float ownSize, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float surplus = ownSize - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at <paramref name="pos"/> from the left (or top) edge, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        if (axis == 0)
        {
            child.anchorMinValue.X = 0f;
            child.anchorMaxValue.X = 0f;
            if (size is { } s) child.sizeDeltaValue.X = s;
            child.anchoredPositionValue.X = pos + child.sizeDeltaValue.X * child.pivotValue.X;
        }
        else
        {
            child.anchorMinValue.Y = 1f;
            child.anchorMaxValue.Y = 1f;
            if (size is { } s) child.sizeDeltaValue.Y = s;
            child.anchoredPositionValue.Y = -pos - child.sizeDeltaValue.Y * (1f - child.pivotValue.Y);
        }
    }

    /// <summary>The child at a place in layout order (reversed when <see cref="reverseArrangement"/>).</summary>
    protected RectTransform ChildInOrder(int i) => reverseArrangement ? rectChildren[rectChildren.Count - 1 - i] : rectChildren[i];
}

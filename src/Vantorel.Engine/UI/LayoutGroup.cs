namespace Vantorel.Engine.UI;

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.ignoreLayout"/>).
/// Children it places are anchored at the parent's top-left corner; x grows to the right and the
/// vertical position is measured down from the top. It also reports the size it needs, so a
/// <see cref="ContentSizeFitter"/> or an outer group can size it.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement
{
    private RectOffset paddingValue;
    private TextAnchor childAlignmentValue = TextAnchor.UpperLeft;
    private bool reverseArrangementValue;

    public RectOffset padding { get => paddingValue; set => Set(ref paddingValue, value); }
    public TextAnchor childAlignment { get => childAlignmentValue; set => Set(ref childAlignmentValue, value); }
    /// <summary>Lays the children out from the last to the first.</summary>
    public bool reverseArrangement { get => reverseArrangementValue; set => Set(ref reverseArrangementValue, value); }

    /// <summary>Changes a setting of the group; a real change lays the group out again.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkForLayout();
    }

    /// <summary>The group's children or settings changed: it and whatever sizes it from its own size lay out again.</summary>
    protected void MarkForLayout()
    {
        if (gameObject.Scene != null) LiveRect?.SetLayoutDirty();
    }

    protected internal override void OnEnable() => MarkForLayout();
    protected internal override void OnDisable() => MarkForLayout();

    internal readonly List<RectTransform> rectChildren = new();
    private float totalMinX, totalPrefX, totalFlexX, totalMinY, totalPrefY, totalFlexY;

    private protected override void Register(RectTransform rt, bool add)
    {
        rt.layoutGroup = add ? this : rt.layoutGroup == this ? null : rt.layoutGroup;
        // A group that comes or goes changes how its children and the groups above are placed.
        rt.SetLayoutDirty();
    }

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
        var children = rectTransform.UIChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var rt = children[i];
            if (!RectTransform.Visible(rt) || LayoutUtility.IgnoresLayout(rt)) continue;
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
        var (aMin, aMax, delta, at) = (child.anchorMinValue, child.anchorMaxValue, child.sizeDeltaValue, child.anchoredPositionValue);
        Place(child, axis, pos, size);
        if (aMin != child.anchorMinValue || aMax != child.anchorMaxValue || delta != child.sizeDeltaValue || at != child.anchoredPositionValue)
            child.SetDrawDirty();
    }

    private static void Place(RectTransform child, int axis, float pos, float? size)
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

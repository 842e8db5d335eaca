/*
 * Measures and places children in a line, with isVertical telling which axis runs along it. For
 * each axis CalcAlongAxis first totals the children's minimum, preferred and flexible sizes and
 * stores them through SetLayoutInputForAxis; SetChildrenAlongAxis then reads those totals back to
 * share out the real size. The totals must therefore be current before an axis is laid out. Both
 * steps take child sizes from GetChildSizes, so measuring and placing follow the same rules.
 */
namespace Vantorel.Engine.UI;

/// <summary>
/// Lines the children up in a row or a column with <see cref="spacing"/> between them. Along the
/// line a controlled child gets a size between its minimum and preferred size and a share of the
/// spare room by its flexible size (force-expand counts every child as flexible); across the line it
/// fills the group, or keeps its preferred size when it is not flexible. An uncontrolled child keeps
/// its size and is only placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    private bool childControlWidthValue = true;
    private bool childControlHeightValue = true;
    private bool childForceExpandWidthValue = true;
    private bool childForceExpandHeightValue = true;

    public float spacing { get => spacingValue; set => Set(ref spacingValue, value); }
    public bool childControlWidth { get => childControlWidthValue; set => Set(ref childControlWidthValue, value); }
    public bool childControlHeight { get => childControlHeightValue; set => Set(ref childControlHeightValue, value); }
    public bool childForceExpandWidth { get => childForceExpandWidthValue; set => Set(ref childForceExpandWidthValue, value); }
    public bool childForceExpandHeight { get => childForceExpandHeightValue; set => Set(ref childForceExpandHeightValue, value); }

    internal abstract bool isVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    internal override void SetLayoutHorizontal(float width) => SetChildrenAlongAxis(0, width);

    internal override void SetLayoutVertical(float width, float height) => SetChildrenAlongAxis(1, height);

    private void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child's size delta is taken as its size, with minimum and preferred
            // equal so that it neither shrinks nor stretches between them.
            min = axis == 0 ? child.sizeDeltaValue.X : child.sizeDeltaValue.Y;
            preferred = min;
            flexible = 0f;
        }
        // Applies to uncontrolled children too: their slot in the line grows although their own
        // size stays, and alignment then places them inside it.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    private void CalcAlongAxis(int axis)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        // True for width in a row and for height in a column; the other axis runs across the line.
        bool alongMain = (axis == 1) == isVertical;
        float totalMin = pad, totalPref = pad, totalFlex = 0f;
        int n = rectChildren.Count;
        for (int i = 0; i < n; i++)
        {
            GetChildSizes(rectChildren[i], axis, control, expand, out float min, out float pref, out float flex);
            if (alongMain)
            {
                // Sizes add up along the line, while across it the largest child decides.
                // Preferred sizes 100 and 50 with padding 20 and spacing 10 give 20 + 110 + 60 -
                // 10 = 180 along the line, but 120 across it.
                totalMin += min + spacing;
                totalPref += pref + spacing;
                totalFlex += flex;
            }
            else
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
        }
        if (alongMain && n > 0)
        {
            // The loop added a gap after each child, so the last one is removed; without children
            // there is none to remove.
            totalMin -= spacing;
            totalPref -= spacing;
        }
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    private void SetChildrenAlongAxis(int axis, float size)
    {
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongMain = (axis == 1) == isVertical;
        int n = rectChildren.Count;
        if (!alongMain)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < n; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // A flexible child asks for the full size and is cut to the room inside the
                // padding: in 200 with padding 20 it gets 180, while one that is not flexible and
                // prefers 120 keeps 120.
                float required = MathF.Min(inner, flex > 0f ? size : pref);
                // The minimum wins over the available room, so a child can reach past the group's
                // padding or edge.
                if (required < min) required = min;
                float start = GetStartOffset(axis, size, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.sizeDeltaValue.X : child.sizeDeltaValue.Y;
                    // Shifts the child within its slot by the alignment fraction: a slot of 180,
                    // an own size of 100 and alignment 0.5 move it by 40.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float totalMin = GetTotalMinSize(axis), totalPref = GetTotalPreferredSize(axis), totalFlex = GetTotalFlexibleSize(axis);
        float flexMultiplier = 0f;
        float surplus = size - totalPref;
        if (surplus > 0f)
        {
            // Nobody takes the spare room, so the whole line is aligned as one block. The total
            // includes padding, which is taken off because GetStartOffset is given the size of the
            // content alone.
            if (totalFlex == 0f) pos = GetStartOffset(axis, size, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / totalFlex;
        }
        float minToPref = 0f;
        // Tells how far children grow from minimum to preferred: size 130 between totals of 80 and
        // 180 gives 0.5, so a child with 40 and 100 gets 70. Below the minimum total it is 0 and
        // the line overflows; above the preferred total it is 1. The check avoids dividing by zero
        // when both totals match.
        if (totalMin != totalPref) minToPref = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            var child = ChildInOrder(i);
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * minToPref + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDeltaValue.X : child.sizeDeltaValue.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so an uncontrolled child does not
            // shift the ones after it.
            pos += childSize + spacing;
        }
    }
}

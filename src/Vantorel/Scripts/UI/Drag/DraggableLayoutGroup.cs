using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Turns the children of a layout group into a list reordered by dragging: each child gets a
/// <see cref="Draggable"/> that drags a copy, and the dragged item takes the place of the nearest item
/// as soon as the copy has passed that item's centre in the direction of travel. Each move is
/// reported as (old child index, new child index) before it is made. Near an edge of the scroll view
/// around the list, the view scrolls; the band and the speed are in the reference canvas's units, so
/// they look the same in every window.
/// </summary>
public class DraggableLayoutGroup : SceneComponent
{
    /// <summary>Depth of the band inside each edge of the viewport that scrolls the list (reference units).</summary>
    public float scrollBand = 72f;
    /// <summary>Scrolling speed at the band's full depth (reference units per real second); it grows with the square of the depth.</summary>
    public float scrollSpeed = 1200f;
    /// <summary>How far past its band's full depth the copy still speeds the scrolling up (in bands).</summary>
    public const float MaxDepthInBands = 2f;

    private LayoutGroup? group;
    public ScrollRect? scrollRect;
    public event Action<int, int>? changeEelementEvent;
    private RectTransform? dragNow;

    private Action<RectTransform>? onBegin, onDrag, onEnd;

    /// <summary>The copy dragged over this list now; empty otherwise.</summary>
    public RectTransform? DraggedCopy => dragNow != null && !dragNow.IsDestroyed ? dragNow : null;

    protected override void Awake()
    {
        group = GetComponent<LayoutGroup>();
        onBegin = DragBegin;
        onDrag = OnDrag;
        onEnd = DragEnd;
        CheckChild();
        scrollRect = GetComponentInParent<ScrollRect>();
    }

    protected override void Update()
    {
        if (gameObject.ChildCount > 0) CheckChild();
        if (DraggedCopy is { } copy && AutoScroll(copy, Host.Time.unscaledDeltaTime)) OnDrag(copy);
    }

    /// <summary>Gives every child without a <see cref="Draggable"/> one that drags a copy, and listens to its drag.</summary>
    public void CheckChild()
    {
        int childCount = gameObject.ChildCount;
        for (int i = 0; i < childCount; i++)
        {
            var child = gameObject.GetChild(i);
            if (child.IsDestroyed || child.GetComponent<Draggable>() != null) continue;
            var draggable = child.AddComponent<Draggable>();
            draggable.isCopy = true;
            draggable.dragBeginEvent += onBegin;
            draggable.dragEndEvent += onEnd;
            draggable.dragEvent += onDrag;
        }
    }

    public void DragBegin(RectTransform copy) => dragNow = copy;

    public void DragEnd(RectTransform copy)
    {
        if (dragNow == copy) dragNow = null;
    }

    /// <summary>
    /// Moves <paramref name="item"/> one place earlier (-1) or later (+1) among the list's items, as a
    /// drag past its neighbour would (the keyboard's way to reorder); false at an end of the list.
    /// </summary>
    public bool MoveByKey(GameObject item, int step)
    {
        if (item.IsDestroyed || item.Parent != gameObject) return false;
        int from = item.SiblingIndex, to = from + step;
        if (to < 0 || to >= gameObject.ChildCount) return false;
        var neighbour = gameObject.GetChild(to);
        if (neighbour.IsDestroyed || !neighbour.activeSelf) return false;
        changeEelementEvent?.Invoke(from, to);
        if (!item.IsDestroyed && item.Parent == gameObject && item.SiblingIndex == from) item.SiblingIndex = to;
        return true;
    }

    /// <summary>Moves the dragged item to the nearest item's place once the copy has passed that item's centre.</summary>
    public void OnDrag(RectTransform copy)
    {
        if (copy == null || copy.IsDestroyed) return;
        var item = copy.GetComponent<DragCopy>()?.draggable;
        if (item == null || item.IsDestroyed || item.gameObject.Parent != gameObject) return;
        var p = copy.worldRect.center;

        int childCount = gameObject.ChildCount;
        int nearest = -1;
        float best = float.PositiveInfinity;
        Vector2 nearestAt = default;
        for (int i = 0; i < childCount; i++)
        {
            var child = gameObject.GetChild(i);
            // An item that is going (its stop was just used up) is no place to move to.
            if (child.IsDestroyed || !child.activeSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            var at = rt.worldRect.center;
            float d2 = Vector2.DistanceSquared(at, p);
            if (d2 < best)
            {
                best = d2;
                nearest = i;
                nearestAt = at;
            }
        }
        if (nearest < 0) return;

        float d, s;
        bool reversed = group != null && group.reverseArrangement;
        switch (group)
        {
            case HorizontalLayoutGroup:
                d = p.X - nearestAt.X;
                s = reversed ? -1f : 1f;
                break;
            case VerticalLayoutGroup:
                d = p.Y - nearestAt.Y;
                s = reversed ? 1f : -1f;
                break;
            default:
                d = 0f;
                s = 1f;
                break;
        }
        int from = item.gameObject.SiblingIndex;
        if (s * d * (from - nearest) >= 0f) return;
        changeEelementEvent?.Invoke(from, nearest);
        // A listener may have ended the drag or taken the item away; only a live item still in its place moves.
        if (!item.IsDestroyed && item.gameObject.Parent == gameObject && item.gameObject.SiblingIndex == from)
            item.gameObject.SiblingIndex = nearest;
    }

    /// <summary>
    /// Scrolls the view when the copy is in the band inside an edge of the viewport (or past it); true
    /// when it scrolled. Depths and speeds are in reference units, turned into the view's normalised
    /// position through the length of content that is hidden.
    /// </summary>
    public bool AutoScroll(RectTransform copy, float dt)
    {
        var view = scrollRect;
        if (view == null || view.IsDestroyed || !view.isActiveAndEnabled || view.content == null || dt <= 0f) return false;
        float unit = ReferenceUnit(view.viewRect);
        var viewport = view.viewRect.worldRect;
        var content = view.content.worldRect;
        var p = copy.worldRect.center;
        bool scrolled = false;
        if (view.vertical)
        {
            float hidden = (content.height - viewport.height) / unit;
            // Down near the bottom (towards 0), up near the top.
            float speed = Speed((p.Y - viewport.yMax) / unit + scrollBand) - Speed((viewport.yMin - p.Y) / unit + scrollBand);
            if (hidden > 0f && speed != 0f)
            {
                float before = view.verticalNormalizedPosition;
                view.verticalNormalizedPosition = Math.Clamp(before + speed * dt / hidden, 0f, 1f);
                scrolled |= view.verticalNormalizedPosition != before;
            }
        }
        if (view.horizontal)
        {
            float hidden = (content.width - viewport.width) / unit;
            float speed = Speed((p.X - viewport.xMax) / unit + scrollBand) - Speed((viewport.xMin - p.X) / unit + scrollBand);
            if (hidden > 0f && speed != 0f)
            {
                float before = view.horizontalNormalizedPosition;
                view.horizontalNormalizedPosition = Math.Clamp(before + speed * dt / hidden, 0f, 1f);
                scrolled |= view.horizontalNormalizedPosition != before;
            }
        }
        return scrolled;
    }

    /// <summary>Reference units per second for a depth into the band (0 outside it).</summary>
    private float Speed(float depth)
    {
        if (depth <= 0f || scrollBand <= 0f) return 0f;
        float k = MathF.Min(depth / scrollBand, MaxDepthInBands);
        return scrollSpeed * k * k;
    }

    /// <summary>World units (window pixels) per reference unit: the scale of the canvas the list is drawn on.</summary>
    private static float ReferenceUnit(RectTransform rt)
    {
        var top = rt;
        while (top.parent is { } p) top = p;
        float s = top.lossyScale.Y;
        return s > 0f ? s : 1f;
    }
}

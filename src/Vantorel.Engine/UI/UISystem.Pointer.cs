using System.Numerics;

namespace Vantorel.Engine.UI;

// Pointer handling: the frame's presses, releases, moves, drags and wheel turned into events.
public sealed partial class UISystem
{
    private readonly PointerEventData[] pointers = [new() { button = MouseButton.Left }, new() { button = MouseButton.Right }, new() { button = MouseButton.Middle }];
    private Vector2 lastPointer;
    private bool hasLastPointer;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float dragThreshold = 10f;

    /// <summary>The event data of the left button: the pointer's latest state.</summary>
    public PointerEventData pointer => pointers[0];

    /// <summary>
    /// Plays the frame's presses and releases in the order they came, each at the pointer's position
    /// of its moment (so a tap between two frames is a down, an up and a click), then moves to the
    /// pointer's latest position, continues the drags of held buttons and delivers the wheel.
    /// </summary>
    private void ProcessPointer()
    {
        var input = host.Input;
        var edges = input.PointerEdges;
        for (int i = 0; i < edges.Length; i++)
        {
            var edge = edges[i];
            var hit = MoveTo(edge.position);
            var data = pointers[(int)edge.button];
            if (edge.down) Press(data, hit);
            else
            {
                if (data.pointerDrag != null) Drag(data);
                Release(data, hit.gameObject);
            }
        }

        var last = MoveTo(input.mousePosition);
        for (int b = 0; b < pointers.Length; b++)
        {
            var data = pointers[b];
            if (input.GetMouseButton((MouseButton)b))
            {
                if (data.pointerDrag != null) Drag(data);
            }
            // A button that is up with its press still open lost its release on the way (the window lost
            // the pointer, say): it is released here, so no drag outlives the button.
            else if (data.pointerDrag != null || data.pointerPress != null) Release(data, last.gameObject);
        }

        var wheel = input.mouseScrollDelta;
        var hitObject = last.gameObject;
        if (wheel != Vector2.Zero && hitObject != null)
        {
            var left = pointers[0];
            left.scrollDelta = wheel;
            var target = FindHandler<IScrollHandler>(hitObject);
            if (target != null) Execute<IScrollHandler>(target, left, static (h, d) => h.OnScroll(d));
        }
    }

    /// <summary>
    /// The pointer at <paramref name="pos"/>: every button's event data gets the position, the
    /// movement since the last step and what lies under it (looked up again each time, since a
    /// handler may have changed the UI under a still pointer), and the hovered objects follow.
    /// </summary>
    private RaycastResult MoveTo(Vector2 pos)
    {
        var delta = hasLastPointer ? pos - lastPointer : Vector2.Zero;
        lastPointer = pos;
        hasLastPointer = true;

        var hit = Raycast(pos);
        for (int b = 0; b < pointers.Length; b++)
        {
            var data = pointers[b];
            data.position = pos;
            data.delta = delta;
            data.scrollDelta = Vector2.Zero;
        }
        var left = pointers[0];
        UpdateHover(left, hit.gameObject);
        for (int b = 1; b < pointers.Length; b++) pointers[b].pointerEnter = left.pointerEnter;
        return hit;
    }

    /// <summary>Pointer-exit for the objects the pointer left, pointer-enter for those it entered (the hit object and its parents).</summary>
    private static void UpdateHover(PointerEventData data, GameObject? target)
    {
        var hovered = data.hovered;
        bool stale = false;
        for (int i = 0; i < hovered.Count; i++)
            if (hovered[i].IsDestroyed || !hovered[i].activeInHierarchy) { stale = true; break; }
        if (target == data.pointerEnter && !stale) return;

        for (int i = 0; i < hovered.Count;)
        {
            var h = hovered[i];
            if (h.IsDestroyed || !h.activeInHierarchy || target == null || !target.IsDescendantOf(h))
            {
                hovered.RemoveAt(i);
                if (!h.IsDestroyed) Execute<IPointerExitHandler>(h, data, static (x, d) => x.OnPointerExit(d));
                continue;
            }
            i++;
        }
        data.pointerEnter = target;
        for (var t = target; t != null; t = t.Parent)
        {
            if (hovered.Contains(t)) continue;
            hovered.Add(t);
            if (CanvasGroup.AllowsInteraction(t) && CanvasGroup.PassesLock(t)) Execute<IPointerEnterHandler>(t, data, static (x, d) => x.OnPointerEnter(d));
        }
    }

    private void Press(PointerEventData data, RaycastResult hit)
    {
        // A press while the last one is still open means its release was lost: that one ends first.
        if (data.pointerDrag != null || data.pointerPress != null) Release(data, null);
        var target = hit.gameObject;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.rawPointerPress = target;
        if (target == null)
        {
            data.pointerPress = null;
            data.pointerClick = null;
            data.pointerDrag = null;
            return;
        }
        var down = FindHandler<IPointerDownHandler>(target);
        var click = FindHandler<IPointerClickHandler>(target);
        data.pointerClick = click;
        data.pointerPress = down ?? click;
        // Only the left button drags; the others click.
        data.pointerDrag = data.button == MouseButton.Left ? FindHandler<IDragHandler>(target) : null;
        if (down != null) Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        if (data.pointerDrag != null)
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(PointerEventData data)
    {
        var target = data.pointerDrag;
        // A dragged object that went away, or out of sight, ends its drag (its own clean-up is its own).
        if (target == null || target.IsDestroyed || !target.activeInHierarchy) { data.pointerDrag = null; data.dragging = false; return; }
        if (!data.dragging)
        {
            float threshold = data.useDragThreshold ? dragThreshold : 0f;
            var moved = data.position - data.pressPosition;
            bool start = data.useDragThreshold ? moved.LengthSquared() >= threshold * threshold : moved != Vector2.Zero || data.delta != Vector2.Zero;
            if (!start) return;
            data.dragging = true;
            Execute<IBeginDragHandler>(target, data, static (h, d) => h.OnBeginDrag(d));
            // A drag takes over the press: no click follows, and a pressed object that is not dragged gets its release now.
            if (data.pointerPress != null && data.pointerPress != target)
            {
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.pointerPress = null;
            }
            data.eligibleForClick = false;
            Execute<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
            return;
        }
        if (data.delta != Vector2.Zero) Execute<IDragHandler>(target, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data, GameObject? hitObject)
    {
        if (data.pointerPress != null && !data.pointerPress.IsDestroyed)
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickUnder = hitObject != null ? FindHandler<IPointerClickHandler>(hitObject) : null;
        if (data.eligibleForClick && data.pointerClick != null && data.pointerClick == clickUnder && !data.pointerClick.IsDestroyed)
            Execute<IPointerClickHandler>(data.pointerClick, data, static (h, d) => h.OnPointerClick(d));
        if (data.dragging && data.pointerDrag != null)
        {
            if (hitObject != null && FindHandler<IDropHandler>(hitObject) is { } drop)
                Execute<IDropHandler>(drop, data, static (h, d) => h.OnDrop(d));
            if (!data.pointerDrag.IsDestroyed)
                Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerClick = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    /// <summary>
    /// The first object from <paramref name="start"/> up whose enabled components include a handler of
    /// the kind; null when there is none, or when that object sits under a non-interactable group fader
    /// or a locked one (the pointer then stops there with no effect).
    /// </summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class, IEventSystemHandler
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (!HasHandler<T>(o)) continue;
            return CanvasGroup.AllowsInteraction(o) && CanvasGroup.PassesLock(o) ? o : null;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject o) where T : class
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Sends an event to every enabled handler of the kind on one object.</summary>
    public static bool Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && comps[i].isActiveAndEnabled)
            {
                send(handler, data);
                any = true;
                if (target.IsDestroyed) break;
            }
        }
        return any;
    }
}

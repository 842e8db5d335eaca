using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// The UI's turn in the host's frame. Before the components update it turns the input state into
/// pointer events: the topmost pointer target under the pointer (canvas order, then draw order;
/// clipped by rect masks; skipped where a group fader does not block the pointer) is found, and
/// each event goes to the first object, from that target up through its parents, that has a handler
/// for it. After the frame's updates it lays out every canvas, lets scroll views settle, and
/// rebuilds the host's draw list.
/// </summary>
public sealed class UISystem : IHostSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<UIBehaviour> lateUpdaters = new();
    private readonly PointerEventData[] pointers = [new() { button = MouseButton.Left }, new() { button = MouseButton.Right }, new() { button = MouseButton.Middle }];
    private readonly List<RaycastResult> hitScratch = new();
    private readonly List<RectTransform> layoutQueue = new();
    private int enableCounter;
    private Vector2 lastPointer;
    private bool hasLastPointer;

    public IFontMetrics fontMetrics;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float dragThreshold = 10f;

    private UISystem(GameHost host, IFontMetrics metrics)
    {
        this.host = host;
        fontMetrics = metrics;
    }

    /// <summary>Registers the UI system on a host (once); a second call only replaces the font metrics.</summary>
    public static UISystem Install(GameHost host, IFontMetrics? fontMetrics = null)
    {
        var existing = host.GetSystem<UISystem>();
        if (existing != null)
        {
            if (fontMetrics != null && !ReferenceEquals(existing.fontMetrics, fontMetrics))
            {
                existing.fontMetrics = fontMetrics;
                existing.InvalidateAllLayout();
            }
            return existing;
        }
        return host.AddSystem(new UISystem(host, fontMetrics ?? new FixedWidthFontMetrics()));
    }

    /// <summary>The host's UI system, installed with fixed-width metrics if nobody installed one yet.</summary>
    public static UISystem For(GameHost host) => host.GetSystem<UISystem>() ?? Install(host);

    public static UISystem current => For(GameHost.Current);

    /// <summary>The event data of the left button: the pointer's latest state.</summary>
    public PointerEventData pointer => pointers[0];

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableOrder = enableCounter++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddLateUpdater(UIBehaviour b)
    {
        if (!lateUpdaters.Contains(b)) lateUpdaters.Add(b);
    }

    internal void RemoveLateUpdater(UIBehaviour b) => lateUpdaters.Remove(b);

    private static int Compare(Canvas a, Canvas b)
    {
        int ma = a.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, mb = b.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ma != mb) return ma - mb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder ? -1 : 1;
        return a.enableOrder - b.enableOrder;
    }

    /// <summary>Bottom to top; an insertion sort, as the order rarely changes between frames.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool IsDrawnRoot(Canvas c) =>
        !c.IsDestroyed && c.isActiveAndEnabled && c.rectTransform.parent == null;

    // ---- frame ----

    /// <summary>What the UI's passes cost in the last frame, for benchmarks and tests.</summary>
    public UIFrameStats lastFrame;

    public void BeforeUpdate(GameHost h)
    {
        lastFrame = default;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ProcessPointer();
        lastFrame.pointerTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    public void AfterUpdate(GameHost h)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateLayout();
        long laid = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var b = lateUpdaters[i];
            if (!b.IsDestroyed && b.isActiveAndEnabled) b.LateLayoutUpdate();
        }
        long late = System.Diagnostics.Stopwatch.GetTimestamp();
        BuildDrawList();
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        lastFrame.layoutTicks += laid - start;
        lastFrame.lateUpdateTicks = late - laid;
        lastFrame.drawListTicks = drawn - late;
    }

    /// <summary>Queues a subtree to be laid out at the next layout (the rectangle's flag is already set).</summary>
    internal void QueueLayout(RectTransform rt) => layoutQueue.Add(rt);

    /// <summary>Lays out every whole canvas again at the next layout (the text metrics changed, say).</summary>
    public void InvalidateAllLayout()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].rectTransform.SetLayoutDirty();
    }

    /// <summary>
    /// Lays out what changed since the last layout: every subtree a change queued, and every root
    /// canvas whose window size or scale changed. A queued subtree inside another queued one is laid
    /// out with it; a subtree that is not shown (inactive, or not under a drawn canvas) is dropped, as
    /// showing it again queues it.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        LayoutRebuilder.visited = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            var frame = c.RootFrame();
            if (!c.hasLaidOutFrame || !SameFrame(frame, c.laidOutFrame))
            {
                c.laidOutFrame = frame;
                c.hasLaidOutFrame = true;
                c.rectTransform.SetLayoutDirty();
            }
        }
        // Laying out runs no game code, but a queue that grows meanwhile is still worked off.
        int start = 0;
        while (start < layoutQueue.Count)
        {
            int end = layoutQueue.Count;
            for (int i = start; i < end; i++)
            {
                var rt = layoutQueue[i];
                if (!rt.IsDestroyed && rt.layoutQueued && !QueuedAbove(rt)) LayOut(rt);
            }
            for (int i = start; i < end; i++) layoutQueue[i].layoutQueued = false;
            start = end;
        }
        layoutQueue.Clear();
        lastFrame.layoutNodes += LayoutRebuilder.visited;
    }

    private static bool QueuedAbove(RectTransform rt)
    {
        for (var p = rt.parent; p != null; p = p.parent)
            if (p.layoutQueued) return true;
        return false;
    }

    private static void LayOut(RectTransform rt)
    {
        if (!rt.gameObject.activeInHierarchy) return;
        var top = rt;
        while (top.parent is { } p) top = p;
        var canvas = top.RootCanvas;
        if (canvas == null || !canvas.isActiveAndEnabled) return;
        if (top == rt) LayoutRebuilder.Run(rt, canvas.RootFrame(), isCanvasRoot: true);
        else LayoutRebuilder.Run(rt, rt.parent!.ComputeFrame(), isCanvasRoot: false);
    }

    private static bool SameFrame(in RectFrame a, in RectFrame b) =>
        a.origin == b.origin && a.scale == b.scale && a.size == b.size && a.pivot == b.pivot && a.z == b.z;

    // ---- drawing ----

    /// <summary>Replaces the host's draw list with the UI of this frame, bottom canvas first.</summary>
    public void BuildDrawList()
    {
        var list = host.DrawList;
        list.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            var rt = c.rectTransform;
            DrawNode(list, rt, c.RootFrame(), 1f, default, false);
        }
    }

    private static void DrawNode(DrawList list, RectTransform rt, in RectFrame frame, float alpha, Rect clip, bool clipped)
    {
        var g = rt.group;
        if (g != null && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        var graphic = rt.graphic;
        // A graphic wholly outside the clip is not emitted; its children may still reach into it.
        if (graphic != null && graphic.enabled && alpha > 0f && (!clipped || frame.WorldRect.Overlaps(clip)))
            graphic.Emit(list, frame, alpha);

        var children = rt.UIChildren;
        if (children.Count == 0) return;
        bool pushed = false;
        if (rt.mask is { } m && m.enabled)
        {
            var r = frame.WorldRect;
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
            pushed = true;
            ref var push = ref list.Add(DrawKind.PushClip);
            push.clipMin = clip.min;
            push.clipMax = clip.max;
        }
        for (int i = 0; i < children.Count; i++)
        {
            var crt = children[i];
            if (RectTransform.Visible(crt)) DrawNode(list, crt, frame.Child(crt), alpha, clip, clipped);
        }
        if (pushed) list.Add(DrawKind.PopClip);
    }

    // ---- raycasts ----

    /// <summary>
    /// Every pointer target under a screen point, topmost first. A target counts when its graphic has
    /// <see cref="Graphic.raycastTarget"/>, its object is active, every rect mask above it contains
    /// the point, and the group faders above it block the pointer.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        Raycast(screenPoint, results, firstOnly: false);
    }

    /// <summary>The topmost pointer target under a screen point (not valid when there is none).</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        hitScratch.Clear();
        Raycast(screenPoint, hitScratch, firstOnly: true);
        return hitScratch.Count > 0 ? hitScratch[0] : default;
    }

    private void Raycast(Vector2 point, List<RaycastResult> results, bool firstOnly)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!IsDrawnRoot(c)) continue;
            if (RaycastNode(c.rectTransform, c.RootFrame(), c, point, true, results, firstOnly)) return;
        }
    }

    /// <summary>Children are visited last-drawn first, then the object itself. True when the search should stop.</summary>
    private static bool RaycastNode(RectTransform rt, in RectFrame frame, Canvas canvas, Vector2 point, bool blocks, List<RaycastResult> results, bool firstOnly)
    {
        var g = rt.group;
        if (g != null && g.enabled) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        if (rt.mask is { } m && m.enabled && !frame.WorldRect.Contains(point)) return false;
        var children = rt.UIChildren;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var crt = children[i];
            if (RectTransform.Visible(crt) && RaycastNode(crt, frame.Child(crt), canvas, point, blocks, results, firstOnly)) return true;
        }
        var graphic = rt.graphic;
        if (blocks && graphic != null && graphic.enabled && graphic.raycastTarget && frame.WorldRect.Contains(point))
        {
            results.Add(new RaycastResult { gameObject = rt.gameObject, graphic = graphic, canvas = canvas, index = results.Count, screenPosition = point });
            if (firstOnly) return true;
        }
        return false;
    }

    // ---- pointer events ----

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
            data.pointerCurrentRaycast = hit;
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
        data.used = false;
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.rawPointerPress = target;
        data.clickTime = (float)host.Time.unscaledTime;
        data.clickCount = 1;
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

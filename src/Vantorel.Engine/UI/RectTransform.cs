using System.Numerics;

namespace Vantorel.Engine.UI;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// The place of a UI object inside its parent's rectangle. Anchors (min and max) are fractions of
/// the parent's rectangle; the pivot is a fraction of this rectangle; the anchored position is the
/// pivot's offset from the anchor point; the size is the parent's anchored span plus
/// <see cref="sizeDelta"/>. y points up. Screen-space canvases make world units window pixels, so
/// <see cref="position"/> and <see cref="GetWorldCorners(Vector3[])"/> are screen points.
/// Everything is computed from the stored values on every read, so it is correct right after a change.
/// A change that can move or resize what layout groups and size fitters place queues the smallest
/// subtree that needs laying out again; a page that does not change is not laid out at all.
/// </summary>
public sealed class RectTransform : SceneComponent, IHierarchyListener
{
    internal Vector2 anchorMinValue = new(0.5f, 0.5f);
    internal Vector2 anchorMaxValue = new(0.5f, 0.5f);
    internal Vector2 pivotValue = new(0.5f, 0.5f);
    internal Vector2 anchoredPositionValue;
    internal Vector2 sizeDeltaValue = new(100f, 100f);
    internal Vector3 localScaleValue = Vector3.One;
    internal float localZ;

    // The UI parts on this object, registered by the parts themselves.
    internal Graphic? graphic;
    internal Canvas? canvas;
    internal CanvasGroup? group;
    internal RectMask? mask;
    internal LayoutGroup? layoutGroup;
    internal LayoutElement? layoutElement;
    internal ContentSizeFitter? fitter;

    private GameObject? cachedParentObject;
    private RectTransform? cachedParent;

    // The UI children in order, kept until the object's list of children changes.
    private readonly ChildRects childRects;

    public RectTransform() => childRects = new ChildRects(this, 0);
    /// <summary>This subtree waits in the UI system's queue to be laid out.</summary>
    internal bool layoutQueued;
    /// <summary>Where this subtree's commands are in the last draw list, and what they were drawn with.</summary>
    internal DrawSpan drawSpan;
    private UISystem? ui;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { if (anchorMinValue != value) { anchorMinValue = value; SetDrawDirty(); SetLayoutDirty(); } }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { if (anchorMaxValue != value) { anchorMaxValue = value; SetDrawDirty(); SetLayoutDirty(); } }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { if (pivotValue != value) { pivotValue = value; SetDrawDirty(); SetPlacementDirty(); } }
    }

    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set { if (anchoredPositionValue != value) { anchoredPositionValue = value; SetDrawDirty(); SetPlacementDirty(); } }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { if (sizeDeltaValue != value) { sizeDeltaValue = value; SetDrawDirty(); SetLayoutDirty(); } }
    }

    // Layout groups neither read nor set the scale, so a scale change needs no layout.
    public Vector3 localScale
    {
        get => localScaleValue;
        set { if (localScaleValue != value) { localScaleValue = value; SetDrawDirty(); } }
    }

    /// <summary>The rectangle's lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var delta = value - offsetMin;
            sizeDelta = sizeDeltaValue - delta;
            anchoredPosition = anchoredPositionValue + delta * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The rectangle's upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            sizeDelta = sizeDeltaValue + delta;
            anchoredPosition = anchoredPositionValue + delta * pivotValue;
        }
    }

    /// <summary>The rectangle of the parent object (null for a root or under a non-UI object).</summary>
    public RectTransform? parent
    {
        get
        {
            var p = gameObject.Parent;
            if (p != cachedParentObject || (cachedParent != null && cachedParent.IsDestroyed) || (cachedParent == null && p != null))
            {
                cachedParentObject = p;
                cachedParent = p?.GetComponent<RectTransform>();
            }
            return cachedParent;
        }
    }

    public int childCount => gameObject.ChildCount;

    /// <summary>The children that are UI objects, in order (destroyed and inactive ones included; passes skip them).</summary>
    internal List<RectTransform> UIChildren
    {
        get
        {
            var c = childRects;
            if (c.stale)
            {
                c.list.Clear();
                var children = gameObject.children;
                for (int i = 0; i < children.Count; i++)
                {
                    var child = children[i];
                    if (child.IsDestroyed) continue;
                    var rt = child.hierarchyListener as RectTransform ?? child.GetComponent<RectTransform>();
                    if (rt != null) c.list.Add(rt);
                }
                c.stale = false;
            }
            return c.list;
        }
    }

    /// <summary>A child a pass visits: active, alive, with its rectangle alive.</summary>
    internal static bool Visible(RectTransform child) => !child.IsDestroyed && child.gameObject.activeSelf && !child.gameObject.IsDestroyed;

    // ---- layout bookkeeping ----

    internal bool HasActiveGroup => layoutGroup is { } g && g.enabled && !g.IsDestroyed;

    private bool HasActiveFitter => fitter is { } f && f.enabled && !f.IsDestroyed;

    private UISystem? System
    {
        get
        {
            if (ui != null) return ui;
            var scene = gameObject.Scene;
            return scene == null ? null : ui = UISystem.For(scene.Host);
        }
    }

    /// <summary>
    /// Something this rectangle draws, or how its subtree is placed, changed: the next draw list
    /// walks it again instead of copying its last commands, and walks every rectangle above it.
    /// </summary>
    internal void SetDrawDirty()
    {
        if (IsDestroyed || gameObject.Scene == null) return;
        var system = System;
        if (system == null) return;
        int epoch = system.DrawEpoch;
        for (var n = this; n != null && n.drawSpan.markedIn != epoch; n = n.parent) n.drawSpan.markedIn = epoch;
    }

    /// <summary>
    /// Only how something here is drawn changed (its colour, fill or material), not where: marks it
    /// and the rectangles above for the next draw list, which need not walk them where the clip
    /// hides them all.
    /// </summary>
    internal void SetLookDirty()
    {
        if (IsDestroyed || gameObject.Scene == null) return;
        var system = System;
        if (system == null) return;
        int epoch = system.DrawEpoch;
        for (var n = this; n != null && n.drawSpan.markedIn != epoch && n.drawSpan.lookedIn != epoch; n = n.parent) n.drawSpan.lookedIn = epoch;
    }

    /// <summary>
    /// This rectangle's size, or what it holds, changed: its subtree is laid out again, starting from
    /// the highest layout group above that places it (each of those may size itself from its children).
    /// </summary>
    internal void SetLayoutDirty()
    {
        // Templates are never laid out; their copies are laid out when they come to life.
        if (IsDestroyed || gameObject.Scene == null) return;
        var root = this;
        while (root.parent is { } p && p.HasActiveGroup && !LayoutUtility.IgnoresLayout(root)) root = p;
        if (root.layoutQueued) return;
        var system = root.System;
        if (system == null) return;
        root.layoutQueued = true;
        system.QueueLayout(root);
    }

    internal void SetLayoutDirtyIfGroup()
    {
        if (HasActiveGroup) SetLayoutDirty();
    }

    /// <summary>The sizes this object asks of the layout changed: whatever sizes it from them lays out again.</summary>
    internal void SetInputsDirty()
    {
        if (HasActiveFitter) SetLayoutDirty();
        else SetPlacementDirty();
    }

    /// <summary>Only the position changed: that matters only where a layout group places this object.</summary>
    internal void SetPlacementDirty()
    {
        if (parent is { } p && p.HasActiveGroup && !LayoutUtility.IgnoresLayout(this)) p.SetLayoutDirty();
    }

    protected internal override void Awake()
    {
        // A copy starts with no place in any draw list (the original's record is not its own).
        drawSpan = default;
        SetDrawDirty();
        gameObject.hierarchyListener ??= this;
        ParentChildListChanged();
        SetLayoutDirty();
    }

    protected internal override void OnDestroy()
    {
        parent?.SetDrawDirty();
        if (gameObject.hierarchyListener == this) gameObject.hierarchyListener = null;
        ParentChildListChanged();
        SetPlacementDirty();
    }

    private void ParentChildListChanged()
    {
        if (parent is { } p) p.childRects.stale = true;
    }

    void IHierarchyListener.OnParentChanged()
    {
        SetDrawDirty();
        SetLayoutDirty();
    }

    void IHierarchyListener.OnChildrenChanged()
    {
        SetDrawDirty();
        childRects.stale = true;
        if (HasActiveGroup) SetLayoutDirty();
    }

    void IHierarchyListener.OnActiveChanged()
    {
        // Marks the parent either way: this part of its list appears or goes.
        SetDrawDirty();
        if (gameObject.activeSelf) SetLayoutDirty();
        else SetPlacementDirty();
    }

    /// <summary>The rectangle of the child at the index (null when that child is not a UI object).</summary>
    public RectTransform? GetChild(int index) => gameObject.GetChild(index).GetComponent<RectTransform>();

    /// <summary>The canvas on this object when it is the root of a drawn tree.</summary>
    internal Canvas? RootCanvas => canvas != null && !canvas.IsDestroyed && parent == null ? canvas : null;

    internal RectFrame ComputeFrame()
    {
        var root = RootCanvas;
        if (root != null) return root.RootFrame();
        var p = parent;
        var pf = p != null ? p.ComputeFrame() : RectFrame.Root;
        return pf.Child(this);
    }

    /// <summary>The rectangle in its own units, relative to the pivot (x and y are the lower-left corner).</summary>
    public Rect rect
    {
        get
        {
            var f = ComputeFrame();
            return new Rect(f.LocalMin, f.size);
        }
    }

    /// <summary>The pivot's position in the parent's units (relative to the parent's pivot).</summary>
    public Vector3 localPosition
    {
        get
        {
            if (RootCanvas != null) { var f = ComputeFrame(); return new Vector3(f.origin, f.z); }
            var pf = parent?.ComputeFrame() ?? RectFrame.Root;
            return new Vector3(AnchorReference(pf) + anchoredPositionValue, localZ);
        }
        set
        {
            if (RootCanvas != null) return;
            var pf = parent?.ComputeFrame() ?? RectFrame.Root;
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(pf);
            localZ = value.Z;
            SetDrawDirty();
        }
    }

    private Vector2 AnchorReference(in RectFrame pf) =>
        pf.LocalMin + pf.size * (anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue);

    /// <summary>The pivot's position in world space.</summary>
    public Vector3 position
    {
        get
        {
            var f = ComputeFrame();
            return new Vector3(f.origin, f.z);
        }
        set
        {
            if (RootCanvas != null) return;
            var pf = parent?.ComputeFrame() ?? RectFrame.Root;
            var local = pf.ToLocal(new Vector2(value.X, value.Y));
            anchoredPosition = local - AnchorReference(pf);
            localZ = value.Z - pf.z;
            SetDrawDirty();
        }
    }

    /// <summary>The accumulated scale from the canvas down to this object.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var f = ComputeFrame();
            return new Vector3(f.scale, localScaleValue.Z);
        }
    }

    /// <summary>Fills four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("GetWorldCorners needs an array of four.", nameof(corners));
        GetWorldCorners(corners.AsSpan());
    }

    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("GetWorldCorners needs room for four corners.", nameof(corners));
        var f = ComputeFrame();
        var min = f.LocalMin;
        var max = min + f.size;
        corners[0] = new Vector3(f.ToWorld(min), f.z);
        corners[1] = new Vector3(f.ToWorld(new Vector2(min.X, max.Y)), f.z);
        corners[2] = new Vector3(f.ToWorld(max), f.z);
        corners[3] = new Vector3(f.ToWorld(new Vector2(max.X, min.Y)), f.z);
    }

    /// <summary>The smallest world rectangle holding this one.</summary>
    public Rect worldRect => ComputeFrame().WorldRect;

    /// <summary>Sets the size along one axis, keeping the anchors (and the pivot where it is).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var pf = parent?.ComputeFrame() ?? RectFrame.Root;
        int i = (int)axis;
        float span = (i == 0 ? pf.size.X : pf.size.Y) * ((i == 0 ? anchorMaxValue.X - anchorMinValue.X : anchorMaxValue.Y - anchorMinValue.Y));
        var d = sizeDeltaValue;
        if (i == 0) d.X = size - span;
        else d.Y = size - span;
        sizeDelta = d;
    }

    // ---- sibling order and parenting ----

    public int GetSiblingIndex() => gameObject.SiblingIndex;
    public void SetSiblingIndex(int index) => gameObject.SiblingIndex = index;
    public void SetAsLastSibling() => gameObject.SetAsLastSibling();
    public void SetAsFirstSibling() => gameObject.SetAsFirstSibling();

    /// <summary>
    /// Moves this object under another rectangle (or to the root), as its last child. With
    /// <paramref name="worldPositionStays"/> it keeps its world position and world scale.
    /// </summary>
    public void SetParent(RectTransform? newParent, bool worldPositionStays = true) =>
        SetParent(newParent?.gameObject, worldPositionStays);

    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (!worldPositionStays)
        {
            gameObject.SetParent(newParent);
            return;
        }
        var world = position;
        var scale = lossyScale;
        gameObject.SetParent(newParent);
        var ps = parent?.lossyScale ?? Vector3.One;
        SetDrawDirty();
        localScaleValue = new Vector3(
            ps.X != 0f ? scale.X / ps.X : localScaleValue.X,
            ps.Y != 0f ? scale.Y / ps.Y : localScaleValue.Y,
            localScaleValue.Z);
        position = world;
    }

    /// <summary>The first UI rectangle of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Makes a child UI object under <paramref name="parent"/> (a live object or a template).</summary>
    public static RectTransform Create(string name, RectTransform? parent)
    {
        var go = parent != null ? GameObject.CreateChild(parent.gameObject, name) : new GameObject(name);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Makes a child UI object under <paramref name="parent"/> with the given anchors, size and anchored position.</summary>
    public static RectTransform Create(string name, RectTransform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        var rt = Create(name, parent);
        rt.anchorMinValue = anchorMin;
        rt.anchorMaxValue = anchorMax;
        rt.sizeDeltaValue = sizeDelta;
        rt.anchoredPositionValue = anchoredPosition;
        if (pivot is { } p) rt.pivotValue = p;
        return rt;
    }
}

/// <summary>
/// A rectangle's list of UI children, filled on first use. A clone's list starts empty but with room
/// for its children, so that a part first shown in play (a sign switched on, say) is laid out
/// without allocating.
/// </summary>
internal sealed class ChildRects(RectTransform owner, int capacity) : ICloneRemappable
{
    private readonly RectTransform owner = owner;
    public readonly List<RectTransform> list = new(capacity);
    public bool stale = true;

    public object CloneRemapped(CloneContext context) =>
        new ChildRects(context.Remap(owner) as RectTransform ?? owner, owner.childCount);
}

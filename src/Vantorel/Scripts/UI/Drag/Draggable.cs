using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Makes a UI item draggable with the left button: the item itself moves, or a floating copy of it
/// (<see cref="isCopy"/>), on the top layer so that it is drawn over everything. The drag is announced
/// through four events. However a drag ends (a release anywhere, the item destroyed or hidden, the
/// page left) the item is lit again and a copy it made is not left behind.
/// </summary>
public class Draggable : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private sealed class Statics { public GameObject? dragNow; }

    /// <summary>The item whose drag is in progress; empty when no drag runs.</summary>
    public static GameObject? dragNow
    {
        get => HostServices.Of<Statics>().dragNow;
        set => HostServices.Of<Statics>().dragNow = value;
    }

    /// <summary>Alpha of an item that stays in place while its copy is dragged.</summary>
    public const float DimmedAlpha = 0.1f;

    private RectTransform? rectTransform;
    private CanvasGroup? canvasGroup;
    private Vector3 offset;
    public bool willReturn;
    public bool isCenter = true;
    private Vector2 ori;
    public bool isCopy;
    public GameObject? copyPre;
    public bool canDrag = true;
    public GameObject? oriParent;
    public event Action<RectTransform>? dragToTargetEvent;
    public event Action<RectTransform>? dragBeginEvent;
    public event Action<RectTransform>? dragEvent;
    public event Action<RectTransform>? dragEndEvent;

    private RectTransform? self;
    /// <summary>The copy made for the drag in progress (the copy ends its own life on release).</summary>
    private RectTransform? copy;
    private bool dragging;

    protected override void Awake()
    {
        self = GetComponent<RectTransform>();
        rectTransform = self;
        if (self != null) ori = new Vector2(self.localPosition.X, self.localPosition.Y);
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!canDrag || dragging || eventData.button != MouseButton.Left || self == null) return;
        var top = GameManager.Instance.topCanva;
        if (top == null || top.IsDestroyed) return;
        // A drag that another item left running (its end never came) is ended first: one drag at a time.
        if (dragNow != null && dragNow != gameObject && dragNow.GetComponent<Draggable>() is { } other && other.dragging) other.Abort();

        rectTransform = self;
        if (isCopy)
        {
            var made = MakeCopy(top);
            if (made == null) return;
            copy = made;
            rectTransform = made;
        }
        dragging = true;
        oriParent = rectTransform.parent?.gameObject;
        rectTransform.SetParent(top, worldPositionStays: true);
        rectTransform.SetAsLastSibling();
        dragNow = gameObject;

        // The offset is taken where the button went down, so the item keeps the point it was grabbed
        // by (the drag only begins some pixels later); with centring its centre comes to the pointer.
        offset = Vector3.Zero;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, eventData.pressPosition, eventData.pressEventCamera, out var grabbed))
            offset = isCenter
                ? rectTransform.position - new Vector3(rectTransform.worldRect.center, rectTransform.position.Z)
                : rectTransform.position - grabbed;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var point))
            rectTransform.position = point + offset;
        dragBeginEvent?.Invoke(rectTransform);
    }

    /// <summary>The floating copy, at the item's place and size under the top layer; the item stays, dimmed, when it is its own copy.</summary>
    private RectTransform? MakeCopy(GameObject top)
    {
        var from = self!.worldRect;
        var made = copyPre != null ? Instantiate(copyPre, top) : Instantiate(gameObject, top);
        var rt = made.GetComponent<RectTransform>();
        if (rt == null) { Destroy(made); return null; }
        var dragCopy = made.GetComponent<DragCopy>();
        if (copyPre == null)
        {
            dragCopy ??= made.AddComponent<DragCopy>();
            // The copy stands for the item; it is no draggable of its own.
            if (made.GetComponent<Draggable>() is { } own) Destroy(own);
            float scale = top.GetComponent<RectTransform>() is { } topRt && topRt.lossyScale.X > 0f ? topRt.lossyScale.X : 1f;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(from.width, from.height) / scale;
            canvasGroup!.alpha = DimmedAlpha;
        }
        rt.position = new Vector3(from.center + (new Vector2(rt.position.X, rt.position.Y) - rt.worldRect.center), 0f);
        // The copy never takes the pointer: what lies under it does (a drop target, the list).
        var group = made.GetComponent<CanvasGroup>() ?? made.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        group.blocksRaycasts = false;
        group.interactable = false;
        dragCopy?.Init(this);
        return rt;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || rectTransform == null) return;
        if (rectTransform.IsDestroyed) { Abort(); return; }
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var point))
            rectTransform.position = point + offset;
        dragEvent?.Invoke(rectTransform);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        Finish(destroyCopy: false);
    }

    /// <summary>Raises <see cref="dragToTargetEvent"/>: a copy dropped on a valid target reports it through its item.</summary>
    public void DragToTarget(RectTransform target) => dragToTargetEvent?.Invoke(target);

    /// <summary>Ends the drag in progress as if the button were released, and takes its copy away.</summary>
    public void Abort()
    {
        if (dragging) Finish(destroyCopy: true);
    }

    private void Finish(bool destroyCopy)
    {
        var movedObject = rectTransform;
        dragging = false;
        if (canvasGroup != null && !canvasGroup.IsDestroyed) canvasGroup.alpha = 1f;
        if (movedObject != null && !movedObject.IsDestroyed && oriParent != null && !oriParent.IsDestroyed)
        {
            movedObject.SetParent(oriParent, worldPositionStays: true);
            movedObject.SetAsLastSibling();
        }
        if (willReturn && self != null && !self.IsDestroyed) self.localPosition = new Vector3(ori.X, ori.Y, 0f);
        if (dragNow == gameObject) dragNow = null;
        if (movedObject != null) dragEndEvent?.Invoke(movedObject);
        if (destroyCopy && copy != null && !copy.IsDestroyed) Destroy(copy.gameObject);
        copy = null;
        rectTransform = self;
    }

    protected override void Update()
    {
        // An item dragged by itself rides on the top layer, out of its own tree: when that tree goes
        // (the page is left) or is hidden, the item goes back with it.
        if (!dragging || isCopy) return;
        if (oriParent == null || oriParent.IsDestroyed)
        {
            Abort();
            Destroy(gameObject);
        }
        else if (!oriParent.activeInHierarchy) Abort();
    }

    // A drag must not outlive its item: hiding or destroying it (with the page it is on) ends the drag.
    protected override void OnDisable() => Abort();
}

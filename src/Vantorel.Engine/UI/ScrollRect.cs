using System.Numerics;

namespace Vantorel.Engine.UI;

public enum MovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (this object when not
/// set) by dragging with the left button and by the wheel, along the enabled axes. Normalised
/// positions run from 0 (left, bottom) to 1 (right, top). The viewport clips the content (a
/// <see cref="RectMask"/> is added to it while <see cref="clipContent"/> is set). The drag
/// handlers are virtual so that a derived view (one that snaps to its children) can add to them.
/// A view nested in another hands the parent the drags and wheel turns that run mostly along an
/// axis it does not scroll itself: a vertical drag over a row that only scrolls sideways still
/// scrolls the page around it.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds, roughly, an elastic view takes to spring back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Content units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public bool clipContent = true;
    public UIEvent<Vector2> onValueChanged = new();

    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Vector2 previousContentPosition;
    private Vector2 previousNormalized = new(float.NaN, float.NaN);
    private bool dragging;
    /// <summary>The ancestor that takes this drag, when it runs along an axis this view does not scroll.</summary>
    private GameObject? passedTo;

    /// <summary>Content units per second along each axis while gliding.</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging => dragging;

    public RectTransform viewRect => viewport ?? rectTransform;

    protected internal override void OnEnable() => UISystem.For(Host).AddLateUpdater(this);

    protected internal override void OnDisable()
    {
        if (passedTo != null && !passedTo.IsDestroyed)
            UISystem.Execute<IEndDragHandler>(passedTo, UISystem.For(Host).pointer, static (h, d) => h.OnEndDrag(d));
        passedTo = null;
        dragging = false;
        velocity = Vector2.Zero;
        UISystem.For(Host).RemoveLateUpdater(this);
    }

    // ---- bounds, in world units ----

    private bool GetBounds(out Rect view, out Rect bounds)
    {
        view = viewRect.worldRect;
        if (content == null || content.IsDestroyed) { bounds = default; return false; }
        var b = content.worldRect;
        // A content smaller than the view is treated as view-sized around its pivot, so it rests by its pivot.
        var min = b.min;
        var max = b.max;
        var pivot = content.pivot;
        if (b.width < view.width)
        {
            float diff = view.width - b.width;
            min.X -= diff * pivot.X;
            max.X += diff * (1f - pivot.X);
        }
        if (b.height < view.height)
        {
            float diff = view.height - b.height;
            min.Y -= diff * pivot.Y;
            max.Y += diff * (1f - pivot.Y);
        }
        bounds = Rect.MinMax(min, max);
        return true;
    }

    /// <summary>Content units (its parent's) per world unit along each axis.</summary>
    private Vector2 ContentUnitsPerWorld()
    {
        var s = content?.parent?.lossyScale ?? Vector3.One;
        return new Vector2(s.X != 0f ? 1f / s.X : 0f, s.Y != 0f ? 1f / s.Y : 0f);
    }

    /// <summary>How far (content units) the content must move to be back in bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !GetBounds(out var view, out var bounds)) return Vector2.Zero;
        var k = ContentUnitsPerWorld();
        var worldDelta = new Vector2(k.X != 0f ? delta.X / k.X : 0f, k.Y != 0f ? delta.Y / k.Y : 0f);
        var min = bounds.min + worldDelta;
        var max = bounds.max + worldDelta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
            else if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
        }
        return offset * k;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Moves the content along the enabled axes only.</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        content.anchoredPosition = position;
    }

    // ---- normalised positions ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left edge, 1 with the right edges together.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with the tops together.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (content == null) return 0f;
        var view = viewRect.worldRect;
        var b = content.worldRect;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float contentMin = axis == 0 ? b.xMin : b.yMin;
        float hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        if (hidden <= 0f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>Moves the content to a normalised position; it also stops any glide, so code can place the view exactly.</summary>
    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var view = viewRect.worldRect;
        var b = content.worldRect;
        float hidden = axis == 0 ? b.width - view.width : b.height - view.height;
        float viewMin = axis == 0 ? view.xMin : view.yMin;
        float contentMin = axis == 0 ? b.xMin : b.yMin;
        float worldOffset = viewMin - value * hidden - contentMin;
        var k = ContentUnitsPerWorld();
        var p = content.anchoredPosition;
        if (axis == 0) p.X += worldOffset * k.X;
        else p.Y += worldOffset * k.Y;
        content.anchoredPosition = p;
        var v = velocity;
        if (axis == 0) v.X = 0f; else v.Y = 0f;
        velocity = v;
    }

    /// <summary>Stops a glide in progress.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// True when a movement runs mostly along an axis this view does not scroll (it then belongs to an
    /// enclosing view, if there is one).
    /// </summary>
    public bool IsAcrossAxes(Vector2 movement)
    {
        float x = MathF.Abs(movement.X), y = MathF.Abs(movement.Y);
        if (x == y) return false;
        return x > y ? !horizontal : !vertical;
    }

    /// <summary>The nearest ancestor with a handler of the kind, for input that this view passes on.</summary>
    private GameObject? Enclosing<T>() where T : class, IEventSystemHandler
    {
        var parent = gameObject.Parent;
        return parent != null ? UISystem.FindHandler<T>(parent) : null;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left || !isActiveAndEnabled || content == null) return;
        if (IsAcrossAxes(eventData.position - eventData.pressPosition) && Enclosing<IDragHandler>() is { } outer)
        {
            passedTo = outer;
            UISystem.Execute<IInitializePotentialDragHandler>(outer, eventData, static (h, d) => h.OnInitializePotentialDrag(d));
            UISystem.Execute<IBeginDragHandler>(outer, eventData, static (h, d) => h.OnBeginDrag(d));
            return;
        }
        // From the press, not from where the threshold was crossed, so the content stays under the pointer.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, eventData.pressEventCamera, out pointerStartLocal)) return;
        contentStartPosition = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (passedTo != null)
        {
            if (!passedTo.IsDestroyed) UISystem.Execute<IDragHandler>(passedTo, eventData, static (h, d) => h.OnDrag(d));
            return;
        }
        if (!dragging || eventData.button != MouseButton.Left || !isActiveAndEnabled || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        var viewScale = viewRect.lossyScale;
        var k = ContentUnitsPerWorld();
        var pointerDelta = (local - pointerStartLocal) * new Vector2(viewScale.X, viewScale.Y) * k;
        var position = contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past an edge the content follows ever more slowly, never more than a view's size.
            var viewSize = viewRect.rect.size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != MouseButton.Left) return;
        if (passedTo != null)
        {
            var outer = passedTo;
            passedTo = null;
            if (!outer.IsDestroyed) UISystem.Execute<IEndDragHandler>(outer, eventData, static (h, d) => h.OnEndDrag(d));
            return;
        }
        dragging = false;
    }

    /// <summary>True while this view hands the current drag to an enclosing one.</summary>
    public bool isPassingDrag => passedTo != null;

    /// <summary>
    /// The wheel moves a vertical view (positive: toward the top); a horizontal-only view takes the
    /// vertical wheel as horizontal (positive: toward the left), unless it sits in a view that
    /// scrolls, which then takes it.
    /// </summary>
    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        var wheel = eventData.scrollDelta;
        if (IsAcrossAxes(wheel) && Enclosing<IScrollHandler>() is { } outer)
        {
            UISystem.Execute<IScrollHandler>(outer, eventData, static (h, d) => h.OnScroll(d));
            return;
        }
        var delta = new Vector2(wheel.X, -wheel.Y);
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = -delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(wheel.Y) > MathF.Abs(wheel.X)) delta.X = wheel.Y;
            delta.Y = 0f;
        }
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        velocity = Vector2.Zero;
        SetContentAnchoredPosition(position);
    }

    // ---- every frame, after layout ----

    internal override void LateLayoutUpdate()
    {
        if (content == null || content.IsDestroyed) return;
        var view = viewRect;
        if (clipContent && view.mask == null) view.gameObject.AddComponent<RectMask>();
        float dt = Host.Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? v.X : v.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    float k = 1f - MathF.Exp(-dt * 3f / MathF.Max(elasticity, 0.001f));
                    pos += MathF.Abs(off) < 0.5f ? off : off * k;
                    vel = 0f;
                }
                else if (inertia && vel != 0f)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { position.X = pos; v.X = vel; }
                else { position.Y = pos; v.Y = vel; }
            }
            velocity = v;
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - previousContentPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        previousContentPosition = content.anchoredPosition;
        var n = normalizedPosition;
        if (n != previousNormalized)
        {
            bool first = float.IsNaN(previousNormalized.X);
            previousNormalized = n;
            if (!first) onValueChanged.Invoke(n);
        }
    }
}

namespace Vantorel.Engine.UI;

public enum Transition
{
    None,
    /// <summary>The target graphic is tinted by the state's colour from <see cref="Selectable.colors"/>.</summary>
    ColorTint,
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints of a widget's states; the chosen one times <see cref="colorMultiplier"/> is faded to in <see cref="fadeDuration"/> real seconds.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.92f, 0.92f, 0.92f, 1f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f),
        disabledColor = new Color(0.75f, 0.75f, 0.75f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the widgets the pointer works: an interactable flag (also switched off by a
/// non-interactable group fader above), a state (normal, highlighted while the pointer is inside,
/// pressed while the left button is held on it, disabled) and a tint of the target graphic for that
/// state. Pointer enter and exit called by code change the state exactly like the real pointer.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactableValue = true;
    private Color fadeFrom = Color.white;
    private Color fadeTo = Color.white;
    private float fadeElapsed;
    private float fadeLength;
    private bool fadeStarted;

    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public bool interactable
    {
        get => interactableValue;
        set => interactableValue = value;
    }

    /// <summary>Interactable, enabled in an active object, and not under a non-interactable group fader.</summary>
    public bool IsInteractable() => interactableValue && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        isPointerInside = false;
        isPointerDown = false;
        fadeStarted = false;
        ApplyTint(instant: true);
    }

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        if (targetGraphic != null && !targetGraphic.IsDestroyed) targetGraphic.tintColor = Color.white;
    }

    protected internal override void Update() => ApplyTint(instant: false);

    private Color StateColor(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        float m = colors.colorMultiplier;
        return new Color(Math.Min(1f, c.r * m), Math.Min(1f, c.g * m), Math.Min(1f, c.b * m), Math.Min(1f, c.a * m));
    }

    /// <summary>Moves the target graphic's tint toward the current state's colour, in real time.</summary>
    private void ApplyTint(bool instant)
    {
        var g = targetGraphic;
        if (g == null || g.IsDestroyed) return;
        if (transition != Transition.ColorTint) { g.tintColor = Color.white; return; }
        var goal = StateColor(currentSelectionState);
        if (!fadeStarted || goal != fadeTo)
        {
            fadeFrom = g.tintColor;
            fadeTo = goal;
            // The change happened during the frame that just ran, so that frame's time counts.
            fadeElapsed = instant ? 0f : Host.Time.unscaledDeltaTime;
            fadeLength = colors.fadeDuration;
            fadeStarted = true;
            if (instant) fadeLength = 0f;
        }
        else
        {
            fadeElapsed += Host.Time.unscaledDeltaTime;
        }
        g.tintColor = fadeLength <= 0f || fadeElapsed >= fadeLength ? fadeTo : Color.Lerp(fadeFrom, fadeTo, fadeElapsed / fadeLength);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData == null || eventData.button == MouseButton.Left) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData == null || eventData.button == MouseButton.Left) isPointerDown = false;
    }
}

namespace Vantorel.Engine.UI;

/// <summary>
/// A drawn UI part. Its colour is multiplied by the tint of the widget that drives it (a button's
/// hover, press and disabled colours) and by the alpha of the group faders above it; the result is
/// what the draw list gets. With <see cref="raycastTarget"/> it catches the pointer inside its rectangle.
/// </summary>
public abstract class Graphic : UIBehaviour, ILayoutElement
{
    /// <summary>What an image or label is drawn with when it was given no material of its own.</summary>
    public static readonly Material defaultMaterial = new("UI/Default", "UI/Default");

    private Material? materialValue;
    private Color colorValue = Color.white;
    private Color tintValue = Color.white;

    public Color color
    {
        get => colorValue;
        set { if (colorValue != value) { colorValue = value; SetDrawDirty(); } }
    }

    public bool raycastTarget = true;

    /// <summary>The tint set by a selectable widget (white when none drives this graphic).</summary>
    public Color tintColor
    {
        get => tintValue;
        internal set { if (tintValue != value) { tintValue = value; SetDrawDirty(); } }
    }

    /// <summary>The material drawn with; the shared <see cref="defaultMaterial"/> when none was set.</summary>
    public Material material
    {
        get => materialValue ?? defaultMaterial;
        set
        {
            var v = ReferenceEquals(value, defaultMaterial) ? null : value;
            if (ReferenceEquals(v, materialValue)) return;
            materialValue = v;
            SetDrawDirty();
        }
    }

    /// <summary>The material given to the draw list: null for the default one.</summary>
    internal Material? customMaterial => materialValue;

    public Canvas? canvas
    {
        get
        {
            for (var rt = rectTransform; rt != null; rt = rt.parent)
                if (rt.canvas != null && !rt.canvas.IsDestroyed && rt.parent == null) return rt.canvas;
            return null;
        }
    }

    private protected override void Register(RectTransform rt, bool add)
    {
        rt.graphic = add ? this : rt.graphic == this ? null : rt.graphic;
        rt.SetDrawDirty();
        rt.SetInputsDirty();
    }

    protected internal override void OnEnable() => SetLayoutInputsDirty();
    protected internal override void OnDisable() => SetLayoutInputsDirty();

    /// <summary>What this part asks of the layout changed (a new text or picture): whatever sizes the object from it lays out again, and it is drawn again.</summary>
    protected void SetLayoutInputsDirty()
    {
        if (gameObject.Scene == null) return;
        var rt = LiveRect;
        if (rt == null) return;
        rt.SetDrawDirty();
        rt.SetInputsDirty();
    }

    /// <summary>How this part looks changed, but not where it is drawn: only the draw list takes it up again.</summary>
    private protected void SetDrawDirty()
    {
        if (gameObject != null && gameObject.Scene != null) LiveRect?.SetLookDirty();
    }

    /// <summary>Adds this part's draw commands; <paramref name="alpha"/> is the group faders' product.</summary>
    internal abstract void Emit(DrawList list, in RectFrame frame, float alpha);

    internal Color DrawColor(float alpha)
    {
        var c = color * tintColor;
        return new Color(c.r, c.g, c.b, c.a * alpha);
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0f;
    public virtual float preferredWidth => 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => 0f;
    public virtual float preferredHeight => 0f;
    public virtual float flexibleHeight => -1f;
}

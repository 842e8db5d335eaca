namespace Vantorel.Engine.UI;

/// <summary>Base of the UI parts: each lives on an object with a <see cref="RectTransform"/> (added when missing).</summary>
public abstract class UIBehaviour : SceneComponent
{
    private RectTransform? rectTransformCache;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache == null || rectTransformCache.IsDestroyed || rectTransformCache.gameObject != gameObject)
                rectTransformCache = RectTransform.Of(gameObject);
            return rectTransformCache;
        }
    }

    /// <summary>The object's rectangle when it has a living one; never adds one (safe while the object is being destroyed).</summary>
    private protected RectTransform? LiveRect =>
        rectTransformCache is { IsDestroyed: false } r && r.gameObject == gameObject ? r : gameObject.GetComponent<RectTransform>();

    protected internal override void Awake() => Register(rectTransform, true);

    protected internal override void OnDestroy()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt != null) Register(rt, false);
    }

    /// <summary>Runs after the layout of each frame, before the draw list is built (for widgets registered with the UI system).</summary>
    internal virtual void LateLayoutUpdate() { }

    /// <summary>Tells the rectangle about this part (or forgets it) so that layout and drawing find it without searching.</summary>
    private protected virtual void Register(RectTransform rt, bool add) { }
}

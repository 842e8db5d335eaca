using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Keeps a window's smallest text at <see cref="MinTextPixels"/> window pixels or more: in a window
/// smaller than two thirds of the reference along one side (1000 × 800, 1600 × 600) the whole
/// reference no longer fits at a readable size, so the window's content (the root's first child) is
/// scaled up until captions read, and, when <see cref="fitSize"/> is set, given the canvas's room at
/// that scale (never more than the reference) so that it still lies inside the window; what no longer
/// fits then scrolls.
/// </summary>
public sealed class ReadableScale : SceneComponent
{
    public const float MinTextPixels = 12f;

    /// <summary>Size the content to the room the window has (a content that stretches and scrolls); else keep its reference size.</summary>
    public bool fitSize;

    private Vector2 lastCanvas = new(-1, -1);

    /// <summary>The scale given to the content: 1 at and above two thirds of the reference.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The scale for a window whose canvas draws <paramref name="pixelsPerUnit"/> window pixels per unit.</summary>
    public static float ScaleFor(float pixelsPerUnit) =>
        pixelsPerUnit > 0f ? MathF.Max(1f, MinTextPixels / (Theme.caption * pixelsPerUnit)) : 1f;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var root = GetComponent<RectTransform>();
        var canvas = GetComponent<Canvas>() ?? GetComponentInParent<Canvas>();
        if (root == null || canvas == null || gameObject.ChildCount == 0) return;
        var size = root.rect.size;
        if (size == lastCanvas) return;
        lastCanvas = size;
        var content = gameObject.GetChild(0).GetComponent<RectTransform>();
        if (content == null) return;
        Scale = ScaleFor(canvas.scaleFactor);
        content.localScale = new Vector3(Scale, Scale, 1f);
        if (fitSize) content.sizeDelta = Vector2.Min(size / Scale, WidgetGallery.reference);
    }
}

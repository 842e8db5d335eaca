using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Keeps a part laid out at the 1920 × 1080 reference in sight on a canvas narrower or shorter than
/// the reference (a window of an odd shape, whose text keeps its size): the part moves from its
/// place by <see cref="perUnit"/> for every canvas unit that the canvas lacks on each axis. A part
/// centred on a reference-sized frame moves right by half of what the canvas lacks in width to keep
/// its left edge at the canvas's left edge.
/// </summary>
public sealed class SmallCanvasShift : SceneComponent
{
    /// <summary>Canvas units moved (x right, y up) per canvas unit of width and of height below the reference.</summary>
    public Vector2 perUnit;

    private RectTransform? rect;
    private RectTransform? root;
    private Vector2 place;
    private Vector2 shown = new(float.NaN, float.NaN);

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void Start()
    {
        if (rect != null) place = rect.anchoredPosition;
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (rect == null) return;
        if (root == null || root.IsDestroyed)
        {
            root = rect;
            while (root.parent != null) root = root.parent;
        }
        var lack = Vector2.Max(Vector2.Zero, CanvasScaler.ReferenceSize - root.rect.size);
        if (lack == shown) return;
        shown = lack;
        rect.anchoredPosition = place + lack * perUnit;
    }
}

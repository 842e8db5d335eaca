using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The ring around the control the keyboard's focus is on: four accent bars just outside its
/// rectangle with a white edge inside them, so that it shows on the page, on the cards and on the
/// accent buttons alike. It lives on a canvas of its own above every page and window, in window
/// pixels, and follows the control each frame (a list may scroll under it).
/// </summary>
public sealed class FocusRingUI : SceneComponent
{
    /// <summary>Above the windows' canvas.</summary>
    public const int CanvasOrder = GameManager.TopCanvasOrder + 1;

    /// <summary>The ring's width and its gap from the control, in window pixels.</summary>
    public const float Width = 3f;
    public const float Gap = 2f;

    public RectTransform? ring;
    private readonly RectTransform[] bars = new RectTransform[8];

    /// <summary>The ring's outer rectangle in window pixels (y up) while it shows.</summary>
    public Rect? Shown { get; private set; }

    public static FocusRingUI Install(GameHost host)
    {
        var root = RectTransform.Create("FocusRing", null);
        root.gameObject.AddComponent<Canvas>().sortingOrder = CanvasOrder;
        host.Scene.DontDestroyOnLoad(root.gameObject);
        var ui = root.gameObject.AddComponent<FocusRingUI>();
        ui.ring = root;
        for (int i = 0; i < ui.bars.Length; i++)
        {
            var bar = RectTransform.Create(i < 4 ? "Ring" + i : "Edge" + (i - 4), root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var image = bar.gameObject.AddComponent<Image>();
            image.color = i < 4 ? Theme.accent : Theme.panel;
            image.raycastTarget = false;
            ui.bars[i] = bar;
        }
        ui.Place(null);
        return ui;
    }

    protected override void Update()
    {
        var focus = Host.Keys.Focus;
        var target = focus.RingVisible ? focus.Focused : null;
        Place(target is { IsDestroyed: false, activeInHierarchy: true } ? target.GetComponent<RectTransform>()?.worldRect : null);
    }

    private void Place(Rect? around)
    {
        if (ring == null) return;
        Shown = null;
        if (around is not { } r)
        {
            foreach (var bar in bars) bar.gameObject.SetActive(false);
            return;
        }
        // The canvas's own units are window pixels from its bottom-left corner.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ring, r.min, null, out var min);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ring, r.max, null, out var max);
        // Bars sit on the canvas's bottom-left corner; local points are from its pivot.
        var origin = ring.rect.min;
        min -= origin;
        max -= origin;
        var outer = Rect.MinMax(min - new Vector2(Gap + Width), max + new Vector2(Gap + Width));
        var inner = Rect.MinMax(min - new Vector2(Gap), max + new Vector2(Gap));
        Frame(0, outer, Width);
        Frame(4, inner, 1f);
        Shown = Rect.MinMax(r.min - new Vector2(Gap + Width), r.max + new Vector2(Gap + Width));
    }

    /// <summary>Four bars of <paramref name="width"/> inside the edge of <paramref name="box"/>.</summary>
    private void Frame(int first, Rect box, float width)
    {
        Bar(bars[first], new Rect(box.x, box.yMax - width, box.width, width));
        Bar(bars[first + 1], new Rect(box.x, box.y, box.width, width));
        Bar(bars[first + 2], new Rect(box.x, box.y + width, width, box.height - 2 * width));
        Bar(bars[first + 3], new Rect(box.xMax - width, box.y + width, width, box.height - 2 * width));
    }

    private static void Bar(RectTransform bar, Rect r)
    {
        bar.gameObject.SetActive(true);
        bar.anchoredPosition = r.position;
        bar.sizeDelta = r.size;
    }
}

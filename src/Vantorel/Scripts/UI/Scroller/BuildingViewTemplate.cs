using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The building view inside a page area: a vertical scroll view over the floor rows, whose content
/// (the floor container, as tall as the building) also holds, on its right part, a horizontal
/// scroll view over the shaft columns.
/// </summary>
public static class BuildingViewTemplate
{
    /// <summary>Width of one shaft column at the reference size.</summary>
    public const float ShaftWidth = 88f;
    /// <summary>The most of the rows' width the shafts may cover before they scroll sideways.</summary>
    public const float ShaftsMaxWidth = 704f;

    public const float WheelStep = 100f;

    public static (RectTransform floorPool, RectTransform shaftPool) Build(RectTransform area, AssetStore assets)
    {
        var viewport = Fill(area, "Viewport");
        viewport.gameObject.AddComponent<RectMask>();
        // A pointer target over the whole view, so that a drag between the rows still scrolls.
        Img(viewport, Color.clear);
        // Anchored at the bottom: a building shorter than the view stands on its ground.
        var floors = RectTransform.Create("Floors", viewport, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f));
        var view = viewport.gameObject.AddComponent<BuildingScrollRect>();
        view.content = floors;
        view.horizontal = false;
        view.vertical = true;
        // A wheel notch moves half an office floor (floors are about three height units of 67.5).
        view.scrollSensitivity = WheelStep;
        var building = viewport.gameObject.AddComponent<BuildingView>();
        building.scrollRect = view;
        viewport.gameObject.AddComponent<BuildingZoom>().scrollRect = view;

        // The shafts stand over the rows' right part, from the ground up; their height follows the
        // floor container's as floors are added.
        var shaftsView = RectTransform.Create("Shafts", floors, new Vector2(1, 0), new Vector2(1, 0), new Vector2(ShaftsMaxWidth, 0), Vector2.Zero, new Vector2(1f, 0f));
        shaftsView.gameObject.AddComponent<RectMask>();
        var shafts = RectTransform.Create("ShaftPool", shaftsView, new Vector2(1, 0), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(1f, 0.5f));
        var layout = shafts.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.childControlWidth = false;
        layout.childForceExpandWidth = false;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = true;
        layout.childAlignment = TextAnchor.MiddleRight;
        var fitter = shafts.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        var shaftScroll = shaftsView.gameObject.AddComponent<ScrollRect>();
        shaftScroll.content = shafts;
        shaftScroll.horizontal = true;
        shaftScroll.vertical = false;
        var track = shaftsView.gameObject.AddComponent<ScrollerTrack>();
        track.scrollRect = shaftScroll;
        var height = shaftsView.gameObject.AddComponent<HeightFitter>();
        height.rect = shaftsView;
        height.targetRect = floors;

        // Over the floors (after them, so drawn on top) and clipped by the view: the arrows to floors in danger out of sight.
        var arrows = viewport.gameObject.AddComponent<DangerArrows>();
        arrows.scrollRect = view;
        (arrows.up, arrows.upText, arrows.upMoreText) = Arrow(viewport, "DangerAbove", top: true, assets);
        (arrows.down, arrows.downText, arrows.downMoreText) = Arrow(viewport, "DangerBelow", top: false, assets);
        arrows.up.GetComponent<Button>()!.onClick.AddListener(arrows.GlideUp);
        arrows.down.GetComponent<Button>()!.onClick.AddListener(arrows.GlideDown);
        return (floors, shafts);
    }

    public static readonly Vector2 arrowSize = new(120, 40);
    /// <summary>How far an arrow stands inside the view's edge.</summary>
    public const float ArrowMargin = 8f;

    /// <summary>A pill in the danger colour at the view's top or bottom edge: a white arrow, the floor's number and how many more lie that way.</summary>
    private static (RectTransform arrow, Text label, Text more) Arrow(RectTransform viewport, string name, bool top, AssetStore assets)
    {
        float side = top ? 1f : 0f;
        var rt = RectTransform.Create(name, viewport, new Vector2(0.5f, side), new Vector2(0.5f, side), arrowSize,
            new Vector2(0, top ? -ArrowMargin : ArrowMargin), new Vector2(0.5f, side));
        var face = Img(rt, Theme.danger);
        face.sprite = assets.Load<Sprite>("Sprites/ui/button");
        face.type = ImageType.Sliced;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        ThemeFeedback.Attach(button, face);
        var icon = Img(Box(rt, "Icon", new Vector2(16, 8), new Vector2(24, 24)), Theme.panel);
        icon.sprite = assets.Load<Sprite>(top ? "Sprites/icons/arrow-up" : "Sprites/icons/arrow-down");
        icon.raycastTarget = false;
        var label = Label(rt, "Floor", "", Theme.body, Theme.panel, new Vector2(48, 0), new Vector2(32, arrowSize.Y), TextAnchor.MiddleLeft, FontWeight.Bold);
        label.raycastTarget = false;
        var more = Label(rt, "More", "", Theme.small, Theme.panel, new Vector2(80, 0), new Vector2(arrowSize.X - 88, arrowSize.Y), TextAnchor.MiddleLeft, FontWeight.Bold);
        more.raycastTarget = false;
        more.gameObject.SetActive(false);
        rt.gameObject.SetActive(false);
        return (rt, label, more);
    }

    public const float ZoomButtonSize = 40f;

    /// <summary>The zoom's three buttons (out, the whole building, in) in a row at the right end of <paramref name="area"/>.</summary>
    public static ZoomButtons BuildZoomButtons(RectTransform area, BuildingZoom zoom, AssetStore assets)
    {
        const float gap = 8f;
        float width = 3 * ZoomButtonSize + 2 * gap;
        var row = RectTransform.Create("ZoomButtons", area, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(width, ZoomButtonSize), new Vector2(-gap, 0), new Vector2(1f, 0.5f));
        var buttons = row.gameObject.AddComponent<ZoomButtons>();
        buttons.zoom = zoom;
        (buttons.zoomOut, _) = ZoomButton(row, "ZoomOut", 0, "Sprites/icons/zoom-out", assets, withHighlight: false);
        (buttons.fit, buttons.fitHighlight) = ZoomButton(row, "ZoomFit", ZoomButtonSize + gap, "Sprites/icons/zoom-fit", assets, withHighlight: true);
        (buttons.zoomIn, _) = ZoomButton(row, "ZoomIn", 2 * (ZoomButtonSize + gap), "Sprites/icons/zoom-in", assets, withHighlight: false);
        buttons.zoomOut.onClick.AddListener(zoom.ZoomOut);
        buttons.fit.onClick.AddListener(zoom.FitBuilding);
        buttons.zoomIn.onClick.AddListener(zoom.ZoomIn);
        return buttons;
    }

    /// <summary>A square button in the track buttons' look (white face, light frame) with an ink icon; the highlight is the accent with the icon in white.</summary>
    private static (Button button, Image? highlight) ZoomButton(RectTransform row, string name, float left, string sprite, AssetStore assets, bool withHighlight)
    {
        var size = new Vector2(ZoomButtonSize, ZoomButtonSize);
        var rt = Centred(row, name, new Vector2(left, 0), size);
        var face = Img(rt, Theme.panel);
        face.sprite = assets.Load<Sprite>("Sprites/ui/button");
        face.type = ImageType.Sliced;
        var frame = Img(Fill(rt, "Frame"), Theme.line);
        frame.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        frame.type = ImageType.Sliced;
        frame.raycastTarget = false;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        ThemeFeedback.Attach(button, face);
        var iconAt = (size - new Vector2(24, 24)) / 2;
        var icon = Img(Box(rt, "Icon", iconAt, new Vector2(24, 24)), Theme.ink);
        icon.sprite = assets.Load<Sprite>(sprite);
        icon.raycastTarget = false;
        Image? highlight = null;
        if (withHighlight)
        {
            highlight = Img(Fill(rt, "On"), Theme.accent);
            highlight.sprite = face.sprite;
            highlight.type = ImageType.Sliced;
            highlight.raycastTarget = false;
            var white = Img(Box(highlight.rectTransform, "Icon", iconAt, new Vector2(24, 24)), Theme.panel);
            white.sprite = icon.sprite;
            white.raycastTarget = false;
            highlight.gameObject.SetActive(false);
        }
        return (button, highlight);
    }
}

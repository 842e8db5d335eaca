using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The report window's template, opened from the results window over the dimmed building: a card as
/// large as the window allows, its header (the title, the best score beside this run's, play again
/// and the way back to the results) and a scrolling body that <see cref="ReportUI"/> fills with the
/// run's charts and its angry passengers when it opens.
/// </summary>
public static class ReportTemplate
{
    /// <summary>Above the results window it was opened from.</summary>
    public const int SortingOrder = ResultsTemplate.SortingOrder + 10;
    /// <summary>The body's width: two columns and the gap between them; it fits the narrowest window the report is read in.</summary>
    public const float BodyWidth = 2 * ColumnWidth + Gap;
    public const float ColumnWidth = 656;
    public const float Gap = 32;
    /// <summary>The card's margin in the window, and its padding.</summary>
    public const float Margin = 32;
    public const float HeaderHeight = 136;

    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("Report");
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.sizeDelta = Vector2.Zero;
        Img(root, Theme.backdrop);
        root.gameObject.AddComponent<PanelUI>();
        var modal = root.gameObject.AddComponent<ModalWindow>();
        root.gameObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.gameObject.AddComponent<CanvasScaler>().referenceResolution = WidgetGallery.reference;
        root.gameObject.AddComponent<ReadableScale>().fitSize = true;
        var report = root.gameObject.AddComponent<ReportUI>();
        modal.onEscape = report.Close;

        // The backdrop's first child is the content: closing the window removes it at once.
        var content = RectTransform.Create("Content", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), WidgetGallery.reference);
        var panel = assets.Load<Sprite>("Sprites/ui/panel");
        var shadow = Img(Stretch(content, "CardShadow", Margin - 16, Margin - 12, Margin - 16, Margin - 20), Color.white);
        shadow.sprite = assets.Load<Sprite>("Sprites/ui/shadow");
        shadow.type = ImageType.Sliced;
        shadow.raycastTarget = false;
        var card = Stretch(content, "Card", Margin, Margin, Margin, Margin);
        var cardImage = Img(card, Theme.panel);
        cardImage.sprite = panel;
        cardImage.type = ImageType.Sliced;

        var top = RectTransform.Create("Header", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, HeaderHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        Label(top, "Title", Tr("report.title"), Theme.heading, Theme.ink, new Vector2(Margin, 24), new Vector2(600, 40), weight: FontWeight.Bold);
        report.best = Label(top, "Best", "", Theme.body, Theme.ink, new Vector2(Margin, 80), new Vector2(900, 32), TextAnchor.MiddleLeft);
        var rule = RectTransform.Create("Rule", top, Vector2.Zero, new Vector2(1, 0), new Vector2(-2 * Margin, Theme.stroke), Vector2.Zero, new Vector2(0.5f, 0f));
        Img(rule, Theme.line);

        var buttons = RectTransform.Create("Buttons", top, new Vector2(1, 1), new Vector2(1, 1), new Vector2(2 * 240 + 24, 56), new Vector2(-Margin, -24), new Vector2(1, 1));
        var button = assets.Load<Sprite>("Sprites/ui/button");
        MakeButton(buttons, "PlayAgain", Tr("report.playAgain"), Vector2.Zero, false, button).onClick.AddListener(report.PlayAgain);
        MakeButton(buttons, "CloseReport", Tr("report.back"), new Vector2(240 + 24, 0), true, button).onClick.AddListener(report.Close);

        var viewport = Stretch(card, "Viewport", Margin, HeaderHeight + 16, Margin, Margin);
        viewport.gameObject.AddComponent<RectMask>();
        // An invisible fill, so that the wheel and drags anywhere over the body scroll it.
        Img(viewport, Theme.panel.WithAlpha(0f));
        var body = RectTransform.Create("Body", viewport, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(BodyWidth, 100), Vector2.Zero, new Vector2(0.5f, 1f));
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = body;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = MovementType.Clamped;
        scroll.scrollSensitivity = 64;
        // The body fades out at an edge where it goes on out of sight, rather than slicing a line in half.
        var fades = viewport.gameObject.AddComponent<TrackButtonColumn>();
        fades.scroll = scroll;
        fades.topFade = EdgeFade(viewport, "FadeTop", assets.Load<Sprite>("Sprites/ui/fade-top"), 1f);
        fades.bottomFade = EdgeFade(viewport, "FadeBottom", assets.Load<Sprite>("Sprites/ui/fade-bottom"), 0f);
        report.body = body;
        report.scroll = scroll;
        report.chip = assets.Load<Sprite>("Sprites/ui/chip");
        report.button = button;
        report.moment = assets.Load<GameObject>(GameTemplates.Moment);
        return root.gameObject;
    }

    private static Image EdgeFade(RectTransform view, string name, Sprite sprite, float side)
    {
        var rt = RectTransform.Create(name, view, new Vector2(0, side), new Vector2(1, side), new Vector2(0, 48), Vector2.Zero, new Vector2(0.5f, side));
        var image = Img(rt, Theme.panel.WithAlpha(0f));
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A child that fills its parent less the given insets (left, top, right, bottom).</summary>
    public static RectTransform Stretch(RectTransform parent, string name, float left, float top, float right, float bottom)
    {
        var rt = RectTransform.Create(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }
}

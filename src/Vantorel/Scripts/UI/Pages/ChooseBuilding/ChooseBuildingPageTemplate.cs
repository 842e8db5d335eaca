using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The building selection page's template: the title, a row of building cards across the whole
/// window's width that comes to rest with one card in the centre, its edges fading into the page,
/// and Back and Choose under the centred card. Positions are at the reference, y down.
/// </summary>
public static class ChooseBuildingPageTemplate
{
    public const float CardGap = 48f;
    /// <summary>Top of the row of cards and its height (the cards and room for their shadows).</summary>
    public const float RowTop = 184f;
    public const float RowHeight = 704f;
    /// <summary>Where the buttons' centres rest, and how far below it they wait before flying in.</summary>
    public const float ButtonsY = 948f;
    public const float ButtonsWaitBelow = 400f;
    public const float FadeWidth = 96f;
    /// <summary>How far the title and the row move down per canvas unit of height below the reference.</summary>
    public const float ShortShiftTitle = 50f / 180f;
    public const float ShortShiftRow = 10f / 180f;

    public static GameObject Build(AssetStore assets)
    {
        var buttonSprite = assets.Load<Sprite>("Sprites/ui/button");
        var card = BuildingCardTemplate.size;

        var (root, page) = PageRoot<LevelSelectManager>("ChooseBuildingPage");
        page.buildingModelPre = assets.Load<GameObject>(GameTemplates.BuildingCard);

        var move = Fill(root, "Frame");
        page.movePart = move;

        var still = RectTransform.Create("Static", move, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), WidgetGallery.reference);
        page.staticPart = still.gameObject.AddComponent<CanvasGroup>();
        // A narrow window keeps the title's margin from the left edge; a short one (900 units at
        // the least) brings it down to its top edge, and the row of cards a little after it.
        still.gameObject.AddComponent<SmallCanvasShift>().perUnit = new Vector2(0.5f, -ShortShiftTitle);
        Label(still, "Title", Tr("select.title"), Theme.title, Theme.ink, new Vector2(160, 64), new Vector2(800, 56), TextAnchor.MiddleLeft, FontWeight.Bold);
        page.hint = Label(still, "Hint", Tr("select.hint"), Theme.small, Theme.secondary, new Vector2(160, 128), new Vector2(1200, 32), TextAnchor.MiddleLeft);

        // The row spans the window's width; its centre line is the reference's.
        float rowCentre = WidgetGallery.reference.Y / 2 - (RowTop + RowHeight / 2);
        var scroll = RectTransform.Create("Scroll", move, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, RowHeight), new Vector2(0, rowCentre));
        // A clear hit area, so that a drag between two cards scrolls too.
        Img(scroll, Color.clear);
        // The cards take no drag until the page has come, and look it.
        scroll.gameObject.AddComponent<ReadyFade>();
        scroll.gameObject.AddComponent<SmallCanvasShift>().perUnit = new Vector2(0f, -ShortShiftRow);
        var content = RectTransform.Create("Content", scroll, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, RowHeight), Vector2.Zero, new Vector2(0, 1));
        var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = CardGap;
        float topAndBottom = (RowHeight - card.Y) / 2;
        row.padding = new RectOffset(0, 0, topAndBottom, topAndBottom);
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = FitMode.PreferredSize;
        var snap = scroll.gameObject.AddComponent<ScrollSnap>();
        snap.content = content;
        snap.horizontal = true;
        snap.vertical = false;
        page.snap = snap;
        page.buildingModelPool = content.gameObject;

        Fade(move, "FadeLeft", assets.Load<Sprite>("Sprites/ui/fade-left"), 0f, rowCentre);
        Fade(move, "FadeRight", assets.Load<Sprite>("Sprites/ui/fade-right"), 1f, rowCentre);

        // The buttons' centres rest on the bar's top edge (anchored y 0), under the centred card.
        var bar = Box(move, "Buttons", Vector2.Zero, Vector2.Zero);
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0.5f);
        bar.anchoredPosition = new Vector2(-card.X / 2, WidgetGallery.reference.Y / 2 - ButtonsY);
        var back = MakeButton(bar, "Back", Tr("select.back"), new Vector2(0, -28), false, buttonSprite);
        var choose = MakeButton(bar, "Choose", Tr("select.choose"), new Vector2(card.X - 240, -28), true, buttonSprite);
        foreach (var b in new[] { back, choose })
        {
            b.rectTransform.anchoredPosition = new Vector2(b.rectTransform.anchoredPosition.X, -ButtonsWaitBelow);
            page.buttons.Add(b);
        }
        back.onClick.AddListener(page.Back);
        page.choseButton = choose;
        return root.gameObject;
    }

    private static void Fade(RectTransform parent, string name, Sprite sprite, float side, float rowCentre)
    {
        var fade = RectTransform.Create(name, parent, new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(FadeWidth, RowHeight),
            new Vector2(0, rowCentre), new Vector2(side, 0.5f));
        var image = Img(fade, Theme.page);
        image.sprite = sprite;
        image.raycastTarget = false;
        fade.gameObject.AddComponent<SmallCanvasShift>().perUnit = new Vector2(0f, -ShortShiftRow);
    }
}

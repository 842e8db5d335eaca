/*
 * Builds two templates in code: the building card and the small icon it repeats for floors. Build
 * lays out the static parts and hands the changing ones to the card's BuildingModel, whose Init
 * later fills the texts, picks the best-score or outlook box and adds icons. The two sides are
 * tied by structure as well as by fields: the model reaches the best-score box as its text's
 * parent, the chosen tag by its object name and the endless marker as the icon's first child. Keep
 * those when rearranging the tree.
 */
using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The building card of the selection page and the floor icon it shows its floors with. Positions
/// are at the reference, from the card's top-left corner, y down.
/// </summary>
public static class BuildingCardTemplate
{
    /// <summary>
    /// The rows in Build are fixed offsets that add up to this height: the bottom box starts at
    /// 560, is 48 high and leaves the 32 of Padding below. A new height moves none of them.
    /// </summary>
    public static readonly Vector2 size = new(560, 640);
    public static readonly Vector2 iconSize = new(40, 40);
    public const float IconGap = 8f;
    public const float Padding = 32f;

    /// <summary>
    /// Returns the card with its changing texts empty and both bottom boxes active; it shows no
    /// building until BuildingModel.Init has run on a copy.
    /// </summary>
    public static GameObject Build(AssetStore assets)
    {
        var cardSprite = assets.Load<Sprite>("Sprites/ui/card");
        var shadowSprite = assets.Load<Sprite>("Sprites/ui/shadow");
        var chipSprite = assets.Load<Sprite>("Sprites/ui/chip");
        var trophy = assets.Load<Sprite>("Sprites/icons/trophy");
        // The width between the side paddings: 560 - 2 * 32 = 496.
        float inner = size.X - 2 * Padding;

        var root = TemplateRoot("BuildingCard");
        // Anchors and pivot share the top-left corner, so a card's position is that of its own
        // top-left corner within its parent.
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0, 1);
        root.sizeDelta = size;
        var model = root.gameObject.AddComponent<BuildingModel>();

        // The shadow is 16 units larger on every side and 4 lower, under the card.
        var shade = Img(Box(root, "Shadow", new Vector2(-16, -12), size + new Vector2(32, 32)), Color.white);
        shade.sprite = shadowSprite;
        shade.type = ImageType.Sliced;
        shade.raycastTarget = false;
        // The body catches the pointer, so that a drag that starts on a card scrolls the row.
        var body = Img(Fill(root, "Body"), Theme.panel);
        body.sprite = cardSprite;
        body.type = ImageType.Sliced;

        // The name gives up 120 units on the right for the chosen tag: it ends at 32 + 376 = 408
        // and the tag starts at 416.
        model.buildingName = Label(root, "Name", "", Theme.title, Theme.ink, new Vector2(Padding, 24), new Vector2(inner - 120, 56), TextAnchor.MiddleLeft, FontWeight.Bold);
        var tip = Label(root, "Tip", "", Theme.body, Theme.secondary, new Vector2(Padding, 96), new Vector2(inner, 136));
        // Wrapped and cut at its 136 units, a long description ends at 232, above the rule at 248.
        tip.horizontalOverflow = HorizontalWrapMode.Wrap;
        tip.verticalOverflow = VerticalWrapMode.Truncate;
        model.tip = tip;
        Img(Box(root, "Rule", new Vector2(Padding, 248), new Vector2(inner, Theme.stroke)), Theme.line).raycastTarget = false;

        (string name, TextKey caption, string icon)[] counts =
        [
            ("ElevatorCount", Tr("card.elevators"), "Sprites/icons/count-elevator"),
            ("ShaftCount", Tr("card.shafts"), "Sprites/icons/count-shaft"),
            ("FloorCount", Tr("card.floors"), "Sprites/icons/count-floor"),
        ];
        // Filled in the order of counts and read back by index below, so reordering the entries
        // means reordering those three assignments too.
        var labels = new Text[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            // A step of 168 is a 152 wide block and a gap of 16; the three end at 2 * 168 + 152 =
            // 488, within the inner 496.
            var block = Box(root, counts[i].name + "Block", new Vector2(Padding + i * 168, 272), new Vector2(152, 80));
            var icon = Img(Box(block, "Icon", new Vector2(0, 4), new Vector2(24, 24)), Theme.secondary);
            icon.sprite = assets.Load<Sprite>(counts[i].icon);
            icon.raycastTarget = false;
            Label(block, "Caption", counts[i].caption, Theme.small, Theme.secondary, new Vector2(32, 0), new Vector2(120, 32), TextAnchor.MiddleLeft);
            labels[i] = Label(block, counts[i].name, "", Theme.title, Theme.ink, new Vector2(0, 32), new Vector2(152, 48), TextAnchor.MiddleLeft, FontWeight.Bold);
        }
        model.elevatorCount = labels[0];
        model.shaftCount = labels[1];
        model.floorCount = labels[2];

        Label(root, "FloorsCaption", Tr("card.floorsCaption"), Theme.small, Theme.secondary, new Vector2(Padding, 368), new Vector2(inner / 2, 32), TextAnchor.MiddleLeft);
        Label(root, "FloorsLegend", Tr("card.floorsLegend"), Theme.caption, Theme.secondary, new Vector2(Padding + inner / 2, 368), new Vector2(inner / 2, 32), TextAnchor.MiddleRight);
        // Three rows of icons: 3 * 40 + 2 * 8 = 136, ending at 544. A row has room for ten, 10 *
        // 40 + 9 * 8 = 472 of 496.
        var pool = Box(root, "FloorIcons", new Vector2(Padding, 408), new Vector2(inner, 3 * iconSize.Y + 2 * IconGap));
        var grid = pool.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = iconSize;
        grid.spacing = new Vector2(IconGap, IconGap);
        model.floorIconPool = pool.gameObject;
        model.floorIconPre = assets.Load<GameObject>(GameTemplates.FloorIcon);

        var best = Box(root, "Best", new Vector2(Padding, 560), new Vector2(inner, 48));
        var chip = Img(best, Theme.page);
        chip.sprite = chipSprite;
        chip.type = ImageType.Sliced;
        chip.raycastTarget = false;
        var cup = Img(Box(best, "Trophy", new Vector2(16, 8), new Vector2(32, 32)), Theme.ink);
        cup.sprite = trophy;
        cup.raycastTarget = false;
        Label(best, "Caption", Tr("card.best"), Theme.body, Theme.secondary, new Vector2(64, 0), new Vector2(200, 48), TextAnchor.MiddleLeft);
        // Must stay a direct child of the best-score box: Init shows or hides this text's parent,
        // and under another parent it would switch the wrong object.
        model.maxScoreCount = Label(best, "BestScore", "", Theme.heading, Theme.ink, new Vector2(inner - 216, 0), new Vector2(200, 48), TextAnchor.MiddleRight, FontWeight.Bold);

        // In the best score's place while there is none: how far the building grows and how long it takes.
        var outlook = Box(root, "Outlook", new Vector2(Padding, 560), new Vector2(inner, 48));
        var outlookChip = Img(outlook, Theme.page);
        outlookChip.sprite = chipSprite;
        outlookChip.type = ImageType.Sliced;
        outlookChip.raycastTarget = false;
        var grows = Img(Box(outlook, "Icon", new Vector2(16, 12), new Vector2(24, 24)), Theme.secondary);
        grows.sprite = assets.Load<Sprite>("Sprites/icons/count-floor");
        grows.raycastTarget = false;
        model.outlookText = Label(outlook, "OutlookText", "", Theme.small, Theme.ink, new Vector2(56, 0), new Vector2(inner - 200, 48), TextAnchor.MiddleLeft, FontWeight.Bold);
        Label(outlook, "NoBest", BuildingModel.NoBestText, Theme.small, Theme.secondary, new Vector2(inner - 136, 0), new Vector2(120, 48), TextAnchor.MiddleRight);
        // Init activates this box for a best score of 0 and the other for any other score, so the
        // two can share one rectangle.
        model.outlook = outlook.gameObject;

        // The mark of the card centred in the view, the one Choose plays: an accent outline and a chip.
        var chosen = Fill(root, "Chosen");
        // The outline covers the whole card, so it must let the pointer through or the chosen
        // card's body would no longer receive drags.
        var ring = Img(chosen, Theme.accent);
        ring.sprite = assets.Load<Sprite>("Sprites/ui/frame");
        ring.type = ImageType.Sliced;
        ring.raycastTarget = false;
        // BuildingModel.OnPaletteChanged finds this object by the name "ChosenTag" to recolour it;
        // renamed, it would keep the colour it was built with.
        var tag = Box(chosen, "ChosenTag", new Vector2(size.X - Padding - 112, 36), new Vector2(112, 32));
        var tagFace = Img(tag, BuildingModel.ChosenTagFace);
        tagFace.sprite = chipSprite;
        tagFace.type = ImageType.Sliced;
        tagFace.raycastTarget = false;
        Label(tag, "ChosenText", BuildingModel.ChosenText, Theme.small, Theme.ink, Vector2.Zero, new Vector2(112, 32), TextAnchor.MiddleCenter, FontWeight.Bold);
        // A card starts unchosen; SetChosen switches this object, and its active state is also
        // what IsChosen reports.
        chosen.gameObject.SetActive(false);
        model.chosenMark = chosen.gameObject;
        return root.gameObject;
    }

    /// <summary>One floor icon: the floor kind's picture, with the endless marker as its first child at the lower right.</summary>
    public static GameObject BuildFloorIcon(AssetStore assets)
    {
        // The picture has no sprite yet: BuildingModel.AddIcon sets it from the floor's data on
        // each copy.
        var root = TemplateRoot("FloorIcon");
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0, 1);
        root.sizeDelta = iconSize;
        root.gameObject.AddComponent<Image>().raycastTarget = false;
        // At 24 with a size of 20 the marker reaches 44, 4 units past the icon's edge and inside
        // the gap of 8. AddIcon hides child 0 on icons that are not endless, so nothing may be
        // added before it.
        var marker = Img(Box(root, "Endless", new Vector2(24, 24), new Vector2(20, 20)), Color.white);
        marker.sprite = assets.Load<Sprite>("Sprites/building/endless");
        marker.raycastTarget = false;
        // The marker keeps its full strength on a dimmed icon.
        marker.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        return root.gameObject;
    }
}

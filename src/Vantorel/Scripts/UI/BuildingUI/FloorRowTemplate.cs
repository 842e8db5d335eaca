using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// One floor row, across the building view and anchored at its bottom, so that it stands at its
/// floor's height. Its content keeps to a band along the floor, where a car at this floor stands:
/// the head (the number in bold, the floor's icon, its load, its upgrades), then the queue, which
/// ends short of the shafts on the row's right part. The whole row is the button that adds the
/// floor as a stop. A row lower than the band shows the band smaller.
/// </summary>
public static class FloorRowTemplate
{
    /// <summary>The band's height and its distance from the floor line.</summary>
    public const float bandHeight = 96f;
    public const float bandBottom = 4f;
    /// <summary>The band's distance from the floor line in a row too low for a full card.</summary>
    public const float compactBottom = 2f;
    public const float headWidth = 360f;
    /// <summary>The head's width up to its load, where the queue begins while the floor shows no upgrade.</summary>
    public const float headWidthBare = 240f;
    public const float iconSize = 40f;

    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("FloorRow");
        root.anchorMin = Vector2.Zero;
        root.anchorMax = new Vector2(1, 0);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = new Vector2(0, BuildingUIManager.HEIGHTRATIO);
        root.gameObject.tag = "Upgradable";
        var background = Img(Fill(root, "Row"), Theme.panel);
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        // A row is too wide to shrink on a press: it only tints, in the accent's lightest shades.
        button.colors = new ColorBlock
        {
            normalColor = Color.white,
            highlightedColor = Theme.Lighten(Theme.accent, 0.9f),
            pressedColor = Theme.Lighten(Theme.accent, 0.8f),
            disabledColor = Color.white,
            colorMultiplier = 1f,
            fadeDuration = Theme.quick,
        };
        var row = root.gameObject.AddComponent<FloorUI>();
        button.onClick.AddListener(row.AddSchedule);
        Img(RectTransform.Create("Rule", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0, Theme.stroke), Vector2.Zero, new Vector2(0.5f, 0f)), Theme.line);

        var head = RectTransform.Create("Head", root, Vector2.Zero, Vector2.Zero, new Vector2(headWidth, bandHeight), new Vector2(0, bandBottom), Vector2.Zero);
        row.head = head;
        row.floorNumText = Text(head, "Number", 24, new Vector2(48, 40), Theme.heading, Theme.ink, FontWeight.Bold);
        var icon = Img(OnBand(head, "Icon", 80, new Vector2(iconSize, iconSize)), Color.white);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        row.floorIcon = icon;
        var weight = Img(OnBand(head, "LoadIcon", 136, new Vector2(24, 24)), Theme.secondary);
        weight.sprite = assets.Load<Sprite>("Sprites/icons/weight");
        weight.raycastTarget = false;
        var load = Text(head, "Load", 164, new Vector2(64, 24), Theme.small, Theme.secondary, FontWeight.Regular);

        var options = OnBand(head, "Options", 240, new Vector2(104, UpgradOptionTemplate.optionSize.Y));
        var layout = options.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleLeft;
        var optionList = options.gameObject.AddComponent<UpgradOptionUIManager>();
        optionList.optionPool = options;
        optionList.optionUIPre = assets.Load<GameObject>(GameTemplates.UpgradOption);

        // The queue's head is at its right end, nearest the cars; newcomers come in at its left end.
        var queue = RectTransform.Create("Queue", root, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(1f, 0f));
        queue.offsetMin = new Vector2(headWidth, bandBottom);
        queue.offsetMax = new Vector2(0, bandBottom + bandHeight);
        row.queueArea = queue;
        var entry = RectTransform.Create("Entry", queue, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(PassengerCardTemplate.size.X / 2, 0), new Vector2(0.5f, 0f));
        var room = queue.gameObject.AddComponent<FloorPassenegrRoomUI>();
        room.passengerPool = queue;
        room.passenegrInPlace = entry;
        room.capacityText = load;
        room.passengerPre = assets.Load<GameObject>(GameTemplates.PassengerCard);
        room.cardWidth = PassengerCardTemplate.size.X;
        room.startSpace = -(PassengerCardTemplate.size.X / 2 + Theme.grid);
        room.space = -(PassengerCardTemplate.size.X + Theme.grid);
        // The count of those waiting past the queue's room, at its tail, standing like a card.
        var more = Label(queue, "More", "", Theme.body, Theme.secondary, Vector2.Zero, new Vector2(PassengerCardTemplate.size.X, PassengerCardTemplate.compactSize.Y), TextAnchor.MiddleCenter, FontWeight.Bold);
        more.rectTransform.anchorMin = more.rectTransform.anchorMax = new Vector2(1, 0);
        more.rectTransform.pivot = new Vector2(0.5f, 0f);
        more.raycastTarget = false;
        more.gameObject.SetActive(false);
        room.moreText = more;
        return root.gameObject;
    }

    /// <summary>A child of the head, at a distance from its left edge, on the band's middle line whatever the band's height.</summary>
    private static RectTransform OnBand(RectTransform head, string name, float left, Vector2 size) =>
        RectTransform.Create(name, head, new Vector2(0, 0.5f), new Vector2(0, 0.5f), size, new Vector2(left, 0), new Vector2(0, 0.5f));

    private static Text Text(RectTransform head, string name, float left, Vector2 size, float fontSize, Color color, FontWeight weight)
    {
        var label = OnBand(head, name, left, size).gameObject.AddComponent<Text>();
        label.fontSize = fontSize;
        label.fontWeight = weight;
        label.color = color;
        label.alignment = TextAnchor.MiddleLeft;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }
}

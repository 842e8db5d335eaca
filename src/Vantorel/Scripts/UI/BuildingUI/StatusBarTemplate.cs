using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The status bar in the building page's top bar. From the left, after the building's name: the
/// day, the clock, the delivered passengers (with a tooltip of today's figures) and the anger count with its icon; at the right edge
/// the speed buttons (pause, ×1, ×2, ×3) and the menu button. Positions are at the reference, y
/// down from the bar's top; the right group keeps to the right edge in wide windows.
/// </summary>
public static class StatusBarTemplate
{
    public const float ButtonSize = 56f;
    public const float IconSize = 32f;
    /// <summary>The speeds of the buttons after the pause button.</summary>
    public static readonly float[] speeds = [1f, 2f, 3f];

    // Where each part starts, from the bar's left edge: after the longest building name, and close
    // enough together that the anger count ends short of the speed buttons on the narrowest canvas
    // (1500 units wide).
    public const float DayAt = 336f;
    public const float ClockAt = 528f;
    public const float DeliveredAt = 728f;
    public const float AngerAt = 904f;
    /// <summary>The anger chip: 12 units round the icon and "3/3" at heading size.</summary>
    public const float AngryChipWidth = 128f;
    /// <summary>The menu button's right edge, from the bar's right edge.</summary>
    public const float RightMargin = 48f;

    public static void Build(RectTransform top, AssetStore assets)
    {
        var status = Fill(top, "StatusBar");
        var bottom = status.gameObject.AddComponent<BottomMenu>();
        bottom.gameOver = assets.Load<GameObject>(GameTemplates.Results);
        var time = status.gameObject.AddComponent<TimeUI>();
        var buttonSprite = assets.Load<Sprite>("Sprites/ui/button");
        float y = (BuildingPageTemplate.TopBarHeight - ButtonSize) / 2;
        float iconY = (BuildingPageTemplate.TopBarHeight - IconSize) / 2;

        Icon(status, "DayIcon", assets, "Sprites/icons/day", new Vector2(DayAt, iconY), Theme.secondary);
        time.dayText = Value(status, "DayText", new Vector2(DayAt + 40, y), 160, Theme.heading, TextAnchor.MiddleLeft, FontWeight.Regular);

        // The clock: hours against the colon from the left, minutes from the right, so it never moves.
        Icon(status, "ClockIcon", assets, "Sprites/icons/clock", new Vector2(ClockAt, iconY), Theme.secondary);
        time.hourText = Value(status, "HourText", new Vector2(ClockAt + 40, y - 4), 52, Theme.title, TextAnchor.MiddleRight, FontWeight.Bold);
        Value(status, "ClockColon", new Vector2(ClockAt + 89, y - 6), 22, Theme.title, TextAnchor.MiddleCenter, FontWeight.Bold).text = ":";
        time.secondText = Value(status, "MinuteText", new Vector2(ClockAt + 108, y - 4), 52, Theme.title, TextAnchor.MiddleLeft, FontWeight.Bold);

        Icon(status, "DeliveredIcon", assets, "Sprites/icons/delivered", new Vector2(DeliveredAt, iconY), Theme.good);
        bottom.arriveCountText = Value(status, "ArriveCount", new Vector2(DeliveredAt + 40, y), 136, Theme.heading, TextAnchor.MiddleLeft, FontWeight.Bold);
        bottom.arriveCountText.text = "0";
        TodayTooltip.Build(status, DeliveredAt, AngerAt - DeliveredAt - Theme.grid, BuildingPageTemplate.TopBarHeight, assets);

        // The anger count's chip, behind its icon and count, flashes at each anger.
        var chip = Img(Box(status, "AngryChip", new Vector2(AngerAt - 12, y), new Vector2(AngryChipWidth, ButtonSize)), Theme.danger.WithAlpha(0f));
        chip.sprite = assets.Load<Sprite>("Sprites/ui/button");
        chip.type = ImageType.Sliced;
        chip.raycastTarget = false;
        bottom.angryChip = chip;
        var anger = Icon(status, "AngryIcon", assets, "Sprites/icons/anger", new Vector2(AngerAt, iconY), Theme.danger);
        anger.material = assets.Load<Material>(GlowEffect.MaterialPath);
        bottom.icon = anger;
        bottom.angryCountText = Value(status, "AngryCount", new Vector2(AngerAt + 40, y), 96, Theme.heading, TextAnchor.MiddleLeft, FontWeight.Bold);
        bottom.angryCountText.text = BottomMenu.AngryText(0);

        // The right group: the speeds, then the menu.
        var menu = SquareButton(status, "MenuButton", assets, "Sprites/icons/settings", RightMargin, y, buttonSprite, out _);
        menu.onClick.AddListener(bottom.OpenMenu);
        Tooltip.Add(menu, MenuTip);
        string[] names = ["PauseButton", "Speed1Button", "Speed2Button", "Speed3Button"];
        float right = RightMargin + ButtonSize + 24 + 3 * (ButtonSize + 8);
        for (int i = 0; i < names.Length; i++)
        {
            var button = SquareButton(status, names[i], assets, $"Sprites/icons/speed-{i}", right - i * (ButtonSize + 8), y, buttonSprite, out var highlight);
            var speed = button.gameObject.AddComponent<SpeedButton>();
            speed.timeUI = time;
            speed.button = button;
            speed.highlight = highlight;
            speed.speed = i == 0 ? 0f : speeds[i - 1];
            speed.index = i;
            Tooltip.Add(button, speed.Tip);
            button.onClick.AddListener(speed.Click);
            if (i == 0) time.pause = button;
            if (i == 1)
            {
                time.speed1 = button;
                time.lastButton = highlight;
            }
        }
    }

    public static string MenuTip => Strings.Get("tip.menu");

    private static Image Icon(RectTransform parent, string name, AssetStore assets, string sprite, Vector2 at, Color color)
    {
        var image = Img(Box(parent, name, at, new Vector2(IconSize, IconSize)), color);
        image.sprite = assets.Load<Sprite>(sprite);
        image.raycastTarget = false;
        return image;
    }

    private static Text Value(RectTransform parent, string name, Vector2 at, float width, float size, TextAnchor align, FontWeight weight) =>
        Label(parent, name, "", size, Theme.ink, at, new Vector2(width, ButtonSize), align, weight);

    /// <summary>
    /// A square button whose right edge is <paramref name="fromRight"/> from the bar's right edge: an
    /// ink icon on the light button, and a hidden highlight (the accent, with the icon in white) that
    /// the selected speed shows.
    /// </summary>
    private static Button SquareButton(RectTransform parent, string name, AssetStore assets, string sprite, float fromRight, float top, Sprite buttonSprite, out Image highlight)
    {
        var size = new Vector2(ButtonSize, ButtonSize);
        var rt = RectTransform.Create(name, parent, Vector2.One, Vector2.One, size, new Vector2(-fromRight - ButtonSize / 2, -top - ButtonSize / 2), new Vector2(0.5f, 0.5f));
        var bg = Img(rt, Theme.line);
        bg.sprite = buttonSprite;
        bg.type = ImageType.Sliced;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        ThemeFeedback.Attach(button, bg);
        var iconAt = (size - new Vector2(IconSize, IconSize)) / 2;
        Icon(rt, "Icon", assets, sprite, iconAt, Theme.ink);

        highlight = Img(Fill(rt, "Selected"), Theme.accent);
        highlight.sprite = buttonSprite;
        highlight.type = ImageType.Sliced;
        highlight.raycastTarget = false;
        Icon(highlight.rectTransform, "Icon", assets, sprite, iconAt, Theme.panel);
        highlight.gameObject.SetActive(false);
        return button;
    }
}

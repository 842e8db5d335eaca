using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The help panel's template: how to play, a line each; then the car panel's controls, each with
/// its icon on its key as the panel shows it, its name and what it does; and a button that closes it.
/// </summary>
public static class HelpTemplate
{
    public static readonly Vector2 cardSize = new(1024, 844);

    /// <summary>The car panel's controls: the picture on the key, the name, what it does.</summary>
    public static readonly (string sprite, TextKey name, TextKey what)[] carPanel =
    [
        ("Sprites/carpanel/passenger-normal", new TextKey("help.passenger"), new TextKey("help.passengerWhat")),
        ("Sprites/carpanel/track-on", new TextKey("help.track"), new TextKey("help.trackWhat")),
        ("Sprites/carpanel/order-forward", new TextKey("help.order"), new TextKey("help.orderWhat")),
        ("Sprites/carpanel/repair-fix", new TextKey("help.repair"), new TextKey("help.repairWhat")),
        ("Sprites/carpanel/schedule-loop", new TextKey("help.loop"), new TextKey("help.loopWhat")),
        ("Sprites/icons/drag-handle", new TextKey("help.handle"), new TextKey("help.handleWhat")),
    ];

    public static readonly TextKey CarPanelHeading = new("help.carPanel");
    public static readonly TextKey CarPanelNote = new("help.carPanelNote");
    public const float LineStep = 44f;
    public const float ItemStep = 72f;

    /// <summary>The panel's lines, in order.</summary>
    public static readonly TextKey[] lines = [new("help.line1"), new("help.line2"), new("help.line3"), new("help.line4"), new("help.line5"), new("help.line6"), new("help.line7"), new("help.line8")];

    public static GameObject Build(AssetStore assets)
    {
        var (root, card, modal) = WindowTemplate.Build(assets, "HelpPanel", Tr("help.title"), cardSize);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Label(card, $"Line{i + 1}", lines[i], Theme.body, Theme.ink, new Vector2(64, 88 + i * LineStep), new Vector2(cardSize.X - 96, 32), TextAnchor.MiddleLeft);
            line.horizontalOverflow = HorizontalWrapMode.Wrap;
            // A dot in the accent colour leads each line.
            Img(Box(card, $"Dot{i + 1}", new Vector2(40, 88 + i * LineStep + 12), new Vector2(8, 8)), Theme.accent).sprite = assets.Load<Sprite>("Sprites/ui/knob");
        }
        CarPanel(card, assets, 88 + lines.Length * LineStep + 8);
        var ok = MakeButton(card, "Close", Tr("help.ok"), new Vector2(cardSize.X - 32 - 240, cardSize.Y - 32 - 56), true, assets.Load<Sprite>("Sprites/ui/button"));
        var close = ok.gameObject.AddComponent<CloseButton>();
        close.closeUI = root.gameObject;
        modal.onEscape = close.Close;
        return root.gameObject;
    }

    /// <summary>The car panel's controls in two columns under a heading, each key drawn as on the panel (on, filled).</summary>
    private static void CarPanel(RectTransform card, AssetStore assets, float top)
    {
        Img(Box(card, "CarPanelRule", new Vector2(32, top), new Vector2(cardSize.X - 64, Theme.stroke)), Theme.line);
        Label(card, "CarPanelHeading", CarPanelHeading, Theme.body, Theme.ink, new Vector2(32, top + 16), new Vector2(112, 32), TextAnchor.MiddleLeft, FontWeight.Bold);
        Label(card, "CarPanelNote", CarPanelNote, Theme.small, Theme.secondary, new Vector2(152, top + 16), new Vector2(cardSize.X - 184, 32), TextAnchor.MiddleLeft);
        var key = assets.Load<Sprite>("Sprites/ui/button");
        float columnWidth = (cardSize.X - 64) / 2;
        for (int i = 0; i < carPanel.Length; i++)
        {
            var (sprite, name, what) = carPanel[i];
            var at = new Vector2(32 + (i % 2) * columnWidth, top + 64 + (i / 2) * ItemStep);
            var item = Box(card, $"CarPanelItem{i + 1}", at, new Vector2(columnWidth - 16, 56));
            var face = Img(Box(item, "Key", new Vector2(0, 4), new Vector2(48, 48)), Theme.ink);
            face.sprite = key;
            face.type = ImageType.Sliced;
            face.raycastTarget = false;
            var glyph = Img(Box(face.rectTransform, "Glyph", new Vector2(6, 6), new Vector2(36, 36)), Theme.panel);
            glyph.sprite = assets.Load<Sprite>(sprite);
            glyph.raycastTarget = false;
            Label(item, "Name", name, Theme.body, Theme.ink, new Vector2(64, 0), new Vector2(columnWidth - 80, 28), TextAnchor.MiddleLeft, FontWeight.Bold);
            Label(item, "What", what, Theme.small, Theme.secondary, new Vector2(64, 28), new Vector2(columnWidth - 80, 28), TextAnchor.MiddleLeft);
        }
    }
}

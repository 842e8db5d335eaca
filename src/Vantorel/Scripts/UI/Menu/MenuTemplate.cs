/*
 * Builds the settings window in code and hands its controls to the MenuUI on the window's root.
 * Build lays the parts out on the card by fixed offsets and stores those the menu works with in
 * its fields. MenuUI's Awake then fills in the volume, full-screen and focus-loss controls from
 * the running game and listens to them, while the bottom buttons are bound here.
 */
using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The settings menu's template: the music volume, the UI scale, full screen, pausing on focus loss, the night palette, and a row of
/// buttons (return to the start page on the left, help and close on the right).
/// </summary>
public static class MenuTemplate
{
    public static readonly Vector2 cardSize = new(832, 520);

    public static GameObject Build(AssetStore assets)
    {
        var (root, card, modal) = WindowTemplate.Build(assets, "Menu", Tr("menu.title"), cardSize);
        var menu = root.gameObject.AddComponent<MenuUI>();
        // Escape takes the same path as the close button, so the time scale found at opening is
        // given back either way.
        modal.onEscape = menu.CloseMenu;
        var button = assets.Load<Sprite>("Sprites/ui/button");

        Label(card, "VolumeLabel", Tr("menu.volume"), Theme.body, Theme.ink, new Vector2(32, 96), new Vector2(400, 32), TextAnchor.MiddleLeft);
        // Left empty here; MenuUI's ShowVolume writes the percentage.
        menu.volumeValue = Label(card, "VolumeValue", "", Theme.body, Theme.secondary, new Vector2(cardSize.X - 32 - 160, 96), new Vector2(160, 32), TextAnchor.MiddleRight);
        var slider = MakeSlider(card, "Volume", new Vector2(32, 136), new Vector2(cardSize.X - 64, 32), assets.Load<Sprite>("Sprites/ui/pill"), assets.Load<Sprite>("Sprites/ui/knob"));
        // The slider's value is the volume itself, 0 to 1, so whole numbers would leave only
        // silence and full volume.
        slider.maxValue = 1f;
        slider.wholeNumbers = false;
        menu.volumeSlider = slider;

        Label(card, "ScaleLabel", Tr("menu.scale"), Theme.body, Theme.ink, new Vector2(32, 184), new Vector2(240, 32), TextAnchor.MiddleLeft);
        // Wide enough for the chosen scale and, where the window allows less, what it allows.
        menu.scaleValue = Label(card, "ScaleValue", "", Theme.body, Theme.secondary, new Vector2(cardSize.X - 32 - 480, 184), new Vector2(480, 32), TextAnchor.MiddleRight);
        var scale = MakeSlider(card, "Scale", new Vector2(32, 224), new Vector2(cardSize.X - 64, 32), assets.Load<Sprite>("Sprites/ui/pill"), assets.Load<Sprite>("Sprites/ui/knob"));
        scale.minValue = UiScale.Smallest;
        scale.maxValue = UiScale.Largest;
        menu.scaleSlider = scale;

        var fullScreenPart = Box(card, "FullScreenPart", new Vector2(32, 288), new Vector2(cardSize.X - 64, 40));
        // The box is kept so that Android can hide the switch; the language choice sits on the
        // card itself and stays.
        menu.fullScreenPart = fullScreenPart.gameObject;
        menu.fullScreenToggle = MakeToggle(fullScreenPart, "FullScreen", Tr("menu.fullScreen"), Vector2.Zero, false, assets);
        // The language, on the right of the full-screen switch.
        const float captionWidth = 128f;
        // Each button brings a gap, and the one after the last is taken off: two languages need
        // the caption, two buttons and one gap. The left edge below is counted back from 800, the
        // card's right margin.
        float languageWidth = captionWidth + Strings.Languages.Length * (LanguageChoice.ButtonWidth + LanguageChoice.Gap) - LanguageChoice.Gap;
        menu.languageChoice = LanguageChoice.Build(card, new Vector2(cardSize.X - 32 - languageWidth, 288), captionWidth, assets.Load<Sprite>("Sprites/ui/chip"));
        menu.pauseOnFocusLossToggle = MakeToggle(card, "PauseOnFocusLoss", Tr("menu.pauseOnFocusLoss"), new Vector2(32, 344), true, assets);
        menu.nightToggle = MakeToggle(card, "NightPalette", Tr("menu.night"), new Vector2(cardSize.X / 2 + 16, 344), false, assets);

        Img(Box(card, "ButtonRule", new Vector2(32, 408), new Vector2(cardSize.X - 64, Theme.stroke)), Theme.line);
        float row = 432;
        var back = MakeButton(card, "ReturnToStart", Tr("menu.returnToStart"), new Vector2(32, row), false, button);
        back.onClick.AddListener(menu.ReturnToStart);
        // Kept so that MenuUI can hide it when no building is running.
        menu.returnToStartButton = back.gameObject;
        // Starts at 296 and, at 240 wide, ends at 536, 24 before the close button at 560.
        MakeButton(card, "Help", Tr("menu.help"), new Vector2(cardSize.X - 32 - 240 - 24 - 240, row), false, button).onClick.AddListener(menu.OpenGuid);
        MakeButton(card, "Close", Tr("menu.close"), new Vector2(cardSize.X - 32 - 240, row), true, button).onClick.AddListener(menu.CloseMenu);
        return root.gameObject;
    }
}

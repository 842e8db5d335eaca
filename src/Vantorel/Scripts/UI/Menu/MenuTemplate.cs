using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The settings menu's template: the music volume, full screen, pausing on focus loss, and a row of
/// buttons (return to the start page on the left, help and close on the right).
/// </summary>
public static class MenuTemplate
{
    public static readonly Vector2 cardSize = new(832, 432);

    public static GameObject Build(AssetStore assets)
    {
        var (root, card, modal) = WindowTemplate.Build(assets, "Menu", "设置", cardSize);
        var menu = root.gameObject.AddComponent<MenuUI>();
        modal.onEscape = menu.CloseMenu;
        var button = assets.Load<Sprite>("Sprites/ui/button");

        Label(card, "VolumeLabel", "音乐音量", Theme.body, Theme.ink, new Vector2(32, 96), new Vector2(400, 32), TextAnchor.MiddleLeft);
        menu.volumeValue = Label(card, "VolumeValue", "", Theme.body, Theme.secondary, new Vector2(cardSize.X - 32 - 160, 96), new Vector2(160, 32), TextAnchor.MiddleRight);
        var slider = MakeSlider(card, "Volume", new Vector2(32, 136), new Vector2(cardSize.X - 64, 32), assets.Load<Sprite>("Sprites/ui/pill"), assets.Load<Sprite>("Sprites/ui/knob"));
        slider.maxValue = 1f;
        slider.wholeNumbers = false;
        menu.volumeSlider = slider;

        var fullScreenPart = Box(card, "FullScreenPart", new Vector2(32, 200), new Vector2(cardSize.X - 64, 40));
        menu.fullScreenPart = fullScreenPart.gameObject;
        menu.fullScreenToggle = MakeToggle(fullScreenPart, "FullScreen", "全屏显示", Vector2.Zero, false, assets);
        menu.pauseOnFocusLossToggle = MakeToggle(card, "PauseOnFocusLoss", "失去焦点时暂停", new Vector2(32, 256), true, assets);

        Img(Box(card, "ButtonRule", new Vector2(32, 320), new Vector2(cardSize.X - 64, Theme.stroke)), Theme.line);
        float row = 344;
        var back = MakeButton(card, "ReturnToStart", "返回主界面", new Vector2(32, row), false, button);
        back.onClick.AddListener(menu.ReturnToStart);
        menu.returnToStartButton = back.gameObject;
        MakeButton(card, "Help", "帮助", new Vector2(cardSize.X - 32 - 240 - 24 - 240, row), false, button).onClick.AddListener(menu.OpenGuid);
        MakeButton(card, "Close", "关闭", new Vector2(cardSize.X - 32 - 240, row), true, button).onClick.AddListener(menu.CloseMenu);
        return root.gameObject;
    }
}

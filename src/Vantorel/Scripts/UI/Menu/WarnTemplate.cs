/*
 * Builds the confirmation window and connects its message and two buttons to the WarnUI on its
 * root. Both buttons only close the window until WarnUI.Init supplies the message and the caller's
 * actions.
 */
using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>The confirmation window's template: a message, then the back and confirm buttons at the right.</summary>
public static class WarnTemplate
{
    public static readonly Vector2 cardSize = new(640, 256);

    public static GameObject Build(AssetStore assets)
    {
        var (root, card, modal) = WindowTemplate.Build(assets, "Warn", Tr("warn.title"), cardSize);
        var warn = root.gameObject.AddComponent<WarnUI>();
        // Back invokes the back button's own click, so Escape also runs the action Init added;
        // Init clears this when there is none.
        modal.onEscape = warn.Back;
        var sprite = assets.Load<Sprite>("Sprites/ui/button");
        var message = Label(card, "Message", "", Theme.body, Theme.ink, new Vector2(32, 96), new Vector2(cardSize.X - 64, 48), TextAnchor.MiddleLeft);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        warn.warn = message;
        // 256 - 32 - 56 = 168, which leaves 24 below the message's end at 144.
        float row = cardSize.Y - 32 - 56;
        var back = MakeButton(card, "Back", Tr("warn.back"), new Vector2(cardSize.X - 32 - 240 - 24 - 240, row), false, sprite);
        var confirm = MakeButton(card, "Confirm", Tr("warn.confirm"), new Vector2(cardSize.X - 32 - 240, row), true, sprite);
        back.onClick.AddListener(warn.Close);
        confirm.onClick.AddListener(warn.Close);
        warn.backButton = back;
        warn.confirmButton = confirm;
        return root.gameObject;
    }
}

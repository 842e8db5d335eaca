using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel;

/// <summary>
/// The hint hand's template: the click mark centred in the hand's rectangle (which a step sizes to its
/// target) and the hand over it with its fingertip on that centre. Nothing in it catches the pointer.
/// </summary>
public static class ClickHandTemplate
{
    public static readonly Vector2 pictureSize = new(64, 64);

    // Where the fingertip is in the hand pictures, from their top-left corner.
    public static readonly Vector2 fingertip = new(24, 6);

    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("ClickHand");
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0.5f, 0.5f);
        root.sizeDelta = pictureSize;
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        // A hand on a button must not be placed by the button's own layout.
        root.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        var glow = assets.Load<Material>(GlowEffect.MaterialPath);
        var clickRt = RectTransform.Create("Click", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pictureSize);
        // Tinted so that its glow is a halo of the accent, which shows on the white rows.
        var click = Img(clickRt, Theme.accent);
        click.sprite = assets.Load<Sprite>("Sprites/guide/click");
        click.material = glow;
        click.raycastTarget = false;

        var centre = pictureSize / 2;
        var handRt = RectTransform.Create("Hand", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pictureSize,
            new Vector2(centre.X - fingertip.X, fingertip.Y - centre.Y));
        var hand = Img(handRt, Color.white);
        hand.sprite = assets.Load<Sprite>("Sprites/guide/hand");
        hand.raycastTarget = false;

        var component = root.gameObject.AddComponent<ClickHand>();
        component.canvasGroup = group;
        component.click = click;
        component.hand = hand;
        component.rightHand = assets.Load<Sprite>("Sprites/guide/hand-right");
        return root.gameObject;
    }
}

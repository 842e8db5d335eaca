using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// What every window template shares: a root that covers the top canvas and is the dimming backdrop
/// (it catches the pointer, so nothing behind reacts), the Escape handling, and the content, a
/// reference-sized frame at the centre with one card in the middle of it.
/// </summary>
public static class WindowTemplate
{
    /// <summary><see cref="Build(AssetStore, string, string, Vector2)"/> with a title that follows the language.</summary>
    public static (RectTransform root, RectTransform card, ModalWindow modal) Build(AssetStore assets, string name, TextKey title, Vector2 cardSize)
    {
        var made = Build(assets, name, "", cardSize);
        LocalizedText.Bind(made.card.gameObject.Find("Title")!.GetComponent<Text>()!, title.key);
        return made;
    }

    /// <summary>The window's root (backdrop, <see cref="PanelUI"/>, <see cref="ModalWindow"/>) and its centred card.</summary>
    public static (RectTransform root, RectTransform card, ModalWindow modal) Build(AssetStore assets, string name, string title, Vector2 cardSize)
    {
        var root = TemplateRoot(name);
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.sizeDelta = Vector2.Zero;
        Img(root, Theme.backdrop);
        root.gameObject.AddComponent<PanelUI>();
        var modal = root.gameObject.AddComponent<ModalWindow>();

        // The backdrop's first child is the content: closing the window removes it at once.
        var content = RectTransform.Create("Content", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), WidgetGallery.reference);
        var at = (WidgetGallery.reference - cardSize) / 2;
        var card = Card(content, "Card", title, at, cardSize, assets.Load<Sprite>("Sprites/ui/panel"), assets.Load<Sprite>("Sprites/ui/shadow"));
        return (root, card, modal);
    }
}

using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// A <see cref="NoticeCard"/> as the save notices look: a white card with a soft shadow, an icon in
/// its status colour, a bold title and one line under it, at the top left of the building view.
/// </summary>
public static class NoticeCardTemplate
{
    public const float Width = 800f;
    public const float Height = 112f;
    /// <summary>From the building view's left edge: past the floors' numbers and icons, and short of the car panel in the narrowest window.</summary>
    public const float Left = 128f;

    /// <summary>
    /// Builds the card NAME+"Card" under NAME+"Notice" at the top of the building view <paramref name="area"/>,
    /// <paramref name="top"/> below its top edge.
    /// </summary>
    public static NoticeCard Build(RectTransform area, AssetStore assets, string name, string icon, Color iconColor, TextKey title, TextKey body, float top)
    {
        var size = new Vector2(Width, Height);
        var root = RectTransform.Create(name + "Notice", area, new Vector2(0f, 1f), new Vector2(0f, 1f), size, new Vector2(Left, -top), new Vector2(0f, 1f));
        var notice = root.gameObject.AddComponent<NoticeCard>();
        // The card scales about its centre as it comes in.
        var card = RectTransform.Create(name + "Card", root, new Vector2(0, 1), new Vector2(0, 1), size, new Vector2(Width / 2, -Height / 2), new Vector2(0.5f, 0.5f));
        card.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var shade = Img(Box(card, "Shadow", new Vector2(-16, -12), size + new Vector2(32, 32)), Color.white);
        shade.sprite = assets.Load<Sprite>("Sprites/ui/shadow");
        shade.type = ImageType.Sliced;
        var face = Img(Box(card, "Face", Vector2.Zero, size), Theme.panel);
        face.sprite = assets.Load<Sprite>("Sprites/ui/panel");
        face.type = ImageType.Sliced;
        var mark = Img(Box(card, "Icon", new Vector2(24, 24), new Vector2(48, 48)), iconColor);
        mark.sprite = assets.Load<Sprite>(icon);
        Label(card, "Title", title, Theme.body, Theme.ink, new Vector2(96, 16), new Vector2(Width - 120, 36), TextAnchor.MiddleLeft, FontWeight.Bold);
        Label(card, "Body", body, Theme.body, Theme.secondary, new Vector2(96, 56), new Vector2(Width - 120, 36), TextAnchor.MiddleLeft);
        foreach (var g in card.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        card.gameObject.SetActive(false);
        notice.card = card;
        return notice;
    }
}

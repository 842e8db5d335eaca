using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The save notices as a page shows them (see <see cref="SaveNoticeUI"/>): white cards with a soft
/// shadow, the warning icon in the danger colour, a bold title and the reason below it. Nothing in
/// them catches the pointer, so what lies under them works as before.
/// </summary>
public static class SaveNoticeTemplate
{
    public const float Width = 640f;
    /// <summary>Each card: its title, then two lines (the reason and what the game does about it).</summary>
    public const float Height = 136f;

    /// <summary>
    /// Builds the notices under <paramref name="parent"/>, the first card's top-left corner at
    /// <paramref name="topLeft"/> from the anchor point <paramref name="anchor"/> (a fraction of the
    /// parent, y up) and the card's own <paramref name="pivot"/>.
    /// </summary>
    public static SaveNoticeUI Build(RectTransform parent, AssetStore assets, Vector2 anchor, Vector2 offset, Vector2 pivot, bool atStart)
    {
        var panel = assets.Load<Sprite>("Sprites/ui/panel");
        var shadow = assets.Load<Sprite>("Sprites/ui/shadow");
        var icon = assets.Load<Sprite>("Sprites/icons/warning");
        var root = RectTransform.Create("SaveNotice", parent, anchor, anchor, new Vector2(Width, Height), offset, pivot);
        var notice = root.gameObject.AddComponent<SaveNoticeUI>();
        notice.atStart = atStart;
        notice.failedCard = NoticeCard(root, "SaveFailed", SaveNoticeUI.FailedTitle, Height, panel, shadow, icon, out notice.failedReason);
        if (atStart) notice.setAsideCard = NoticeCard(root, "RunSetAside", SaveNoticeUI.SetAsideTitle, Height, panel, shadow, icon, out notice.setAsideBody);
        return notice;
    }

    private static RectTransform NoticeCard(RectTransform parent, string name, TextKey title, float height, Sprite panel, Sprite shadow, Sprite icon, out Text body)
    {
        var size = new Vector2(Width, height);
        // The card scales about its centre when it comes in again.
        var card = RectTransform.Create(name, parent, new Vector2(0, 1), new Vector2(0, 1), size, new Vector2(Width / 2, -height / 2), new Vector2(0.5f, 0.5f));
        card.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The soft shadow is 16 units larger on every side and 4 lower, as under every card.
        var shade = Img(Box(card, "Shadow", new Vector2(-16, -12), size + new Vector2(32, 32)), Color.white);
        shade.sprite = shadow;
        shade.type = ImageType.Sliced;
        shade.raycastTarget = false;
        var face = Img(Box(card, "Face", Vector2.Zero, size), Theme.panel);
        face.sprite = panel;
        face.type = ImageType.Sliced;
        face.raycastTarget = false;
        var mark = Img(Box(card, "Icon", new Vector2(24, 16), new Vector2(40, 40)), Theme.danger);
        mark.sprite = icon;
        mark.raycastTarget = false;
        var heading = Label(card, "Title", title, Theme.body, Theme.ink, new Vector2(80, 20), new Vector2(Width - 104, 32), TextAnchor.MiddleLeft, FontWeight.Bold);
        heading.raycastTarget = false;
        body = Label(card, "Reason", "", Theme.small, Theme.secondary, new Vector2(80, 60), new Vector2(Width - 104, height - 80));
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.raycastTarget = false;
        card.gameObject.SetActive(false);
        return card;
    }
}

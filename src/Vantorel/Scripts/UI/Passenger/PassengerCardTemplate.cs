using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// A passenger's card, 56 × 92 and standing on its bottom centre: the target floor on top, the
/// figure in the kind's colour with the accessibility mark and the weight beside it, and the two
/// patience bars under it. Nothing on it takes the pointer, so a click on a queue reaches its row.
/// </summary>
public static class PassengerCardTemplate
{
    public static readonly Vector2 size = new(56, 92);
    public const float barHeight = 6f;
    /// <summary>The lower form, in a row too low for the whole card.</summary>
    public static readonly Vector2 mediumSize = new(56, 66);
    /// <summary>The short form, in a row lower still: the figure and the target on one line, the two bars side by side under them.</summary>
    public static readonly Vector2 compactSize = new(56, 24);
    public const float thinBarHeight = 4f;

    /// <summary>The card's size in a form.</summary>
    public static Vector2 SizeOf(CardForm form) => form switch
    {
        CardForm.medium => mediumSize,
        CardForm.compact => compactSize,
        _ => size,
    };

    public static GameObject Build(AssetStore assets)
    {
        var root = TemplateRoot("PassengerCard");
        root.anchorMin = root.anchorMax = new Vector2(1, 0);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = size;
        var card = root.gameObject.AddComponent<PassengerUI>();

        card.targetText = Label(root, "Target", "", Theme.body, Theme.ink, Vector2.Zero, new Vector2(size.X, 24), TextAnchor.MiddleCenter, FontWeight.Bold);
        var figure = Img(Box(root, "Figure", new Vector2(12, 24), new Vector2(32, 48)), Color.white);
        figure.sprite = assets.Load<Sprite>("Sprites/figures/passenger");
        figure.preserveAspect = true;
        card.frame = figure;
        card.angrySprite = assets.Load<Sprite>("Sprites/figures/passenger-angry");
        var mark = Img(Box(root, "Disability", new Vector2(36, 24), new Vector2(20, 20)), Color.white);
        mark.sprite = assets.Load<Sprite>("Sprites/figures/disability");
        card.disablity = mark;
        card.weightText = Label(root, "Weight", "", Theme.small, Theme.ink, new Vector2(40, 50), new Vector2(16, 22), TextAnchor.MiddleCenter, FontWeight.Bold);

        (card.longPatientBack, card.longPatient) = Bar(root, "LongPatience", 76);
        (card.shortPatientBack, card.shortPatient) = Bar(root, "ShortPatience", 85);

        foreach (var g in root.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        return root.gameObject;
    }

    /// <summary>Lays a card out in a form (text keeps its size: a lower form shows less).</summary>
    public static void Lay(PassengerUI card, CardForm form)
    {
        card.Rect.sizeDelta = SizeOf(form);
        switch (form)
        {
            case CardForm.compact:
                Place(card.frame, new Vector2(2, 0), new Vector2(14, 18));
                Place(card.targetText, new Vector2(16, 0), new Vector2(size.X - 16, 18));
                Place(card.longPatientBack, new Vector2(2, 19), new Vector2(36, thinBarHeight));
                Place(card.shortPatientBack, new Vector2(40, 19), new Vector2(14, thinBarHeight));
                if (card.targetText != null) card.targetText.fontSize = Theme.small;
                break;
            case CardForm.medium:
                Place(card.targetText, Vector2.Zero, new Vector2(size.X, 24));
                Place(card.frame, new Vector2(14, 24), new Vector2(24, 30));
                Place(card.disablity, new Vector2(36, 24), new Vector2(18, 18));
                Place(card.weightText, new Vector2(38, 38), new Vector2(16, 18));
                Place(card.longPatientBack, new Vector2(2, 56), new Vector2(size.X - 4, thinBarHeight));
                Place(card.shortPatientBack, new Vector2(2, 62), new Vector2(size.X - 4, thinBarHeight));
                if (card.targetText != null) card.targetText.fontSize = Theme.body;
                break;
            default:
                Place(card.targetText, Vector2.Zero, new Vector2(size.X, 24));
                Place(card.frame, new Vector2(12, 24), new Vector2(32, 48));
                Place(card.disablity, new Vector2(36, 24), new Vector2(20, 20));
                Place(card.weightText, new Vector2(40, 50), new Vector2(16, 22));
                Place(card.longPatientBack, new Vector2(2, 76), new Vector2(size.X - 4, barHeight));
                Place(card.shortPatientBack, new Vector2(2, 85), new Vector2(size.X - 4, barHeight));
                if (card.targetText != null) card.targetText.fontSize = Theme.body;
                break;
        }
    }

    // At a top-left position and size in the card, y down (as the template's boxes are made).
    private static void Place(Graphic? part, Vector2 topLeft, Vector2 boxSize)
    {
        if (part == null) return;
        var rt = part.rectTransform;
        rt.sizeDelta = boxSize;
        rt.anchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
    }

    /// <summary>A bar: its back in the colour of the patience left, and over it the waiting used, growing from the right.</summary>
    private static (Image back, Image used) Bar(RectTransform card, string name, float top)
    {
        var back = Img(Box(card, name, new Vector2(2, top), new Vector2(size.X - 4, barHeight)), Theme.good);
        var used = Img(Fill(back.rectTransform, "Used"), Theme.line);
        used.type = ImageType.Filled;
        used.fillMethod = FillMethod.Horizontal;
        used.fillOrigin = 1;
        used.fillAmount = 0f;
        return (back, used);
    }
}

using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Keeps the award window inside its canvas: the wide layout where the canvas has room for it, the
/// compact one on a narrow canvas (a window about 1000 pixels wide, or a large UI scale), chosen
/// again whenever the window's size changes while the award is open.
/// </summary>
public sealed class AwardFit : SceneComponent
{
    public RectTransform? card;
    public BriefingUI? briefing;
    public int cards = 3;

    /// <summary>The layout the window has now.</summary>
    public AwardLayout Layout { get; private set; } = AwardLayout.Wide;

    private RectTransform? root;
    private bool titleWrapped;

    protected override void Update() => Apply();

    /// <summary>Lays the window out for its canvas's width, when that asks for another layout.</summary>
    public void Apply()
    {
        // A closed award's content goes at once while its backdrop fades: nothing is left to lay out.
        if (card == null || card.IsDestroyed || card.gameObject.IsDestroyed || briefing == null || briefing.IsDestroyed) return;
        root ??= GetComponent<RectTransform>();
        if (root == null) return;
        var layout = AwardLayout.For(root.rect.width, cards);
        if (layout == Layout)
        {
            // The title's text came (or changed language) after the layout: the totals follow its lines.
            if (BriefingTemplate.TitleWraps(briefing) != titleWrapped)
            {
                titleWrapped = !titleWrapped;
                BriefingTemplate.Arrange(card, briefing, layout, cards);
            }
            return;
        }
        Layout = layout;
        var size = layout.CardSize(cards);
        // The card is centred on its reference-sized frame, its shadow behind it.
        var frame = card.parent!;
        var at = (frame.rect.size - size) / 2;
        card.anchoredPosition = new Vector2(at.X, -at.Y);
        card.sizeDelta = size;
        if (frame.gameObject.Find(card.gameObject.name + "Shadow")?.GetComponent<RectTransform>() is { } shade)
        {
            shade.anchoredPosition = new Vector2(at.X - 16, -(at.Y - 12));
            shade.sizeDelta = size + new Vector2(32, 32);
        }
        foreach (var name in (ReadOnlySpan<string>)["Title", "Rule"])
            if (card.gameObject.Find(name)?.GetComponent<RectTransform>() is { } part)
                part.sizeDelta = new Vector2(size.X - 64, part.sizeDelta.Y);
        BriefingTemplate.Arrange(card, briefing, layout, cards);
        titleWrapped = BriefingTemplate.TitleWraps(briefing);
        briefing.RefillGrid();
    }
}

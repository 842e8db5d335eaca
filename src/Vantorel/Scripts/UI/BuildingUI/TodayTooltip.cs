using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The delivered count's tooltip in the status bar: while the pointer rests on the count (or its
/// icon), a small card under the bar tells today's figures from the run's recorder: the passengers
/// delivered today, their mean and longest wait, and the angers. The card never takes the pointer,
/// so it cannot hide itself by coming under it; its texts change only with their figures.
/// </summary>
public sealed class TodayTooltip : SceneComponent, IPointerEnterHandler, IPointerExitHandler
{
    public static readonly Vector2 cardSize = new(296, 216);
    public const float RowHeight = 36f;

    public GameObject? card;
    public Text? deliveredText;
    public Text? meanWaitText;
    public Text? longestWaitText;
    public Text? angersText;

    /// <summary>True while the card shows.</summary>
    public bool IsShown => card != null && card.activeSelf;

    /// <summary>
    /// Builds the hover area over the count, from <paramref name="left"/> for <paramref name="width"/>
    /// units of the bar, and the card under the bar, in <paramref name="bar"/>.
    /// </summary>
    public static TodayTooltip Build(RectTransform bar, float left, float width, float barHeight, AssetStore assets)
    {
        var area = Box(bar, "DeliveredHover", new Vector2(left, 0), new Vector2(width, barHeight));
        Img(area, Color.clear);
        var tip = area.gameObject.AddComponent<TodayTooltip>();

        // Under the bar, a little left of the icon; the shadow first, then the face, then the texts.
        var card = Box(area, "TodayCard", new Vector2(-16, barHeight + Theme.grid), cardSize);
        var shade = Img(Box(card, "Shadow", new Vector2(-16, -12), cardSize + new Vector2(32, 32)), Color.white);
        shade.sprite = assets.Load<Sprite>("Sprites/ui/shadow");
        shade.type = ImageType.Sliced;
        shade.raycastTarget = false;
        var face = Img(Fill(card, "Face"), Theme.panel);
        face.sprite = assets.Load<Sprite>("Sprites/ui/card");
        face.type = ImageType.Sliced;
        face.raycastTarget = false;
        Label(card, "TodayTitle", Tr("today.title"), Theme.body, Theme.ink, new Vector2(24, 16), new Vector2(cardSize.X - 48, 32), TextAnchor.MiddleLeft, FontWeight.Bold).raycastTarget = false;
        float y = 56;
        tip.deliveredText = Row(card, "TodayDelivered", Tr("today.delivered"), ref y);
        tip.meanWaitText = Row(card, "TodayMeanWait", Tr("today.meanWait"), ref y);
        tip.longestWaitText = Row(card, "TodayLongestWait", Tr("today.longestWait"), ref y);
        tip.angersText = Row(card, "TodayAngers", Tr("today.angers"), ref y);
        tip.card = card.gameObject;
        card.gameObject.SetActive(false);
        return tip;
    }

    private static Text Row(RectTransform card, string name, TextKey caption, ref float y)
    {
        Label(card, name + "Caption", caption, Theme.small, Theme.secondary, new Vector2(24, y), new Vector2(140, RowHeight), TextAnchor.MiddleLeft).raycastTarget = false;
        var value = Label(card, name, "", Theme.body, Theme.ink, new Vector2(cardSize.X / 2, y), new Vector2(cardSize.X / 2 - 24, RowHeight), TextAnchor.MiddleRight, FontWeight.Bold);
        value.raycastTarget = false;
        y += RowHeight;
        return value;
    }

    public void OnPointerEnter(PointerEventData eventData) => Show(true);

    public void OnPointerExit(PointerEventData eventData) => Show(false);

    public void Show(bool shown)
    {
        if (card == null || card.activeSelf == shown) return;
        if (shown) Refresh();
        card.SetActive(shown);
    }

    protected override void Update()
    {
        if (IsShown) Refresh();
    }

    protected override void OnDisable() => Show(false);

    /// <summary>Today's figures of the running building, each text written only when it changes.</summary>
    public void Refresh()
    {
        var building = GameManager.buildingNow;
        var today = building?.recorder.BuildingToday ?? default;
        Set(deliveredText, CachedNumbers.Plain(today.delivered));
        Set(meanWaitText, today.delivered > 0 ? FigureTexts.Minutes(today.MeanWait) : "-");
        Set(longestWaitText, today.delivered > 0 ? FigureTexts.Minutes(today.longestWait) : "-");
        Set(angersText, CachedNumbers.Plain(today.angers));
    }

    private static void Set(Text? text, string value)
    {
        if (text != null && !ReferenceEquals(text.text, value)) text.text = value;
    }
}

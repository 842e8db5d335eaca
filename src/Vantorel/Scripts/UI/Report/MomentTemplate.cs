using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The window over the report that shows the building at one moment of the run's last two hours: a
/// still of its floors and cars, drawn by <see cref="MomentUI"/> from the recorder's sample.
/// </summary>
public static class MomentTemplate
{
    public static readonly Vector2 cardSize = new(1200, 800);
    public const int SortingOrder = ReportTemplate.SortingOrder + 10;
    /// <summary>The still's area on the card.</summary>
    public static readonly Vector2 stillAt = new(32, 136);
    public static readonly Vector2 stillSize = new(1136, 560);

    public static GameObject Build(AssetStore assets)
    {
        var (root, card, modal) = WindowTemplate.Build(assets, "Moment", Tr("moment.title"), cardSize);
        root.gameObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        root.gameObject.AddComponent<CanvasScaler>().referenceResolution = WidgetGallery.reference;
        root.gameObject.AddComponent<ReadableScale>();
        var moment = root.gameObject.AddComponent<MomentUI>();
        modal.onEscape = moment.Close;
        moment.caption = Label(card, "When", "", Theme.body, Theme.secondary, new Vector2(32, 88), new Vector2(cardSize.X - 64, 32), TextAnchor.MiddleLeft);
        var still = Box(card, "Still", stillAt, stillSize);
        Img(still, Theme.page).raycastTarget = false;
        moment.still = still;
        moment.chip = assets.Load<Sprite>("Sprites/ui/chip");
        MakeButton(card, "CloseMoment", Tr("moment.back"), new Vector2(cardSize.X - 32 - 240, cardSize.Y - 32 - 56), true, assets.Load<Sprite>("Sprites/ui/button"))
            .onClick.AddListener(moment.Close);
        moment.legend = Label(card, "Legend", "", Theme.caption, Theme.secondary, new Vector2(32, cardSize.Y - 32 - 56), new Vector2(cardSize.X - 64 - 240 - 32, 56), TextAnchor.MiddleLeft);
        moment.legend.horizontalOverflow = HorizontalWrapMode.Wrap;
        return root.gameObject;
    }
}

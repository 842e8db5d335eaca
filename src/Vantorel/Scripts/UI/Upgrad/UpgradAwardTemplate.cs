using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The morning award's templates: a window of its own above the pages (below the top layer, where
/// the chosen card flies on) holding the award's cards in a row and the day's briefing beside and
/// under them, and the award card itself: the upgrade's picture, its name, what it changes and
/// where taking it puts it.
/// </summary>
public static class UpgradAwardTemplate
{
    public static readonly Vector2 awardSize = new(240, 296);
    public const float gap = 24f;
    public const float padding = 32f;
    /// <summary>Where the row of cards begins, under the window's title and rule.</summary>
    public const float rowTop = 96f;
    /// <summary>Above every page; below the top layer, so that a chosen card flies over the fading backdrop.</summary>
    public const int SortingOrder = GameManager.TopCanvasOrder - 1;

    public static readonly TextKey Title = new("award.title");
    /// <summary>The heading of the tutorial's awards, which come in the middle of a day.</summary>
    public static readonly TextKey LessonTitle = new("award.lessonTitle");
    public static string ToInventory => Strings.Get("award.toInventory");
    public static string NewCar => Strings.Get("award.newCar");

    /// <summary>The width of a row of <paramref name="cards"/> award cards.</summary>
    public static float RowWidth(int cards)
    {
        int n = Math.Max(1, cards);
        return n * awardSize.X + (n - 1) * gap;
    }

    /// <summary>The window's card for <paramref name="cards"/> award cards, with the day's briefing beside them as on a wide canvas.</summary>
    public static Vector2 CardSize(int cards) => AwardLayout.Wide.CardSize(cards);

    public static GameObject Build(AssetStore assets)
    {
        var data = assets.Load<UpgradAwardData>(UpgradAwardData.Path);
        var size = CardSize(data.upgradCount);
        var (root, card, modal) = WindowTemplate.Build(assets, "UpgradAward", Title, size);
        // It must be answered: Escape does nothing on it.
        modal.onEscape = null;
        root.gameObject.AddComponent<Canvas>().sortingOrder = SortingOrder;
        AddScaler(root.gameObject);
        var award = root.gameObject.AddComponent<UpgradAwardUI>();
        root.gameObject.AddComponent<AwardKeys>().award = award;
        award.upgradCount = data.upgradCount;
        award.upgradesWhiteList = new List<WeightedItem<Upgrad>>(data.upgradesWhiteList);
        award.awardPre = assets.Load<GameObject>(GameTemplates.AwardCard);
        award.title = card.gameObject.Find("Title")?.GetComponent<Text>();

        float rowWidth = RowWidth(data.upgradCount);
        var pool = Box(card, "Awards", new Vector2(padding, rowTop), new Vector2(rowWidth, awardSize.Y));
        var row = pool.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = gap;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        award.awardPool = pool;
        award.briefing = BriefingTemplate.Build(assets, card, padding, rowWidth, AwardLayout.Wide, data.upgradCount);
        var fit = root.gameObject.AddComponent<AwardFit>();
        fit.card = card;
        fit.briefing = award.briefing;
        fit.cards = data.upgradCount;
        award.fit = fit;
        return root.gameObject;
    }

    /// <summary>How far a card rises under the pointer.</summary>
    public const float hoverLift = 8f;

    /// <summary>
    /// One award card: a framed face in the page's colour with the upgrade's picture, its name, what
    /// it changes and where it goes. Under the pointer its frame turns to the accent and it rises a
    /// little (a face so near white cannot brighten enough to be seen).
    /// </summary>
    public static GameObject BuildCard(AssetStore assets)
    {
        var root = TemplateRoot("AwardCard");
        root.sizeDelta = awardSize;
        // Centred, so that it shrinks on its own place as it flies.
        root.pivot = new Vector2(0.5f, 0.5f);
        var award = root.gameObject.AddComponent<UpgradAward>();
        // The card's place takes the pointer, so that a risen card does not slip from under it.
        Img(root, Color.clear);

        var body = Fill(root, "Body");
        var edge = Img(Fill(body, "Edge"), Theme.line);
        edge.sprite = assets.Load<Sprite>("Sprites/ui/card");
        edge.type = ImageType.Sliced;
        edge.raycastTarget = false;
        var face = RectTransform.Create("Face", body, Vector2.Zero, Vector2.One, Vector2.Zero);
        face.offsetMin = new Vector2(Theme.stroke, Theme.stroke);
        face.offsetMax = new Vector2(-Theme.stroke, -Theme.stroke);
        var back = Img(face, Theme.page);
        back.sprite = edge.sprite;
        back.type = ImageType.Sliced;
        back.raycastTarget = false;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        ThemeFeedback.Attach(button, back);
        award.button = button;
        var hover = root.gameObject.AddComponent<CardHover>();
        hover.selectable = button;
        hover.frame = edge;
        hover.body = body;

        const float icon = 112f;
        var picture = Img(Box(body, "Icon", new Vector2((awardSize.X - icon) / 2, 24), new Vector2(icon, icon)), Color.white);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        award.image = picture;
        award.nameText = Label(body, "Name", "", Theme.heading, Theme.ink, new Vector2(16, 144), new Vector2(awardSize.X - 32, 40), TextAnchor.MiddleCenter, FontWeight.Bold);
        award.nameText.raycastTarget = false;
        award.lineText = Label(body, "Line", "", Theme.small, Theme.ink, new Vector2(16, 192), new Vector2(awardSize.X - 32, 56), TextAnchor.UpperCenter);
        award.lineText.horizontalOverflow = HorizontalWrapMode.Wrap;
        award.lineText.raycastTarget = false;
        award.effectText = Label(body, "Effect", "", Theme.caption, Theme.secondary, new Vector2(16, 248), new Vector2(awardSize.X - 32, 32), TextAnchor.MiddleCenter);
        award.effectText.raycastTarget = false;
        return root.gameObject;
    }

    /// <summary>What taking <paramref name="effect"/>'s upgrade changes, in a line (two at most on a card).</summary>
    public static string EffectLine(UpgradEffect effect)
    {
        bool share = effect.stat is UpgradStat.patience or UpgradStat.wear;
        string b = share ? Whole(effect.before) : Number(effect.before), a = share ? Whole(effect.after) : Number(effect.after);
        string? stat = effect.stat switch
        {
            UpgradStat.topSpeed => "topSpeed",
            UpgradStat.acceleration => "acceleration",
            UpgradStat.capacity => effect.owner is Floor ? "floorCapacity" : "capacity",
            UpgradStat.patience => "patience",
            UpgradStat.wear => effect.levelAfter >= 2 ? "wearRepair" : "wearSkip",
            UpgradStat.accessibility => "accessibility",
            UpgradStat.newCar => "newCar",
            _ => null,
        };
        if (stat == null) return NowhereToGo;
        // One whole sentence per stat and owner, so that each language orders it as it needs.
        return effect.owner switch
        {
            _ when effect.stat == UpgradStat.newCar => Strings.Format("award.effect.newCar", ("before", b), ("after", a)),
            Elevator car => Strings.Format($"award.effect.{stat}.car", ("car", car.ID), ("before", b), ("after", a)),
            Floor floor => Strings.Format($"award.effect.{stat}.floor", ("floor", floor.GetID()), ("before", b), ("after", a)),
            _ => Strings.Format($"award.effect.{stat}", ("before", b), ("after", a)),
        };
    }

    public static string NowhereToGo => Strings.Get("award.nowhereToGo");

    private static string Number(float value) => value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private static string Whole(float value) => MathF.Round(value).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}

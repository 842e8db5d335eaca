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

    public const string Title = "新的一天：选一项升级";
    /// <summary>The heading of the tutorial's awards, which come in the middle of a day.</summary>
    public const string LessonTitle = "教学：选一项升级";
    public const string ToInventory = "加入升级库存";
    public const string NewCar = "新增一部电梯";

    /// <summary>The width of a row of <paramref name="cards"/> award cards.</summary>
    public static float RowWidth(int cards)
    {
        int n = Math.Max(1, cards);
        return n * awardSize.X + (n - 1) * gap;
    }

    /// <summary>The window's card for <paramref name="cards"/> award cards, with the day's briefing beside them.</summary>
    public static Vector2 CardSize(int cards) =>
        new(padding + RowWidth(cards) + padding + BriefingTemplate.width + padding, BriefingTemplate.windowHeight);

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
        award.briefing = BriefingTemplate.Build(assets, card, padding, rowWidth, padding + rowWidth + padding);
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
        string who = effect.owner switch
        {
            Elevator car => $"电梯 {car.ID} ",
            Floor floor => $"{floor.GetID()} 层",
            _ => "",
        };
        bool share = effect.stat is UpgradStat.patience or UpgradStat.wear;
        string b = share ? Whole(effect.before) : Number(effect.before), a = share ? Whole(effect.after) : Number(effect.after);
        return effect.stat switch
        {
            UpgradStat.topSpeed => $"{who}最高速度 {b} → {a}",
            UpgradStat.acceleration => $"{who}加速度 {b} → {a}",
            UpgradStat.capacity => effect.owner is Floor ? $"{who}容量 {b} → {a}" : $"{who}载客量 {b} → {a}",
            UpgradStat.patience => $"{who}耐心消耗 {b}% → {a}%",
            UpgradStat.wear => effect.levelAfter >= 2
                ? $"{who}损耗 {b}% → {a}%，可自动维修"
                : $"{who}损耗 {b}% → {a}%，跳过空站",
            UpgradStat.accessibility => $"{who}可载轮椅，载客量 {b} → {a}",
            UpgradStat.newCar => $"电梯 {b} → {a} 部",
            _ => NowhereToGo,
        };
    }

    public const string NowhereToGo = "电梯和楼层都已装满";

    private static string Number(float value) => value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private static string Whole(float value) => MathF.Round(value).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}

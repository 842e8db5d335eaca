using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The morning award's templates: a window of its own above the pages (below the top layer, where
/// the chosen card flies on), a card wide enough for the award's cards in a centred row, and the
/// award card itself: the upgrade's picture, its name and what taking it does.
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

    /// <summary>The window's card for <paramref name="cards"/> award cards.</summary>
    public static Vector2 CardSize(int cards)
    {
        int n = Math.Max(1, cards);
        return new Vector2(n * awardSize.X + (n - 1) * gap + 2 * padding, rowTop + awardSize.Y + padding);
    }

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

        var pool = Box(card, "Awards", new Vector2(padding, rowTop), new Vector2(size.X - 2 * padding, awardSize.Y));
        var row = pool.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = gap;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childControlWidth = row.childControlHeight = false;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        award.awardPool = pool;
        return root.gameObject;
    }

    /// <summary>One award card: a framed face in the page's colour that brightens under the pointer.</summary>
    public static GameObject BuildCard(AssetStore assets)
    {
        var root = TemplateRoot("AwardCard");
        root.sizeDelta = awardSize;
        // Centred, so that it shrinks on its own place as it flies.
        root.pivot = new Vector2(0.5f, 0.5f);
        var award = root.gameObject.AddComponent<UpgradAward>();

        var edge = Img(Fill(root, "Edge"), Theme.line);
        edge.sprite = assets.Load<Sprite>("Sprites/ui/card");
        edge.type = ImageType.Sliced;
        var face = RectTransform.Create("Face", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        face.offsetMin = new Vector2(Theme.stroke, Theme.stroke);
        face.offsetMax = new Vector2(-Theme.stroke, -Theme.stroke);
        var back = Img(face, Theme.page);
        back.sprite = edge.sprite;
        back.type = ImageType.Sliced;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        ThemeFeedback.Attach(button, back);
        award.button = button;

        const float icon = 128f;
        var picture = Img(Box(root, "Icon", new Vector2((awardSize.X - icon) / 2, 40), new Vector2(icon, icon)), Color.white);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        award.image = picture;
        award.nameText = Label(root, "Name", "", Theme.heading, Theme.ink, new Vector2(16, 192), new Vector2(awardSize.X - 32, 40), TextAnchor.MiddleCenter, FontWeight.Bold);
        award.nameText.raycastTarget = false;
        award.effectText = Label(root, "Effect", "", Theme.small, Theme.secondary, new Vector2(16, 240), new Vector2(awardSize.X - 32, 32), TextAnchor.MiddleCenter);
        award.effectText.raycastTarget = false;
        return root.gameObject;
    }
}

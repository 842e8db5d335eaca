using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The morning briefing inside the award window: on the right, the day's car trips by floor and hour
/// on a sequential scale with its legend, and under it the busiest hours; on the left, under the
/// cards, who is new today and each car's wear. Positions are from the window card's top-left.
/// </summary>
public static class BriefingTemplate
{
    /// <summary>The tallest a floor's row gets; a tall building's rows get thinner to fit <see cref="gridHeight"/>.</summary>
    public const float maxCellHeight = 40f;
    public const float gridHeight = 368f;
    public const float rowLabelWidth = 48f;
    /// <summary>The legend's column right of the grid (its labels may reach a little past it, into the padding).</summary>
    public const float legendWidth = 96f;
    public const int newsLines = 3;
    public const int carRows = 2;
    public const int carColumns = 2;
    public const float carRowHeight = 40f;

    // Texts.
    public static readonly TextKey GridTitle = new("briefing.gridTitle");
    public static readonly TextKey LegendTitle = new("briefing.legendTitle");
    /// <summary>The scale's steps; the first says "about one" in words, the rest are figures alike in both languages.</summary>
    public static readonly string[] LegendLabels = ["", "2–3", "4–7", "8–15", "16+"];
    public static readonly TextKey BusiestTitle = new("briefing.busiestTitle");
    public static readonly TextKey NewsTitle = new("briefing.newsTitle");
    public static readonly TextKey CarsTitle = new("briefing.carsTitle");
    public static string NoNews => Strings.Get("briefing.noNews");
    public static string NoTrips => Strings.Get("briefing.noTrips");

    /// <summary>
    /// The lower bound of each step of the scale, in trips (a cell below the first is left empty):
    /// about one, 2 to 3, 4 to 7, 8 to 15, 16 and more.
    /// </summary>
    public static readonly float[] steps = [0.3f, 1.5f, 3.5f, 7.5f, 15.5f];

    /// <summary>The step of the scale for <paramref name="trips"/>, or -1 for an empty cell.</summary>
    public static int Step(float trips)
    {
        int step = -1;
        for (int i = 0; i < steps.Length; i++)
            if (trips >= steps[i]) step = i;
        return step;
    }

    /// <summary>
    /// Builds the briefing into the award window's <paramref name="card"/>, laid out as
    /// <paramref name="layout"/> has it; <paramref name="left"/> is where the cards' column starts.
    /// </summary>
    public static BriefingUI Build(AssetStore assets, RectTransform card, float left, float leftWidth, AwardLayout layout, int cards)
    {
        var briefing = card.gameObject.AddComponent<BriefingUI>();
        var chip = assets.Load<Sprite>("Sprites/ui/chip");
        var pill = assets.Load<Sprite>("Sprites/ui/pill");
        var button = assets.Load<Sprite>("Sprites/ui/button");
        briefing.chipSprite = chip;
        briefing.pillSprite = pill;

        // The grid: its title with the day's totals, the floors' labels, the cells on the page's colour, the hours under it.
        briefing.gridTitle = Label(card, "GridTitle", GridTitle, Theme.body, Theme.ink, Vector2.Zero, new Vector2(1, 1), weight: FontWeight.Bold);
        briefing.totalText = Label(card, "GridTotal", "", Theme.small, Theme.secondary, Vector2.Zero, new Vector2(1, 1));
        briefing.rowLabels = Box(card, "FloorLabels", Vector2.Zero, new Vector2(rowLabelWidth - 8, gridHeight));
        var grid = Box(card, "Grid", Vector2.Zero, new Vector2(1, gridHeight));
        briefing.grid = grid;
        var back = Img(Box(grid, "Back", Vector2.Zero, new Vector2(1, gridHeight)), Theme.page);
        back.raycastTarget = false;
        briefing.gridBack = back;
        for (int h = 0; h < DayForecast.Hours; h += 3)
            Label(card, $"Hour{h:D2}", CachedNumbers.D2(h), Theme.caption, Theme.secondary, Vector2.Zero, new Vector2(1, 24), TextAnchor.UpperCenter).raycastTarget = false;
        Label(card, "HourUnit", Tr("briefing.hourUnit"), Theme.caption, Theme.secondary, Vector2.Zero, new Vector2(32, 24)).raycastTarget = false;

        // The legend: one swatch per step, each with the trips it stands for.
        Label(card, "LegendTitle", LegendTitle, Theme.caption, Theme.secondary, Vector2.Zero, new Vector2(88, 24)).raycastTarget = false;
        for (int i = 0; i < steps.Length; i++)
        {
            var swatch = Img(Box(card, $"Swatch{i}", Vector2.Zero, new Vector2(24, 24)), Theme.heat[i]);
            swatch.sprite = chip;
            swatch.type = ImageType.Sliced;
            swatch.raycastTarget = false;
            var swatchLabel = Label(card, $"SwatchLabel{i}", LegendLabels[i], Theme.caption, Theme.ink, Vector2.Zero, new Vector2(72, 24), TextAnchor.MiddleLeft);
            if (i == 0) LocalizedText.Bind(swatchLabel, "briefing.legendAboutOne");
            swatchLabel.raycastTarget = false;
        }

        // The busiest hours, under the grid.
        Label(card, "BusiestTitle", BusiestTitle, Theme.body, Theme.ink, Vector2.Zero, new Vector2(1, 32), weight: FontWeight.Bold).raycastTarget = false;
        briefing.busiest = new Text[DayForecast.BusiestCount];
        for (int i = 0; i < DayForecast.BusiestCount; i++)
        {
            var box = Box(card, $"Busy{i}", Vector2.Zero, new Vector2(1, 40));
            var face = Img(box, Theme.page);
            face.sprite = button;
            face.type = ImageType.Sliced;
            face.raycastTarget = false;
            briefing.busiest[i] = Label(box, "Text", "", Theme.small, Theme.ink, new Vector2(12, 0), new Vector2(1, 40), TextAnchor.MiddleCenter);
            briefing.busiest[i].raycastTarget = false;
        }

        // Under the cards: who is new today, then the cars.
        float newsTop = UpgradAwardTemplate.rowTop + UpgradAwardTemplate.awardSize.Y + 24;
        Label(card, "NewsTitle", NewsTitle, Theme.body, Theme.ink, new Vector2(left, newsTop), new Vector2(leftWidth, 32), weight: FontWeight.Bold).raycastTarget = false;
        briefing.news = new Text[newsLines];
        for (int i = 0; i < newsLines; i++)
        {
            briefing.news[i] = Label(card, $"News{i}", "", Theme.small, Theme.ink, new Vector2(left, newsTop + 36 + i * 28), new Vector2(leftWidth, 28), TextAnchor.MiddleLeft);
            briefing.news[i].raycastTarget = false;
        }
        float carsTop = newsTop + 36 + newsLines * 28 + 12;
        Label(card, "CarsTitle", CarsTitle, Theme.body, Theme.ink, new Vector2(left, carsTop), new Vector2(leftWidth, 32), weight: FontWeight.Bold).raycastTarget = false;
        briefing.carRows = Box(card, "Cars", new Vector2(left, carsTop + 40), new Vector2(leftWidth, carRows * carRowHeight));
        Arrange(card, briefing, layout, cards);
        return briefing;
    }

    /// <summary>True when the grid's title, in its box and language now, takes a second line.</summary>
    public static bool TitleWraps(BriefingUI briefing) =>
        briefing.gridTitle is { } title && title.horizontalOverflow == HorizontalWrapMode.Wrap && title.preferredHeight > 32f;

    /// <summary>Puts the grid's column where <paramref name="layout"/> has it, right of <paramref name="cards"/> award cards.</summary>
    public static void Arrange(RectTransform card, BriefingUI briefing, AwardLayout layout, int cards)
    {
        float right = layout.GridLeft(cards);
        float width = layout.GridColumnWidth;
        float top = UpgradAwardTemplate.rowTop;
        float cellWidth = layout.cellWidth;
        float cellsWidth = DayForecast.Hours * cellWidth;
        float gridTop = layout.gridTop;
        briefing.cellWidth = cellWidth;
        void Place(RectTransform? rt, Vector2 topLeft, Vector2 size)
        {
            if (rt == null) return;
            rt.anchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
            rt.sizeDelta = size;
        }
        RectTransform? Part(string name) => card.gameObject.Find(name)?.GetComponent<RectTransform>();

        Place(briefing.gridTitle?.rectTransform, new Vector2(right, top), new Vector2(width, layout.titleHeight));
        // A narrow column lets a long title take its second line.
        if (briefing.gridTitle != null) briefing.gridTitle.horizontalOverflow = layout.compact ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        // The day's totals right under the title, however many lines it took.
        float titleUsed = TitleWraps(briefing) ? layout.titleHeight : 32f;
        Place(briefing.totalText?.rectTransform, new Vector2(right, top + titleUsed), new Vector2(width, 28));
        Place(briefing.rowLabels, new Vector2(right, gridTop), new Vector2(rowLabelWidth - 8, gridHeight));
        Place(briefing.grid, new Vector2(right + rowLabelWidth, gridTop), new Vector2(cellsWidth, gridHeight));
        for (int h = 0; h < DayForecast.Hours; h += 3)
            Place(Part($"Hour{h:D2}"), new Vector2(right + rowLabelWidth + h * cellWidth - 12, gridTop + gridHeight + 4), new Vector2(cellWidth + 24, 24));
        Place(Part("HourUnit"), new Vector2(right + rowLabelWidth + cellsWidth + 4, gridTop + gridHeight + 4), new Vector2(32, 24));

        float legendX = right + rowLabelWidth + cellsWidth + layout.legendGap;
        Place(Part("LegendTitle"), new Vector2(legendX, gridTop), new Vector2(88, 24));
        for (int i = 0; i < steps.Length; i++)
        {
            float y = gridTop + 32 + i * 32;
            Place(Part($"Swatch{i}"), new Vector2(legendX, y), new Vector2(24, 24));
            Place(Part($"SwatchLabel{i}"), new Vector2(legendX + 32, y), new Vector2(72, 24));
        }

        // Side by side where the column is wide enough for their lines, else one under the other.
        float busyTop = gridTop + gridHeight + 40;
        Place(Part("BusiestTitle"), new Vector2(right, busyTop), new Vector2(width, 32));
        int count = briefing.busiest.Length;
        float chipWidth = layout.compact ? width : (width - 2 * 16) / count;
        for (int i = 0; i < count; i++)
        {
            var at = layout.compact ? new Vector2(right, busyTop + 40 + i * 48) : new Vector2(right + i * (chipWidth + 16), busyTop + 40);
            Place(briefing.busiest[i].rectTransform.parent, at, new Vector2(chipWidth, 40));
            Place(briefing.busiest[i].rectTransform, new Vector2(12, 0), new Vector2(chipWidth - 24, 40));
        }
    }
}

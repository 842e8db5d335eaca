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
    /// <summary>The width of the grid's column, right of the cards.</summary>
    public const float width = 760f;
    /// <summary>The window's height with the briefing.</summary>
    public const float windowHeight = 712f;
    public const float cellWidth = 24f;
    /// <summary>The tallest a floor's row gets; a tall building's rows get thinner to fit <see cref="gridHeight"/>.</summary>
    public const float maxCellHeight = 40f;
    public const float gridHeight = 368f;
    public const float rowLabelWidth = 48f;
    public const float gridTop = 168f;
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

    /// <summary>Builds the briefing into the award window's <paramref name="card"/>; <paramref name="left"/> is where the cards' column starts, <paramref name="right"/> where the grid's does.</summary>
    public static BriefingUI Build(AssetStore assets, RectTransform card, float left, float leftWidth, float right)
    {
        var briefing = card.gameObject.AddComponent<BriefingUI>();
        var chip = assets.Load<Sprite>("Sprites/ui/chip");
        var pill = assets.Load<Sprite>("Sprites/ui/pill");
        var button = assets.Load<Sprite>("Sprites/ui/button");
        briefing.chipSprite = chip;
        briefing.pillSprite = pill;

        // The grid: its title with the day's totals, the floors' labels, the cells on the page's colour, the hours under it.
        briefing.gridTitle = Label(card, "GridTitle", GridTitle, Theme.body, Theme.ink, new Vector2(right, UpgradAwardTemplate.rowTop), new Vector2(width, 32), weight: FontWeight.Bold);
        briefing.totalText = Label(card, "GridTotal", "", Theme.small, Theme.secondary, new Vector2(right, UpgradAwardTemplate.rowTop + 32), new Vector2(width, 28));
        float cellsWidth = DayForecast.Hours * cellWidth;
        briefing.rowLabels = Box(card, "FloorLabels", new Vector2(right, gridTop), new Vector2(rowLabelWidth - 8, gridHeight));
        var grid = Box(card, "Grid", new Vector2(right + rowLabelWidth, gridTop), new Vector2(cellsWidth, gridHeight));
        briefing.grid = grid;
        var back = Img(Box(grid, "Back", Vector2.Zero, new Vector2(cellsWidth, gridHeight)), Theme.page);
        back.raycastTarget = false;
        briefing.gridBack = back;
        for (int h = 0; h < DayForecast.Hours; h += 3)
        {
            var label = Label(card, $"Hour{h:D2}", CachedNumbers.D2(h), Theme.caption, Theme.secondary,
                new Vector2(right + rowLabelWidth + h * cellWidth - 12, gridTop + gridHeight + 4), new Vector2(cellWidth + 24, 24), TextAnchor.UpperCenter);
            label.raycastTarget = false;
        }
        var hourUnit = Label(card, "HourUnit", Tr("briefing.hourUnit"), Theme.caption, Theme.secondary, new Vector2(right + rowLabelWidth + cellsWidth + 4, gridTop + gridHeight + 4), new Vector2(32, 24));
        hourUnit.raycastTarget = false;

        // The legend: one swatch per step, each with the trips it stands for.
        float legendX = right + rowLabelWidth + cellsWidth + 40;
        Label(card, "LegendTitle", LegendTitle, Theme.caption, Theme.secondary, new Vector2(legendX, gridTop), new Vector2(88, 24)).raycastTarget = false;
        for (int i = 0; i < steps.Length; i++)
        {
            float y = gridTop + 32 + i * 32;
            var swatch = Img(Box(card, $"Swatch{i}", new Vector2(legendX, y), new Vector2(24, 24)), Theme.heat[i]);
            swatch.sprite = chip;
            swatch.type = ImageType.Sliced;
            swatch.raycastTarget = false;
            var swatchLabel = Label(card, $"SwatchLabel{i}", LegendLabels[i], Theme.caption, Theme.ink, new Vector2(legendX + 32, y), new Vector2(72, 24), TextAnchor.MiddleLeft);
            if (i == 0) LocalizedText.Bind(swatchLabel, "briefing.legendAboutOne");
            swatchLabel.raycastTarget = false;
        }

        // The busiest hours, in a row under the grid.
        float busyTop = gridTop + gridHeight + 40;
        Label(card, "BusiestTitle", BusiestTitle, Theme.body, Theme.ink, new Vector2(right, busyTop), new Vector2(width, 32), weight: FontWeight.Bold).raycastTarget = false;
        briefing.busiest = new Text[DayForecast.BusiestCount];
        float chipWidth = (width - 2 * 16) / DayForecast.BusiestCount;
        for (int i = 0; i < DayForecast.BusiestCount; i++)
        {
            var box = Box(card, $"Busy{i}", new Vector2(right + i * (chipWidth + 16), busyTop + 40), new Vector2(chipWidth, 40));
            var face = Img(box, Theme.page);
            face.sprite = button;
            face.type = ImageType.Sliced;
            face.raycastTarget = false;
            briefing.busiest[i] = Label(box, "Text", "", Theme.small, Theme.ink, new Vector2(12, 0), new Vector2(chipWidth - 24, 40), TextAnchor.MiddleCenter);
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
        return briefing;
    }
}

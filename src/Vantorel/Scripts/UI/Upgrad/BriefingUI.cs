using System.Globalization;
using System.Numerics;
using System.Text;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The morning briefing beside the award's cards, a view over the building's <see cref="DayForecast"/>:
/// filled once when the award opens, from the plans everyone made at midnight.
/// </summary>
public sealed class BriefingUI : SceneComponent, IPaletteListener
{
    public Text? gridTitle;
    public Text? totalText;
    public RectTransform? rowLabels;
    public RectTransform? grid;
    public Image? gridBack;
    public Text[] busiest = [];
    public Text[] news = [];
    public RectTransform? carRows;
    public Sprite? chipSprite;
    public Sprite? pillSprite;
    /// <summary>The width of an hour's column, as the window's layout has it.</summary>
    public float cellWidth = 24f;

    private Building? shown;

    /// <summary>The day's cells as shown, bottom floor first: the step of the scale of each floor and hour (-1 empty).</summary>
    public int[] Steps { get; private set; } = [];

    /// <summary>The height each floor's row got.</summary>
    public float CellHeight { get; private set; }

    public DayForecast? Forecast { get; private set; }

    /// <summary>Tells the day ahead of <paramref name="building"/>, as it stands now.</summary>
    public void Show(Building building)
    {
        var forecast = building.forecast;
        forecast.Compute(building);
        Forecast = forecast;
        shown = building;
        FillGrid(building, forecast);
        FillBusiest(forecast);
        FillNews(forecast);
        FillCars(forecast);
    }

    /// <summary>Lays the day's cells out again for a new <see cref="cellWidth"/>, once the day has been shown.</summary>
    public void RefillGrid()
    {
        if (shown != null && Forecast != null) FillGrid(shown, Forecast);
    }

    /// <summary>The cars' chips in the new palette's car colours, each letter in what reads on its chip.</summary>
    public void OnPaletteChanged()
    {
        if (carRows == null) return;
        foreach (var chip in carRows.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (chip.gameObject.name != "Chip" || chip.rectTransform.parent?.gameObject.name is not { Length: > 3 } row) continue;
            var colour = Theme.CarColor(row[3]);
            chip.color = colour;
            foreach (var letter in chip.GetComponentsInChildren<Text>(includeInactive: true)) letter.color = Theme.TextOn(colour);
        }
    }

    private static string Whole(float value) => MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);

    private void FillGrid(Building building, DayForecast f)
    {
        if (totalText != null)
            totalText.text = f.TotalTrips < 0.5f && f.StairTrips < 0.5f
                ? BriefingTemplate.NoTrips
                : Strings.Format("briefing.totalTrips", ("trips", Whole(f.TotalTrips)), ("stairs", Whole(f.StairTrips)));
        if (grid == null || rowLabels == null || gridBack == null) return;
        // A second fill (the window's layout changed) starts from the empty grid.
        foreach (var child in grid.gameObject.Children.ToArray())
            if (child != gridBack.gameObject) Destroy(child);
        foreach (var child in rowLabels.gameObject.Children.ToArray()) Destroy(child);
        int floors = f.FloorCount;
        float cellW = cellWidth;
        float cellH = MathF.Max(2f, MathF.Min(BriefingTemplate.maxCellHeight, MathF.Floor(BriefingTemplate.gridHeight / Math.Max(1, floors))));
        CellHeight = cellH;
        float height = cellH * floors;
        float top = BriefingTemplate.gridHeight - height;
        var back = gridBack.rectTransform;
        back.anchoredPosition = new Vector2(0f, -top);
        back.sizeDelta = new Vector2(DayForecast.Hours * cellW, height);

        Steps = new int[floors * DayForecast.Hours];
        // Thin rows keep a gap of one unit; roomy ones two, so that the cells read as tiles.
        float gap = cellH >= 12f ? 2f : 1f;
        for (int floor = 0; floor < floors; floor++)
        {
            float y = top + (floors - 1 - floor) * cellH;
            for (int h = 0; h < DayForecast.Hours; h++)
            {
                int step = BriefingTemplate.Step(f.Trips(floor, h));
                Steps[floor * DayForecast.Hours + h] = step;
                if (step < 0) continue;
                var cell = Img(Box(grid, "Cell", new Vector2(h * cellW + gap / 2, y + gap / 2), new Vector2(cellW - gap, cellH - gap)), Theme.heat[step]);
                cell.raycastTarget = false;
            }
        }

        // Every floor's number while the rows are tall enough for it, else every second, fifth…
        int every = (int)MathF.Ceiling(20f / cellH);
        if (every > 2 && every < 5) every = 5;
        else if (every > 5) every = (int)MathF.Ceiling(every / 5f) * 5;
        for (int floor = 0; floor < floors; floor += every)
        {
            float y = top + (floors - 1 - floor) * cellH + cellH / 2;
            var label = Label(rowLabels, "Floor", building.floors[floor].GetID(), Theme.caption, Theme.secondary,
                new Vector2(0, y - 12), new Vector2(rowLabels.sizeDelta.X, 24), TextAnchor.MiddleRight);
            label.raycastTarget = false;
        }
    }

    private void FillBusiest(DayForecast f)
    {
        for (int i = 0; i < busiest.Length; i++)
        {
            var text = busiest[i];
            var chip = text.rectTransform.parent!.gameObject;
            if (i >= f.Busiest.Count)
            {
                chip.SetActive(false);
                continue;
            }
            var hour = f.Busiest[i];
            text.text = Strings.Plural(hour.MainDirection > 0 ? "briefing.busiestUp" : "briefing.busiestDown", (long)MathF.Round(hour.trips),
                ("hour", CachedNumbers.D2(hour.hour)));
        }
    }

    private void FillNews(DayForecast f)
    {
        var lines = new List<string>();
        var kinds = new StringBuilder();
        for (int i = 0; i < f.News.Count; i++)
        {
            var item = f.News[i];
            if (item.isNewFloor)
            {
                // The floor's kinds of people on one line, each a whole phrase of the table's.
                kinds.Clear();
                for (; i < f.News.Count && f.News[i].isNewFloor && f.News[i].floor == item.floor; i++)
                {
                    var n = f.News[i];
                    if (n.kind == null) continue;
                    if (kinds.Length > 0) kinds.Append(Strings.Get("briefing.listSeparator"));
                    kinds.Append(KindPhrase(n));
                }
                i--;
                var floor = item.floor!.GetID();
                lines.Add(kinds.Length == 0
                    ? Strings.Format("briefing.newFloor", ("floor", floor))
                    : Strings.Format("briefing.newFloorWith", ("floor", floor), ("kinds", kinds.ToString())));
            }
            else if (item.kind != null)
            {
                var kind = KindName(item.kind);
                lines.Add(item.floor != null
                    ? Strings.Format("briefing.arrivalsOnFloor", ("floor", item.floor.GetID()), ("kind", kind), ("perDay", Whole(item.perDay)))
                    : Strings.Format("briefing.arrivals", ("kind", kind), ("perDay", Whole(item.perDay))));
            }
        }
        if (lines.Count == 0) lines.Add(BriefingTemplate.NoNews);
        if (lines.Count > news.Length)
        {
            int more = lines.Count - news.Length + 1;
            lines.RemoveRange(news.Length - 1, lines.Count - news.Length + 1);
            lines.Add(Strings.Plural("briefing.more", more));
        }
        for (int i = 0; i < news.Length; i++) news[i].text = i < lines.Count ? lines[i] : "";
    }

    private void FillCars(DayForecast f)
    {
        if (carRows == null) return;
        int shown = Math.Min(f.Cars.Count, BriefingTemplate.carRows * BriefingTemplate.carColumns);
        float columnWidth = carRows.sizeDelta.X / BriefingTemplate.carColumns;
        for (int i = 0; i < shown; i++)
        {
            var outlook = f.Cars[i];
            var car = outlook.car;
            var at = new Vector2(i % BriefingTemplate.carColumns * columnWidth, i / BriefingTemplate.carColumns * BriefingTemplate.carRowHeight);
            var row = Box(carRows, "Car" + car.ID, at, new Vector2(columnWidth - 16, 32));

            var colour = Theme.CarColor(car.ID.Length > 0 ? car.ID[0] : 'A');
            var chip = Img(Box(row, "Chip", Vector2.Zero, new Vector2(32, 32)), colour);
            chip.sprite = chipSprite;
            chip.type = ImageType.Sliced;
            chip.raycastTarget = false;
            Label(chip.rectTransform, "Letter", car.ID, Theme.small, Theme.TextOn(colour), Vector2.Zero, new Vector2(32, 32), TextAnchor.MiddleCenter, FontWeight.Bold).raycastTarget = false;

            // The wear as a bar with its share written beside it: the bar's colour follows today's risk.
            const float bar = 96f;
            var track = Img(Box(row, "Wear", new Vector2(44, 10), new Vector2(bar, 12)), Theme.line);
            track.sprite = pillSprite;
            track.type = ImageType.Sliced;
            track.raycastTarget = false;
            float risk = outlook.Risk;
            var riskColour = risk >= 1f ? Theme.danger : risk >= 0.6f ? Theme.caution : Theme.good;
            if (outlook.wear > 0.005f)
            {
                var fill = Img(Box(track.rectTransform, "Fill", Vector2.Zero, new Vector2(MathF.Max(12f, bar * outlook.wear), 12)), riskColour);
                fill.sprite = pillSprite;
                fill.type = ImageType.Sliced;
                fill.raycastTarget = false;
            }
            Label(row, "Share", $"{Whole(outlook.wear * 100f)}%", Theme.small, Theme.ink, new Vector2(148, 0), new Vector2(56, 32), TextAnchor.MiddleLeft).raycastTarget = false;
            Label(row, "Risk", RiskLine(outlook), Theme.small, risk >= 1f ? Theme.danger : Theme.ink, new Vector2(204, 0), new Vector2(columnWidth - 16 - 204, 32), TextAnchor.MiddleLeft).raycastTarget = false;
        }
    }

    /// <summary>What today may do to the car, in words (never by the bar's colour alone).</summary>
    public static string RiskLine(CarOutlook outlook)
    {
        var wear = outlook.car.brokenManager;
        if (wear.isBroken) return Strings.Get("briefing.broken");
        if (wear.isFixing) return Strings.Get("briefing.repairing");
        if (!outlook.UseKnown) return Strings.Get("briefing.useUnknown");
        if (outlook.breakdownHour >= 0) return Strings.Format("briefing.riskBreakdown", ("hour", CachedNumbers.D2(outlook.breakdownHour)));
        var percent = ("percent", Whole(outlook.dayUse * 100f));
        if (outlook.Risk >= 1f) return Strings.Format("briefing.riskHigh", percent);
        return Strings.Format(outlook.Risk >= 0.6f ? "briefing.riskMedium" : "briefing.riskLow", percent);
    }

    /// <summary>A kind of people's name in the current language.</summary>
    private static string KindName(PassengerData kind) => Strings.Record(kind.nameKey, kind.ID);

    /// <summary>A kind that comes with a new floor: how many at once and how many a day after.</summary>
    private static string KindPhrase(ForecastNews n)
    {
        var kind = KindName(n.kind!);
        bool daily = n.perDay >= 0.5f;
        if (n.people > 0)
            return daily
                ? Strings.Format("briefing.kindPeopleThenDaily", ("kind", kind), ("people", n.people.ToString(CultureInfo.InvariantCulture)), ("perDay", Whole(n.perDay)))
                : Strings.Format("briefing.kindPeople", ("kind", kind), ("people", n.people.ToString(CultureInfo.InvariantCulture)));
        return daily ? Strings.Format("briefing.kindDaily", ("kind", kind), ("perDay", Whole(n.perDay))) : kind;
    }
}

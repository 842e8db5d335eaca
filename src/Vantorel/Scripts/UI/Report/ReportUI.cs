/*
 * Builds a scrolling report from a building's recorded hours, waits, cars and anger cases. Show
 * clears the body, then runs down the page with a y that grows downward: notes first, then
 * deliveries beside the histogram, cars beside the heat map, and the case cards. Each part draws
 * itself at the y it is given and returns its bottom edge, from which Show places the next row and
 * finally sizes the body. The figures drawn are also kept in properties for reading back. The
 * buttons' methods rely on the building kept by Show and share one closing flag, so a window on
 * its way out ignores further clicks.
 */
using System.Globalization;
using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.UI;

/// <summary>
/// The report of a lost run, a view over the building's <see cref="RunRecorder"/>: deliveries per
/// hour, the waits' histogram with its median and 90th percentile, a row per car, a floor × hour map
/// of the waits, and a card per angry passenger telling its case, each with a look at the building
/// at that moment. Filled once as it opens; what the run did not record is said, not drawn empty.
/// </summary>
public sealed class ReportUI : SceneComponent
{
    /// <summary>
    /// May be left unset: Show then skips the line with the best score and still fills the rest.
    /// </summary>
    public Text? best;
    public RectTransform? body;
    public ScrollRect? scroll;
    /// <summary>
    /// Drawn sliced, so the one sprite serves both the small car badges and the wide case cards.
    /// </summary>
    public Sprite? chip;
    public Sprite? button;
    /// <summary>The window that shows the building at an anger's moment.</summary>
    public GameObject? moment;

    /// <summary>At most this many bars: a longer run puts several hours in each.</summary>
    public const int MaxBars = 48;
    /// <summary>At most this many columns in the heat map.</summary>
    public const int MaxColumns = 24;
    /// <summary>
    /// The bars and the histogram fill exactly this height; the heat map aims at it but may come
    /// out shorter or taller, as its cells have a smallest and a largest height.
    /// </summary>
    public const float ChartHeight = 176;
    /// <summary>The heat map's steps, in game seconds of mean wait: below 10, 20, 30, 45, and longer.</summary>
    public static readonly float[] HeatSteps = [10f, 20f, 30f, 45f];

    /// <summary>
    /// These sentences are looked up at each access rather than stored. Those passed to Say also
    /// end up in Missing, so a reader can compare the two.
    /// </summary>
    public static string NoDeliveries => Strings.Get("report.noDeliveries");
    public static string NoWaits => Strings.Get("report.noWaits");
    public static string NoHours => Strings.Get("report.noHours");
    public static string NoCars => Strings.Get("report.noCars");
    public static string NoFloorHours => Strings.Get("report.noFloorHours");
    public static string NoCases => Strings.Get("report.noCases");
    public static string FromOldSave => Strings.Get("report.fromOldSave");
    public static string CutToWeek => Strings.Get("report.cutToWeek");
    public static string OlderThanRing => Strings.Get("report.olderThanRing");

    // What was drawn, for the tests that read it back from the draw list.
    /// <summary>The deliveries of each bar, in order; empty when no bars were drawn.</summary>
    public int[] BarValues { get; private set; } = [];
    /// <summary>The hours each bar (and each heat-map column) holds, and the first hour drawn.</summary>
    public int HoursPerBar { get; private set; } = 1;
    /// <summary>
    /// Kept apart from HoursPerBar because the limits differ: 40 hours fit in 48 bars at one hour
    /// each, but need two hours per column to stay within 24 columns.
    /// </summary>
    public int HoursPerColumn { get; private set; } = 1;
    public int FirstHour { get; private set; }
    public RectTransform? BarPlot { get; private set; }
    /// <summary>
    /// Set back to null at the start of each fill, so null afterwards means that the histogram was
    /// left out.
    /// </summary>
    public RectTransform? HistogramPlot { get; private set; }
    public RectTransform? HeatPlot { get; private set; }
    /// <summary>The heat map's cells as drawn, bottom floor first: the step of the scale (-1 none).</summary>
    public int[] HeatCells { get; private set; } = [];
    /// <summary>
    /// The row count for HeatCells: floor f, column c is at f * HeatColumns + c. Both counts are
    /// set even when the map itself is left out and HeatCells stays empty.
    /// </summary>
    public int HeatFloors { get; private set; }
    public int HeatColumns { get; private set; }
    /// <summary>The sentences of the angry passengers' cards, in order.</summary>
    public List<string> CaseSentences { get; } = new();
    /// <summary>What the report says its records lack, over the charts.</summary>
    public List<string> Notes { get; private set; } = new();
    /// <summary>Each chart that was left out, by the sentence said in its place.</summary>
    public List<string> Missing { get; } = new();

    /// <summary>
    /// The building last given to Show; null until then, which makes ShowMoment and PlayAgain do
    /// nothing.
    /// </summary>
    private Building? building;
    /// <summary>
    /// Set by Close and PlayAgain and not cleared again here: once the window is leaving, its
    /// buttons' methods return at once.
    /// </summary>
    private bool closing;

    /// <summary>
    /// With no current building the report stays unfilled until someone calls Show.
    /// </summary>
    protected override void Awake()
    {
        if (GameManager.buildingNow is { } b) Show(b);
    }

    /// <summary>Fills the report from <paramref name="b"/>'s recorder.</summary>
    public void Show(Building b)
    {
        building = b;
        // The building is stored before this check, so ShowMoment and PlayAgain work even without
        // a body to draw in.
        if (body == null) return;
        // Going from the last child to the first keeps the remaining indices valid even if a child
        // leaves the list as it is destroyed.
        for (int i = body.gameObject.ChildCount - 1; i >= 0; i--) Destroy(body.gameObject.GetChild(i));
        // These two lists are appended to while drawing, so a second Show would double them
        // without the clearing; Notes and the arrays are replaced whole.
        CaseSentences.Clear();
        Missing.Clear();
        var r = b.recorder;
        int run = b.arrivePassengerCount;
        // The stored score may be missing or lower than this run, so the larger of the two counts
        // as the best. With 120 stored and a run of 90 the best is 120; with nothing stored it is
        // 90.
        int top = GameManager.Instance.scores.TryGetValue(b.data, out var s) ? Math.Max(s, run) : run;
        // Because top is at least run, run >= top holds just when this run equals the best, a tie
        // with the stored score included. A run of 0 gets the plain wording.
        if (best != null)
            best.text = Strings.Format(run > 0 && run >= top ? "report.bestIsThis" : "report.best",
                ("best", top.ToString(CultureInfo.InvariantCulture)), ("run", run.ToString(CultureInfo.InvariantCulture)));
        var said = new List<string>();
        if (r.MissedEarlierPlay) said.Add(FromOldSave);
        // A full store alone does not prove a cut: a run of exactly HoursKept hours still starts
        // at RecordedFrom. The note needs the first held hour to have moved past it as well.
        // LastHour is negative while no hour has opened.
        if (r.LastHour >= 0 && r.LastHour - r.FirstHour + 1 >= RunRecorder.HoursKept && r.FirstHour > r.RecordedFrom) said.Add(CutToWeek);
        float y = 0;
        // What the run's records lack comes first, over the charts it bears on.
        foreach (var line in said)
        {
            var t = Label(body, "Note", line, Theme.small, Theme.secondary, new Vector2(0, y), new Vector2(ReportTemplate.BodyWidth, 28));
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            y += 32;
        }
        if (said.Count > 0) y += 16;
        Notes = said;
        // Both halves start at the same y, and the larger of their bottoms is taken, so the next
        // row clears the taller one even when the other is just a sentence.
        y = Math.Max(Deliveries(r, y), Histogram(r, y));
        y += 40;
        y = Math.Max(Cars(b, r, y), HeatMap(b, r, y));
        y += 40;
        y = Cases(r, y);
        // The height is known only after the last card, since cards grow with their text.
        body.sizeDelta = new Vector2(ReportTemplate.BodyWidth, y);
        body.anchoredPosition = Vector2.Zero;
    }

    // ---- the parts ----

    private static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private Text Heading(float x, float y, string text) =>
        Label(body!, "Heading", text, Theme.body, Theme.ink, new Vector2(x, y), new Vector2(ReportTemplate.ColumnWidth, 32), TextAnchor.MiddleLeft, FontWeight.Bold);

    /// <summary>
    /// Stands in for a chart that has nothing to show, and records the sentence in Missing. The box
    /// is 56 high, the amount callers add to get their bottom edge, so the two must change
    /// together.
    /// </summary>
    private Text Say(float x, float y, string text, float width = ReportTemplate.ColumnWidth)
    {
        Missing.Add(text);
        var t = Label(body!, "Missing", text, Theme.small, Theme.secondary, new Vector2(x, y), new Vector2(width, 56));
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    /// <summary>
    /// Takes a top-left corner, so bars that stand on a base line must be given ChartHeight minus
    /// their height as y.
    /// </summary>
    private static Image Quad(RectTransform parent, string name, Vector2 topLeft, Vector2 size, Color color)
    {
        var image = Img(Box(parent, name, topLeft, size), color);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Hours held, oldest first; none before the run's first hour opened.</summary>
    private static int HoursHeld(RunRecorder r) => r.LastHour < 0 ? 0 : r.LastHour - r.FirstHour + 1;

    /// <summary>The label under a time axis's column that starts at <paramref name="hour"/>: the day at midnight, else the hour.</summary>
    private static string HourName(int hour) => hour % 24 == 0
        ? Strings.Format("report.dayLabel", ("day", (hour / 24 + 1).ToString(CultureInfo.InvariantCulture)))
        : Strings.Format("report.hourLabel", ("hour", (hour % 24).ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Labels are children of the plot, with positions relative to it, and the columns are taken to
    /// span the full ColumnWidth. TimeAxisAt serves the narrower heat map.
    /// </summary>
    private void TimeAxis(RectTransform plot, float y, int first, int columns, int hoursPer)
    {
        float w = ReportTemplate.ColumnWidth / (float)columns;
        // Keeps the axis to six labels at most: 48 columns give a step of 8 and labels at 0, 8,
        // 16, 24, 32 and 40, while 7 columns give a step of 2 and four labels.
        int every = Math.Max(1, (int)MathF.Ceiling(columns / 6f));
        for (int c = 0; c < columns; c += every)
        {
            var t = Label(plot, "Hour", HourName(first + c * hoursPer), Theme.caption, Theme.secondary, new Vector2(c * w, y), new Vector2(96, 24));
            t.raycastTarget = false;
        }
    }

    private float Deliveries(RunRecorder r, float y)
    {
        Heading(0, y, Strings.Get("report.deliveries"));
        int hours = HoursHeld(r);
        int total = 0;
        // Summed before anything is drawn: a total above zero guarantees at least one bar above
        // zero, so the division by the highest bar further down cannot be by zero.
        for (int h = 0; h < hours; h++) total += r.BuildingHour(r.FirstHour + h).delivered;
        BarValues = [];
        if (hours == 0 || total == 0)
        {
            Say(0, y + 48, hours == 0 ? NoHours : NoDeliveries);
            return y + 48 + 56;
        }
        // Rounded up so that the bars stay within MaxBars: 100 hours give 3 per bar, since 2 would
        // need 50 bars.
        HoursPerBar = (int)MathF.Ceiling(hours / (float)MaxBars);
        FirstHour = r.FirstHour;
        // Integer division rounded up, so a last, partly filled bar is counted: 100 hours at 3
        // each make 34 bars, the last holding a single hour. Its value is not scaled up to a full
        // bar.
        int bars = (hours + HoursPerBar - 1) / HoursPerBar;
        var values = new int[bars];
        for (int h = 0; h < hours; h++) values[h / HoursPerBar] += r.BuildingHour(r.FirstHour + h).delivered;
        BarValues = values;
        int most = values.Max();
        var plot = Box(body!, "DeliveriesPlot", new Vector2(0, y + 48 + 32), new Vector2(ReportTemplate.ColumnWidth, ChartHeight));
        BarPlot = plot;
        Label(body!, "Most", HoursPerBar == 1
            ? Strings.Format("report.mostPerHour", ("most", most.ToString(CultureInfo.InvariantCulture)))
            : Strings.Format("report.mostPerHours", ("most", most.ToString(CultureInfo.InvariantCulture)), ("hours", HoursPerBar.ToString(CultureInfo.InvariantCulture))), Theme.caption, Theme.secondary, new Vector2(0, y + 48), new Vector2(ReportTemplate.ColumnWidth, 24));
        float w = ReportTemplate.ColumnWidth / (float)bars;
        // Bars narrower than 8 touch each other, as a gap of 2 would take too much of their width.
        float gap = w >= 8 ? 2 : 0;
        for (int i = 0; i < bars; i++)
        {
            // An empty bar gets no quad but keeps its 0 in BarValues, so positions there still
            // match hours.
            if (values[i] == 0) continue;
            // Scaled to the highest bar, which fills the chart: with a highest of 20, a bar of 5
            // is 44 of the 176 high.
            float height = values[i] / (float)most * ChartHeight;
            Quad(plot, "Bar", new Vector2(i * w + gap / 2, ChartHeight - height), new Vector2(w - gap, height), Theme.good);
        }
        Quad(plot, "Base", new Vector2(0, ChartHeight), new Vector2(ReportTemplate.ColumnWidth, Theme.stroke), Theme.ink);
        TimeAxis(plot, ChartHeight + 8, r.FirstHour, bars, HoursPerBar);
        // The caption line takes 32 under the 48 of the heading, and the last 40 leave room for
        // the hour labels below the base line.
        return y + 48 + 32 + ChartHeight + 40;
    }

    private float Histogram(RunRecorder r, float y)
    {
        float x = ReportTemplate.ColumnWidth + ReportTemplate.Gap;
        Heading(x, y, Strings.Get("report.waits"));
        var waits = r.waits;
        HistogramPlot = null;
        if (waits.Total == 0)
        {
            Say(x, y + 48, NoWaits);
            return y + 48 + 56;
        }
        float median = waits.Median, p90 = waits.Percentile(0.9f);
        int bins = waits.BinCount;
        // The seconds at the right end of the axis. The median and percentile marks are placed as
        // shares of it and clamped, so a value past the last bin is drawn at the edge instead of
        // outside the plot.
        float reach = bins * WaitHistogram.BinSeconds;
        var plot = Box(body!, "HistogramPlot", new Vector2(x, y + 48 + 32), new Vector2(ReportTemplate.ColumnWidth, ChartHeight));
        HistogramPlot = plot;
        Label(body!, "Marks", Strings.Format("report.waitMarks", ("median", N(median)), ("p90", N(p90)), ("total", waits.Total.ToString(CultureInfo.InvariantCulture))), Theme.caption, Theme.secondary,
            new Vector2(x, y + 48), new Vector2(ReportTemplate.ColumnWidth, 24));
        // Starts at 1 so that the heights below never divide by zero.
        int most = 1;
        for (int i = 0; i < bins; i++) most = Math.Max(most, waits.Count(i));
        float w = ReportTemplate.ColumnWidth / (float)bins;
        float gap = w >= 8 ? 2 : 0;
        for (int i = 0; i < bins; i++)
        {
            int n = waits.Count(i);
            if (n == 0) continue;
            float height = n / (float)most * ChartHeight;
            Quad(plot, "Bin", new Vector2(i * w + gap / 2, ChartHeight - height), new Vector2(w - gap, height), Theme.accent);
        }
        Quad(plot, "Base", new Vector2(0, ChartHeight), new Vector2(ReportTemplate.ColumnWidth, Theme.stroke), Theme.ink);
        // The median a solid ink line, the 90th percentile a dashed red one: told apart by their shape too.
        float mx = Math.Clamp(median / reach, 0f, 1f) * ReportTemplate.ColumnWidth;
        Quad(plot, "Median", new Vector2(mx - Theme.stroke / 2, 0), new Vector2(Theme.stroke, ChartHeight), Theme.ink);
        float px = Math.Clamp(p90 / reach, 0f, 1f) * ReportTemplate.ColumnWidth;
        // Dashes of 8 with gaps of 8: at a height of 176 that makes eleven, the last from 160 to
        // 168. The Min cuts a final dash short if the height is changed to one that ends inside
        // it.
        for (float d = 0; d < ChartHeight; d += 16)
            Quad(plot, "P90", new Vector2(px - Theme.stroke / 2, d), new Vector2(Theme.stroke, MathF.Min(8, ChartHeight - d)), Theme.danger);
        Label(plot, "Tag50", Strings.Get("report.median"), Theme.caption, Theme.ink, new Vector2(mx + 6, 0), new Vector2(64, 24)).raycastTarget = false;
        // Set 24 lower than the median's tag, so the two stay readable when both marks fall close
        // together.
        Label(plot, "Tag90", "90%", Theme.caption, Theme.danger, new Vector2(px + 6, 24), new Vector2(64, 24)).raycastTarget = false;
        Label(plot, "From", Strings.Format("report.seconds", ("n", "0")), Theme.caption, Theme.secondary, new Vector2(0, ChartHeight + 8), new Vector2(96, 24));
        Label(plot, "To", Strings.Format("report.seconds", ("n", N(reach))), Theme.caption, Theme.secondary, new Vector2(ReportTemplate.ColumnWidth - 96, ChartHeight + 8), new Vector2(96, 24), TextAnchor.UpperRight);
        return y + 48 + 32 + ChartHeight + 40;
    }

    /// <summary>A car's figures over every hour held.</summary>
    public static CarFigures CarRun(RunRecorder r, int car)
    {
        // Waits and people are summed apart, so a mean taken from the totals weighs each hour by
        // its people: 10 people with 100 seconds and 1 with 40 give 140 / 11, about 12.7, not the
        // 25 that averaging the hourly means would give.
        int carried = 0, stops = 0, ticks = 0, breakdowns = 0;
        float picked = 0, distance = 0, load = 0, peak = 0, broken = 0, resting = 0;
        int hours = HoursHeld(r);
        for (int h = 0; h < hours; h++)
        {
            var f = r.CarHour(car, r.FirstHour + h);
            carried += f.carried;
            picked += f.pickedWaitSeconds;
            stops += f.stops;
            distance += f.distance;
            ticks += f.ticks;
            load += f.loadShares;
            // A peak is the one figure that cannot be added up: the run's peak is the highest of
            // its hours.
            peak = MathF.Max(peak, f.peakLoad);
            broken += f.brokenSeconds;
            resting += f.restingSeconds;
            breakdowns += f.breakdowns;
        }
        // The arguments go by position and several share a type, so swapping two of them would
        // still compile and mix up the figures.
        return new CarFigures(carried, picked, stops, distance, ticks, load, peak, broken, resting, breakdowns);
    }

    /// <summary>
    /// Left edges of the table's columns, in the order of the heads in Cars. The share column needs
    /// the widest space: its bar and percentage reach 304 + 176 + 64 = 544, just short of the next
    /// column at 552.
    /// </summary>
    private static readonly float[] carColumns = [0, 64, 176, 304, 552, 616];

    private float Cars(Building b, RunRecorder r, float y)
    {
        Heading(0, y, Strings.Get("report.cars"));
        // The index c is used on both the recorder and the elevators, so the smaller count keeps
        // it valid in each.
        int cars = Math.Min(r.CarCount, b.elevators.Count);
        var figures = new CarFigures[cars];
        int all = 0, ticks = 0;
        for (int c = 0; c < cars; c++)
        {
            figures[c] = CarRun(r, c);
            all += figures[c].carried;
            ticks += figures[c].ticks;
        }
        // No ticks in any car means no recorded time, so the table would hold nothing but empty
        // figures.
        if (cars == 0 || ticks == 0)
        {
            Say(0, y + 48, NoCars);
            return y + 48 + 56;
        }
        string[] heads = [Strings.Get("report.headCar"), Strings.Get("report.headCarried"), Strings.Get("report.headWait"), Strings.Get("report.headShare"), Strings.Get("report.headBroken"), Strings.Get("report.headIdle")];
        for (int i = 0; i < heads.Length; i++)
            Label(body!, "Head", heads[i], Theme.caption, Theme.secondary, new Vector2(carColumns[i], y + 48), new Vector2(112, 24));
        float row = y + 48 + 32;
        for (int c = 0; c < cars; c++)
        {
            var f = figures[c];
            var letter = b.elevators[c].GetID();
            // The colour goes by the first character of the ID, with 'A' for an empty one, while
            // the badge shows the whole ID.
            var colour = Theme.CarColor(letter.Length > 0 ? letter[0] : 'A');
            var outline = Img(Box(body!, "Car", new Vector2(0, row + 4), new Vector2(32, 32)), Theme.carOutline);
            outline.sprite = chip;
            outline.type = ImageType.Sliced;
            outline.raycastTarget = false;
            // Inset by 2 on each side, which leaves the outline's colour visible as a border.
            var fill = Img(Box(outline.rectTransform, "Fill", new Vector2(2, 2), new Vector2(28, 28)), colour);
            fill.sprite = chip;
            fill.type = ImageType.Sliced;
            fill.raycastTarget = false;
            Label(outline.rectTransform, "Letter", letter, Theme.caption, Theme.TextOn(colour), Vector2.Zero, new Vector2(32, 32), TextAnchor.MiddleCenter, FontWeight.Bold);
            Label(body!, "Carried", Strings.Format("report.people", ("n", f.carried.ToString(CultureInfo.InvariantCulture))), Theme.small, Theme.ink, new Vector2(carColumns[1], row), new Vector2(104, 40), TextAnchor.MiddleLeft);
            // With nobody carried there is no mean wait, and a dash keeps that apart from a wait
            // of 0 seconds.
            Label(body!, "Wait", f.carried > 0 ? Strings.Format("report.seconds", ("n", N(f.MeanPickedWait))) : "—", Theme.small, Theme.ink, new Vector2(carColumns[2], row), new Vector2(120, 40), TextAnchor.MiddleLeft);
            // The car's part of all people carried, 0 when none were: 25 of 100 fills 42 of the
            // bar's 168 and reads 25%.
            float share = all > 0 ? f.carried / (float)all : 0f;
            Quad(body!, "ShareBack", new Vector2(carColumns[3], row + 14), new Vector2(168, 12), Theme.line);
            if (share > 0) Quad(body!, "Share", new Vector2(carColumns[3], row + 14), new Vector2(168 * share, 12), Theme.accent);
            Label(body!, "SharePct", $"{N(share * 100)}%", Theme.small, Theme.ink, new Vector2(carColumns[3] + 176, row), new Vector2(64, 40), TextAnchor.MiddleLeft);
            Label(body!, "Broken", Strings.Format("report.seconds", ("n", N(f.brokenSeconds))), Theme.small, f.brokenSeconds > 0 ? Theme.danger : Theme.ink, new Vector2(carColumns[4], row), new Vector2(64, 40), TextAnchor.MiddleLeft);
            // Ticks turned into seconds, so the resting time can be shown as a percentage of the
            // car's recorded time; without any there is a dash.
            float run = f.ticks * TimeManager.TickSeconds;
            Label(body!, "Idle", run > 0 ? $"{N(f.restingSeconds / run * 100)}%" : "—", Theme.small, Theme.ink, new Vector2(carColumns[5], row), new Vector2(48, 40), TextAnchor.MiddleLeft);
            row += 40;
        }
        return row;
    }

    /// <summary>The step of the heat scale for a mean wait, 0 the shortest.</summary>
    public static int HeatStep(float meanWait)
    {
        // A wait equal to a limit belongs to the longer step: 9.9 gives 0, 10 gives 1, and 45 or
        // more gives 4. The result can thus equal HeatSteps.Length, so Theme.heat needs one colour
        // more than there are limits.
        int step = 0;
        while (step < HeatSteps.Length && meanWait >= HeatSteps[step]) step++;
        return step;
    }

    private float HeatMap(Building b, RunRecorder r, float y)
    {
        float x = ReportTemplate.ColumnWidth + ReportTemplate.Gap;
        Heading(x, y, Strings.Get("report.heat"));
        int hours = HoursHeld(r);
        int floors = Math.Min(r.FloorCount, b.floors.Count);
        HeatCells = [];
        HeatPlot = null;
        HeatFloors = floors;
        // At least 1 even with no hours, because it is used as a divisor. With 50 hours it is 3,
        // which makes 17 columns, the last holding two hours.
        HoursPerColumn = Math.Max(1, (int)MathF.Ceiling(hours / (float)MaxColumns));
        int columns = hours == 0 ? 0 : (hours + HoursPerColumn - 1) / HoursPerColumn;
        HeatColumns = columns;
        // Each cell's deliveries, their waits and the angers, hour by hour added into its column.
        var delivered = new int[floors * Math.Max(1, columns)];
        var waited = new float[delivered.Length];
        var angers = new int[delivered.Length];
        bool any = false;
        for (int f = 0; f < floors; f++)
            for (int h = 0; h < hours; h++)
            {
                var p = r.FloorHour(f, r.FirstHour + h);
                // Rows are floors and columns are groups of hours. With 17 columns of 3 hours,
                // floor 2 at the eighth hour (h = 7) lands in 2 * 17 + 2 = 36. All three arrays
                // use this index.
                int at = f * columns + h / HoursPerColumn;
                delivered[at] += p.delivered;
                waited[at] += p.waitSeconds;
                angers[at] += p.angers;
                // Angers count too, so a run in which nobody was delivered but someone lost
                // patience still gets its map.
                any |= p.delivered > 0 || p.angers > 0;
            }
        if (floors == 0 || columns == 0 || !any)
        {
            Say(x, y + 48, hours == 0 ? NoHours : NoFloorHours);
            return y + 48 + 56;
        }
        const float labels = 48;
        float plotWidth = ReportTemplate.ColumnWidth - labels;
        // Shares the chart height among the floors in whole units, kept between 4 and 32: 4 floors
        // give 32, 10 give 17, and 60 give 4, which makes a map 240 high. The layout below
        // therefore uses cellH * floors, not ChartHeight.
        float cellH = MathF.Max(4f, MathF.Min(32f, MathF.Floor(ChartHeight / floors)));
        float cellW = plotWidth / columns;
        var plot = Box(body!, "HeatPlot", new Vector2(x + labels, y + 48 + 32), new Vector2(plotWidth, cellH * floors));
        HeatPlot = plot;
        Quad(plot, "Back", Vector2.Zero, new Vector2(plotWidth, cellH * floors), Theme.page);
        var cells = new int[floors * columns];
        float gap = cellH >= 12f && cellW >= 8f ? 2f : 0f;
        for (int f = 0; f < floors; f++)
        {
            // Floor 0 belongs at the bottom while y grows downward, so the rows are placed in
            // reverse.
            float top = (floors - 1 - f) * cellH;
            for (int c = 0; c < columns; c++)
            {
                int at = f * columns + c;
                // A cell whose people all turned angry waited their whole patience: the far end of the scale.
                int step = delivered[at] > 0 ? HeatStep(waited[at] / delivered[at]) : angers[at] > 0 ? HeatSteps.Length : -1;
                cells[at] = step;
                // A cell with neither deliveries nor angers is left undrawn and shows the
                // background behind it.
                if (step < 0) continue;
                Quad(plot, "Cell", new Vector2(c * cellW + gap / 2, top + gap / 2), new Vector2(cellW - gap, cellH - gap), Theme.heat[step]);
                // The mark is 8 by 8 in the cell's upper right corner, and is left out where cells
                // are too small to hold it beside their own colour.
                if (angers[at] > 0 && cellH >= 12f && cellW >= 10f)
                    Quad(plot, "Anger", new Vector2(c * cellW + cellW - gap / 2 - 8, top + gap / 2), new Vector2(8, 8), Theme.danger);
            }
        }
        HeatCells = cells;
        // Floor labels are 24 high, so floors are skipped until they no longer overlap: cells of
        // 17 label every second floor, cells of 4 every sixth.
        int every = (int)MathF.Ceiling(24f / cellH);
        for (int f = 0; f < floors; f += every)
            Label(body!, "Floor", b.floors[f].GetID(), Theme.caption, Theme.secondary, new Vector2(x, y + 48 + 32 + (floors - 1 - f) * cellH + cellH / 2 - 12), new Vector2(labels - 8, 24), TextAnchor.MiddleRight);
        float below = y + 48 + 32 + cellH * floors;
        TimeAxisAt(x + labels, below + 8, plotWidth, r.FirstHour, columns, HoursPerColumn);
        // The legend: the scale's steps and the anger mark.
        float ly = below + 40;
        Label(body!, "LegendTitle", Strings.Get("report.waitSeconds"), Theme.caption, Theme.secondary, new Vector2(x, ly), new Vector2(96, 24));
        // Written by hand, so these must be changed along with HeatSteps; the position of each
        // also picks its colour from Theme.heat.
        string[] steps = ["<10", "10–20", "20–30", "30–45", "45+"];
        for (int i = 0; i < steps.Length; i++)
        {
            float sx = x + 96 + i * 96;
            Quad(body!, "Swatch", new Vector2(sx, ly + 2), new Vector2(20, 20), Theme.heat[i]);
            Label(body!, "Step", steps[i], Theme.caption, Theme.secondary, new Vector2(sx + 24, ly), new Vector2(72, 24));
        }
        Label(body!, "AngerKey", Strings.Get("report.angerKey"), Theme.caption, Theme.danger, new Vector2(x, ly + 28), new Vector2(200, 24));
        return ly + 56;
    }

    /// <summary>
    /// Follows the same six-label rule as TimeAxis, but places its labels on the body and for any
    /// width, because the heat map gives up its left 48 to the floor labels.
    /// </summary>
    private void TimeAxisAt(float x, float y, float width, int first, int columns, int hoursPer)
    {
        float w = width / columns;
        int every = Math.Max(1, (int)MathF.Ceiling(columns / 6f));
        for (int c = 0; c < columns; c += every)
            Label(body!, "Hour", HourName(first + c * hoursPer), Theme.caption, Theme.secondary, new Vector2(x + c * w, y), new Vector2(96, 24));
    }

    /// <summary>
    /// The smallest distance from one card to the next: 16 of it is the gap, so a card is at least
    /// 128 high.
    /// </summary>
    public const float CaseHeight = 144;

    private float Cases(RunRecorder r, float y)
    {
        var cases = r.Cases;
        Label(body!, "Heading", cases.Count > 0 ? Strings.Plural("report.casesCount", cases.Count) : Strings.Get("report.cases"), Theme.body, Theme.ink, new Vector2(0, y), new Vector2(ReportTemplate.BodyWidth, 32), TextAnchor.MiddleLeft, FontWeight.Bold);
        y += 48;
        if (cases.Count == 0)
        {
            Say(0, y, NoCases, ReportTemplate.BodyWidth);
            return y + 56;
        }
        for (int i = 0; i < cases.Count; i++)
        {
            var c = cases[i];
            var card = Box(body!, $"Case{i + 1}", new Vector2(0, y), new Vector2(ReportTemplate.BodyWidth, CaseHeight - 16));
            var back = Img(card, Theme.page);
            back.sprite = chip;
            back.type = ImageType.Sliced;
            back.raycastTarget = false;
            var t = c.Time;
            // The case and its day are both counted from 0 here and shown from 1.
            Label(card, "When", Strings.Format("report.caseWhen", ("n", (i + 1).ToString(CultureInfo.InvariantCulture)), ("day", (c.Day + 1).ToString(CultureInfo.InvariantCulture)), ("time", CachedNumbers.D2(t.hours) + ":" + CachedNumbers.D2(t.seconds))), Theme.small, Theme.secondary,
                new Vector2(24, 16), new Vector2(600, 24));
            string sentence = CaseText.Of(c);
            CaseSentences.Add(sentence);
            // The width leaves the right side free for the 240-wide button or its replacement
            // text, with margins of 24 around it.
            var text = Label(card, "Sentence", sentence, Theme.body, Theme.ink, new Vector2(24, 48), new Vector2(ReportTemplate.BodyWidth - 24 - 24 - 240 - 24, 72));
            // Wrapping and line spacing have to be set before preferredHeight is read below, as
            // both bear on how tall the text becomes.
            text.horizontalOverflow = HorizontalWrapMode.Wrap;
            text.lineSpacing = 1.2f;
            // A case with many cars takes more lines: its card grows to hold them all.
            float height = MathF.Max(CaseHeight - 16, 48 + MathF.Ceiling(text.preferredHeight / Theme.grid) * Theme.grid + 16);
            // The card was created at its smallest size because its height depends on the text
            // inside it; it gets its real height now, before the button is centred on it.
            card.sizeDelta = new Vector2(ReportTemplate.BodyWidth, height);
            // What remains of the card under the 48 above the sentence and the 16 below it.
            text.rectTransform.sizeDelta = new Vector2(text.rectTransform.sizeDelta.X, height - 48 - 16);
            // A negative index means the ring no longer holds this case's moment, so a sentence
            // takes the button's place.
            if (r.RingIndexOf(c) >= 0)
            {
                var look = MakeButton(card, "Moment", Tr("report.seeMoment"), new Vector2(ReportTemplate.BodyWidth - 24 - 240, (height - 56) / 2), false, button!);
                // Each pass of the loop has its own variable, so every button opens the moment of
                // its own card.
                var shown = c;
                look.onClick.AddListener(() => ShowMoment(shown));
            }
            else
            {
                var old = Label(card, "TooOld", OlderThanRing, Theme.small, Theme.secondary, new Vector2(ReportTemplate.BodyWidth - 24 - 240, 24), new Vector2(240, 80));
                old.horizontalOverflow = HorizontalWrapMode.Wrap;
            }
            // Uses the grown height, so a long case pushes the later cards down instead of running
            // into them.
            y += height + 16;
        }
        return y;
    }

    // ---- the buttons ----

    /// <summary>Opens the building as it stood when <paramref name="c"/>'s passenger turned angry, over the report.</summary>
    public MomentUI? ShowMoment(AngerCase c)
    {
        if (moment == null || building == null || closing) return null;
        var window = Instantiate(moment);
        var ui = window.GetComponent<MomentUI>();
        ui?.Show(building, c);
        return ui;
    }

    /// <summary>Back to the results window under it.</summary>
    public void Close()
    {
        if (closing) return;
        closing = true;
        PanelUI.CloseWindow(gameObject);
    }

    /// <summary>The same building anew: the report and the results close, and a new run of it begins.</summary>
    public void PlayAgain()
    {
        if (closing || building == null) return;
        closing = true;
        var manager = GameManager.Instance;
        // Set before the page change starts, so whatever that brings up finds the same building
        // and a new run rather than a load.
        manager.buildingData = building.data;
        manager.isLoad = false;
        // Returns time to normal speed, so the new run does not take over the speed or pause the
        // lost one ended with.
        Host.Time.timeScale = 1f;
        // Run by the manager and not by this component, whose window is closed a few lines below
        // while the page is still changing.
        manager.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage));
        foreach (var results in Host.Scene.FindObjectsOfType<EndWarm>()) results.Leave();
        PanelUI.CloseWindow(gameObject);
    }
}

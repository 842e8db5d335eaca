/*
 * Plays the clinic to a loss, opens the report and compares the quads and texts it draws with the
 * figures of the building's recorder. LostRun does the playing in its constructor; Lost adds the
 * click on the report button, while tests that alter a case do so before making that click
 * themselves. Positions are in world coordinates with y growing upward, so yMin is a rectangle's
 * lower edge. Expected values are worked out from the recorder on the spot, not written down, so
 * they follow whatever the scripted run produced.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Report;

/// <summary>
/// What the report of a lost run draws, read back from the frame's draw list and set against the
/// recorder's own figures: the clinic from 09:00, lost by the scripted player (car A round every
/// floor but the top one, cars B and C idle).
/// </summary>
public class ReportContentTests
{
    /// <summary>
    /// The caller owns the returned run and disposes it, which also closes its world.
    /// </summary>
    private static LostRun Lost()
    {
        var run = new LostRun("clinic", start: "0:09:00");
        run.Click("OpenReport");
        // The click only opens the window; the frames after it let the report lay itself out and
        // reach the draw list.
        run.host.RunFrames(2);
        Assert.NotNull(run.Report);
        return run;
    }

    [Fact]
    public void Each_bar_stands_as_high_as_its_hours_deliveries_against_the_busiest()
    {
        using var run = Lost();
        var r = run.building.recorder;
        var report = run.Report!;
        Assert.Equal(1, report.HoursPerBar);
        // Both end hours are included, hence the + 1: hours 9 to 11 give three bars.
        var want = Enumerable.Range(r.FirstHour, r.LastHour - r.FirstHour + 1).Select(h => r.BuildingHour(h).delivered).ToArray();
        // Keeps the test from passing on an empty chart, and the division by the busiest hour
        // below from dividing by zero.
        Assert.True(want.Sum() > 0, "the scripted run delivered somebody");
        Assert.Equal(want, report.BarValues);

        var plot = report.BarPlot!.worldRect;
        var bars = run.Quads(plot, Theme.good);
        // An hour without deliveries draws no bar, so each count keeps its original index. Quads
        // sorts from left to right, so the k-th bar belongs to the k-th entry here.
        var drawn = want.Select((n, i) => (n, i)).Where(b => b.n > 0).ToList();
        Assert.Equal(drawn.Count, bars.Count);
        int most = want.Max();
        float slot = plot.width / want.Length;
        for (int k = 0; k < bars.Count; k++)
        {
            var (n, i) = drawn[k];
            // With 6 delivered against a busiest hour of 12, the bar must fill half the plot's
            // height, within half a pixel.
            Assert.Equal(n / (float)most * plot.height, bars[k].height, 0.5f);
            // The index i counts the empty hours too: in slots 50 wide, the bar of index 2 has its
            // centre between 100 and 150 from the plot's left edge.
            Assert.InRange(bars[k].center.X, plot.xMin + i * slot, plot.xMin + (i + 1) * slot);
            // Bars stand on the plot's floor.
            Assert.Equal(plot.yMin, bars[k].yMin, 0.5f);
        }
    }

    [Fact]
    public void Each_heat_cell_takes_the_step_of_its_floor_and_hours_mean_wait_and_an_empty_one_is_left_blank()
    {
        using var run = Lost();
        var r = run.building.recorder;
        var report = run.Report!;
        int hours = r.LastHour - r.FirstHour + 1, floors = run.building.floors.Count;
        Assert.Equal((1, hours, floors), (report.HoursPerColumn, report.HeatColumns, report.HeatFloors));
        var plot = report.HeatPlot!.worldRect;
        float w = plot.width / hours, h = plot.height / floors;
        int coloured = 0;
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < hours; c++)
            {
                var p = r.FloorHour(f, r.FirstHour + c);
                // Deliveries decide first, by their mean wait. A cell with angers but no delivery
                // has no such mean and takes the hottest step; one with neither gets -1, meaning
                // no colour.
                int step = p.delivered > 0 ? ReportUI.HeatStep(p.MeanWait) : p.angers > 0 ? Theme.heat.Length - 1 : -1;
                // Floor 0 is the bottom row. Testing the centre leaves room for gaps between the
                // cells.
                var centre = new System.Numerics.Vector2(plot.xMin + (c + 0.5f) * w, plot.yMin + (f + 0.5f) * h);
                // Collects the steps whose colour covers this centre, so a wrong colour and two
                // overlapping cells both show up.
                var here = Theme.heat.Select((colour, i) => (i, quads: run.Quads(plot, colour).Where(q => q.Contains(centre)).ToList()))
                    .Where(x => x.quads.Count > 0).Select(x => x.i).ToList();
                if (step < 0) Assert.Empty(here);
                else
                {
                    Assert.Equal([step], here);
                    coloured++;
                }
            }
        Assert.True(coloured > 0);
        // No cell more than the hours and floors held.
        Assert.Equal(coloured, Theme.heat.Sum(colour => run.Quads(plot, colour).Count));
    }

    /// <summary>
    /// A step's lower bound belongs to it: 29.9 is still step 2 and 30 is step 3. The last step has
    /// no upper end, so 300 stays at 4.
    /// </summary>
    [Theory]
    [InlineData(5f, 0)]
    [InlineData(10f, 1)]
    [InlineData(29.9f, 2)]
    [InlineData(30f, 3)]
    [InlineData(44.9f, 3)]
    [InlineData(45f, 4)]
    [InlineData(300f, 4)]
    public void The_heat_scale_steps_at_ten_twenty_thirty_and_forty_five_seconds(float wait, int step) =>
        Assert.Equal(step, ReportUI.HeatStep(wait));

    [Fact]
    public void The_histogram_marks_its_median_with_a_solid_line_and_its_90th_percentile_with_a_dashed_one()
    {
        using var run = Lost();
        var waits = run.building.recorder.waits;
        var plot = run.Report!.HistogramPlot!.worldRect;
        // The seconds the plot's whole width stands for. If that were 60, a median of 15 would sit
        // a quarter of the way across.
        float reach = waits.BinCount * WaitHistogram.BinSeconds;
        // The height filter keeps only lines running the full height of the plot, and exactly one
        // may remain.
        var median = Assert.Single(run.Quads(plot, Theme.ink), q => q.height > plot.height - 1);
        Assert.Equal(plot.xMin + waits.Median / reach * plot.width, median.center.X, 0.5f);
        // The dashes are separate quads above one another, so they share one x, and there must be
        // more than four of them.
        var dashes = run.Quads(plot, Theme.danger);
        Assert.True(dashes.Count > 4, "the 90th percentile is a dashed line");
        Assert.All(dashes, d => Assert.Equal(plot.xMin + waits.Percentile(0.9f) / reach * plot.width, d.center.X, 0.5f));
        // The bins, one bar per bin that counted a wait.
        int bins = Enumerable.Range(0, waits.BinCount).Count(i => waits.Count(i) > 0);
        Assert.Equal(bins, run.Quads(plot, Theme.accent).Count);
    }

    [Fact]
    public void The_car_rows_show_the_busy_car_carrying_everyone_and_the_idle_ones_resting()
    {
        using var run = Lost();
        var r = run.building.recorder;
        var rows = run.Report!.body!.GetComponentsInChildren<Text>().ToList();
        // Gathers the texts of equally named objects, one per row; the checks below rely on them
        // coming in car order.
        string[] Column(string name) => rows.Where(t => t.gameObject.name == name).Select(t => t.text).ToArray();
        int cars = run.building.elevators.Count;
        var carried = Enumerable.Range(0, cars).Select(c => Enumerable.Range(r.FirstHour, r.LastHour - r.FirstHour + 1).Sum(h => r.CarHour(c, h).carried)).ToArray();
        Assert.Equal(carried.Select(n => $"{n} 人"), Column("Carried"));
        // At least, not exactly: the passengers a car carried and those who arrived are separate
        // counts.
        Assert.True(carried[0] >= run.building.arrivePassengerCount);
        Assert.Equal(["100%", "0%", "0%"], Column("SharePct"));
        // B and C had no stop all along.
        Assert.Equal("100%", Column("Idle")[1]);
        Assert.Equal("100%", Column("Idle")[2]);
        // Car A's wait depends on the run and is skipped; a car that carried nobody has no mean
        // wait and shows a dash.
        Assert.Equal(["—", "—"], Column("Wait")[1..]);
        var share = run.Report.body.GetComponentsInChildren<Image>().Where(i => i.gameObject.name == "Share").ToList();
        // A share of zero draws no bar, so only car A has one.
        Assert.Single(share);
    }

    [Fact]
    public void Each_angry_passenger_has_a_card_in_order_whose_button_shows_the_building_at_that_moment()
    {
        using var run = Lost();
        var r = run.building.recorder;
        var report = run.Report!;
        Assert.Equal(r.Cases.Select(CaseText.Of), report.CaseSentences);
        Assert.True(r.Cases.Count >= 3);
        // The cards are below the charts: the body scrolls to them.
        report.scroll!.verticalNormalizedPosition = 0f;
        // The scroll has to be laid out before the button's position is read, or the click would
        // land where the card used to be.
        run.host.RunFrames(2);
        var first = r.Cases[0];
        // Card names count from 1, so Case1 is Cases[0]. The button is looked up inside its card
        // because the other cards use the same name for theirs.
        var button = run.RectOf("Case1").gameObject.FindDeep("Moment")!.GetComponent<RectTransform>()!;
        run.host.Click(button.worldRect.center);
        var moment = run.Moment;
        Assert.NotNull(moment);
        Assert.Equal(r.RingIndexOf(first), moment!.Index);
        // Two equal negative indexes would satisfy the check above, so the index must also point
        // into the ring.
        Assert.True(moment.Index >= 0);
        Assert.Same(moment.GetComponent<ModalWindow>(), ModalWindow.Top);
        // The floor the passenger waited on is picked out, and the idle cars stand at the lobby.
        Assert.NotNull(run.host.FindByName("AngryFloor"));
        var cars = moment.still!.GetComponentsInChildren<Image>().Where(i => i.gameObject.name == "Car").Select(i => i.rectTransform.worldRect).ToList();
        Assert.Equal(run.building.elevators.Count, cars.Count);
        var still = moment.still.worldRect;
        Assert.Equal(cars[1].yMin, cars[2].yMin, 0.5f);
        // An idle car's lower edge must lie within the lowest floor's share of the picture.
        Assert.InRange(cars[1].yMin, still.yMin, still.yMin + still.height / run.building.floors.Count);
        float heightA = r.ring.Car(moment.Index, 0).height;
        // Checked in both directions: the recorded height decides whether A must stand above the
        // idle car B, so the test does not depend on where A was at that moment.
        Assert.Equal(heightA > 0.5f, cars[0].yMin > cars[1].yMin + 1f);

        // Escape goes back to the report, and the report's own close back to the results.
        run.host.RunSeconds(PanelUI.FadeSeconds);
        run.host.TapKey(Key.Escape);
        Assert.True(run.host.StepUntil(() => run.Moment == null, 200));
        Assert.Same(report.GetComponent<ModalWindow>(), ModalWindow.Top);
    }

    [Fact]
    public void A_case_with_many_cars_gets_a_card_tall_enough_for_its_sentence_and_the_next_card_below_it()
    {
        // Lost is not used here, because the case has to be lengthened before the report builds
        // its cards.
        using var run = new LostRun("clinic", start: "0:09:00");
        var c = run.building.recorder.Cases[0];
        // Four reasons for three cars make twelve further misses to add to the case.
        foreach (var reason in new[] { MissReason.full, MissReason.passedBy, MissReason.notAccepting, MissReason.broken })
            for (int car = 0; car < 3; car++) c.AddMiss(new CarMiss(car, reason, false, 2, 1f, 3f));
        run.Click("OpenReport");
        run.host.RunFrames(2);
        var first = run.RectOf("Case1");
        var text = first.gameObject.FindDeep("Sentence")!.GetComponent<Text>()!;
        // Makes sure the sentence really is long; a short one would fit and prove nothing about
        // the card growing.
        Assert.True(text.preferredHeight > 3 * Theme.body, "the sentence takes more than the usual two lines");
        Assert.True(text.preferredHeight <= text.rectTransform.rect.height + 0.5f, $"{text.preferredHeight} of text in a box {text.rectTransform.rect.height} high");
        Assert.True(first.worldRect.yMin <= text.rectTransform.worldRect.yMin + 0.5f, "the sentence ends inside its card");
        // With y growing upward, below means that the second card's upper edge is under the first
        // card's lower edge.
        Assert.True(run.RectOf("Case2").worldRect.yMax < first.worldRect.yMin, "the second card starts below the first");
    }

    [Fact]
    public void A_case_older_than_the_rings_two_hours_says_so_instead_of_offering_a_look()
    {
        using var run = new LostRun("clinic", start: "0:09:00");
        var r = run.building.recorder;
        // One tick before the oldest the ring holds, the nearest moment that is already out of
        // reach. It is set before the report opens, so the card is built from it.
        r.Cases[0].Tick = r.ring.OldestTick - 1;
        run.Click("OpenReport");
        run.host.RunFrames(2);
        var first = run.RectOf("Case1").gameObject;
        Assert.Null(first.FindDeep("Moment"));
        Assert.Equal(ReportUI.OlderThanRing, first.FindDeep("TooOld")!.GetComponent<Text>()!.text);
        // The second case keeps its own tick and its button, so the notice applies to a single
        // card and not to the whole report.
        Assert.NotNull(run.RectOf("Case2").gameObject.FindDeep("Moment"));
    }
}

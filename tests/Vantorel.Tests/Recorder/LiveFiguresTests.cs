using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Recorder;

/// <summary>
/// The recorder's figures on the building page, headless, against small runs counted by hand: the
/// car panel's row (carried today, the mean wait of those it picked up, its load now, its load over
/// the last hour), the longest wait beside a floor's count, and the delivered count's tooltip.
/// </summary>
public class LiveFiguresTests
{
    private static Passenger Wait(Building b, int from, int to, float patient = 1000f)
    {
        var worker = Library.passengerDataLibrary.all.First(k => k.name == "worker");
        var human = b.AddHuman(worker, null)!;
        var floor = b.floors[from - 1];
        human.curRoom = floor;
        return human.AddPassenger(floor, b.floors[to - 1], patient);
    }

    private static string Text(ViewWorld w, string name) =>
        w.host.FindByName(name)?.GetComponent<Text>()?.text ?? throw new InvalidOperationException("no text " + name);

    private static bool Shown(ViewWorld w, string name) => w.host.FindByName(name) is { } go && go.activeInHierarchy;

    /// <summary>
    /// Three floors, car A (capacity 10) at floor 1 and car B idle. Two workers (weight 1) wait on
    /// floor 1 for floor 3 for five game seconds before A is given the loop 1 → 3: it picks both up,
    /// rides them with a load of 2 in 10 and delivers them. Its panel then says 2 carried, their mean
    /// wait at boarding, 0 % now, and its line has the columns of the ride at 20 %; car B's says
    /// nobody. The tooltip tells the two delivered, their mean and longest wait, and no anger; then
    /// one anger.
    /// </summary>
    [Fact]
    public void A_small_run_shows_in_the_car_panel_and_the_tooltip_as_counted_by_hand()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(3), cars: 2);
        var b = w.building;
        var (a, carB) = (b.elevators[0], b.elevators[1]);
        var panel = w.page.carUI!;
        Assert.True(w.host.StepUntil(() => !panel.IsChanging && panel.Elevator == a, 600), "the panel never showed car A");

        // Before anyone: nothing carried, no mean wait, an empty car.
        w.host.Step();
        Assert.Equal(("0", "-", "0%"), (Text(w, "CarCarried"), Text(w, "CarPickedWait"), Text(w, "CarLoadNow")));

        var boarded = new List<float>();
        var delivered = new List<float>();
        b.passengerBoardEvent += (p, _) => boarded.Add(p.waittingTime);
        b.passengerDeliveredEvent += p => delivered.Add(p.waittingTime);
        Wait(b, 1, 3);
        Wait(b, 1, 3);
        w.host.RunSeconds(5f);
        foreach (int n in new[] { 1, 3 }) a.scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));

        // On the way up, both aboard.
        Assert.True(w.host.StepUntil(() => boarded.Count == 2 && a.isMoving, 60 * 20), "the two never rode off");
        w.host.Step();
        Assert.Equal(("2", "20%"), (Text(w, "CarCarried"), Text(w, "CarLoadNow")));
        float mean = (boarded[0] + boarded[1]) / 2f;
        Assert.InRange(mean, 5f, 6f);
        Assert.Equal("5min", Text(w, "CarPickedWait"));

        Assert.True(w.host.StepUntil(() => delivered.Count == 2, 60 * 20), "the two were never delivered");
        // A few ticks more, so that the ride lies whole in the line.
        w.host.RunSeconds(1f);
        Assert.Equal(("2", "5min", "0%"), (Text(w, "CarCarried"), Text(w, "CarPickedWait"), Text(w, "CarLoadNow")));
        var line = panel.figures!.line!;
        var columns = Enumerable.Range(0, LoadLine.Columns).Select(line.Column).ToArray();
        // Less than an hour of ticks: the line's left part is empty, its right part the run so far.
        Assert.Equal(-1f, columns[0]);
        Assert.Equal(0.2f, columns.Max(), 0.006f);
        Assert.Equal(0f, columns[^1]);
        // The caps: an empty car's on the line's floor, none where no tick is held.
        Assert.Equal((line.capShare, 0f), (line.caps[^1].fillAmount, line.caps[0].fillAmount));

        // The tooltip: hidden until the pointer rests on the count.
        Assert.False(Shown(w, "TodayCard"));
        var count = w.host.FindByName("ArriveCount")!.GetComponent<RectTransform>()!;
        w.host.MovePointer(count.worldRect.center);
        w.host.Step();
        Assert.True(Shown(w, "TodayCard"));
        Assert.Equal("2", Text(w, "TodayDelivered"));
        Assert.Equal(FigureTexts.Minutes((delivered[0] + delivered[1]) / 2f), Text(w, "TodayMeanWait"));
        Assert.Equal(FigureTexts.Minutes(delivered.Max()), Text(w, "TodayLongestWait"));
        Assert.Equal("0", Text(w, "TodayAngers"));

        // An anger while it shows: counted at once.
        Wait(b, 2, 1, patient: 0.05f);
        Assert.True(w.host.StepUntil(() => b.angryCount == 1, 120), "nobody turned angry");
        w.host.Step();
        Assert.Equal(("2", "1"), (Text(w, "TodayDelivered"), Text(w, "TodayAngers")));

        // Away from the count, the card goes.
        w.host.MovePointer(new System.Numerics.Vector2(w.Row(2).worldRect.x + 40, w.Row(2).worldRect.center.Y));
        w.host.Step();
        Assert.False(Shown(w, "TodayCard"));

        // Car B carried nobody, stood empty all along.
        b.operationPanel.ChangeTargetElevator(carB);
        Assert.True(w.host.StepUntil(() => !panel.IsChanging && panel.Elevator == carB, 600), "the panel never showed car B");
        w.host.Step();
        Assert.Equal(("0", "-", "0%"), (Text(w, "CarCarried"), Text(w, "CarPickedWait"), Text(w, "CarLoadNow")));
        columns = Enumerable.Range(0, LoadLine.Columns).Select(line.Column).ToArray();
        Assert.Equal(0f, columns.Max());
        Assert.Equal(-1f, columns[0]);
    }

    /// <summary>A run with nobody delivered: the tooltip has no waits to tell, only noughts.</summary>
    [Fact]
    public void With_nobody_delivered_the_tooltip_tells_noughts_and_no_waits()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(3));
        var count = w.host.FindByName("DeliveredIcon")!.GetComponent<RectTransform>()!;
        w.host.MovePointer(count.worldRect.center);
        w.host.Step();
        Assert.True(Shown(w, "TodayCard"));
        Assert.Equal(("0", "-", "-", "0"), (Text(w, "TodayDelivered"), Text(w, "TodayMeanWait"), Text(w, "TodayLongestWait"), Text(w, "TodayAngers")));
    }

    /// <summary>
    /// A worker waits on floor 2 for three game seconds, then another comes, and after one and a half
    /// seconds more the row shows the first one's wait, the longest; floor 1's row, with nobody, shows none. Once the car has taken both,
    /// the row shows none either.
    /// </summary>
    [Fact]
    public void A_floor_row_shows_the_longest_current_wait_while_someone_waits_there()
    {
        using var w = ViewWorld.Fixture(ViewWorld.Floors(3));
        var b = w.building;
        var first = Wait(b, 2, 3);
        w.host.RunSeconds(3f);
        Wait(b, 2, 3);
        w.host.RunSeconds(1.5f);
        var row2 = w.page.floors[1];
        var row1 = w.page.floors[0];
        Assert.True(row2.waitText!.gameObject.activeInHierarchy && row2.waitIcon!.activeInHierarchy);
        Assert.InRange(first.waittingTime, 4f, 5f);
        Assert.Equal("4min", row2.waitText.text);
        Assert.False(row1.waitText!.gameObject.activeInHierarchy || row1.waitIcon!.activeInHierarchy);

        foreach (int n in new[] { 2, 3 }) b.elevators[0].scheduleManager.AddSchedule(new Schedule(b.floors[n - 1]));
        Assert.True(w.host.StepUntil(() => b.floors[1].Passengers.Count == 0, 60 * 20), "the car never took them");
        w.host.Step();
        Assert.False(row2.waitText.gameObject.activeInHierarchy || row2.waitIcon.activeInHierarchy);
    }
}

using System.Numerics;
using System.Text.Json;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.Tests.EndToEnd.GameWindow;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The released game played through in a real window by real input: from the start page into the
/// office, a car chosen by its shaft, three stops by the floor rows and one dragged into another
/// place, double speed, a delivery, the morning award taken and its upgrade dragged onto the car,
/// the menu by Escape, and the window's close button; then a second start whose Continue finds the
/// same building. Each step is checked on the window's pixels (known colours at places read from
/// the same pages laid out headless) and on the save file, and the log must stay free of warnings
/// and errors throughout.
/// </summary>
[Collection(SerialTests.Name)]
public class PlaythroughTests
{
    private const int Width = PlaythroughPlaces.Width;
    private const int Height = PlaythroughPlaces.Height;

    /// <summary>The published game: VANTOREL_PUBLISHED, else the release folder that tools/publish.sh writes.</summary>
    internal static string Published =>
        Environment.GetEnvironmentVariable("VANTOREL_PUBLISHED") is { Length: > 0 } path
            ? path
            : Path.Combine(Content.ShippedData.RepoRoot(), "dist", "linux-x64", "Vantorel");

    [PublishedGameFact("xdotool")]
    public void The_released_game_played_by_mouse_and_keys_from_the_start_page_to_the_morning_award_and_back_by_continue()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        Assert.True(File.Exists(Published), $"VANTOREL_REQUIRE_WINDOW=1, but there is no published game at {Published} (bash tools/publish.sh makes it).");
        var places = PlaythroughPlaces.Read();
        var keep = KeptScreenshots.Folder;
        var data = Path.Combine(Path.GetTempPath(), "vantorel-playthrough-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (saved, paused) = FirstRun(places, data, keep);
            SecondRun(places, data, keep, saved, paused);
        }
        finally
        {
            Xdo.Xdotool("mousemove", "0", "0");
            Directory.Delete(data, recursive: true);
        }
    }

    private static string[] Args(params string[] more) => ["--size", $"{Width}x{Height}", .. more];

    /// <summary>The first start, played up to the close button; gives the save it left and its last look while paused.</summary>
    private static (Save saved, PngImage paused) FirstRun(PlaythroughPlaces p, string data, string? keep)
    {
        // Half past ten at night: the car has riders to take before midnight, and midnight brings the award.
        using var game = GameProcess.Windowed(Args("--seed", "5", "--time", "0:22:30"), executable: Published, dataDirectory: data);
        using var w = GameWindow.Of(game, Width, Height, keep);
        var savePath = Path.Combine(data, SavaData.FileName);

        // The start page: Start in the accent, Continue greyed out (nothing saved yet).
        w.Settled("on the start page");
        var look = w.WaitFor("the start page's Start button", l => Is(l, Inside(p.start), Theme.accent));
        Assert.False(Is(look, Inside(p.continueButton), Theme.line), $"Continue should be greyed out with no save, is {Hex(At(look, Inside(p.continueButton)))}");
        w.Keep("01-start");
        w.Click(p.start.center);
        w.Settled("on the selection page");
        w.WaitFor("the selection page's Choose button", l => Is(l, Inside(p.choose), Theme.accent));
        w.Keep("02-select");

        // The very first start opens on the tutorial, the first card; one notch of the wheel over the
        // cards brings the office, the second, to the middle.
        w.Move(new Vector2(Width / 2f, p.choose.center.Y + p.choose.height * 4));
        int notch = w.Wheel(up: false);
        w.Settled("on the selection page", after: notch);

        // Choose plays the card in the middle: the office. Play starts a moment after the page has
        // come in, and car A's panel slides out then.
        w.Click(p.choose.center);
        w.WaitFor("the office's page with car A's panel open", l => DrawerOpen(p, l));
        w.Settled("on the building page");
        var arrived = w.Keep("03-building");
        var noneDelivered = InkOf(arrived, p.arriveCount);
        Assert.True(Count(noneDelivered) > 20, "the delivered count is drawn in ink");
        Assert.False(File.Exists(savePath), "nothing is saved before the first midnight");

        // Car A chosen by its shaft: the shown car's shaft closes its drawer, a second click opens it on the car again.
        w.Click(p.shaftClick);
        w.WaitFor("the drawer closed", l => DrawerClosed(p, l));
        w.Settled("on the building page");
        w.Keep("04-drawer-closed");
        w.Click(p.shaftClickClosed);
        w.WaitFor("the drawer open on car A", l => DrawerOpen(p, l));
        w.Settled("on the building page");
        w.Keep("04-car");

        // Three stops, by the heads of the rows of floors 3, 1 and 2.
        int[] floors = [3, 1, 2];
        for (int i = 0; i < floors.Length; i++)
        {
            int n = i;
            w.Click(p.rowHeads[floors[i]]);
            w.WaitFor($"stop {n + 1} in the list", l => Is(l, RowPoint(p.stopSlots[n]), Theme.page, 6));
        }
        var listed = w.Keep("05-stops");
        var numbers = p.stopNumbers.Select(r => InkOf(listed, r)).ToArray();
        Assert.All(numbers, m => Assert.True(Count(m) > 20, "each stop shows its floor's number"));
        Assert.True(Differ(numbers[0], numbers[1]) > 20 && Differ(numbers[1], numbers[2]) > 20, "the three stops show three numbers");

        // The last stop (floor 2) dragged to the top: the list reads 2, 3, 1.
        w.Drag(p.stopSlots[2].center, p.stopSlots[0].center + new Vector2(0, p.stopSlots[0].height * 0.4f));
        var reordered = w.WaitFor("the dragged stop first", l =>
        {
            var now = p.stopNumbers.Select(r => InkOf(l, r)).ToArray();
            return Differ(now[0], numbers[2]) < 10 && Differ(now[1], numbers[0]) < 10 && Differ(now[2], numbers[1]) < 10;
        });
        w.Keep("06-reordered");

        // Double speed: its button's highlight in the accent.
        w.Click(p.speed2.center);
        w.WaitFor("the double speed chosen", l => Is(l, Inside(p.speed2), Theme.accent, 10));
        w.Keep("07-double-speed");

        // A delivery: the delivered count changes.
        var delivered = w.WaitFor("a delivery", l => Differ(InkOf(l, p.arriveCount), noneDelivered) > 20);
        w.Keep("08-delivered");

        // Midnight: the day is saved with its award due, and the award opens with its cards.
        w.WaitFor("the morning award", l => p.awardCards.All(c => Share(l, Strip(c), Theme.page, 10) > 0.5f));
        w.Settled("on the building page under the window UpgradAward");
        w.Keep("09-award");
        var midnight = WaitForSave(savePath, s => s.days == 1 && s.isAwardDue, "the midnight save with the award due", game);
        KeepSave(savePath, keep, "save-midnight");
        Assert.Equal(("office", 0, p.cars), (midnight.dataID, midnight.hours, midnight.elevators.Count));
        Assert.True(midnight.arrived >= 1, $"the midnight save counts the delivery ({midnight.arrived})");
        AssertLoop([2, 3, 1], midnight.elevators[0].stops, "car A's stops at midnight");

        // The first card that is not a new car goes into the inventory; Space then holds the game
        // still for the rest (the riders the three stops leave behind lose patience).
        var offer = game.Log().Split('\n').Last(l => l.Contains("The award of day 1 offers:"));
        var offered = offer[(offer.IndexOf("offers:", StringComparison.Ordinal) + 7)..].Trim().TrimEnd('.').Split(", ");
        Assert.Equal(p.awardCards.Length, offered.Length);
        int card = Array.FindIndex(offered, o => o != "elevator");
        Assert.True(card >= 0, $"an upgrade for a car is offered: {offer}");
        var kind = offered[card];
        w.Click(p.awardCards[card].center);
        var taken = WaitForSave(savePath, s => !s.isAwardDue, "the save after the award is taken", game);
        Assert.Contains(kind, taken.inventory);
        // The award closes, and holds the keys until it has gone.
        w.Settled("on the building page");
        w.Key("space", "Space");
        w.WaitFor("the pause chosen", l => Is(l, Inside(p.pause), Theme.accent, 10));
        var option = p.inventory[kind];
        var emptyOption = InkOf(delivered, option);
        // Landed and grown in: drawn, and drawn the same on two looks in a row (a card still flying there, or an option still growing, takes no drag).
        bool[]? seen = null;
        w.WaitFor($"{kind} in the inventory", l =>
        {
            var now = InkOf(l, option);
            bool settled = seen != null && Differ(now, seen) < 4;
            seen = now;
            return settled && Differ(now, emptyOption) > 20 && !Is(l, Inside(p.awardCards[card]), Theme.panel, 4);
        });
        w.Settled("on the building page");
        w.Keep("10-inventory");

        // Dragged onto car A's shaft: the car panel lists it.
        var noUpgrades = InkOf(delivered, p.carUpgrades);
        w.Drag(option.center, p.dropOnCar, steps: 16);
        var paused = w.WaitFor("the upgrade on car A", l => Differ(InkOf(l, p.carUpgrades), noUpgrades) > 40 && Differ(InkOf(l, option), emptyOption) < 10);
        w.Settled("on the building page");
        w.Keep("11-upgraded");

        // Escape opens the menu over a dimmed page.
        w.Key("Escape", "Escape");
        w.WaitFor("the menu", l => Is(l, Inside(p.menuCard), Theme.panel, 4) && !Is(l, new Vector2(20, Height / 2f), Theme.page, 20));
        w.Settled("on the building page under the window Menu");
        w.Keep("12-menu");
        Assert.Empty(game.Problems());

        // The close button: the game saves the run and ends.
        w.RequestClose();
        var (code, stdout, stderr) = game.WaitForExit();
        Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
        Assert.Empty(game.Problems());
        KeepSave(savePath, keep, "save-closed");
        var saved = Save.Read(savePath);
        Assert.True(saved.running, "the run is saved for Continue");
        Assert.Equal(("office", 1), (saved.dataID, saved.days));
        Assert.DoesNotContain(kind, saved.inventory);
        Assert.Contains(kind, saved.elevators[0].upgrades);
        AssertLoop([2, 3, 1], saved.elevators[0].stops, "car A's stops at the close");
        Assert.True(saved.arrived >= midnight.arrived);
        return (saved, paused);
    }

    /// <summary>The second start: Continue is offered, and brings back the building the close saved.</summary>
    private static void SecondRun(PlaythroughPlaces p, string data, string? keep, Save before, PngImage pausedBefore)
    {
        int logFrom = File.ReadAllText(Path.Combine(data, "Vantorel.log")).Length;
        using var game = GameProcess.Windowed(Args(), executable: Published, dataDirectory: data);
        using var w = GameWindow.Of(game, Width, Height, keep, logFrom);
        var savePath = Path.Combine(data, SavaData.FileName);

        w.Settled("on the start page");
        w.WaitFor("the start page with Continue offered", l => Is(l, Inside(p.start), Theme.accent) && Is(l, Inside(p.continueButton), Theme.line));
        w.Keep("13-start-again");
        w.Click(p.continueButton.center);
        w.WaitFor("the office continued with car A's panel open", l => DrawerOpen(p, l));
        w.Settled("on the building page");
        // Held still at once, so that nobody new comes in before the close.
        w.Key("space", "Space");
        w.WaitFor("the continued run paused", l => Is(l, Inside(p.pause), Theme.accent, 10));
        // The status bar shows the day, the delivered and the angry counts the run was left with.
        (string label, Rect box)[] labels = [("day", p.dayText), ("delivered", p.arriveCount), ("angry", p.angryCount)];
        w.WaitFor("the day, delivered and angry counts the run was left with",
            l => labels.All(x => Differ(InkOf(l, x.box), InkOf(pausedBefore, x.box)) < 10));
        w.Keep("14-continued");

        w.RequestClose();
        var (code, stdout, stderr) = game.WaitForExit();
        Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
        Assert.Empty(game.Problems());
        KeepSave(savePath, keep, "save-continued-closed");
        var after = Save.Read(savePath);
        Assert.True(after.running);
        Assert.Equal((before.dataID, before.days, before.arrived, before.angry), (after.dataID, after.days, after.arrived, after.angry));
        Assert.Equal(before.floors, after.floors);
        Assert.Equal(before.inventory, after.inventory);
        Assert.Equal(before.people, after.people);
        Assert.Equal(before.elevators.Count, after.elevators.Count);
        for (int i = 0; i < before.elevators.Count; i++)
        {
            Assert.Equal(before.elevators[i].kind, after.elevators[i].kind);
            Assert.Equal(before.elevators[i].upgrades, after.elevators[i].upgrades);
            AssertLoop(before.elevators[i].stops, after.elevators[i].stops, $"car {(char)('A' + i)}'s stops after Continue");
        }
    }

    /// <summary>The drawer out on car A: its badge in car A's colour at its place, the handle's grip beside the panel.</summary>
    private static bool DrawerOpen(PlaythroughPlaces p, PngImage l) =>
        Is(l, p.carBadge.center + new Vector2(-20, 20), Theme.cars[0], 10) && Dark(l, p.gripOpen) > 0.04f;

    /// <summary>The drawer in: no badge where the panel was, the grip at the edge of the view.</summary>
    private static bool DrawerClosed(PlaythroughPlaces p, PngImage l) =>
        !Is(l, p.carBadge.center + new Vector2(-20, 20), Theme.cars[0], 40) && Dark(l, p.gripClosed) > 0.04f && Dark(l, p.gripOpen) < 0.02f;

    /// <summary>A point well inside a button, left of its label.</summary>
    private static Vector2 Inside(Rect r) => new(r.xMin + 10, r.center.Y);

    /// <summary>A thin band inside a box along its left edge, clear of its contents' middle.</summary>
    private static Rect Strip(Rect r) => new(r.xMin + 4, r.yMin + 8, 8, r.height - 16);

    /// <summary>A point on a stop's row, left of its number (as the list's own test reads it).</summary>
    private static Vector2 RowPoint(Rect slot) => new(slot.xMin + 12, slot.center.Y + 14);

    /// <summary>Stops of a loop, which the save writes from the stop being served on: the same cycle, from any place.</summary>
    private static void AssertLoop(IReadOnlyList<int> want, IReadOnlyList<int> got, string what)
    {
        bool same = want.Count == got.Count && Enumerable.Range(0, Math.Max(1, want.Count)).Any(k => want.Count == 0 || want.Select((_, i) => got[(i + k) % got.Count]).SequenceEqual(want));
        Assert.True(same, $"{what} should loop through {string.Join(", ", want)}, are {string.Join(", ", got)}");
    }

    private static void KeepSave(string path, string? keep, string name)
    {
        if (keep != null) File.Copy(path, Path.Combine(keep, name + ".json"), overwrite: true);
    }

    private static Save WaitForSave(string path, Func<Save, bool> holds, string what, GameProcess game) =>
        WindowWait.For(what, () => File.Exists(path) && Save.Read(path) is { } s && holds(s) ? s : null, game.Ended,
            () => $"The save file {(File.Exists(path) ? "reads " + File.ReadAllText(path) : "is missing")}. {game.Describe()}");

    /// <summary>What the test reads of the save file, read as plain JSON (not through the game's own loading).</summary>
    private sealed record Save(bool running, string dataID, int days, int hours, int arrived, int angry, bool isAwardDue,
        List<string> floors, List<string> inventory, List<Car> elevators, List<string> people)
    {
        public static Save Read(string path)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var player = doc.RootElement.GetProperty("playerData");
            var b = player.GetProperty("buildingSavaData");
            static List<string> Upgrades(JsonElement list) =>
                list.EnumerateArray().Where(u => u.GetProperty("times").GetInt32() > 0).Select(u => u.GetProperty("dataID").GetString()!).Order().ToList();
            return new Save(
                player.GetProperty("isHaveSaveBuilding").GetBoolean(),
                b.GetProperty("dataID").GetString()!,
                b.GetProperty("days").GetInt32(),
                b.GetProperty("hours").GetInt32(),
                b.GetProperty("arrivePassengerCount").GetInt32(),
                b.GetProperty("angryCount").GetInt32(),
                b.GetProperty("isAwardDue").GetBoolean(),
                b.GetProperty("floors").EnumerateArray().Select(f => $"{f.GetProperty("floorNum").GetInt32()}:{f.GetProperty("dataID").GetString()}").ToList(),
                Upgrades(b.GetProperty("upgrades")),
                b.GetProperty("elevators").EnumerateArray().Select(e => new Car(
                    e.GetProperty("dataID").GetString()!,
                    Upgrades(e.GetProperty("upgrades")),
                    e.GetProperty("schedules").EnumerateArray().Select(s => s.GetInt32()).ToList())).ToList(),
                // Each person: kind, room, the floor of the trip under way (0: none), the floors their day leads to.
                b.GetProperty("humans").EnumerateArray().Select(h =>
                    $"{h.GetProperty("dataID").GetString()} in {h.GetProperty("roomID").GetString()} to {h.GetProperty("passenegr").GetProperty("target").GetInt32()}"
                    + $" ({string.Join(",", h.GetProperty("targets").EnumerateArray().Select(t => t.GetInt32()))})").Order().ToList());
        }
    }

    private sealed record Car(string kind, List<string> upgrades, List<int> stops);
}

/// <summary>
/// A window test of the published game: skipped, saying why, without a display, one of the programs,
/// or the published game, unless VANTOREL_REQUIRE_WINDOW=1, where it runs and fails instead.
/// </summary>
public sealed class PublishedGameFactAttribute : FactAttribute
{
    public PublishedGameFactAttribute(params string[] programs)
    {
        Skip = new WindowFactAttribute(programs).Skip;
        if (Skip == null && !WindowFactAttribute.WindowRequired && !File.Exists(PlaythroughTests.Published))
            Skip = $"No published game at {PlaythroughTests.Published}: bash tools/publish.sh makes it, or set VANTOREL_PUBLISHED (set VANTOREL_REQUIRE_WINDOW=1 to fail instead).";
    }
}

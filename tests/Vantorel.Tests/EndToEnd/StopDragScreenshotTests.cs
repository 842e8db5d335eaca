using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using static Vantorel.Tests.EndToEnd.Xdo;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// A stop dragged in the car panel's list, in a real 1920 × 1080 window driven by real pointer
/// events: three floor rows clicked to give car A three stops, then the first stop held and dragged
/// down past the second and out to the left, and the screenshot taken while the button is still down.
/// Places come from the same page laid out headless at that size.
/// </summary>
[Collection(SerialTests.Name)]
public class StopDragScreenshotTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    private static (int x, int y) Pixel(Vector2 screen) => ((int)MathF.Round(screen.X), (int)MathF.Round(Height - screen.Y));

    private static bool Near((byte r, byte g, byte b, byte a) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    private static void Expect(PngImage png, (int x, int y) at, Color want, string what, int tolerance = 3)
    {
        var got = png[at.x, at.y];
        var w = want.ToBytes();
        Assert.True(Near(got, want, tolerance), $"{what} at ({at.x}, {at.y}) should be #{w.r:X2}{w.g:X2}{w.b:X2}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    /// <summary>Pixels within a box (window pixels, y down) that are close to the ink colour.</summary>
    private static int InkIn(PngImage png, (int x, int y) min, (int x, int y) max)
    {
        int n = 0;
        for (int y = min.y; y <= max.y; y++)
            for (int x = min.x; x <= max.x; x++)
                if (Near(png[x, y], Theme.ink, 40)) n++;
        return n;
    }

    [WindowFact("xdotool")]
    public void A_stop_dragged_by_the_mouse_floats_over_the_page_while_its_place_in_the_list_stays_dimmed()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");

        int[] floors = [3, 4, 2];
        Vector2[] rowClicks;
        Vector2 press, past, badge;
        Rect firstSlot, secondSlot, copyAt, copyNumber;
        Rect[] slots;
        using (var level = new PlayedLevel("office", Width, Height))
        {
            var panel = level.Page.carUI!;
            Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 240));
            var plate = level.host.FindByName("CarBadge")!.GetComponent<RectTransform>()!.worldRect;
            badge = new Vector2(plate.xMin + plate.width * 0.12f, plate.center.Y);
            // A click on a row's head (its number) adds the floor as a stop.
            rowClicks = floors.Select(f =>
            {
                var row = level.Page.floors[f - 1].GetComponent<RectTransform>()!.worldRect;
                return new Vector2(row.xMin + 40, row.yMin + FloorRowTemplate.bandBottom + FloorRowTemplate.bandHeight / 2);
            }).ToArray();
            // The building view shows the lower floors; a click above it would land on the car's track button.
            var view = level.host.FindByName("BuildingArea")!.GetComponent<RectTransform>()!.worldRect;
            Assert.All(rowClicks, at => Assert.True(view.Contains(at), $"the row click {at} lies outside the building view {view}"));
            level.Pause();
            level.Stops(level.building.elevators[0], floors);
            level.host.Step();
            level.host.Step();
            var list = panel.scheduleCanvas!;
            slots = Enumerable.Range(0, 3).Select(i => list.schedulePool!.GetChild(i).GetComponent<RectTransform>()!.worldRect).ToArray();
            press = slots[0].center;
            float step = slots[0].center.Y - slots[1].center.Y;
            // Down past the second stop's centre, and out to the left over the building.
            past = new Vector2(slots[0].xMin - 160, slots[1].center.Y - 0.3f * step);
            firstSlot = slots[0];
            secondSlot = slots[1];
            copyAt = new Rect(past - slots[0].size / 2, slots[0].size);
            var number = list.schedulePool!.GetChild(0).GetComponent<ScheduleUI>()!.floorNumText!.GetComponent<RectTransform>()!.worldRect;
            copyNumber = new Rect(number.min - slots[0].center + past, number.size);
        }

        var keep = KeptScreenshots.Folder;
        using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "drawer", "--size", $"{Width}x{Height}"]);
        using var w = GameWindow.Of(game, Width, Height, keep);
        try
        {
            // The run starts and the drawer slides open on car A; the stops go in once it is at rest.
            w.WaitFor("the drawer open on car A", l => Near(l[Pixel(badge).x, Pixel(badge).y], Theme.CarColor('A'), 10));
            w.Settled("on the building page");
            for (int i = 0; i < rowClicks.Length; i++)
            {
                w.Click(rowClicks[i]);
                var slot = slots[i];
                w.WaitFor($"stop {i + 1} in the list", l => Near(l[Pixel(RowPoint(slot)).x, Pixel(RowPoint(slot)).y], Theme.page, 3));
            }

            w.Press(press);
            w.DragTo(press, past);
            // The copy has come under the pointer; what it moved in the list comes to rest.
            w.WaitFor("the dragged copy left of the list", l => Near(l[Pixel(RowPoint(copyAt)).x, Pixel(RowPoint(copyAt)).y], Theme.page, 3));
            w.Settled("on the building page");
            var png = w.Look();
            w.Keep("stop-drag");
            Assert.Empty(game.Problems());

            // The copy floats over the building, left of the list: its light row and its number in ink.
            Expect(png, Pixel(RowPoint(copyAt)), Theme.page, "the dragged copy's row");
            Assert.True(InkIn(png, Pixel(new Vector2(copyNumber.xMin, copyNumber.yMax)), Pixel(new Vector2(copyNumber.xMax, copyNumber.yMin))) > 30,
                "the copy's floor number is drawn in ink");
            // The dragged stop has taken the second place, dimmed almost to the panel's white; the stop it passed is first now.
            var dimmed = Color.Lerp(Theme.panel, Theme.page, Draggable.DimmedAlpha);
            Expect(png, Pixel(RowPoint(secondSlot)), dimmed, "the dimmed place of the dragged stop");
            Expect(png, Pixel(RowPoint(firstSlot)), Theme.page, "the stop it passed, now first");
            w.Release(past);
        }
        finally
        {
            Xdotool("mousemove", "0", "0");
        }
    }

    /// <summary>A point on a stop's row, left of its number.</summary>
    private static Vector2 RowPoint(Rect slot) => new(slot.xMin + 12, slot.center.Y + 14);
}

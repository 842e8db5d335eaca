using System.Diagnostics;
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
        Vector2 press, past;
        Rect firstSlot, secondSlot, copyAt, copyNumber;
        using (var level = new PlayedLevel("office", Width, Height))
        {
            var panel = level.Page.carUI!;
            Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 240));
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
            var items = Enumerable.Range(0, 3).Select(i => list.schedulePool!.GetChild(i).GetComponent<RectTransform>()!.worldRect).ToArray();
            press = items[0].center;
            float step = items[0].center.Y - items[1].center.Y;
            // Down past the second stop's centre, and out to the left over the building.
            past = new Vector2(items[0].xMin - 160, items[1].center.Y - 0.3f * step);
            firstSlot = items[0];
            secondSlot = items[1];
            copyAt = new Rect(past - items[0].size / 2, items[0].size);
            var number = list.schedulePool!.GetChild(0).GetComponent<ScheduleUI>()!.floorNumText!.GetComponent<RectTransform>()!.worldRect;
            copyNumber = new Rect(number.min - items[0].center + past, number.size);
        }

        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-stopdrag-{Guid.NewGuid():N}.png");
        bool held = false;
        try
        {
            using var game = GameProcess.Start(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "drawer",
                "--size", $"{Width}x{Height}", "--screenshot", shot, "--frames", "600"]);
            Assert.True(game.WaitForLog(l => l.Contains("First frame drawn."), TimeSpan.FromSeconds(30)), $"The window did not open. {game.Describe()}");
            var window = Xdotool("search", "--pid", game.Id.ToString(), "--name", "Vantorel").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            Thread.Sleep(3500); // the run starts and the drawer slides open
            foreach (var at in rowClicks)
            {
                Move(window, at);
                Xdotool("click", "1");
                Thread.Sleep(150);
            }
            Thread.Sleep(300);
            Move(window, press);
            Xdotool("mousedown", "1");
            held = true;
            for (int i = 1; i <= 12; i++)
            {
                Thread.Sleep(60);
                Move(window, Vector2.Lerp(press, past, i / 12f));
            }
            // A loaded machine draws far fewer than 60 frames a second.
            var (code, stdout, stderr) = game.WaitForExit(TimeSpan.FromMinutes(3));
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());

            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.width, png.height));
            // The copy floats over the building, left of the list: its light row and its number in ink.
            Expect(png, Pixel(new Vector2(copyAt.xMin + 12, copyAt.center.Y + 14)), Theme.page, "the dragged copy's row");
            Assert.True(InkIn(png, Pixel(new Vector2(copyNumber.xMin, copyNumber.yMax)), Pixel(new Vector2(copyNumber.xMax, copyNumber.yMin))) > 30,
                "the copy's floor number is drawn in ink");
            // The dragged stop has taken the second place, dimmed almost to the panel's white; the stop it passed is first now.
            var dimmed = Color.Lerp(Theme.panel, Theme.page, Draggable.DimmedAlpha);
            Expect(png, Pixel(new Vector2(secondSlot.xMin + 12, secondSlot.center.Y + 14)), dimmed, "the dimmed place of the dragged stop");
            Expect(png, Pixel(new Vector2(firstSlot.xMin + 12, firstSlot.center.Y + 14)), Theme.page, "the stop it passed, now first");
        }
        finally
        {
            if (held) Xdotool("mouseup", "1");
            Xdotool("mousemove", "0", "0");
            KeptScreenshots.Keep(shot, "stop-drag");
            File.Delete(shot);
        }
    }

    private static void Move(string window, Vector2 screen)
    {
        var (x, y) = Pixel(screen);
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
    }
}

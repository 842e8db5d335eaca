using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The office building at 08:30 of its first day in a real window, checked at places the same page
/// gives when it is laid out headless at the window's size: the bars, a floor row, the car in its
/// shaft and a track button must show the theme's colours there.
/// </summary>
[Collection(SerialTests.Name)]
public class BuildingScreenshotTests
{
    private const int Frames = 300;

    private static PngImage Shoot(int width, int height)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-building-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--size", $"{width}x{height}", "--screenshot", shot, "--frames", Frames.ToString(), "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((width, height), (png.width, png.height));
            return png;
        }
        finally
        {
            KeptScreenshots.Keep(shot, $"building-{width}x{height}");
            File.Delete(shot);
        }
    }

    /// <summary>The office building's page laid out headless at the window's size, once its rows have slid in.</summary>
    private sealed class Layout : IDisposable
    {
        private readonly ShellWorld world;
        private readonly int height;

        public Layout(int width, int height)
        {
            this.height = height;
            world = new ShellWorld(width: width, height: height);
            world.Launch(world.Blank);
            GameManager.Instance.levelStart = LevelStart.Parse("0:08:30");
            world.PlayLevel("office");
            world.host.RunFrames(120);
        }

        public BuildingUIManager Page => GameManager.buildingUINow!;

        public Elevator Car => GameManager.buildingNow!.elevators[0];

        public Rect RectOf(SceneComponent c) => c.GetComponent<RectTransform>()!.worldRect;

        public Rect RectOf(string name) => RectOf(world.host.FindByName(name)!.GetComponent<RectTransform>()!);

        /// <summary>A point of a rectangle, as a fraction of it from its bottom-left corner, in window pixels (y down).</summary>
        public (int x, int y) At(Rect r, float fx = 0.5f, float fy = 0.5f) =>
            ((int)MathF.Round(r.xMin + r.width * fx), (int)MathF.Round(height - (r.yMin + r.height * fy)));

        public void Dispose()
        {
            GameManager.Instance.levelStart = null;
            world.Dispose();
        }
    }

    private static bool Close((byte r, byte g, byte b, byte a) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    private static string Hex((byte r, byte g, byte b, byte a) c) => $"#{c.r:X2}{c.g:X2}{c.b:X2}";

    private static string Hex(Color c) => Hex(c.ToBytes());

    private static void Expect(PngImage png, (int x, int y) at, Color want, string what, int tolerance = 8) =>
        Assert.True(Close(png[at.x, at.y], want, tolerance), $"{what} at ({at.x}, {at.y}) should be {Hex(want)}, is {Hex(png[at.x, at.y])}");

    /// <summary>A thin rule (a few pixels at most) in the given colour somewhere within two pixels above or below the point.</summary>
    private static void ExpectRule(PngImage png, (int x, int y) at, Color want, string what)
    {
        for (int dy = -2; dy <= 2; dy++)
            if (Close(png[at.x, at.y + dy], want, 8)) return;
        var seen = string.Join(", ", Enumerable.Range(-2, 5).Select(dy => Hex(png[at.x, at.y + dy])));
        Assert.Fail($"{what} near ({at.x}, {at.y}) should be {Hex(want)}; the column there is {seen}");
    }

    [WindowFact]
    public void The_office_at_half_past_eight_shows_its_bars_rows_car_and_track_buttons_at_1280_by_720_2560_by_1440_and_1000_by_800()
    {
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1440), (1000, 800) })
        {
            var png = Shoot(w, h);
            using var layout = new Layout(w, h);
            var size = $"at {w}×{h}";

            // The top bar's white, above its labels, and its rule at the bottom.
            var top = layout.RectOf(layout.Page.topMenu!);
            Expect(png, layout.At(top, 0.5f, 0.92f), Theme.panel, $"the top bar {size}");
            ExpectRule(png, layout.At(top, 0.5f, 0f), Theme.line, $"the top bar's rule {size}");

            // The second floor's row: white above its band, its rule on the floor line, its number in ink.
            var row = layout.RectOf(layout.Page.floors[1]);
            Expect(png, layout.At(row, 0.3f, 0.85f), Theme.panel, $"the second floor's row {size}");
            ExpectRule(png, layout.At(row, 0.3f, 0f), Theme.line, $"the floor line under the second floor {size}");
            var number = layout.RectOf(layout.Page.floors[1].floorNumText!);
            Assert.True(Darkest(png, number) is var dark && Close(dark, Theme.ink, 40), $"the second floor's number {size} should be drawn in ink; its darkest pixel is {Hex(Darkest(png, number))}");

            // The car stands in its shaft in the colour of its letter; no pixel of that colour lies outside the shaft on its line.
            var shaft = layout.RectOf(layout.Page.shaftDic[layout.Car]);
            var car = layout.RectOf(layout.Page.shaftDic[layout.Car].elevatorUI!);
            Assert.True(car.xMin >= shaft.xMin && car.xMax <= shaft.xMax, $"the car {car} lies outside its shaft {shaft}");
            var colour = Theme.CarColor(layout.Car.GetID()[0]);
            var body = layout.At(car, 0.5f, 0.12f);
            Expect(png, body, colour, $"car {layout.Car.GetID()}'s body {size}");
            var (left, right) = (layout.At(shaft, 0f).x, layout.At(shaft, 1f).x);
            int inside = 0;
            for (int x = 0; x < w; x++)
            {
                if (!Close(png[x, body.y], colour, 12)) continue;
                Assert.InRange(x, left, right);
                inside++;
            }
            Assert.True(inside > car.width / 3, $"only {inside} pixels of the car's colour on its line {size}");
            // Above the car, the shaft's light fill over the row.
            Expect(png, layout.At(shaft, 0.5f, (layout.RectOf(layout.Page.floors[1]).center.Y - shaft.yMin) / shaft.height), Color.Lerp(Theme.panel, Theme.line, 0.35f), $"the shaft's fill {size}");

            // The car's track button: car A's colour inside its frame, its letter on a white plate in the middle, on the page's colour.
            var buttons = layout.Page.elevatorTrackButtonsCanva!.GetComponentsInChildren<TrackButton>();
            var button = layout.RectOf(buttons[0]);
            Expect(png, layout.At(button, 0.15f, 0.5f), Theme.CarColor('A'), $"the car's track button {size}");
            Expect(png, layout.At(button, 0.34f, 0.5f), Theme.panel, $"the plate behind the car's letter on its button {size}");
            // Past the last car's button, the page's colour.
            var last = layout.RectOf(buttons[^1]);
            Expect(png, (layout.At(last, 1f).x + (int)last.width, layout.At(last).y), Theme.page, $"the row of car buttons, right of the last button {size}");

            // The inventory bar: white, with its rule along the top.
            var bar = layout.RectOf("Inventory");
            Expect(png, layout.At(bar, 0.9f, 0.5f), Theme.panel, $"the inventory bar {size}");
            ExpectRule(png, layout.At(bar, 0.9f, 1f), Theme.line, $"the inventory bar's rule {size}");
        }
    }

    /// <summary>The darkest pixel inside a rectangle (by the sum of its channels).</summary>
    private static (byte r, byte g, byte b, byte a) Darkest(PngImage png, Rect r)
    {
        var best = png[0, 0];
        int bestSum = int.MaxValue;
        int height = png.height;
        for (int y = (int)(height - r.yMax); y < (int)(height - r.yMin); y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                var p = png[x, y];
                int sum = p.r + p.g + p.b;
                if (sum < bestSum) (best, bestSum) = (p, sum);
            }
        return best;
    }
}

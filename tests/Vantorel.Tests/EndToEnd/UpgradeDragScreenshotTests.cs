using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using static Vantorel.Tests.EndToEnd.Xdo;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// An upgrade dragged out of the inventory over car A's shaft in a real 1920 × 1080 window, by real
/// pointer events, the screenshot taken while the button is still down: the copy under the pointer
/// with its edge in the accent, the outline around the part of the shaft the view shows, and the
/// upgrade still in the inventory. Places come from the same page laid out headless at that size.
/// </summary>
[Collection(SerialTests.Name)]
public class UpgradeDragScreenshotTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    private static (int x, int y) Pixel(Vector2 screen) => ((int)MathF.Round(screen.X), (int)MathF.Round(Height - screen.Y));

    private static bool Near((byte r, byte g, byte b, byte a) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    /// <summary>Pixels near <paramref name="want"/> in a box of screen units (y up) given by two corners.</summary>
    private static int Count(PngImage png, Vector2 a, Vector2 b, Color want, int tolerance = 24)
    {
        var (x0, y0) = Pixel(Vector2.Min(a, b) with { Y = MathF.Max(a.Y, b.Y) });
        var (x1, y1) = Pixel(Vector2.Max(a, b) with { Y = MathF.Min(a.Y, b.Y) });
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Near(png[x, y], want, tolerance)) n++;
        return n;
    }

    [WindowFact("xdotool")]
    public void An_upgrade_held_over_a_car_floats_with_an_accent_edge_and_outlines_the_shaft_it_would_land_on()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");

        Vector2 press, over;
        Rect shaftSeen, shaftWhole, copy;
        using (var level = new PlayedLevel("office", Width, Height))
        {
            var panel = level.Page.carUI!;
            Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 600));
            level.Pause();
            var speed = Library.upgraddeLibrary.speed;
            level.building.upgradManager.Upgrades(speed);
            level.host.RunSeconds(0.6f);
            var option = level.Page.upgradOptionMenu!.OptionOf(speed.slotType)!.GetComponent<RectTransform>()!;
            press = option.worldRect.center;
            var shaft = level.ShaftOf(level.building.elevators[0]).GetComponent<RectTransform>()!;
            Assert.True(RectTransformUtility.IsVisibleInClips(shaft, out shaftSeen));
            shaftWhole = shaft.worldRect;
            // Over the shaft, above the car (which stands at the ground), in the upper part of the view.
            over = new Vector2(shaftSeen.center.X, shaftSeen.yMin + shaftSeen.height * 0.6f);
            copy = new Rect(over - option.worldRect.size / 2, option.worldRect.size);
        }
        // The outline's top line lies where the view cuts the shaft: the shaft's own frame has no line there.
        Assert.True(shaftWhole.yMax > shaftSeen.yMax + 16, $"the shaft {shaftWhole} should reach above the view's top at {shaftSeen.yMax}");

        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-upgradedrag-{Guid.NewGuid():N}.png");
        bool held = false;
        try
        {
            using var game = GameProcess.Start(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "inventory",
                "--size", $"{Width}x{Height}", "--screenshot", shot, "--frames", "600"]);
            Assert.True(game.WaitForLog(l => l.Contains("First frame drawn."), TimeSpan.FromSeconds(30)), $"The window did not open. {game.Describe()}");
            var window = Xdotool("search", "--pid", game.Id.ToString(), "--name", "Vantorel").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            Thread.Sleep(3500); // the run starts, the drawer slides open and the inventory's options grow in
            // The pointer rests on the option for some frames before the button goes down there.
            Move(window, press + new Vector2(0, 8));
            Thread.Sleep(200);
            Move(window, press);
            Thread.Sleep(300);
            Xdotool("mousedown", "1");
            held = true;
            for (int i = 1; i <= 12; i++)
            {
                Thread.Sleep(60);
                Move(window, Vector2.Lerp(press, over, i / 12f));
            }
            // A loaded machine draws far fewer than 60 frames a second.
            var (code, stdout, stderr) = game.WaitForExit(TimeSpan.FromMinutes(3));
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());

            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.width, png.height));
            // The copy: its edge in the accent on its left side, its white card inside.
            Assert.True(Count(png, new Vector2(copy.xMin - 1, copy.center.Y - 4), new Vector2(copy.xMin + 4, copy.center.Y + 4), Theme.accent) > 6,
                "the copy's left edge is drawn in the accent");
            Assert.True(Count(png, new Vector2(copy.xMin + 6, copy.yMax - 12), new Vector2(copy.xMin + 10, copy.yMax - 8), Theme.panel, 6) > 10,
                "the copy's card is white");
            // The outline along the top of the shaft's part in the view, across the column's middle.
            Assert.True(Count(png, new Vector2(shaftSeen.center.X - 6, shaftSeen.yMax - 6), new Vector2(shaftSeen.center.X + 6, shaftSeen.yMax), Theme.accent) > 12,
                "the shaft is outlined in the accent where the view cuts it");
        }
        finally
        {
            if (held) Xdotool("mouseup", "1");
            Xdotool("mousemove", "0", "0");
            KeptScreenshots.Keep(shot, "upgrade-drag");
            File.Delete(shot);
        }
    }

    private static void Move(string window, Vector2 screen)
    {
        var (x, y) = Pixel(screen);
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
    }
}

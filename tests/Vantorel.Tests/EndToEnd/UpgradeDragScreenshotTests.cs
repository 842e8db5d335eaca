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

        Vector2 press, over, badge;
        Rect shaftSeen, shaftWhole, copy;
        using (var level = new PlayedLevel("office", Width, Height))
        {
            var panel = level.Page.carUI!;
            Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 600));
            var plate = level.host.FindByName("CarBadge")!.GetComponent<RectTransform>()!.worldRect;
            badge = new Vector2(plate.xMin + plate.width * 0.12f, plate.center.Y);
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

        var keep = KeptScreenshots.Folder;
        using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "inventory", "--size", $"{Width}x{Height}"]);
        using var w = GameWindow.Of(game, Width, Height, keep);
        try
        {
            // The run starts: the drawer slides open and the inventory's options grow in, and all comes to rest.
            w.WaitFor("the drawer open on car A", l => Near(l[Pixel(badge).x, Pixel(badge).y], Theme.CarColor('A'), 10));
            w.Settled("on the building page");

            w.Press(press);
            w.DragTo(press, over);
            // The copy has come under the pointer, its edge in the accent; the outline it draws comes to rest.
            bool CopyEdge(PngImage png) => Count(png, new Vector2(copy.xMin - 1, copy.center.Y - 4), new Vector2(copy.xMin + 4, copy.center.Y + 4), Theme.accent) > 6;
            w.WaitFor("the copy's accent edge over the shaft", CopyEdge);
            w.Settled("on the building page");
            var png = w.Look();
            w.Keep("upgrade-drag");
            Assert.Empty(game.Problems());

            // The copy: its edge in the accent on its left side, its white card inside.
            Assert.True(CopyEdge(png), "the copy's left edge is drawn in the accent");
            Assert.True(Count(png, new Vector2(copy.xMin + 6, copy.yMax - 12), new Vector2(copy.xMin + 10, copy.yMax - 8), Theme.panel, 6) > 10,
                "the copy's card is white");
            // The outline along the top of the shaft's part in the view, across the column's middle.
            Assert.True(Count(png, new Vector2(shaftSeen.center.X - 6, shaftSeen.yMax - 6), new Vector2(shaftSeen.center.X + 6, shaftSeen.yMax), Theme.accent) > 12,
                "the shaft is outlined in the accent where the view cuts it");
            w.Release(over);
        }
        finally
        {
            Xdotool("mousemove", "0", "0");
        }
    }
}

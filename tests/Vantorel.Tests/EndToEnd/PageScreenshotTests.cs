using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The start page, the building selection and the menu in a real window, checked at places the same
/// page's layout gives headless: the colours there must be the theme's.
/// </summary>
[Collection(SerialTests.Name)]
public class PageScreenshotTests
{
    private const int Frames = 240;

    private static PngImage Shoot(int width, int height, params string[] args)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-page-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Windowed([.. args, "--size", $"{width}x{height}", "--screenshot", shot, "--frames", Frames.ToString(), "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((width, height), (png.width, png.height));
            return png;
        }
        finally
        {
            KeptScreenshots.Keep(shot, $"page-{string.Join('-', args)}-{width}x{height}");
            File.Delete(shot);
        }
    }

    /// <summary>Where widgets stand once the page has arrived: the same page laid out headless at the window's size.</summary>
    private sealed class Layout : IDisposable
    {
        private readonly PageFixture pages;
        private readonly int height;

        public Layout(int width, int height, bool select = false)
        {
            this.height = height;
            pages = new PageFixture(width, height);
            if (select) pages.Open(pages.Pages.chosenBuildingPage);
            pages.host.RunFrames(Frames);
        }

        /// <summary>A point inside a widget, as a fraction of its rectangle from its bottom-left corner, in window pixels (y down).</summary>
        public (int x, int y) At(string name, float fx = 0.5f, float fy = 0.5f)
        {
            var r = pages.Get<RectTransform>(name).worldRect;
            var p = new Vector2(r.xMin + r.width * fx, r.yMin + r.height * fy);
            return ((int)MathF.Round(p.X), (int)MathF.Round(height - p.Y));
        }

        public void Dispose() => pages.Dispose();
    }

    private static void Expect(PngImage png, (int x, int y) at, string hex, string what, int tolerance = 8)
    {
        var want = Color.FromHex(hex).ToBytes();
        var got = png[at.x, at.y];
        bool close = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(close, $"{what} at ({at.x}, {at.y}) should be {hex}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    /// <summary>A colour seen through the modal backdrop (ink at 55 %).</summary>
    private static string Dimmed(Color c)
    {
        var d = Color.Lerp(c, Theme.ink, 0.55f).ToBytes();
        return $"#{d.r:X2}{d.g:X2}{d.b:X2}";
    }

    [WindowFact]
    public void The_start_page_shows_its_buttons_and_building_at_1280_by_720_and_2560_by_1440()
    {
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1440) })
        {
            var png = Shoot(w, h, "--page", "start");
            using var layout = new Layout(w, h);
            Expect(png, (4, 4), "#F5F3EE", $"the page at {w}×{h}");
            Expect(png, layout.At("Start", 0.08f), "#1F6BD1", $"the Start button at {w}×{h}");
            Expect(png, layout.At("Setting", 0.08f), "#D8DEE6", $"the Setting button at {w}×{h}");
            // Without a save, Continue is shown as a disabled button: paler than the others.
            var cont = png[layout.At("Continue", 0.08f).x, layout.At("Continue", 0.08f).y];
            Assert.True(cont.r > 0xD8 && cont.g > 0xDE, $"Continue should look disabled, is #{cont.r:X2}{cont.g:X2}{cont.b:X2}");
        }
    }

    [WindowFact]
    public void By_night_the_start_page_and_the_selection_cards_are_drawn_in_the_night_palette()
    {
        string Hex(Color c) { var (r, g, b, _) = c.ToBytes(); return $"#{r:X2}{g:X2}{b:X2}"; }
        var night = Palette.night;
        var png = Shoot(1280, 720, "--page", "start", "--palette", "night");
        using (var layout = new Layout(1280, 720))
        {
            Expect(png, (4, 4), Hex(night.page), "the page by night");
            Expect(png, layout.At("Start", 0.08f), Hex(night.accent), "the Start button by night");
            Expect(png, layout.At("Setting", 0.08f), Hex(night.line), "the Setting button by night");
        }
        png = Shoot(1280, 720, "--page", "select", "--palette", "night");
        // The card's own face, between its floor icons and the strip of its growth at the bottom.
        Expect(png, (640, 470), Hex(night.panel), "the centred card by night");
        Expect(png, (4, 4), Hex(night.page), "the selection page by night");
    }

    [WindowFact]
    public void The_selection_page_shows_the_centred_card_and_its_buttons()
    {
        var png = Shoot(1280, 720, "--page", "select");
        using var layout = new Layout(1280, 720, select: true);
        Expect(png, layout.At("Choose", 0.08f), "#1F6BD1", "the Choose button");
        Expect(png, layout.At("Back", 0.08f), "#D8DEE6", "the Back button");
        Expect(png, (4, 4), "#F5F3EE", "the page");
        // The centred card is white in the window's middle, above its outlook and the buttons.
        Expect(png, (640, 480), "#FFFFFF", "the centred card");
        // It wears the choice's accent outline, at its left edge (the card's 560 units at two thirds, centred).
        int left = (int)MathF.Round(640 - 560 * 2f / 3f / 2f);
        Assert.True(Enumerable.Range(left - 3, 7).Any(x => GameWindow.Near(png[x, 480], Theme.accent, 40)), "the centred card has no accent outline at its left edge");
    }

    [WindowFact]
    public void The_menu_over_the_start_page_is_a_white_card_and_dims_the_page()
    {
        var png = Shoot(1280, 720, "--page", "start", "--window", "menu");
        Expect(png, (640, 260), "#FFFFFF", "the menu's card");
        Expect(png, (4, 4), Dimmed(Theme.page), "the dimmed page");
    }
}

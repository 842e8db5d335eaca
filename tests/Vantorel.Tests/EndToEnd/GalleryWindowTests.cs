using System.Numerics;
using Vantorel.Engine.UI;
using static Vantorel.Tests.EndToEnd.Xdo;

namespace Vantorel.Tests.EndToEnd;

/// <summary>Starts the built game in a real window, drives it with real input events, and looks at its screenshots.</summary>
[Collection(SerialTests.Name)]
public class GalleryWindowTests
{
    private static void AssertColor(PngImage png, int x, int y, string hex, int tolerance, string what)
    {
        var want = Vantorel.Engine.Color.FromHex(hex).ToBytes();
        var got = png[x, y];
        bool close = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(close, $"{what} at ({x}, {y}) should be {hex}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    [WindowFact]
    public void The_gallery_opens_a_1280_by_720_window_and_draws_its_widgets()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-gallery-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Windowed(["--gallery", "--screenshot", shot, "--frames", "30", "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));
            // The page background shows in the corner.
            AssertColor(png, 2, 717, "#F5F3EE", 2, "the page background");

            // Gallery positions are at the reference size, y down; the window shows them at 2/3.
            const float s = 1280f / CanvasScaler.ReferenceWidth;
            (int, int) At(Vector2 reference) => ((int)MathF.Round(reference.X * s), (int)MathF.Round(reference.Y * s));
            void Expect(Vector2 reference, string hex, string what, int tolerance = 6)
            {
                var (x, y) = At(reference);
                AssertColor(png, x, y, hex, tolerance, what);
            }
            Vector2 Tile(int i, float u, float v) => WidgetGallery.TileCentre(i) + new Vector2((u - 0.5f) * WidgetGallery.TileSize, (v - 0.5f) * WidgetGallery.TileSize);

            Expect(Tile(0, 0.5f, 0.5f), "#1F6BD1", "the plain image");
            Expect(Tile(1, 0.25f, 0.5f), "#009E73", "the filled part of the horizontal fill");
            Expect(Tile(1, 0.85f, 0.5f), "#D8DEE6", "the empty part of the horizontal fill");
            Expect(Tile(2, 0.5f, 0.85f), "#B87D00", "the filled (bottom) part of the vertical fill");
            Expect(Tile(2, 0.5f, 0.2f), "#D8DEE6", "the empty (top) part of the vertical fill");
            Expect(Tile(3, 0.75f, 0.25f), "#1F6BD1", "the radial fill's first quarter (top right, clockwise)");
            Expect(Tile(3, 0.25f, 0.2f), "#D8DEE6", "the radial fill's unfilled last part (top left)");

            // Glow: brighter than the plain image, and a halo of its colour where the plain image has only the card.
            var (gx, gy) = At(Tile(4, 0.5f, 0.5f));
            var (px, py) = At(Tile(0, 0.5f, 0.5f));
            Assert.True(png[gx, gy].r > png[px, py].r + 25, "the glowing image is brighter than the plain one");
            var (hx, hy) = At(Tile(4, 0.5f, 1f) + new Vector2(0, 6));
            var (nx, ny) = At(Tile(0, 0.5f, 1f) + new Vector2(0, 6));
            AssertColor(png, nx, ny, "#FFFFFF", 3, "the card below the plain image");
            var halo = png[hx, hy];
            Assert.True(halo.b - halo.r > 40, $"a blue halo below the glowing image, found #{halo.r:X2}{halo.g:X2}{halo.b:X2}");

            Expect(WidgetGallery.ButtonCentre(0) - new Vector2(100, 0), "#1F6BD1", "the start button");
            Expect(WidgetGallery.FaderCentre(0) - new Vector2(115, 0), "#1F6BD1", "the opaque group");
            Expect(WidgetGallery.FaderCentre(2) - new Vector2(115, 0), UI.ColourScience.Hex(Vantorel.Engine.Color.Lerp(Theme.panel, Theme.accent, 0.3f)), "the group at alpha 0.3 over the card", 8);
            // A button under a non-interactable group shows disabled: the pale neutral face.
            Expect(WidgetGallery.fadersCard + WidgetGallery.lockedGroup + new Vector2(12, 48 + 28), "#EDEFF2", "the button of the non-interactable group", 8);

            // The scroll view: the first row's car dot is drawn; the ninth row's lies below the viewport (and the card) and is clipped.
            var rowDot = WidgetGallery.scrollCard + new Vector2(32 + 12 + 452, 88 + 12 + 24);
            Expect(rowDot - new Vector2(9, 0), "#0072B2", "the first row's car chip, car A's colour beside its letter");
            Expect(rowDot + new Vector2(0, 8 * 56), "#F5F3EE", "the page below the scroll view (the ninth row's dot is clipped)");

            // The slider at 60: the accent fill left of the knob, the empty track right of it, the knob's white centre.
            var slider = WidgetGallery.controlsCard + WidgetGallery.sliderAt;
            float knob = WidgetGallery.sliderSize.Y;
            var knobCentre = slider + new Vector2(knob / 2 + 0.6f * (WidgetGallery.sliderSize.X - knob), knob / 2);
            Expect(slider + new Vector2(100, knob / 2), "#1F6BD1", "the slider's fill");
            Expect(slider + new Vector2(WidgetGallery.sliderSize.X - 40, knob / 2), "#D8DEE6", "the slider's empty track");
            Expect(knobCentre, "#FFFFFF", "the centre of the slider's knob", 10);
            Expect(knobCentre + new Vector2(12, 0), "#1F6BD1", "the ring of the slider's knob", 10);

            // The scroll view's indicator: the thumb at the top of its track, the track below it.
            Expect(WidgetGallery.scrollCard + new Vector2(544, 88 + 100), "#5B6B7F", "the scroll indicator's thumb", 10);
            Expect(WidgetGallery.scrollCard + new Vector2(544, 88 + 400), "#D8DEE6", "the scroll indicator's track", 10);

            // The display label: dark ink strokes where its Chinese characters are drawn, none beside it.
            int Ink(Vector2 from, Vector2 to)
            {
                var (x0, y0) = At(from);
                var (x1, y1) = At(to);
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (png[x, y].r < 90 && png[x, y].b < 110) n++;
                return n;
            }
            var label = WidgetGallery.labelsCard + new Vector2(32, 72);
            Assert.True(Ink(label + new Vector2(0, 8), label + new Vector2(136, 84)) > 400, "the Chinese characters of the display label are drawn");
            Assert.Equal(0, Ink(label + new Vector2(560, 8), label + new Vector2(800, 84)));
        }
        finally
        {
            KeptScreenshots.Keep(shot, "gallery");
            File.Delete(shot);
        }
    }

    [WindowFact("xdotool")]
    public void Five_quick_clicks_on_a_gallery_button_count_five_and_a_key_tap_is_seen()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        using var game = GameProcess.Windowed(["--gallery", "--size", "1280x720"]);
        using var w = GameWindow.Of(game, 1280, 720);
        try
        {
            w.Settled("on the gallery");
            // The start button, from the gallery's layout at the reference size (y down) to the 1280 x 720 window.
            var button = WidgetGallery.ButtonCentre(0) * (1280f / CanvasScaler.ReferenceWidth);
            var (bx, by) = ((int)MathF.Round(button.X), (int)MathF.Round(button.Y));
            w.Move(new Vector2(bx, 720 - by));
            // Each click presses and releases at once, so both fall within one frame.
            Xdotool("click", "--repeat", "5", "--delay", "30", "1");
            static int Clicks(string log) => log.Split('\n').Count(l => l.Contains("Gallery: 开始 Start clicked", StringComparison.Ordinal));
            game.WaitForLog("five clicks on the start button", l => Clicks(l) >= 5);
            w.Key("Escape", "Escape", endsGame: true);
            var (code, stdout, stderr) = game.WaitForExit();
            var log = game.Log();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Equal(5, Clicks(log));
            // Read as five presses and five releases, all on the button.
            var read = GameProcess.Buttons(log).ToList();
            Assert.Equal(10, read.Count);
            Assert.All(read, b => Assert.Equal((bx, by), (b.x, b.y)));
            Assert.Contains("Gallery: 开始 Start clicked, 5 in all.", log);
            Assert.Contains("mouse buttons from X11 XInput2 raw button events", log);
            Assert.Empty(game.Problems());
        }
        finally
        {
            // Park the pointer outside any window the next test opens, so nothing shows hovered there.
            Xdotool("mousemove", "0", "0");
        }
    }

    [WindowFact("xvfb-run", "xauth")]
    public void Full_screen_on_a_1920_by_1080_display_fills_it_and_clips_in_its_pixels()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-full-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Start(
                ["--gallery", "--fullscreen", "--screenshot", shot, "--frames", "30", "--settle"],
                wrapper: ["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24 -noreset"]);
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Contains("The display is 1920 × 1080, smaller than the 2560 × 1440 full screen asked; full screen is 1920 × 1080.", game.Log());
            Assert.Empty(game.Problems());

            var png = PngImage.Read(shot);
            Assert.Equal((1920, 1080), (png.width, png.height));
            // No black bands: the page reaches every corner.
            foreach (var (x, y) in new[] { (2, 2), (1917, 2), (2, 1077), (1917, 1077) })
                AssertColor(png, x, y, "#F5F3EE", 2, "the page background in a corner");
            // The reference layout at scale 1: the scroll view clips its list at its own edge.
            var rowDot = WidgetGallery.scrollCard + new Vector2(32 + 12 + 452, 88 + 12 + 24);
            AssertColor(png, (int)rowDot.X - 9, (int)rowDot.Y, "#0072B2", 6, "the first row's car chip, car A's colour beside its letter");
            var ninth = rowDot + new Vector2(0, 8 * 56);
            AssertColor(png, (int)ninth.X, (int)ninth.Y, "#F5F3EE", 6, "the page below the scroll view (the ninth row's dot is clipped)");
            var lastVisible = rowDot + new Vector2(0, 6 * 56);
            Assert.NotEqual((0xF5, 0xF3, 0xEE), (png[(int)lastVisible.X, (int)lastVisible.Y].r, png[(int)lastVisible.X, (int)lastVisible.Y].g, png[(int)lastVisible.X, (int)lastVisible.Y].b));
        }
        finally
        {
            KeptScreenshots.Keep(shot, "full-screen-1920x1080");
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void A_picture_that_cannot_be_loaded_is_logged_as_an_error_and_the_game_goes_on()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var game = GameProcess.CopyOfGame();
        try
        {
            // The button picture keeps its header (the asset store reads its size) but loses its pixels.
            var button = Path.Combine(game, "Assets", "Sprites", "ui", "button.png");
            File.WriteAllBytes(button, File.ReadAllBytes(button)[..40]);
            using var run = GameProcess.Windowed(["--gallery", "--screenshot", Path.Combine(game, "shot.png"), "--frames", "5", "--settle"], gameDirectory: game);
            var (code, stdout, stderr) = run.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            var problem = Assert.Single(run.Problems());
            Assert.Contains(" ERROR sprite button: The picture ", problem);
            Assert.Contains("button.png could not be loaded", problem);
        }
        finally
        {
            Directory.Delete(game, recursive: true);
        }
    }

    /// <summary>Runs xdotool on the tests' display and gives what it printed.</summary>
}

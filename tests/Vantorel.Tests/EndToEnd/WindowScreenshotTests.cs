/*
 * Runs the game as a separate process that opens one overlay, writes a screenshot and exits, then
 * compares single pixels of that picture with expected colours. Both tests get their picture from
 * Shoot and pass it to Expect, which turns a place on a centred card into a window pixel. The
 * tests share no state, since each starts its own game and reads its own file.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.EndToEnd;

/// <summary>The settings menu and the return-to-start confirmation in a real 1280 × 720 window, over a running building.</summary>
[Collection(SerialTests.Name)]
public class WindowScreenshotTests
{
    private static PngImage Shoot(string window)
    {
        // Without a display the attribute skips the test before it gets here, unless
        // VANTOREL_REQUIRE_WINDOW is 1; then this assertion is what fails it.
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-{window}-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Windowed(["--page", "building:office", "--window", window, "--screenshot", shot, "--frames", "240", "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            // The exit code is checked before the file is read, so a failed run reports the game's
            // own output and not a missing picture.
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));
            return png;
        }
        finally
        {
            // Runs after a failed assertion too, and must come before the delete, which removes
            // the only copy in the temp folder.
            KeptScreenshots.Keep(shot, "window-" + window);
            File.Delete(shot);
        }
    }

    /// <summary>Checks the colour at a place on a card, given at the reference size from the card's top-left corner.</summary>
    private static void Expect(PngImage png, Vector2 cardSize, Vector2 onCard, string hex, string what, int tolerance = 6)
    {
        const float s = 1280f / CanvasScaler.ReferenceWidth;
        // Half the space the card leaves free is its top-left corner, as the card is centred; y
        // grows downwards, as in the picture. Scaling comes last because all the terms are in
        // reference units.
        var at = ((WidgetGallery.reference - cardSize) / 2 + onCard) * s;
        int x = (int)MathF.Round(at.X), y = (int)MathF.Round(at.Y);
        var want = Vantorel.Engine.Color.FromHex(hex).ToBytes();
        var got = png[x, y];
        bool close = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(close, $"{what} at ({x}, {y}) should be {hex}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    [WindowFact]
    public void The_menu_is_a_white_card_over_the_dimmed_page()
    {
        var png = Shoot("menu");
        var menu = MenuTemplate.cardSize;
        Expect(png, menu, new Vector2(600, 220), "#FFFFFF", "the menu's card");
        Expect(png, menu, new Vector2(560 + 24, 432 + 28), "#1F6BD1", "the close button");
        Expect(png, menu, new Vector2(32 + 24, 432 + 28), "#D8DEE6", "the return-to-start button, shown in play");
        Expect(png, menu, new Vector2(32 + 40, 136 + 16), "#1F6BD1", "the volume slider's fill");
        // The building page's top bar (a white panel) under the backdrop, ink at 55 %.
        var dimmed = Vantorel.Engine.Color.Lerp(Theme.panel, Theme.ink, 0.55f).ToBytes();
        // A raw window pixel near the top-left corner, not scaled or measured from a card as in
        // Expect.
        var corner = png[4, 4];
        Assert.True(Math.Abs(corner.r - dimmed.r) <= 6 && Math.Abs(corner.g - dimmed.g) <= 6 && Math.Abs(corner.b - dimmed.b) <= 6,
            $"the dimmed top bar should be #{dimmed.r:X2}{dimmed.g:X2}{dimmed.b:X2}, is #{corner.r:X2}{corner.g:X2}{corner.b:X2}");
    }

    [WindowFact]
    public void The_confirmation_lies_over_the_menu_with_its_own_backdrop()
    {
        var png = Shoot("confirm");
        var warn = WarnTemplate.cardSize;
        // These three points are measured from the confirmation's corner, the last one from the
        // menu's, so each moves with its own card's size.
        Expect(png, warn, new Vector2(560, 120), "#FFFFFF", "the confirmation's card");
        Expect(png, warn, new Vector2(368 + 24, 168 + 28), "#1F6BD1", "the confirm button");
        Expect(png, warn, new Vector2(96 + 24, 168 + 28), "#D8DEE6", "the back button");
        // The menu's white card shows through the confirmation's backdrop, left of the confirmation.
        Expect(png, MenuTemplate.cardSize, new Vector2(16, 176), "#838A92", "the menu's card under the backdrop");
    }
}

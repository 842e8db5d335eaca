using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.Tests.EndToEnd;

namespace Vantorel.Tests.BuildingPage;

/// <summary>The results window in a real 1280 × 720 window, over the office building at 08:30 of its third day.</summary>
[Collection(SerialTests.Name)]
public class ResultsScreenshotTests
{
    private const float Scale = 1280f / CanvasScaler.ReferenceWidth;

    private static void Expect(PngImage png, Vector2 reference, string hex, string what, int tolerance = 6)
    {
        int x = (int)MathF.Round(reference.X * Scale), y = (int)MathF.Round(reference.Y * Scale);
        var want = Vantorel.Engine.Color.FromHex(hex).ToBytes();
        var got = png[x, y];
        bool close = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(close, $"{what} at ({x}, {y}) should be {hex}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    [WindowFact]
    public void The_results_are_a_white_card_with_its_button_over_the_dimmed_building()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-results-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "2:08:30", "--window", "results", "--screenshot", shot, "--frames", "300", "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));

            var card = (WidgetGallery.reference - ResultsTemplate.cardSize) / 2;
            Expect(png, card + new Vector2(560, 120), "#FFFFFF", "the results card, right of its text");
            // The two buttons side by side, read left of their labels: back to the start page, then the report.
            float left = (ResultsTemplate.cardSize.X - 2 * 240 - 32) / 2;
            Expect(png, card + new Vector2(left + 16, ResultsTemplate.cardSize.Y - 32 - 28), "#1F6BD1", "the button back to the start page");
            Expect(png, card + new Vector2(left + 240 + 32 + 16, ResultsTemplate.cardSize.Y - 32 - 28), "#D8DEE6", "the button that opens the report");
            // The top bar's white between the counts and the speed buttons, under the backdrop (ink at 55 %).
            Expect(png, new Vector2(1300, 10), "#838A92", "the dimmed top bar");
            // The selected speed (normal) still shows its highlight under the backdrop: the accent, dimmed.
            var speed1 = new Vector2(CanvasScaler.ReferenceWidth - StatusBarTemplate.RightMargin - StatusBarTemplate.ButtonSize - 24 - 2 * (StatusBarTemplate.ButtonSize + 8) - 6, 96 / 2);
            Expect(png, speed1, Dimmed("#1F6BD1"), "the highlight of the normal speed, dimmed", 8);
        }
        finally
        {
            KeptScreenshots.Keep(shot, "results");
            File.Delete(shot);
        }
    }

    private static string Dimmed(string hex)
    {
        var c = Vantorel.Engine.Color.Lerp(Vantorel.Engine.Color.FromHex(hex), Theme.ink, Theme.backdrop.a).ToBytes();
        return $"#{c.r:X2}{c.g:X2}{c.b:X2}";
    }
}

using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The award with its briefing in a real window, at 1280 × 720 and at 2560 × 1440: the clinic played
/// from an hour before a midnight until the award opens by itself, checked at the places the same
/// window has when it is opened headless at that size.
/// </summary>
[Collection(SerialTests.Name)]
public class BriefingScreenshotTests
{
    private static bool Close((byte r, byte g, byte b, byte a) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    private static string Hex((byte r, byte g, byte b, byte a) c) => $"#{c.r:X2}{c.g:X2}{c.b:X2}";

    [WindowFact]
    public void At_1280_by_720_the_award_shows_the_days_briefing_beside_its_cards() => AwardWithBriefing(1280, 720);

    [WindowFact]
    public void At_2560_by_1440_the_award_shows_the_days_briefing_beside_its_cards() => AwardWithBriefing(2560, 1440);

    private static void AwardWithBriefing(int width, int height)
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");

        Rect window, grid;
        var swatches = new List<Rect>();
        using (var level = new PlayedLevel("clinic", width, height))
        {
            var award = level.Page.UpgradAward()!;
            level.host.RunFrames(5);
            var card = award.awardPool!.parent!;
            window = card.worldRect;
            grid = award.briefing!.grid!.worldRect;
            for (int i = 0; i < Theme.heat.Length; i++)
                swatches.Add(card.gameObject.Find($"Swatch{i}")!.GetComponent<RectTransform>()!.worldRect);
        }

        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-briefing-{Guid.NewGuid():N}.png");
        try
        {
            // An hour of play before the midnight: the cars' use of it is told too.
            using var game = GameProcess.Windowed(["--page", "building:clinic", "--seed", "3", "--time", "5:23:00",
                "--size", $"{width}x{height}", "--screenshot", shot, "--frames", "900", "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((width, height), (png.width, png.height));

            (int x, int y) At(Rect r, float fx, float fy) =>
                ((int)MathF.Round(r.xMin + r.width * fx), (int)MathF.Round(height - (r.yMin + r.height * fy)));
            var white = At(window, 0.5f, 0.02f);
            Assert.True(Close(png[white.x, white.y], Theme.panel, 8), $"the award window should be white at {white}, is {Hex(png[white.x, white.y])}");
            // The legend: each step of the scale in its own colour, in order.
            for (int i = 0; i < swatches.Count; i++)
            {
                var at = At(swatches[i], 0.5f, 0.5f);
                Assert.True(Close(png[at.x, at.y], Theme.heat[i], 10), $"legend step {i + 1} at {at} should be {Hex(Theme.heat[i].ToBytes())}, is {Hex(png[at.x, at.y])}");
            }
            // The grid holds tiles of the scale: the day has trips.
            int tiles = 0;
            for (int y = (int)(height - grid.yMax); y < (int)(height - grid.yMin); y++)
                for (int x = (int)grid.xMin; x < (int)grid.xMax; x++)
                    if (Theme.heat.Any(c => Close(png[x, y], c, 6))) tiles++;
            Assert.True(tiles > grid.width * grid.height * 0.02f, $"only {tiles} pixels of the grid show the scale's colours");
        }
        finally
        {
            KeptScreenshots.Keep(shot, $"briefing-{width}x{height}");
            File.Delete(shot);
        }
    }
}

/*
 * Compares a screenshot of the real game with colours expected at places measured in a headless
 * run of the same size. The test first opens the award headless and keeps the rectangles of its
 * window, title, cards and top bar, then runs the game as a process that writes a PNG, and samples
 * that picture. Rectangles count y upwards from the bottom while the picture's rows count
 * downwards from the top, so At, Darkest and Spread each subtract y from Height.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The morning award over the office building in a real 1280 × 720 window, checked at places that the
/// same award gives when it is opened headless at that size.
/// </summary>
[Collection(SerialTests.Name)]
public class AwardScreenshotTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Compares channel by channel and leaves alpha out.
    /// </summary>
    private static bool Close((byte r, byte g, byte b, byte a) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    private static string Hex((byte r, byte g, byte b, byte a) c) => $"#{c.r:X2}{c.g:X2}{c.b:X2}";

    private static void Expect(PngImage png, (int x, int y) at, Color want, string what, int tolerance = 8) =>
        Assert.True(Close(png[at.x, at.y], want, tolerance), $"{what} at ({at.x}, {at.y}) should be {Hex(want.ToBytes())}, is {Hex(png[at.x, at.y])}");

    /// <summary>
    /// Turns a fraction of a rectangle, with fy measured from its bottom, into a pixel. With yMin
    /// 100 and height 200, fy 0.95 is y 290, which is row 430 of 720.
    /// </summary>
    private static (int x, int y) At(Rect r, float fx, float fy) =>
        ((int)MathF.Round(r.xMin + r.width * fx), (int)MathF.Round(Height - (r.yMin + r.height * fy)));

    [WindowFact]
    public void The_award_is_a_white_card_of_upgrade_cards_over_the_dimmed_building()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");

        // Declared outside the block because the level is disposed before the game starts; only
        // plain rectangles outlive it.
        Rect window, title, top;
        List<(Rect card, Rect icon)> cards;
        using (var level = new PlayedLevel("office", Width, Height))
        {
            var award = level.Page.UpgradAward()!;
            // Lets the opened award run a few frames before its rectangles are read.
            level.host.RunFrames(5);
            window = award.awardPool!.parent!.worldRect;
            title = award.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Title").rectTransform.worldRect;
            cards = award.upgradAwards.Select(c => (c.GetComponent<RectTransform>()!.worldRect, c.image!.rectTransform.worldRect)).ToList();
            top = level.Page.topMenu!.worldRect;
        }
        Assert.Equal(3, cards.Count);

        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-award-{Guid.NewGuid():N}.png");
        try
        {
            using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "award",
                "--size", $"{Width}x{Height}", "--screenshot", shot, "--frames", "300", "--settle"]);
            var (code, stdout, stderr) = game.WaitForExit();
            // Checked before the picture is read, so a failed start reports the game's own output
            // and not a missing file.
            Assert.True(code == 0, $"The game exited with {code}: {stdout}{stderr}");
            Assert.Empty(game.Problems());
            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.width, png.height));

            Expect(png, At(window, 0.5f, 0.03f), Theme.panel, "the award window's white, under its cards");
            // Glyph edges blend into the white, so the darkest pixel stands for the text colour,
            // with a wide tolerance.
            var dark = Darkest(png, title);
            Assert.True(Close(dark, Theme.ink, 40), $"the window's title should be drawn in ink; its darkest pixel is {Hex(dark)}");
            for (int i = 0; i < cards.Count; i++)
            {
                var (card, icon) = cards[i];
                Expect(png, At(card, 0.5f, 0.95f), Theme.page, $"card {i + 1}'s face, above its picture");
                // One pixel below the card's top: for a height of 200 the fraction is 0.995, which
                // is 199 up from the bottom.
                Expect(png, At(card, 0.5f, 1f - 1f / card.height), Theme.line, $"card {i + 1}'s edge", 12);
                // Halfway between the previous card's right edge and this one's left; the first
                // card has no neighbour before it.
                if (i > 0) Expect(png, ((At(cards[i - 1].card, 1f, 0.5f).x + At(card, 0f, 0.5f).x) / 2, At(card, 0f, 0.5f).y), Theme.panel, $"the window between cards {i} and {i + 1}");
                // The upgrade's picture is drawn: its middle holds pixels far from the face's colour.
                Assert.True(Spread(png, icon, Theme.page) > 0.2f, $"card {i + 1}'s picture is missing");
            }
            // The top bar's white under the backdrop (ink at 55 %).
            Expect(png, At(top, 0.68f, 0.9f), Color.Lerp(Theme.panel, Theme.ink, Theme.backdrop.a), "the dimmed top bar");
        }
        finally
        {
            // In the finally block, so a failed check still keeps its picture before the temporary
            // one is deleted.
            KeptScreenshots.Keep(shot, "award");
            File.Delete(shot);
        }
    }

    /// <summary>The darkest pixel inside a rectangle (by the sum of its channels).</summary>
    private static (byte r, byte g, byte b, byte a) Darkest(PngImage png, Rect r)
    {
        var best = png[0, 0];
        // Starts above any possible sum, so the first pixel visited replaces the corner pixel,
        // which is returned only for an empty rectangle.
        int bestSum = int.MaxValue;
        // The rectangle's top, yMax, gives the smallest row; the last row and column are left out.
        for (int y = (int)(Height - r.yMax); y < (int)(Height - r.yMin); y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                var p = png[x, y];
                int sum = p.r + p.g + p.b;
                if (sum < bestSum) (best, bestSum) = (p, sum);
            }
        return best;
    }

    /// <summary>The share of a rectangle's pixels that lie far (more than 60 in some channel) from a colour.</summary>
    private static float Spread(PngImage png, Rect r, Color from)
    {
        var f = from.ToBytes();
        int far = 0, all = 0;
        for (int y = (int)(Height - r.yMax); y < (int)(Height - r.yMin); y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                var p = png[x, y];
                all++;
                // One channel is enough: a pixel that differs by 61 in red alone counts as far.
                if (Math.Abs(p.r - f.r) > 60 || Math.Abs(p.g - f.g) > 60 || Math.Abs(p.b - f.b) > 60) far++;
            }
        // An empty rectangle gives 0, which fails the caller's threshold, instead of dividing by
        // zero.
        return all == 0 ? 0f : (float)far / all;
    }
}

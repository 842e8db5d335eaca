using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.Tests.EndToEnd;

namespace Vantorel.Tests.Report;

/// <summary>
/// The report in a real 1280 × 720 window: the clinic played from 09:00 by the scripted player until
/// it was lost, the report opened from the results window by a real click, looked at, and closed
/// with Escape back to the results.
/// </summary>
[Collection(SerialTests.Name)]
public class ReportWindowScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private const float Scale = Width / (float)CanvasScaler.ReferenceWidth;

    /// <summary>A point given at the reference size from the top-left corner, in screen units (y up).</summary>
    private static Vector2 Screen(Vector2 reference) => new(reference.X * Scale, Height - reference.Y * Scale);

    /// <summary>The look's colour at a point given at the reference size from the top-left corner.</summary>
    private static (byte r, byte g, byte b, byte a) At(PngImage look, Vector2 reference) =>
        look[(int)MathF.Round(reference.X * Scale), (int)MathF.Round(reference.Y * Scale)];

    private static bool Is(PngImage look, Vector2 reference, Vantorel.Engine.Color want) => GameWindow.Near(At(look, reference), want, 6);

    /// <summary>The share of a box's pixels (given at the reference size from the top-left corner) near <paramref name="want"/>.</summary>
    private static float Share(PngImage look, float x, float y, float w, float h, Vantorel.Engine.Color want)
    {
        int n = 0, all = 0;
        for (int py = (int)(y * Scale); py < (int)((y + h) * Scale); py++)
            for (int px = (int)(x * Scale); px < (int)((x + w) * Scale); px++)
            {
                all++;
                if (GameWindow.Near(look[px, py], want, 24)) n++;
            }
        return n / (float)Math.Max(1, all);
    }

    [WindowFact]
    public void The_report_opens_from_the_results_by_a_click_with_its_charts_drawn_and_escape_comes_back()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        using var game = GameProcess.Windowed(["--page", "building:clinic", "--seed", "3", "--time", "0:09:00", "--window", "lost", "--size", $"{Width}x{Height}"]);
        using var w = GameWindow.Of(game, Width, Height, KeptScreenshots.Folder);
        game.WaitForLog("the scripted player to lose the run", l => l.Contains("The scripted player has lost the run.", StringComparison.Ordinal));
        w.Settled("on the building page under the window Results");
        var results = w.Look();
        w.Keep("report-0-results");

        // The results card's second button, right of the first.
        var card = (WidgetGallery.reference - ResultsTemplate.cardSize) / 2;
        float left = (ResultsTemplate.cardSize.X - 2 * 240 - 32) / 2, row = ResultsTemplate.cardSize.Y - 32 - 56;
        // Their colours are read beside their labels, the clicks made at their middles.
        var second = card + new Vector2(left + 240 + 32 + 120, row + 28);
        var secondFill = card + new Vector2(left + 240 + 32 + 16, row + 28);
        var first = card + new Vector2(left + 16, row + 28);
        Assert.True(Is(results, first, Theme.accent), $"the first button (back to the start page) should be the accent, is {GameWindow.Hex(At(results, first))}");
        Assert.True(Is(results, secondFill, Theme.line), $"the second button (the report) should be light, is {GameWindow.Hex(At(results, secondFill))}");

        int clicked = w.Click(Screen(second));
        w.Settled("on the building page under the window Report", clicked);
        var report = w.WaitFor("the report's charts", l => Share(l, 288, 264, 656, 176, Theme.good) > 0.02f);
        w.Keep("report-1-report");
        // The card's white between the two charts, the histogram's bins, the close button.
        Assert.True(Is(report, new Vector2(960, 300), Theme.panel), $"the report's card should be white, is {GameWindow.Hex(At(report, new Vector2(960, 300)))}");
        Assert.True(Share(report, 976, 264, 656, 176, Theme.accent) > 0.01f, "the histogram's bins are drawn");
        var close = new Vector2(1920 - 32 - 32 - 240 + 16, 32 + 24 + 28);
        Assert.True(Is(report, close, Theme.accent), $"the report's close button should be the accent, is {GameWindow.Hex(At(report, close))}");

        int escaped = w.Key("Escape", "Escape");
        w.Settled("on the building page under the window Results", escaped);
        var back = w.Look();
        w.Keep("report-2-back");
        Assert.True(Is(back, secondFill, Theme.line), "the results window is shown again");
        Assert.Empty(game.Problems());
    }
}

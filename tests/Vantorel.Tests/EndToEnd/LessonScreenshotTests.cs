using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Tutorial;
using static Vantorel.Tests.EndToEnd.Xdo;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The tutorial's lesson in a real 1920 × 1080 window, played by real pointer events up to the drag
/// of its first upgrade: the hand on the mode button at the first step, then the drag acted out
/// from the inventory to car A, each looked at in the window while it shows. Where the targets and
/// the hand stand comes from the same lesson played headless at that size.
/// </summary>
[Collection(SerialTests.Name)]
public class LessonScreenshotTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    /// <summary>A step of the lesson as the window test meets it: where to click (or drag from and to) and where the hand rests.</summary>
    private sealed record Stop(string step, Vector2 aim, Vector2 hand, bool drags = false, Vector2 dropAt = default, Vector2 handAtEnd = default);

    private static (int x, int y) Pixel(Vector2 world) => ((int)MathF.Round(world.X), (int)MathF.Round(Height - world.Y));

    private static int Count(PngImage shot, int x0, int y0, int x1, int y1, Color want, int tolerance)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (GameWindow.Near(shot[x, y], want, tolerance)) n++;
        return n;
    }

    /// <summary>
    /// The outline of the hand's palm, in the hand's own dark ink: the hand stands with its fingertip
    /// on <paramref name="at"/>, so its palm lies below and to the right, where the pages have none of it.
    /// </summary>
    private static int PalmInk(PngImage shot, Vector2 at)
    {
        var (x, y) = Pixel(at);
        return Count(shot, x - 12, y + 34, x + 24, y + 54, HandInk, 40);
    }

    // The outline colour of the hand pictures (tools/pictures).
    private static readonly Color HandInk = Color.FromHex("#1E2A38");
    private const int PalmSeen = 60;

    /// <summary>The lesson played headless at the window's size, up to the step after the first drag.</summary>
    private static (List<Stop> stops, Rect caption) Plan()
    {
        var stops = new List<Stop>();
        Rect caption = default;
        using var w = new LessonWorld(Width, Height);
        foreach (var row in Lesson.Rows())
        {
            LessonTests.Reach(w, row);
            if (row.Target is { } find)
            {
                var target = find(w);
                // The hand rests on the target's middle; on an award card, on the card's picture.
                var centre = (target.GetComponent<UpgradAward>()?.image?.rectTransform ?? target.GetComponent<RectTransform>()!).worldRect.center;
                if (row.Drags)
                {
                    var shaft = Lesson.Shaft(w, w.A).GetComponent<RectTransform>()!;
                    var slot = target.GetComponent<RectTransform>()!;
                    // Where the drag hint starts and ends (at this size a canvas unit is a pixel).
                    var from = ClickHand.Aim(slot, 1f);
                    var to = ClickHand.Aim(shaft, 1f);
                    stops.Add(new Stop(row.Step, new Vector2(from.X, from.Y), new Vector2(from.X, from.Y), true, new Vector2(to.X, to.Y), new Vector2(to.X, to.Y)));
                }
                else stops.Add(new Stop(row.Step, LessonWorld.Aim(target), centre));
                if (row.Step == nameof(GuideManager.Init)) caption = w.Guide.Prompt!.card!.worldRect;
            }
            // The step after the drag: its hand shows that the window took the drag.
            if (row.Step == nameof(GuideManager.ClickLoop)) break;
            var step = w.Guide.Current;
            row.Act(w);
            if (step != null) Assert.True(w.host.StepUntil(() => w.Guide.Current != step, 60), $"the step {row} did not end when it was done");
            row.Then(w);
        }
        return (stops, caption);
    }

    [WindowFact("xdotool")]
    public void The_lesson_shows_its_hand_on_the_mode_button_and_acts_out_the_drag_and_goes_on_by_real_clicks_and_a_real_drag()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var (stops, caption) = Plan();
        Assert.Equal(nameof(GuideManager.Init), stops[0].step);
        Assert.Equal(nameof(GuideManager.ClickLoop), stops[^1].step);

        var keep = KeptScreenshots.Folder;
        using var game = GameProcess.Windowed(["--page", "building:guid", "--seed", "3", "--size", $"{Width}x{Height}"]);
        using var w = GameWindow.Of(game, Width, Height, keep);
        try
        {
            w.Move(new Vector2(4, Height - 4));
            foreach (var stop in stops)
            {
                if (!stop.drags)
                {
                    var shot = w.WaitFor($"the hand of the step {stop.step}", s => PalmInk(s, stop.hand) >= PalmSeen);
                    if (stop.step == nameof(GuideManager.Init))
                    {
                        w.Keep("lesson-first-hand");
                        // The caption card under the top bar, its accent bar at its left (the card's width
                        // follows its text, which the window's font measures, so the bar is looked for along the row).
                        var (_, by) = Pixel(caption.center);
                        Assert.True(Count(shot, 0, by - 8, Width - 1, by + 8, Theme.accent, 24) >= (int)(GuidePrompt.BarWidth * 16 * 0.8f), "the caption's accent bar");
                        Assert.True(Count(shot, 0, by - 8, Width - 1, by + 8, Theme.ink, 40) > 100, "the caption's text");
                    }
                    if (stop.step == nameof(GuideManager.ClickLoop))
                    {
                        w.Keep("lesson-after-drag");
                        break;
                    }
                    // The hand has come in and its step waits (some steps over a window); the hand does not
                    // catch the pointer, so the click lands on what it points at.
                    w.Settled();
                    w.Click(stop.aim);
                    if (stop.step == nameof(GuideManager.Init))
                    {
                        // The hand goes once the step is done (in a second of game time); the page has no ink where it was.
                        var gone = w.WaitFor("the first hand going away", s => PalmInk(s, stop.hand) == 0);
                        Assert.Equal(0, PalmInk(gone, stop.hand));
                    }
                    continue;
                }

                // The drag hint: the hand presses on the inventory's upgrade, then carries it to car A.
                w.WaitFor("the drag hand on the inventory's upgrade", s => PalmInk(s, stop.hand) >= PalmSeen);
                w.Keep("lesson-drag-hand");
                var atCar = w.WaitFor("the drag hand at car A", s => PalmInk(s, stop.handAtEnd) >= PalmSeen);
                w.Keep("lesson-drag-hand-at-car");
                Assert.True(PalmInk(atCar, stop.hand) < PalmSeen / 2, "the hand has left the inventory when it is at the car");

                w.Drag(stop.aim, stop.dropAt);
            }
            Assert.False(game.HasExited, $"The game ended during the lesson. {game.Describe()}");
            Assert.Empty(game.Problems());
        }
        finally
        {
            Xdotool("mousemove", "0", "0");
        }
    }
}

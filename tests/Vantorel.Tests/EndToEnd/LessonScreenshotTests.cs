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
    private static readonly TimeSpan StepWait = TimeSpan.FromMinutes(2);

    /// <summary>A step of the lesson as the window test meets it: where to click (or drag from and to) and where the hand rests.</summary>
    private sealed record Stop(string step, Vector2 aim, Vector2 hand, bool drags = false, Vector2 dropAt = default, Vector2 handAtEnd = default);

    private static (int x, int y) Pixel(Vector2 world) => ((int)MathF.Round(world.X), (int)MathF.Round(Height - world.Y));

    private static bool Near((byte r, byte g, byte b) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    private static int Count(WindowCapture shot, int x0, int y0, int x1, int y1, Color want, int tolerance)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Near(shot[x, y], want, tolerance)) n++;
        return n;
    }

    /// <summary>
    /// The outline of the hand's palm, in the hand's own dark ink: the hand stands with its fingertip
    /// on <paramref name="at"/>, so its palm lies below and to the right, where the pages have none of it.
    /// </summary>
    private static int PalmInk(WindowCapture shot, Vector2 at)
    {
        var (x, y) = Pixel(at);
        return Count(shot, x - 12, y + 34, x + 24, y + 54, HandInk, 40);
    }

    // The outline colour of the hand pictures (tools/pictures).
    private static readonly Color HandInk = Color.FromHex("#1E2A38");
    private const int PalmSeen = 60;

    /// <summary>Looks at the window until the condition holds; the last look, or a failure saying what never came.</summary>
    private static WindowCapture Until(string window, Func<WindowCapture, bool> holds, string what, GameProcess game)
    {
        var deadline = DateTime.UtcNow + StepWait;
        while (true)
        {
            var shot = WindowCapture.Take(window);
            if (holds(shot)) return shot;
            if (DateTime.UtcNow > deadline || game.HasExited)
            {
                Keep(shot, "lesson-failed.png");
                Assert.Fail($"{what} never showed. {game.Describe()}");
            }
            Thread.Sleep(150);
        }
    }

    private static void Keep(WindowCapture shot, string name)
    {
        if (KeptScreenshots.Folder is { } keep) shot.SavePng(Path.Combine(keep, name));
    }

    private static void Move(string window, Vector2 world)
    {
        var (x, y) = Pixel(world);
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
    }

    private static void ClickAt(string window, Vector2 world)
    {
        Move(window, world);
        Thread.Sleep(150);
        Xdotool("click", "1");
    }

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
                var centre = target.GetComponent<RectTransform>()!.worldRect.center;
                if (row.Drags)
                {
                    var shaft = Lesson.Shaft(w, w.A).GetComponent<RectTransform>()!;
                    var slot = target.GetComponent<RectTransform>()!;
                    var from = ClickHand.SeenCentre(slot);
                    var to = ClickHand.SeenCentre(shaft);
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

    [WindowFact("xdotool", "xwd")]
    public void The_lesson_shows_its_hand_on_the_mode_button_and_acts_out_the_drag_and_goes_on_by_real_clicks_and_a_real_drag()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var (stops, caption) = Plan();
        Assert.Equal(nameof(GuideManager.Init), stops[0].step);
        Assert.Equal(nameof(GuideManager.ClickLoop), stops[^1].step);

        bool held = false;
        try
        {
            using var game = GameProcess.Start(["--page", "building:guid", "--seed", "3", "--size", $"{Width}x{Height}"]);
            Assert.True(game.WaitForLog(l => l.Contains("First frame drawn."), TimeSpan.FromSeconds(30)), $"The window did not open. {game.Describe()}");
            var window = Xdotool("search", "--pid", game.Id.ToString(), "--name", "Vantorel").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
            Xdotool("mousemove", "--window", window, "4", "4");

            foreach (var stop in stops)
            {
                if (!stop.drags)
                {
                    var shot = Until(window, s => PalmInk(s, stop.hand) >= PalmSeen, $"the hand of the step {stop.step}", game);
                    if (stop.step == nameof(GuideManager.Init))
                    {
                        Keep(shot, "lesson-first-hand.png");
                        // The caption card under the top bar, its accent bar at its left (the card's width
                        // follows its text, which the window's font measures, so the bar is looked for along the row).
                        var (_, by) = Pixel(caption.center);
                        Assert.True(Count(shot, 0, by - 8, Width - 1, by + 8, Theme.accent, 24) >= (int)(GuidePrompt.BarWidth * 16 * 0.8f), "the caption's accent bar");
                        Assert.True(Count(shot, 0, by - 8, Width - 1, by + 8, Theme.ink, 40) > 100, "the caption's text");
                    }
                    if (stop.step == nameof(GuideManager.ClickLoop))
                    {
                        Keep(shot, "lesson-after-drag.png");
                        break;
                    }
                    // The hand does not catch the pointer: the click lands on what it points at.
                    Thread.Sleep(300);
                    ClickAt(window, stop.aim);
                    if (stop.step == nameof(GuideManager.Init))
                    {
                        // The hand goes once the step is done (in a second of game time); the page has no ink where it was.
                        var gone = Until(window, s => PalmInk(s, stop.hand) == 0, "the first hand going away", game);
                        Assert.Equal(0, PalmInk(gone, stop.hand));
                    }
                    continue;
                }

                // The drag hint: the hand presses on the inventory's upgrade, then carries it to car A.
                var atItem = Until(window, s => PalmInk(s, stop.hand) >= PalmSeen, "the drag hand on the inventory's upgrade", game);
                Keep(atItem, "lesson-drag-hand.png");
                var atCar = Until(window, s => PalmInk(s, stop.handAtEnd) >= PalmSeen, "the drag hand at car A", game);
                Keep(atCar, "lesson-drag-hand-at-car.png");
                Assert.True(PalmInk(atCar, stop.hand) < PalmSeen / 2, "the hand has left the inventory when it is at the car");

                Move(window, stop.aim);
                Thread.Sleep(300);
                Xdotool("mousedown", "1");
                held = true;
                for (int i = 1; i <= 12; i++)
                {
                    Thread.Sleep(60);
                    Move(window, Vector2.Lerp(stop.aim, stop.dropAt, i / 12f));
                }
                Thread.Sleep(300);
                Xdotool("mouseup", "1");
                held = false;
            }
            Assert.False(game.HasExited, $"The game ended during the lesson. {game.Describe()}");
            Assert.Empty(game.Problems());
        }
        finally
        {
            if (held) Xdotool("mouseup", "1");
            Xdotool("mousemove", "0", "0");
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.Tests.EndToEnd.Xdo;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The hands and eyes of a test on a running game's window: pointer and keys through xdotool, looks
/// through the X server, waits on what the window shows (never on fixed sleeps alone), and every
/// look worth keeping written under a name for a person to open.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly GameProcess game;
    private readonly XWindow window;
    private readonly string id;
    private readonly int width, height;
    private readonly string? keep;

    /// <summary>The last look taken (for failure messages and kept screenshots).</summary>
    public PngImage? Last { get; private set; }

    private GameWindow(GameProcess game, string id, int width, int height, string? keep)
    {
        this.game = game;
        this.id = id;
        this.width = width;
        this.height = height;
        this.keep = keep;
        window = new XWindow(ulong.Parse(id));
    }

    /// <summary>
    /// Waits for the game's first frame and finds its window; <paramref name="logFrom"/> is where the
    /// game's own lines begin in a log that an earlier start in the same data directory wrote to.
    /// </summary>
    public static GameWindow Of(GameProcess game, int width, int height, string? keep, int logFrom = 0)
    {
        Assert.True(game.WaitForLog(l => l.Length > logFrom && l[logFrom..].Contains("First frame drawn."), TimeSpan.FromSeconds(60)), $"The window did not open. {game.Describe()}");
        // The window is named a moment after it is made.
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                var id = Xdotool("search", "--pid", game.Id.ToString(), "--name", "Vantorel").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
                return new GameWindow(game, id, width, height, keep);
            }
            catch (Exception e) when (e is not TimeoutException && watch.Elapsed.TotalSeconds < 20)
            {
                Thread.Sleep(200);
            }
        }
    }

    public PngImage Look() => Last = window.Capture(width, height);

    /// <summary>Looks until <paramref name="shows"/> holds; fails saying <paramref name="what"/> (and keeps the last look) at the time limit or the game's end.</summary>
    public PngImage WaitFor(string what, Func<PngImage, bool> shows, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(game.HasExited, $"The game ended while the test waited for {what}. {game.Describe()}");
            var look = Look();
            if (shows(look)) return look;
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                Keep("failed-" + string.Concat(what.Select(c => char.IsLetterOrDigit(c) ? c : '-')));
                Assert.Fail($"After {seconds:0} s the window still does not show {what}. {game.Describe()}");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>Writes the last look as NAME.png where screenshots are kept (nothing when none are), and gives it.</summary>
    public PngImage Keep(string name)
    {
        var last = Last ?? throw new InvalidOperationException("nothing was looked at yet");
        if (keep == null) return last;
        Directory.CreateDirectory(keep);
        last.Write(Path.Combine(keep, name + ".png"));
        return last;
    }

    public void Move(Vector2 screen)
    {
        var (x, y) = PlaythroughPlaces.Pixel(screen);
        Xdotool("mousemove", "--window", id, x.ToString(), y.ToString());
    }

    /// <summary>A click as a hand makes it: the pointer comes to rest on the place for a moment before the button goes down.</summary>
    public void Click(Vector2 screen)
    {
        Move(screen + new Vector2(0, 3));
        Thread.Sleep(60);
        Move(screen);
        Thread.Sleep(60);
        Xdotool("click", "1");
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and lets go there.
    /// The pointer rests before the press, after it and before the release: a game drawing few frames
    /// a second (a loaded machine) reads the pointer once a frame, and a press must be read where it
    /// was made.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        Move(from + new Vector2(0, 3));
        Thread.Sleep(300);
        Move(from);
        Thread.Sleep(500);
        Xdotool("mousedown", "1");
        try
        {
            Thread.Sleep(500);
            for (int i = 1; i <= steps; i++)
            {
                Move(Vector2.Lerp(from, to, i / (float)steps));
                Thread.Sleep(80);
            }
            Thread.Sleep(600);
        }
        finally
        {
            Xdotool("mouseup", "1");
        }
    }

    public void Key(string key) => Xdotool("key", "--window", id, key);

    /// <summary>The close button's request, as the window manager sends it.</summary>
    public void RequestClose() => window.RequestClose();

    public void Dispose() => window.Dispose();

    // What a look is asked about.

    public static bool Near((byte r, byte g, byte b, byte a) got, Color want, int tolerance)
    {
        var w = want.ToBytes();
        return Math.Abs(got.r - w.r) <= tolerance && Math.Abs(got.g - w.g) <= tolerance && Math.Abs(got.b - w.b) <= tolerance;
    }

    public static string Hex((byte r, byte g, byte b, byte a) c) => $"#{c.r:X2}{c.g:X2}{c.b:X2}";

    /// <summary>The colour at a point in screen units (y up).</summary>
    public static (byte r, byte g, byte b, byte a) At(PngImage look, Vector2 screen)
    {
        var (x, y) = PlaythroughPlaces.Pixel(screen);
        return look[x, y];
    }

    public static bool Is(PngImage look, Vector2 screen, Color want, int tolerance = 6) => Near(At(look, screen), want, tolerance);

    /// <summary>The share (0 to 1) of a box's pixels that are near <paramref name="want"/>.</summary>
    public static float Share(PngImage look, Rect box, Color want, int tolerance = 24) => ShareOf(look, box, c => Near(c, want, tolerance));

    /// <summary>The share (0 to 1) of a box's pixels darker than the page's light greys: drawn marks, whatever their colour.</summary>
    public static float Dark(PngImage look, Rect box) => ShareOf(look, box, c => c.r + c.g + c.b < 3 * 200);

    private static float ShareOf(PngImage look, Rect box, Func<(byte r, byte g, byte b, byte a), bool> counts)
    {
        var (x0, y0) = PlaythroughPlaces.Pixel(new Vector2(box.xMin, box.yMax));
        var (x1, y1) = PlaythroughPlaces.Pixel(new Vector2(box.xMax, box.yMin));
        int n = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                all++;
                if (counts(look[x, y])) n++;
            }
        return all == 0 ? 0f : n / (float)all;
    }

    /// <summary>Which pixels of a box are drawn in ink: a text's shape, whatever lies behind it.</summary>
    public static bool[] InkOf(PngImage look, Rect box)
    {
        var (x0, y0) = PlaythroughPlaces.Pixel(new Vector2(box.xMin, box.yMax));
        var (x1, y1) = PlaythroughPlaces.Pixel(new Vector2(box.xMax, box.yMin));
        var mask = new bool[(x1 - x0) * (y1 - y0)];
        int i = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                mask[i++] = Near(look[x, y], Theme.ink, 60);
        return mask;
    }

    /// <summary>How many pixels two ink shapes of the same box differ in.</summary>
    public static int Differ(bool[] a, bool[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) n++;
        return n;
    }

    public static int Count(bool[] mask) => mask.Count(m => m);
}

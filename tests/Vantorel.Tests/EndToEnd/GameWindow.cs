using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using static Vantorel.Tests.EndToEnd.Xdo;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The hands and eyes of a test on a running game's window: pointer and keys through xdotool, looks
/// through the X server, and every look worth keeping written under a name for a person to open.
/// It never sleeps for a set time: it waits on what the window shows and on what the game's log
/// says it read (the game runs with <see cref="GameProcess.WindowFlags"/>), so that every click is
/// known to have been read where it was made, and a lost one fails the test.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly GameProcess game;
    private readonly XWindow window;
    private readonly string id;
    private readonly int width, height;
    private readonly string? keep;
    private readonly int logFrom;

    /// <summary>The last look taken (for failure messages and kept screenshots).</summary>
    public PngImage? Last { get; private set; }

    private GameWindow(GameProcess game, string id, int width, int height, string? keep, int logFrom)
    {
        this.game = game;
        this.logFrom = logFrom;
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
    public static GameWindow Of(GameProcess game, int width, int height, string? keep = null, int logFrom = 0)
    {
        game.WaitForLog("the window's first frame", l => l.Contains("First frame drawn."), logFrom);
        return new GameWindow(game, Find(game), width, height, keep, logFrom);
    }

    /// <summary>The X window of a game that has drawn its first frame (it is named a moment after it is made).</summary>
    public static string Find(GameProcess game) =>
        WindowWait.For("the game's window to be named", () => XdoQuiet("search", "--pid", game.Id.ToString(), "--name", "Vantorel")?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(),
            game.Ended, game.Describe);

    public PngImage Look() => Last = window.Capture(width, height);

    /// <summary>Where this start's own lines begin in a log that earlier starts in the same data directory wrote to.</summary>
    public int LogFrom => logFrom;

    /// <summary>The log of this start of the game (past what earlier starts in the same data directory wrote).</summary>
    public string Log() => game.Log() is var log && log.Length >= logFrom ? log[logFrom..] : "";

    /// <summary>Looks until <paramref name="shows"/> holds; fails saying <paramref name="what"/> (and keeps the last look) at the time limit or the game's end.</summary>
    public PngImage WaitFor(string what, Func<PngImage, bool> shows) =>
        WindowWait.For($"the window to show {what}", () => Look() is var look && shows(look) ? look : null, game.Ended, () =>
        {
            if (Last != null) Keep("failed-" + string.Concat(what.Select(c => char.IsLetterOrDigit(c) ? c : '-')));
            return game.Describe();
        });

    /// <summary>
    /// Waits until the screen has come to rest on <paramref name="on"/> (as the log says it: "on the
    /// start page", "on the building page under the window Menu"; null: on whatever it shows) and
    /// gives the frame it did; a rest before <paramref name="after"/> (the frame of a click that set
    /// something going) does not count.
    /// </summary>
    public int Settled(string? on = null, int after = 0)
    {
        int at = 0;
        WindowWait.Until($"the screen to come to rest {on ?? "on whatever it shows"} after frame {after}", () =>
        {
            if (GameProcess.LastRest(Log()) is not (var frame, { } settled) || (on != null && settled != on) || frame <= after) return false;
            at = frame;
            return true;
        }, game.Ended, game.Describe);
        return at;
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

    /// <summary>Window pixels (from the top-left) of a point in screen units (y up).</summary>
    public (int x, int y) Pixel(Vector2 screen) => (((int)MathF.Round(screen.X)), ((int)MathF.Round(height - screen.Y)));

    /// <summary>Moves the pointer, and waits until the game has read it there (in a frame of its own, so that nothing the test does next is read before it).</summary>
    public void Move(Vector2 screen)
    {
        var (x, y) = Pixel(screen);
        if (GameProcess.LastPointer(Log()) is (_, var px, var py) && (px, py) == (x, y)) return;
        Xdotool("mousemove", "--window", id, x.ToString(), y.ToString());
        WindowWait.Until($"the game to read the pointer at ({x}, {y})", () => GameProcess.LastPointer(Log()) is (_, var lx, var ly) && (lx, ly) == (x, y), game.Ended, game.Describe);
    }

    /// <summary>
    /// A left click at a point, and the frame in which the game read its release: the game must read
    /// the press and the release there (within a pixel), or the test fails. Wait for the screen to be
    /// ready for the click first (<see cref="Settled"/>, or its pixels).
    /// </summary>
    public int Click(Vector2 screen)
    {
        int from = game.Mark();
        Move(screen);
        Xdotool("click", "1");
        Read(from, "left", down: true, screen, "the click's press");
        return Read(from, "left", down: false, screen, "the click's release");
    }

    /// <summary>
    /// A left click for a frame that never ends (the game is held inside it, as a held save write
    /// holds it), so the game never logs reading it: the caller waits for what the click does instead.
    /// </summary>
    public void ClickIntoHeldFrame(Vector2 screen)
    {
        Move(screen);
        Xdotool("click", "1");
    }

    /// <summary>Presses the left button at <paramref name="screen"/>, and gives the frame in which the game read the press there.</summary>
    public int Press(Vector2 screen)
    {
        int from = game.Mark();
        Move(screen);
        Xdotool("mousedown", "1");
        Held = true;
        return Read(from, "left", down: true, screen, "the press");
    }

    /// <summary>Lets go of the left button where the pointer is, at <paramref name="screen"/>; the frame in which the game read it there.</summary>
    public int Release(Vector2 screen)
    {
        int from = game.Mark();
        Xdotool("mouseup", "1");
        Held = false;
        return Read(from, "left", down: false, screen, "the release");
    }

    /// <summary>Whether the test holds the left button down (for its clean-up to let go).</summary>
    public bool Held { get; private set; }

    /// <summary>Moves the pointer from <paramref name="from"/> to <paramref name="to"/> in steps, each read by the game in a frame of its own.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps = 12)
    {
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>
    /// A drag with the left button from <paramref name="from"/> to <paramref name="to"/>: the press
    /// read where it was made, the steps as <see cref="DragTo"/> makes them, and the release read at
    /// the end; gives the frame of the release.
    /// </summary>
    public int Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        Press(from);
        DragTo(from, to, steps);
        return Release(to);
    }

    /// <summary>
    /// Taps a key (xdotool's name for it) and gives the frame in which the game read it go up;
    /// <paramref name="logged"/> is the game's name for it. A key that ends the game
    /// (<paramref name="endsGame"/>) is read going down: the game is gone before its release.
    /// </summary>
    public int Key(string key, string logged, bool endsGame = false)
    {
        int from = game.Mark();
        Xdotool("key", "--window", id, key);
        bool Read((int frame, string key, bool down) k) => k.key == logged && k.down == endsGame;
        var log = game.WaitForLog($"the game to read the key {key}", l => GameProcess.Keys(l).Any(Read), from);
        return GameProcess.Keys(log).First(Read).frame;
    }

    /// <summary>Holds a key down (xdotool's name for it) and waits until the game has read it; <paramref name="logged"/> is the game's name for it.</summary>
    public int KeyDown(string key, string logged) => KeyEdge("keydown", key, logged, down: true);

    /// <summary>Lets a held key go and waits until the game has read it.</summary>
    public int KeyUp(string key, string logged) => KeyEdge("keyup", key, logged, down: false);

    private int KeyEdge(string action, string key, string logged, bool down)
    {
        int from = game.Mark();
        Xdotool(action, "--window", id, key);
        var log = game.WaitForLog($"the game to read the key {key} {(down ? "down" : "up")}", l => GameProcess.Keys(l).Any(k => k.key == logged && k.down == down), from);
        return GameProcess.Keys(log).First(k => k.key == logged && k.down == down).frame;
    }

    /// <summary>Turns the wheel one notch (up: away from the player) where the pointer is, and gives the frame in which the game read it.</summary>
    public int Wheel(bool up)
    {
        int from = game.Mark();
        Xdotool("click", up ? "4" : "5");
        var log = game.WaitForLog($"the game to read a wheel notch {(up ? "up" : "down")}", l => GameProcess.Wheels(l).Any(w => up ? w.y > 0 : w.y < 0), from);
        return GameProcess.Wheels(log).First(w => up ? w.y > 0 : w.y < 0).frame;
    }

    /// <summary>Waits for the game to read the button's edge past <paramref name="from"/>, and fails unless it read it at the point.</summary>
    private int Read(int from, string button, bool down, Vector2 screen, string what)
    {
        var (x, y) = Pixel(screen);
        var log = game.WaitForLog($"the game to read {what} at ({x}, {y})", l => GameProcess.Buttons(l).Any(b => b.button == button && b.down == down), from);
        var read = GameProcess.Buttons(log).First(b => b.button == button && b.down == down);
        Assert.True(Math.Abs(read.x - x) <= 1 && Math.Abs(read.y - y) <= 1, $"The game read {what} at ({read.x}, {read.y}), not at ({x}, {y}) where it was made. {game.Describe()}");
        return read.frame;
    }

    /// <summary>The close button's request, as the window manager sends it.</summary>
    public void RequestClose() => window.RequestClose();

    public void Dispose()
    {
        if (Held && !game.HasExited) XdoQuiet("mouseup", "1");
        window.Dispose();
    }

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

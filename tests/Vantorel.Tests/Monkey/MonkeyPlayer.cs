using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Simulation;

namespace Vantorel.Tests.Monkey;

/// <summary>
/// A seeded player who does anything at all: clicks and double clicks on what can be clicked and
/// anywhere else, drags whatever can be dragged to wherever, turns the wheel, presses Space, Escape,
/// the digits and other keys, resizes the window, takes the focus away, changes the speed, lets
/// time run, and quits or kills the game and starts it again, across every page and window, on the
/// shipped game in a headless host. After every event the log must hold no new warning or error and the model's invariants must hold; every so
/// often a watchdog walks back to the start page by the game's own buttons and keys and reports a
/// state it cannot leave. The same seed plays the same game again.
/// Shared by the test suite (a short run) and the benchmark (the long one).
/// </summary>
public sealed class MonkeyPlayer : IDisposable
{
    /// <summary>The environment variable that replays a run by its seed.</summary>
    public const string SeedVariable = "VANTOREL_MONKEY_SEED";
    /// <summary>Events recorded for a failure's report.</summary>
    public const int TraceLength = 50;

    public readonly long seed;
    private readonly string assetRoot;
    private readonly UserDataStore userData;
    private readonly Random rng;
    private readonly ModelChecks checks = new();
    private HeadlessHost host = null!;
    private int logBaseline;

    private readonly Queue<string> trace = new();
    private readonly List<GameObject> clickables = new(), draggables = new(), scrollables = new(), droppables = new();
    private readonly List<SpeedButton> speeds = new();
    private int eventIndex;
    private int nextWatchdog;

    public int events;
    public int errors;
    public int violations;
    public int stuck;
    public int relaunches;
    public int homecomings;
    /// <summary>The first faults found, each with the seed and the events before it.</summary>
    public readonly List<string> faults = new();
    /// <summary>How many events ran on each page and under each window (by their component's name).</summary>
    public readonly SortedDictionary<string, int> visits = new(StringComparer.Ordinal);
    /// <summary>How often each control was aimed at, by its name.</summary>
    public readonly SortedDictionary<string, int> targets = new(StringComparer.Ordinal);
    /// <summary>Every level the monkey played on, by its record's name.</summary>
    public readonly SortedSet<string> levels = new(StringComparer.Ordinal);

    private static readonly (int w, int h)[] Sizes = [(1280, 720), (1920, 1080), (2560, 1440), (1000, 800), (800, 600), (1366, 768), (640, 480)];
    private static readonly Key[] OtherKeys = [Key.Enter, Key.Tab, Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Up, Key.Down, Key.A, Key.Q, Key.F1, Key.F11];

    public MonkeyPlayer(long seed, string assetRoot)
    {
        this.seed = seed;
        this.assetRoot = assetRoot;
        rng = new Random(unchecked((int)seed ^ (int)(seed >> 32)));
        userData = new UserDataStore(Path.Combine(Path.GetTempPath(), "vantorel-monkey", Guid.NewGuid().ToString("N")));
        Launch(1280, 720);
        nextWatchdog = 300;
    }

    /// <summary>The seed a replay asks for in <see cref="SeedVariable"/>, or the given one.</summary>
    public static long SeedFromEnvironment(long fallback) =>
        long.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out long s) ? s : fallback;

    public HeadlessHost Host => host;

    public void Dispose()
    {
        host.Dispose();
        try
        {
            if (Directory.Exists(userData.Directory)) Directory.Delete(userData.Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the game as the launcher does, on the data directory kept across launches.</summary>
    private void Launch(int width, int height)
    {
        host = new HeadlessHost(new AssetStore(assetRoot, GameJsonContext.Default), width, height, userData);
        // Each launch is a new process to the game: its random stream starts again, from a seed of this run's.
        host.Random.Seed(seed + relaunches);
        UISystem.Install(host);
        GameTemplates.Register(host.Assets);
        checks.Reset();
        host.AddSystem(new FrameChecks(this));
        atHome = null;
        GameManager.Launch();
        logBaseline = 0;
        Settle();
    }

    /// <summary>Set, a run counts every fault and goes on (a stuck game is started again); unset, it stops at the first.</summary>
    public bool keepGoing;

    /// <summary>Plays <paramref name="count"/> more events; false when a fault was found.</summary>
    public bool Run(int count)
    {
        bool clean = true;
        for (int i = 0; i < count; i++)
        {
            string what;
            try
            {
                what = Act();
            }
            catch (Exception e)
            {
                Record("(threw)");
                Fault($"an event threw: {e}");
                clean = false;
                if (!keepGoing) return false;
                Relaunch("after the exception");
                continue;
            }
            Record(what);
            events++;
            if (!CheckAll())
            {
                clean = false;
                if (!keepGoing) return false;
            }
            if (host.QuitRequested) Relaunch("after its window closed");
            if (events >= nextWatchdog)
            {
                if (!GoHome())
                {
                    clean = false;
                    if (!keepGoing) return false;
                    Relaunch("after a stuck state");
                }
                nextWatchdog = events + rng.Next(300, 1500);
            }
        }
        return clean;
    }

    /// <summary>The player starts the game again on the same save (the window closed, or the game was stuck).</summary>
    private void Relaunch(string why)
    {
        relaunches++;
        int w = host.Screen.width, h = host.Screen.height;
        // A save the dead game was writing off its thread would, in this one process, go on after its
        // end and land while the next game reads the file, at a moment that differs from run to run.
        // A killed process's write has either finished or never begun (the replace is atomic), so the
        // one in flight is let finish first, and the replay stays the same event for event.
        RunSaver.FinishWrites();
        host.Dispose();
        Launch(w, h);
        Record($"the game started again {why}");
        CheckAll();
    }

    // ---- the events ----

    private string Act()
    {
        eventIndex++;
        Count();
        double roll = rng.NextDouble() * 100;
        if ((roll -= 30) < 0) return ClickSomething();
        if ((roll -= 7) < 0) return ClickAnywhere();
        if ((roll -= 4) < 0) return DoubleClick();
        if ((roll -= 3) < 0) return RightClick();
        if ((roll -= 3) < 0) return ShiftClick();
        if ((roll -= 14) < 0) return DragSomething();
        if ((roll -= 3) < 0) return DragAnywhere();
        if ((roll -= 3) < 0) return HoldDrag();
        if ((roll -= 5) < 0) return Wheel();
        if ((roll -= 11) < 0) return Keys();
        if ((roll -= 4) < 0) return ChangeSpeed();
        if ((roll -= 1.2) < 0) return Resize();
        if ((roll -= 0.8) < 0) return LoseFocus();
        if ((roll -= 0.6) < 0) return OpenAward();
        if ((roll -= 0.4) < 0) return OpenResults();
        if ((roll -= 0.3) < 0) return Kill();
        return Wait();
    }

    private float FrameTime() => rng.Next(40) switch
    {
        0 => 0f, // two frames on one timestamp
        < 5 => 1f / 144f,
        < 9 => 1f / 30f,
        < 13 => 0.1f,
        _ => 1f / 60f,
    };

    private void Frames(int n)
    {
        float dt = FrameTime();
        for (int i = 0; i < n; i++) host.Step(dt);
    }

    private Vector2 AnyPoint()
    {
        var s = host.Screen;
        // Now and then just outside the window, where a drag may end.
        if (rng.Next(20) == 0) return new Vector2(rng.Next(-50, s.width + 50), rng.Next(-50, s.height + 50));
        return new Vector2((float)rng.NextDouble() * s.width, (float)rng.NextDouble() * s.height);
    }

    /// <summary>Finds, in the scene shown, the objects that take a click, a drag, the wheel or a drop.</summary>
    private void Survey()
    {
        clickables.Clear();
        draggables.Clear();
        scrollables.Clear();
        droppables.Clear();
        foreach (var root in host.Scene.Roots)
            if (!root.IsDestroyed && root.activeInHierarchy) Survey(root);
    }

    private void Survey(GameObject go)
    {
        bool click = false, drag = false, scroll = false, drop = false;
        foreach (var c in go.Components)
        {
            click |= c is IPointerClickHandler or IPointerDownHandler;
            drag |= c is IBeginDragHandler or IDragHandler;
            scroll |= c is IScrollHandler;
            drop |= c is IDropHandler;
        }
        if (click) clickables.Add(go);
        if (drag) draggables.Add(go);
        if (scroll) scrollables.Add(go);
        if (drop) droppables.Add(go);
        foreach (var child in go.Children)
            if (!child.IsDestroyed && child.activeSelf) Survey(child);
    }

    /// <summary>A point on one of <paramref name="from"/> that the pointer really reaches (nothing on top of it), with its name.</summary>
    private bool PointOn(List<GameObject> from, out Vector2 point, out string name)
    {
        point = default;
        name = "";
        if (from.Count == 0) return false;
        var ui = UISystem.For(host);
        var screen = new Rect(0, 0, host.Screen.width, host.Screen.height);
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var go = from[rng.Next(from.Count)];
            // The start page's quit button would end most runs early; a player finds it now and then.
            if (go.name == "Quit" && rng.Next(10) != 0) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null || go.IsDestroyed || !go.activeInHierarchy) continue;
            var r = Rect.Intersect(rt.worldRect, screen);
            if (r.width <= 1f || r.height <= 1f) continue;
            var p = new Vector2(r.x + (float)(0.1 + 0.8 * rng.NextDouble()) * r.width, r.y + (float)(0.1 + 0.8 * rng.NextDouble()) * r.height);
            var hit = ui.Raycast(p);
            if (!hit.isValid || (hit.gameObject != go && !hit.gameObject!.IsDescendantOf(go))) continue;
            point = p;
            name = go.name;
            targets[name] = targets.GetValueOrDefault(name) + 1;
            return true;
        }
        return false;
    }

    private static string At(Vector2 p) => $"({p.X:0},{p.Y:0})";

    private string ClickSomething()
    {
        Survey();
        if (!PointOn(clickables, out var p, out var name)) return ClickAnywhere();
        if (rng.Next(5) == 0)
        {
            host.Tap(p, MouseButton.Left, FrameTime());
            return $"tap {name} at {At(p)}";
        }
        host.Click(p, MouseButton.Left, FrameTime());
        Frames(rng.Next(0, 4));
        return $"click {name} at {At(p)}";
    }

    private string ClickAnywhere()
    {
        var p = AnyPoint();
        host.Click(p, MouseButton.Left, FrameTime());
        return $"click anywhere at {At(p)}";
    }

    private string DoubleClick()
    {
        Survey();
        if (!PointOn(clickables, out var p, out var name))
        {
            p = AnyPoint();
            name = "anywhere";
        }
        host.Click(p);
        host.Click(p);
        Frames(rng.Next(0, 3));
        return $"double click {name} at {At(p)}";
    }

    private string RightClick()
    {
        Survey();
        if (rng.Next(3) == 0 || !PointOn(clickables, out var p, out var name))
        {
            p = AnyPoint();
            name = "anywhere";
        }
        host.Click(p, MouseButton.Right);
        return $"right click {name} at {At(p)}";
    }

    private string ShiftClick()
    {
        Survey();
        if (!PointOn(clickables, out var p, out var name))
        {
            p = AnyPoint();
            name = "anywhere";
        }
        host.PressKey(Key.LeftShift);
        host.Click(p);
        host.ReleaseKey(Key.LeftShift);
        host.Step();
        return $"shift click {name} at {At(p)}";
    }

    private string DragSomething()
    {
        Survey();
        if (!PointOn(draggables, out var from, out var name)) return DragAnywhere();
        Vector2 to;
        string where;
        int roll = rng.Next(10);
        if (roll < 3 && PointOn(droppables, out to, out where)) { }
        else if (roll < 6 && PointOn(clickables, out to, out where)) { }
        else
        {
            to = AnyPoint();
            where = "anywhere";
        }
        bool shift = rng.Next(8) == 0;
        var button = rng.Next(12) == 0 ? MouseButton.Right : MouseButton.Left;
        if (shift) host.PressKey(Key.LeftShift);
        int steps = rng.Next(1, 20);
        host.Drag(from, to, steps, button, FrameTime());
        if (shift) host.ReleaseKey(Key.LeftShift);
        Frames(rng.Next(1, 30));
        return $"{(shift ? "shift " : "")}{(button == MouseButton.Right ? "right " : "")}drag {name} {At(from)} to {where} {At(to)} in {steps} steps";
    }

    /// <summary>
    /// A drag held while the game goes on: time passes (a car leaves, midnight may open the award),
    /// a key is pressed or the window resized under it, and it is let go somewhere else.
    /// </summary>
    private string HoldDrag()
    {
        Survey();
        if (!PointOn(draggables, out var from, out var name)) return DragAnywhere();
        var to = AnyPoint();
        host.MovePointer(from);
        host.PressMouse();
        host.Step();
        var middle = Vector2.Lerp(from, to, 0.5f);
        for (int i = 1; i <= 5; i++)
        {
            host.MovePointer(Vector2.Lerp(from, middle, i / 5f));
            host.Step();
        }
        string meanwhile;
        switch (rng.Next(5))
        {
            case 0:
                var key = rng.Next(3) switch { 0 => Key.Escape, 1 => Key.Space, _ => Key.Digit0 + rng.Next(10) };
                host.TapKey(key);
                meanwhile = $"key {key}";
                break;
            case 1:
                var (w, h) = Sizes[rng.Next(Sizes.Length)];
                host.Screen.ReportSize(w, h, false);
                host.Step();
                meanwhile = $"resize to {w}x{h}";
                break;
            case 2:
                host.Screen.ReportFocus(false, false);
                host.RunFrames(10);
                host.Screen.ReportFocus(true, false);
                meanwhile = "focus away";
                break;
            default:
                meanwhile = "time";
                break;
        }
        int frames = rng.Next(10, 400);
        float dt = FrameTime();
        for (int i = 0; i < frames; i++) host.Step(dt);
        host.MovePointer(to);
        host.Step();
        host.ReleaseMouse();
        host.Step();
        Frames(rng.Next(1, 20));
        return $"hold drag {name} {At(from)} to {At(to)}, {meanwhile} and {frames} frames on the way";
    }

    private string DragAnywhere()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        int steps = rng.Next(1, 15);
        host.Drag(from, to, steps, MouseButton.Left, FrameTime());
        Frames(rng.Next(1, 10));
        return $"drag anywhere {At(from)} to {At(to)} in {steps} steps";
    }

    private string Wheel()
    {
        Survey();
        if (rng.Next(4) == 0 || !PointOn(scrollables, out var p, out var name))
        {
            p = AnyPoint();
            name = "anywhere";
        }
        int turns = rng.Next(1, 6) * (rng.Next(2) == 0 ? -1 : 1);
        host.MovePointer(p);
        for (int i = 0; i < Math.Abs(turns); i++)
        {
            host.Scroll(Math.Sign(turns));
            host.Step(FrameTime());
        }
        return $"wheel {turns} over {name} at {At(p)}";
    }

    private string Keys()
    {
        int roll = rng.Next(12);
        Key key = roll switch
        {
            < 3 => Key.Space,
            < 5 => Key.Escape,
            < 10 => Key.Digit0 + rng.Next(10),
            _ => OtherKeys[rng.Next(OtherKeys.Length)],
        };
        // Now and then a run of keys typed quickly, as a floor number is.
        int presses = rng.Next(4) == 0 ? rng.Next(2, 5) : 1;
        for (int i = 0; i < presses; i++)
        {
            host.TapKey(key, FrameTime());
            if (key >= Key.Digit0 && key <= Key.Digit9 && i + 1 < presses) key = Key.Digit0 + rng.Next(10);
        }
        Frames(rng.Next(0, 5));
        return presses == 1 ? $"key {key}" : $"keys {key} and {presses - 1} more";
    }

    private string ChangeSpeed()
    {
        speeds.Clear();
        foreach (var root in host.Scene.Roots)
            if (!root.IsDestroyed) speeds.AddRange(root.GetComponentsInChildren<SpeedButton>());
        if (speeds.Count == 0) return Keys();
        var b = speeds[rng.Next(speeds.Count)];
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return Wait();
        var p = rt.worldRect.center;
        host.Click(p);
        return $"speed {b.speed} at {At(p)}";
    }

    private string Resize()
    {
        var (w, h) = rng.Next(4) == 0 ? (rng.Next(320, 3000), rng.Next(240, 1800)) : Sizes[rng.Next(Sizes.Length)];
        host.Screen.ReportSize(w, h, false);
        Frames(rng.Next(1, 5));
        return $"resize to {w}x{h}";
    }

    private string LoseFocus()
    {
        bool minimise = rng.Next(2) == 0;
        host.Screen.ReportFocus(false, minimise);
        int frames = rng.Next(1, 60);
        Frames(frames);
        host.Screen.ReportFocus(true, false);
        host.Step();
        return minimise ? $"minimised for {frames} frames" : $"focus away for {frames} frames";
    }

    /// <summary>The morning award as midnight opens it (the launcher's --window award does the same).</summary>
    private string OpenAward()
    {
        // Midnight comes only while the clock runs: never under a window that holds the game.
        if (!InPlay() || GameManager.buildingUINow == null) return Wait();
        GameManager.buildingUINow.UpgradAward();
        Frames(rng.Next(1, 30));
        return "the morning award opens";
    }

    /// <summary>The results window as at the end of a lost run (the launcher's --window results).</summary>
    private string OpenResults()
    {
        if (!InPlay()) return Wait();
        GameManager.Instance.StartCoroutine(Vantorel.Shell.OpenWindowWhenSettled("results"));
        Frames(rng.Next(2, 30));
        return "the results window opens";
    }

    /// <summary>The game dies where it stands (no quit, no save but the ones it made) and is started again.</summary>
    private string Kill()
    {
        Relaunch("after it was killed");
        return "the game was killed";
    }

    private bool InPlay() => GameManager.Instance.isOnGame && !(ModalWindow.IsAnyOpen || UIPage.isChanging) && host.Time.timeScale > 0f;

    private string Wait()
    {
        int frames = rng.Next(20) == 0 ? rng.Next(300, 1500) : rng.Next(5, 120);
        float dt = FrameTime();
        for (int i = 0; i < frames; i++) host.Step(dt);
        return $"wait {frames} frames of {dt * 1000f:0.#} ms";
    }

    // ---- the watchdog ----

    private bool Settle(int maxFrames = 1200) => host.StepUntil(() => !UIPage.isChanging, maxFrames);

    /// <summary>
    /// Goes back to the start page by the game's own controls: the award's card, the results' return
    /// button, the confirmation's confirm, the menu's return or close, Escape for the menu, the
    /// selection's back button. False (a stuck state) when it cannot get there.
    /// </summary>
    public bool GoHome()
    {
        homecomings++;
        for (int step = 0; step < 24; step++)
        {
            if (!Settle())
            {
                Record("watchdog: the page change never ends");
                return Stuck("a page change never ended");
            }
            host.RunFrames(30);
            if (!CheckAll()) return false;
            var top = ModalWindow.Top;
            if (top == null && UIPage.curPage is StartCanva && Draggable.dragNow == null)
            {
                Record("watchdog: home");
                PickLevelStart();
                return LeftNothingBehind();
            }
            string? did = top != null ? AnswerWindow(top) : LeavePage();
            if (did == null) return Stuck($"nothing to press on {(top != null ? top.gameObject.name : UIPage.curPage?.GetType().Name ?? "no page")}");
            Record($"watchdog: {did}");
            if (!CheckAll()) return false;
        }
        return Stuck($"not home after 24 steps (on {UIPage.curPage?.GetType().Name}, window {ModalWindow.Top?.gameObject.name ?? "none"})");
    }

    // What the scene held the first time this game came home (objects by parent and name); every later homecoming finds as much.
    private Dictionary<string, int>? atHome;
    private readonly Dictionary<string, int> nowHome = new();

    /// <summary>Home again, the scene holds what it held the first time: nothing of a page, window or drag stays behind.</summary>
    private bool LeftNothingBehind()
    {
        // A window closed last fades out for a second.
        var top = GameManager.Instance.topCanva;
        host.StepUntil(() => top == null || top.ChildCount == 0, (int)(2f * PanelUI.FadeSeconds / HeadlessHost.DefaultFrame));
        nowHome.Clear();
        foreach (var root in host.Scene.Roots)
            if (!root.IsDestroyed) CountObjects(root, nowHome);
        if (atHome == null)
        {
            atHome = new Dictionary<string, int>(nowHome);
            return true;
        }
        // A manager made on first use (the clock, once a level ran) is a root that comes once; a second is one too many.
        var more = nowHome.Where(kv => kv.Value > Math.Max(atHome.GetValueOrDefault(kv.Key), kv.Key.StartsWith('/') ? 1 : 0)).Select(kv => $"{kv.Key} ({kv.Value - atHome.GetValueOrDefault(kv.Key)} more)").ToList();
        if (more.Count == 0) return true;
        Violation($"at home, the scene holds more than the first time: {string.Join(", ", more.Take(10))}");
        foreach (var (key, n) in nowHome) atHome[key] = Math.Max(n, atHome.GetValueOrDefault(key));
        return keepGoing;
    }

    private static void CountObjects(GameObject go, Dictionary<string, int> counts)
    {
        string key = $"{go.Parent?.name ?? ""}/{go.name}";
        counts[key] = counts.GetValueOrDefault(key) + 1;
        foreach (var child in go.Children)
            if (!child.IsDestroyed) CountObjects(child, counts);
    }

    private string? AnswerWindow(ModalWindow top)
    {
        var window = top.gameObject;
        if (window.GetComponentInChildren<UpgradAward>() is { } card && card.GetComponent<RectTransform>() is { } cardRect)
            return Press(cardRect, "take an award card");
        foreach (var name in new[] { "Confirm", "ReturnToStart", "Close" })
        {
            var go = window.FindDeep(name);
            if (go == null || !go.activeInHierarchy || go.GetComponent<Button>() is not { interactable: true }) continue;
            if (name == "ReturnToStart" && UIPage.curPage is not BuildingUIManager) continue;
            return Press(go.GetComponent<RectTransform>()!, $"press {name} on {window.name}");
        }
        if (top.onEscape != null)
        {
            host.TapKey(Key.Escape);
            return $"Escape on {window.name}";
        }
        return null;
    }

    private string? LeavePage()
    {
        switch (UIPage.curPage)
        {
            case BuildingUIManager:
                host.TapKey(Key.Escape);
                return "Escape for the menu";
            case LevelSelectManager page:
                var back = page.gameObject.FindDeep("Back");
                return back?.GetComponent<RectTransform>() is { } rt ? Press(rt, "press Back") : null;
            case StartCanva:
                // A drag still held by the game: let go of the button.
                host.ReleaseMouse();
                host.Step();
                return "let go of the pointer";
        }
        return null;
    }

    /// <summary>Clicks the middle of a control; a control covered by something else is reported as what was pressed instead.</summary>
    private string Press(RectTransform rt, string what)
    {
        var p = rt.worldRect.center;
        var hit = UISystem.For(host).Raycast(p);
        host.Click(p);
        if (!hit.isValid || (hit.gameObject != rt.gameObject && !hit.gameObject!.IsDescendantOf(rt.gameObject)))
            return $"{what} (covered by {hit.gameObject?.name ?? "nothing"})";
        return what;
    }

    private bool Stuck(string what)
    {
        stuck++;
        Fault($"stuck: {what}");
        return false;
    }

    /// <summary>Where the next level's clock starts: as the level says, or near a midnight (the launcher's --time).</summary>
    private void PickLevelStart()
    {
        GameManager.Instance.levelStart = rng.Next(3) switch
        {
            0 => null,
            1 => new LevelStart(0, new DayTime(rng.Next(50, 60), 23)),
            _ => new LevelStart(rng.Next(0, 6), new DayTime(rng.Next(60), rng.Next(24))),
        };
    }

    // ---- checks and reports ----

    private void Count()
    {
        string where = ModalWindow.Top is { } w ? WindowName(w) : UIPage.curPage?.GetType().Name ?? "no page";
        visits[where] = visits.GetValueOrDefault(where) + 1;
        if (GameManager.Instance.isOnGame && GameManager.buildingNow is { } b) levels.Add(b.data.name);
        if (Draggable.dragNow == null && UIPage.curPage is BuildingUIManager page && page.carUI is { dragMenuHandler.isOpen: true })
            visits["drawer"] = visits.GetValueOrDefault("drawer") + 1;
    }

    private static string WindowName(ModalWindow w)
    {
        var go = w.gameObject;
        if (go.GetComponentInChildren<MenuUI>() != null) return nameof(MenuUI);
        if (go.GetComponentInChildren<WarnUI>() != null) return nameof(WarnUI);
        if (go.GetComponentInChildren<UpgradAwardUI>() != null) return nameof(UpgradAwardUI);
        if (go.GetComponentInChildren<EndWarm>() != null) return nameof(EndWarm);
        return go.name;
    }

    private bool CheckAll()
    {
        bool clean = true;
        var log = host.Log;
        int logged = log.ErrorCount + log.WarningCount;
        if (logged > logBaseline)
        {
            int fresh = logged - logBaseline;
            errors += fresh;
            logBaseline = logged;
            var recent = log.Recent.Where(e => e.level is LogLevel.Error or LogLevel.Warning).TakeLast(fresh);
            Fault($"logged: {string.Join("\n", recent.Select(e => e.Format()))}");
            clean = false;
        }
        int before = violations;
        checks.CheckShell(host, Violation);
        // The model's rules were checked after each frame of the event.
        for (int i = 0; i < frameViolations.Count; i++) Violation(frameViolations[i]);
        frameViolations.Clear();
        return clean && violations == before;
    }

    private void Violation(string what)
    {
        violations++;
        Fault($"invariant: {what}");
    }

    private readonly List<string> frameViolations = new();

    /// <summary>Runs the model's checks at the end of every frame, after the frame's updates and clean-up.</summary>
    private sealed class FrameChecks(MonkeyPlayer monkey) : IHostSystem
    {
        public void BeforeUpdate(GameHost host)
        {
        }

        public void AfterUpdate(GameHost host) => monkey.checks.CheckModel(monkey.FrameViolation);
    }

    // A rule broken at every frame of an event counts once for the event.
    private void FrameViolation(string what)
    {
        if (!frameViolations.Contains(what)) frameViolations.Add(what);
    }

    private void Record(string what)
    {
        if (trace.Count == TraceLength) trace.Dequeue();
        trace.Enqueue($"#{eventIndex} [{UIPage.curPage?.GetType().Name ?? "-"}{(ModalWindow.Top is { } w ? " / " + WindowName(w) : "")}] {what}");
    }

    private void Fault(string what)
    {
        if (faults.Count >= 5) return;
        faults.Add($"seed {seed}, event {eventIndex}: {what}\nreplay with {SeedVariable}={seed}; the last {trace.Count} events:\n  {string.Join("\n  ", trace)}");
    }

    /// <summary>The events so far, oldest first (the last <see cref="TraceLength"/>).</summary>
    public IReadOnlyCollection<string> Trace => trace;
}

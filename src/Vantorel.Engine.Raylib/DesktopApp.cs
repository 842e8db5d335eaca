using Raylib_cs;
using Vantorel.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The desktop window and its main loop: input in, one host frame with the real frame time (or a
/// fixed step, see <see cref="DesktopOptions.fixedStep"/>), the draw list out. The host's screen calls change the window; closing the window quits the host.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const int FullScreenWidth = 2560;
    public const int FullScreenHeight = 1440;

    private GameHost host;
    private RaylibFont font;
    // Start-up makes the host and reads the font beside the window's opening; Open waits for them
    // only once the window is there.
    private readonly Task<GameHost> hostMaking;
    private readonly Task<RaylibFont> fontLoading;
    private readonly Task<PictureAtlas>? picturesReading;
    private readonly DesktopOptions options;
    private readonly RaylibInput input = new();
    private RaylibRenderer? renderer;
    private RaylibAudio? audio;
    private float fontScale;
    private float rebuildAt = -1f;
    private int frameCount;
    private string? openedMessage;
    private SettleWatch? settleWatch;
    private bool loggedSettled;
    private readonly List<PointerEdge> framePointerEdges = new();
    private readonly List<KeyEdge> frameKeyEdges = new();
    private System.Numerics.Vector2 frameWheel;
    private (int x, int y)? loggedPointer;

    public DesktopApp(GameHost host, RaylibFont font, DesktopOptions options)
        : this(Task.FromResult(host), Task.FromResult(font), options)
    {
    }

    /// <summary>A window for a host and a font still being made (on other threads); <see cref="Open"/> waits for them.</summary>
    public DesktopApp(Task<GameHost> host, Task<RaylibFont> font, DesktopOptions options)
    {
        hostMaking = host;
        fontLoading = font;
        this.host = null!;
        this.font = null!;
        this.options = options;
        // Before the window library, the driver and the rasteriser allocate anything large.
        CHeap.KeepLargeBlocksApart();
        // The pictures are read, placed on the atlas and their mipmaps made on other threads.
        if (options.picturesFolder != null)
            picturesReading = PicturePreload.Start(options.picturesFolder).ContinueWith(read => PictureAtlas.MadeAhead(read.GetAwaiter().GetResult()), TaskScheduler.Default);
    }

    public RaylibRenderer? Renderer => renderer;

    /// <summary>Why the window could not be opened, after <see cref="Open"/> gave false.</summary>
    public string? OpenError { get; private set; }

    /// <summary>Frames per second the loop is held to (0 when it runs free).</summary>
    public int FrameCap { get; private set; }

    /// <summary>Where mouse presses and releases are read from.</summary>
    public string ButtonSource => input.ButtonSource;

    /// <summary>
    /// Opens the window, sound and font. False when no window can be opened (no display), with the
    /// reason in <see cref="OpenError"/>; the window library is not touched then, since it fails
    /// hard without a display.
    /// </summary>
    public bool Open()
    {
        // On X the connection of the check stays open until the window's own is made: a virtual
        // server (Xvfb) resets when its last client leaves and refuses connections meanwhile.
        if (!CheckDisplay(out var xDisplay, out var reason))
        {
            OpenError = reason;
            host = hostMaking.GetAwaiter().GetResult();
            font = fontLoading.GetAwaiter().GetResult();
            return false;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        // The glyphs are rasterised while the window opens (that needs no graphics call), at the
        // scale the window is expected to have; the pages go to the graphics card once it is open.
        float expectedScale = ScaleOf(options.width, options.height);
        var rasterising = fontLoading.ContinueWith(loaded =>
        {
            var f = loaded.GetAwaiter().GetResult();
            f.Cache ??= options.glyphCache;
            var made = f.Prepare(options.fontSizes.Select(s => s * expectedScale));
            StartupTrace.Mark("glyphs prepared");
            return made;
        }, TaskScheduler.Default);
        StartupTrace.Mark("window opening");
        RL.InitWindow(options.width, options.height, options.title);
        StartupTrace.Mark("window open");
        host = hostMaking.GetAwaiter().GetResult();
        font = fontLoading.GetAwaiter().GetResult();
        StartupTrace.Mark("host and font awaited");
        if (!RL.IsWindowReady())
        {
            X11.CloseDisplay(xDisplay);
            OpenError = "the window library could not open a window";
            return false;
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(640, 360);

        var (displayWidth, displayHeight) = DisplaySize();
        if (options.fullScreen) EnterFullScreen(FullScreenWidth, FullScreenHeight);
        else if (FitToDisplay(options.width, options.height, displayWidth, displayHeight) is var (w, h) && (w, h) != (options.width, options.height))
        {
            host.Log.Info($"The display is {displayWidth} × {displayHeight}, smaller than the {options.width} × {options.height} window asked; the window is {w} × {h}.");
            RL.SetWindowSize(w, h);
            RL.SetWindowPosition(0, 0);
        }

        int refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        FrameCap = options.capFrameRate ? (refresh > 0 ? refresh : 60) : 0;
        RL.SetTargetFPS(FrameCap);
        input.Open(xDisplay);

        audio = RaylibAudio.TryOpen();
        StartupTrace.Mark("audio opened");
        if (audio == null) host.Log.Info("No sound device: the game plays silently.");
        host.Audio = audio;
        host.Screen.applyMode = ApplyMode;
        ReportSize();
        fontScale = UiScale();
        var prepared = rasterising.GetAwaiter().GetResult();
        StartupTrace.Mark("glyphs awaited");
        if (MathF.Abs(fontScale / expectedScale - 1f) < 0.06f)
        {
            fontScale = expectedScale;
            font.Upload(prepared);
        }
        else
        {
            prepared = font.Prepare(options.fontSizes.Select(s => s * fontScale));
            font.Upload(prepared);
        }
        NoteGlyphs(prepared);
        StartupTrace.Mark("glyphs uploaded");
        renderer = new RaylibRenderer(font, picturesReading?.GetAwaiter().GetResult()) { minimumUiScale = options.minimumUiScale };
        StartupTrace.Mark("pictures awaited");
        renderer.Prepare(null);
        StartupTrace.Mark("renderer prepared");
        openedMessage = $"Window {host.Screen.width} × {host.Screen.height}{(host.Screen.fullScreen ? " full screen" : "")} on a {displayWidth} × {displayHeight} display"
            + $" ({(refresh > 0 ? $"{refresh} Hz" : "refresh rate unknown")}); {(FrameCap > 0 ? $"at most {FrameCap} frames a second" : "frames uncapped")}; mouse buttons from {input.ButtonSource}"
            + (options.fixedStep > 0f ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"; a fixed step of {options.fixedStep * 1000f:0.###} ms a frame.") : ".");
        if ((options.settle && options.screenshotPath != null) || options.logEvents) settleWatch = SettleWatch.Install(host);
        return true;
    }

    /// <summary>
    /// Whether a window can be opened here. On Linux the window library needs an X display (on
    /// Wayland, XWayland's): DISPLAY must be set and a connection to it must succeed; that
    /// connection is handed back open (0 elsewhere).
    /// </summary>
    private static bool CheckDisplay(out nint xDisplay, out string? reason)
    {
        xDisplay = 0;
        reason = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X11 (XWayland)";
            return false;
        }
        if (!X11.Available)
        {
            reason = "libX11 is not installed";
            return false;
        }
        xDisplay = X11.OpenDisplay();
        if (xDisplay == 0)
        {
            reason = $"the display {display} cannot be opened";
            return false;
        }
        return true;
    }

    /// <summary>
    /// The full-screen size for a display: the size asked when it fits, otherwise the display's own
    /// size (its current mode, the largest that fits it). An unknown display gets the size asked.
    /// </summary>
    public static (int width, int height) FullScreenSize(int askedWidth, int askedHeight, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (askedWidth, askedHeight);
        return askedWidth <= displayWidth && askedHeight <= displayHeight ? (askedWidth, askedHeight) : (displayWidth, displayHeight);
    }

    /// <summary>A window size shrunk, keeping its shape, until it fits the display (unchanged when it fits or the display is unknown).</summary>
    public static (int width, int height) FitToDisplay(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || (width <= displayWidth && height <= displayHeight)) return (width, height);
        float scale = Math.Min(displayWidth / (float)width, displayHeight / (float)height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    private static (int width, int height) DisplaySize()
    {
        int monitor = RL.GetCurrentMonitor();
        return (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
    }

    /// <summary>Full screen at the asked size, or at the display's size when that is smaller (one info line then).</summary>
    private void EnterFullScreen(int width, int height)
    {
        var (displayWidth, displayHeight) = DisplaySize();
        var (w, h) = FullScreenSize(width, height, displayWidth, displayHeight);
        if ((w, h) != (width, height))
            host.Log.Info($"The display is {displayWidth} × {displayHeight}, smaller than the {width} × {height} full screen asked; full screen is {w} × {h}.");
        // The window library switches to the mode nearest the window's size and keeps that size as the
        // screen's, so the window takes the mode's size first.
        RL.SetWindowSize(w, h);
        if (!RL.IsWindowFullscreen()) RL.ToggleFullscreen();
    }

    /// <summary>Runs frames until the host quits, the window closes, or the screenshot is written. Returns the exit code.</summary>
    public int Run()
    {
        while (!host.QuitRequested)
            if (!RunFrame()) return 1;
        return 0;
    }

    /// <summary>CPU time of the last frame's input, host frame and draw submission (not the buffer swap), in milliseconds.</summary>
    public double LastCpuMilliseconds { get; private set; }

    /// <summary>The same span as <see cref="LastCpuMilliseconds"/> in the thread's own processor time (NaN where the system does not tell it).</summary>
    public double LastThreadCpuMilliseconds { get; private set; }

    /// <summary>The host's part of the last frame (its input poll and <see cref="GameHost.Frame"/>), in the thread's own processor time (NaN where the system does not tell it).</summary>
    public double LastHostThreadMilliseconds { get; private set; }

    public int FrameCount => frameCount;

    /// <summary>Moves the system's pointer to a place in the window, in pixels from its top-left corner, as the player's hand would.</summary>
    public void MovePointer(int x, int y) => RL.SetMousePosition(x, y);

    /// <summary>One frame: input, the host's frame with the real frame time (or the fixed step), drawing. False when a screenshot could not be written.</summary>
    public bool RunFrame()
    {
        if (renderer == null) throw new InvalidOperationException("Open the window first.");
        if (RL.WindowShouldClose() || host.QuitAskedBy != null)
        {
            host.Quit();
            return true;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        double threadStart = ThreadClock.Milliseconds();
        ReportSize();
        MaybeRebuildFont();
        double hostStart = ThreadClock.Milliseconds();
        input.Poll(host.Input, host.Screen.width, host.Screen.height);
        if (options.logEvents)
        {
            framePointerEdges.Clear();
            foreach (var edge in host.Input.PointerEdges) framePointerEdges.Add(edge);
            frameKeyEdges.Clear();
            foreach (var edge in host.Input.KeyEdges) frameKeyEdges.Add(edge);
            frameWheel = host.Input.mouseScrollDelta;
        }
        host.Frame(options.fixedStep > 0f ? options.fixedStep : RL.GetFrameTime());
        if (openedMessage != null) StartupTrace.Mark("first host frame");
        LastHostThreadMilliseconds = ThreadClock.Milliseconds() - hostStart;
        audio?.Update();
        frameCount++;
        if (options.logEvents) LogEvents();

        RL.BeginDrawing();
        var bg = options.background().ToBytes();
        RL.ClearBackground(new Raylib_cs.Color(bg.r, bg.g, bg.b, bg.a));
        renderer.userScale = UserScale();
        renderer.Draw(host.DrawList, RL.GetScreenWidth(), RL.GetScreenHeight());
        LastCpuMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastThreadCpuMilliseconds = ThreadClock.Milliseconds() - threadStart;
        bool shoot = options.screenshotPath != null && frameCount >= options.frames && ReadyToShoot();
        bool ok = true;
        if (shoot)
        {
            Rlgl.DrawRenderBatchActive();
            ok = WriteScreenshot(options.screenshotPath!);
            if (ok) host.Log.Info($"The screenshot was taken at frame {frameCount}.");
        }
        if (openedMessage != null) StartupTrace.Mark("first frame submitted");
        RL.EndDrawing();
        if (openedMessage != null)
        {
            StartupTrace.Mark("first frame shown");
            // Logged once the first frame is on screen: from here on the window takes input. What it
            // cost, for a report of a slow start.
            double took = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double since = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            host.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{openedMessage} First frame drawn. It took {took:0.0} ms, {since:0} ms after the process started."));
            openedMessage = null;
            StartupTrace.Mark("first frame logged");
            // What the first frame does not show waits for it: the window's icon, and the shader
            // ways it did not draw in.
            SetIcon();
            renderer.WarmShaders();
            StartupTrace.Mark("icon set and shaders warmed");
            StartupTrace.Write();
        }
        if (shoot) host.Quit();
        ReturnFreedMemory();
        return ok;
    }

    private void SetIcon()
    {
        var icon = options.iconPath != null && File.Exists(options.iconPath) ? RL.LoadImage(options.iconPath) : AppIcon.Make();
        RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
    }

    private int uploadsSeen, quietFrames;
    private bool trimDue = true, compactDue = true;

    /// <summary>Frames without an upload after which the loading of a page is taken to be over (two seconds at 60 a second).</summary>
    public const int SettledFrames = 120;

    /// <summary>
    /// A frame after the first, and a frame after any that sent the picture atlas or the glyph pages
    /// to the graphics card again (the driver lets go of the old copy once the frame that used it is
    /// drawn): what start-up and the upload left free in the C heap is handed back to the system.
    /// After the first frame, and again once the uploads a page's new pictures caused have stopped
    /// for <see cref="SettledFrames"/> frames, the collector also compacts its heap, the large-object
    /// heap with it (where the glyph pages' and the pictures' arrays were), so that what start-up or
    /// the page's making left behind goes back too. A trim costs a few milliseconds and a compaction
    /// about as much as a full collection of the game's heap, each only then.
    /// </summary>
    private void ReturnFreedMemory()
    {
        int uploads = renderer!.AtlasUploads + font.Uploads;
        if (uploads != uploadsSeen)
        {
            uploadsSeen = uploads;
            trimDue = true;
            quietFrames = 0;
            return;
        }
        quietFrames++;
        if (compactDue && (frameCount <= 2 || quietFrames >= SettledFrames))
        {
            compactDue = false;
            trimDue = true;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        if (!trimDue) return;
        trimDue = false;
        // A burst of uploads after this one earns one more compaction once it settles.
        if (frameCount > 2 && quietFrames < SettledFrames) compactDue = true;
        CHeap.Trim();
    }

    /// <summary>
    /// The frame's events for a window test. A change of rest comes first: whoever reads a click's line
    /// finds the frame's rest line above it already, so a click that set something moving is never
    /// taken for one that left the UI at rest.
    /// </summary>
    private void LogEvents()
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (settleWatch!.Settled != loggedSettled)
        {
            loggedSettled = settleWatch.Settled;
            host.Log.Info(loggedSettled
                ? string.Create(invariant, $"Frame {frameCount}: settled{(options.describeScreen is { } describe ? " " + describe() : "")}.")
                : string.Create(invariant, $"Frame {frameCount}: moving."));
        }
        // In window pixels from the top-left corner, as a test's pointer moves are given.
        (int x, int y) Pixel(System.Numerics.Vector2 p) => ((int)MathF.Round(p.X), (int)MathF.Round(host.Screen.height - p.Y));
        var pointer = Pixel(host.Input.mousePosition);
        if (pointer != loggedPointer)
        {
            loggedPointer = pointer;
            host.Log.Info(string.Create(invariant, $"Frame {frameCount}: pointer at ({pointer.x}, {pointer.y})."));
        }
        foreach (var edge in framePointerEdges)
        {
            var (x, y) = Pixel(edge.position);
            host.Log.Info(string.Create(invariant, $"Frame {frameCount}: {edge.button.ToString().ToLowerInvariant()} button {(edge.down ? "down" : "up")} at ({x}, {y})."));
        }
        foreach (var edge in frameKeyEdges)
            host.Log.Info(string.Create(invariant, $"Frame {frameCount}: key {edge.key} {(edge.down ? "down" : "up")}."));
        if (frameWheel != System.Numerics.Vector2.Zero)
            host.Log.Info(string.Create(invariant, $"Frame {frameCount}: wheel ({frameWheel.X:0.###}, {frameWheel.Y:0.###})."));
    }

    /// <summary>
    /// Whether the screenshot, its frames run, may be taken: at once, or once the UI has settled; a
    /// UI still moving at the limit is taken as it is, and the log says what still moved.
    /// </summary>
    private bool ReadyToShoot()
    {
        if (settleWatch == null || settleWatch.Settled) return true;
        if (frameCount < options.frames + options.settleLimit) return false;
        host.Log.Warning($"The window did not settle within {options.settleLimit} frames after the {options.frames} asked ({settleWatch.Describe()}); the screenshot shows it moving.");
        return true;
    }

    /// <summary>Reads the back buffer (before it is shown) into a PNG.</summary>
    private static bool WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Could not write the screenshot {full}.");
        return ok;
    }

    private void ApplyMode(int width, int height, bool fullScreen)
    {
        if (!RL.IsWindowReady()) return;
        if (fullScreen)
        {
            if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            EnterFullScreen(width, height);
        }
        else
        {
            if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            var (displayWidth, displayHeight) = DisplaySize();
            var (w, h) = FitToDisplay(width, height, displayWidth, displayHeight);
            if ((w, h) != (width, height))
                host.Log.Info($"The display is {displayWidth} × {displayHeight}, smaller than the {width} × {height} window asked; the window is {w} × {h}.");
            RL.SetWindowSize(w, h);
        }
        ReportSize();
    }

    private void ReportSize()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        bool full = RL.IsWindowFullscreen();
        if (w != host.Screen.width || h != host.Screen.height || full != host.Screen.fullScreen)
            host.Screen.ReportSize(w, h, full);
        bool focused = RL.IsWindowFocused(), minimized = RL.IsWindowMinimized();
        if (focused != host.Screen.focused || minimized != host.Screen.minimized) host.Screen.ReportFocus(focused, minimized);
    }

    private float UiScale() => ScaleOf(host.Screen.width, host.Screen.height);

    private float ScaleOf(int width, int height) =>
        Math.Max(0.25f, CanvasScaler.Factor(width, height, CanvasScaler.ReferenceSize, options.minimumUiScale, UserScale()));

    // The player's UI scale; 1 while the window opens, before the host (and its settings) are there.
    private float UserScale() => host is { } h && h.GetSystem<UISystem>() is { } ui ? ui.userScale : 1f;

    /// <summary>After the window settles at a new scale, rasterise the glyphs again at the sizes it needs.</summary>
    private void MaybeRebuildFont()
    {
        float scale = UiScale();
        float now = (float)host.Time.unscaledTime;
        if (MathF.Abs(scale / fontScale - 1f) < 0.06f)
        {
            rebuildAt = -1f;
            return;
        }
        if (rebuildAt < 0f) rebuildAt = now + 0.3f;
        if (now < rebuildAt) return;
        fontScale = scale;
        rebuildAt = -1f;
        var prepared = font.Prepare(options.fontSizes.Select(s => s * fontScale));
        font.Upload(prepared);
        NoteGlyphs(prepared);
    }

    private readonly List<Task<string?>> glyphWrites = new();

    /// <summary>Where the window's glyphs came from, in the log; a write to the cache is waited for when the window closes.</summary>
    private void NoteGlyphs(RaylibFont.Prepared prepared)
    {
        host.Log.Info($"The glyphs at {prepared.FontSizes.Count} sizes were {prepared.Source}.");
        if (prepared.Stored != null) glyphWrites.Add(prepared.Stored);
    }

    /// <summary>
    /// Lets the glyph cache's writes end before the process does (a few milliseconds; at most two
    /// seconds), so that a short run still leaves its pages for the next start. One that failed is
    /// told in the log: the game goes on rasterising at every start.
    /// </summary>
    private void FinishGlyphWrites()
    {
        foreach (var write in glyphWrites)
        {
            if (!write.Wait(TimeSpan.FromSeconds(2))) continue;
            if (write.Result is { } failed) host.Log.Info($"The glyphs were not kept for the next start: {failed}.");
        }
        glyphWrites.Clear();
    }

    public void Dispose()
    {
        if (font == null || host == null) return;
        FinishGlyphWrites();
        input.Dispose();
        renderer?.Dispose();
        font.Dispose();
        audio?.Dispose();
        host.Audio = null;
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The desktop window and its main loop: input in, one host frame with the real frame time, the
/// draw list out. The host's screen calls change the window; closing the window quits the host.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const int FullScreenWidth = 2560;
    public const int FullScreenHeight = 1440;

    private readonly GameHost host;
    private readonly RaylibFont font;
    private readonly DesktopOptions options;
    private RaylibRenderer? renderer;
    private RaylibAudio? audio;
    private float fontScale;
    private float rebuildAt = -1f;
    private int frameCount;

    public DesktopApp(GameHost host, RaylibFont font, DesktopOptions options)
    {
        this.host = host;
        this.font = font;
        this.options = options;
    }

    public RaylibRenderer? Renderer => renderer;

    /// <summary>Opens the window, sound and font. False when no window can be opened (no display).</summary>
    public bool Open()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        int w = options.fullScreen ? FullScreenWidth : options.width;
        int h = options.fullScreen ? FullScreenHeight : options.height;
        RL.InitWindow(w, h, options.title);
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(640, 360);
        var icon = options.iconPath != null && File.Exists(options.iconPath) ? RL.LoadImage(options.iconPath) : AppIcon.Make();
        RL.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(icon);
        RL.UnloadImage(icon);
        if (options.fullScreen && !RL.IsWindowFullscreen()) RL.ToggleFullscreen();

        audio = RaylibAudio.TryOpen();
        host.Audio = audio;
        host.Screen.applyMode = ApplyMode;
        ReportSize();
        fontScale = UiScale();
        font.Build(options.fontSizes.Select(s => s * fontScale));
        renderer = new RaylibRenderer(font);
        return true;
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

    public int FrameCount => frameCount;

    /// <summary>One frame: input, the host's frame with the real frame time, drawing. False when a screenshot could not be written.</summary>
    public bool RunFrame()
    {
        if (renderer == null) throw new InvalidOperationException("Open the window first.");
        if (RL.WindowShouldClose())
        {
            host.Quit();
            return true;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ReportSize();
        MaybeRebuildFont();
        RaylibInput.Poll(host.Input, host.Screen.height);
        host.Frame(RL.GetFrameTime());
        audio?.Update();
        frameCount++;

        RL.BeginDrawing();
        var bg = options.background.ToBytes();
        RL.ClearBackground(new Raylib_cs.Color(bg.r, bg.g, bg.b, bg.a));
        renderer.Draw(host.DrawList, RL.GetScreenWidth(), RL.GetScreenHeight());
        LastCpuMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bool shoot = options.screenshotPath != null && frameCount >= options.frames;
        bool ok = true;
        if (shoot)
        {
            Rlgl.DrawRenderBatchActive();
            ok = WriteScreenshot(options.screenshotPath!);
        }
        RL.EndDrawing();
        if (shoot) host.Quit();
        return ok;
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
            RL.SetWindowSize(width, height);
            if (!RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        }
        else
        {
            if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            RL.SetWindowSize(width, height);
        }
        ReportSize();
    }

    private void ReportSize()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        bool full = RL.IsWindowFullscreen();
        if (w != host.Screen.width || h != host.Screen.height || full != host.Screen.fullScreen)
            host.Screen.ReportSize(w, h, full);
    }

    private float UiScale() => Math.Max(0.25f, Math.Min(host.Screen.width / 1920f, host.Screen.height / 1080f));

    /// <summary>After the window settles at a new scale, rasterise the glyphs again at the sizes it needs.</summary>
    private void MaybeRebuildFont()
    {
        float scale = UiScale();
        float now = (float)RL.GetTime();
        if (MathF.Abs(scale / fontScale - 1f) < 0.06f)
        {
            rebuildAt = -1f;
            return;
        }
        if (rebuildAt < 0f) rebuildAt = now + 0.3f;
        if (now < rebuildAt) return;
        fontScale = scale;
        rebuildAt = -1f;
        font.Build(options.fontSizes.Select(s => s * fontScale));
    }

    public void Dispose()
    {
        renderer?.Dispose();
        font.Dispose();
        audio?.Dispose();
        host.Audio = null;
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}

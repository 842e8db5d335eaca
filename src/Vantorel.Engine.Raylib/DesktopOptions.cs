namespace Vantorel.Engine.Raylib;

/// <summary>How the desktop window opens and what it does when asked for a screenshot.</summary>
public sealed class DesktopOptions
{
    public string title = "Vantorel";
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    public bool vsync = true;
    /// <summary>Hold the loop to the monitor's refresh rate (60 frames a second when it is unknown), for where vsync is not honoured; benchmarks turn it off.</summary>
    public bool capFrameRate = true;
    /// <summary>A PNG for the window icon; without one, a small picture drawn in code.</summary>
    public string? iconPath;
    /// <summary>Colour the window is cleared to before the draw list.</summary>
    public Color background = Color.white;
    /// <summary>Run this many frames, write a PNG of the window here, and close.</summary>
    public string? screenshotPath;
    public int frames = 60;
    /// <summary>
    /// With a screenshot: once the frames have run, wait until the UI has settled (see
    /// <see cref="UI.SettleWatch"/>), for at most <see cref="settleLimit"/> more frames.
    /// </summary>
    public bool settle;
    /// <summary>Frames past <see cref="frames"/> that a screenshot waits at most for the UI to settle; then it is taken as it is, with a warning.</summary>
    public int settleLimit = 600;
    /// <summary>
    /// Seconds of real time each frame gives the host, whatever the wall clock says; 0 gives it the
    /// frame's real length. A fixed step makes the Nth frame show the same moment on a slow machine
    /// as on a fast one, which window tests need.
    /// </summary>
    public float fixedStep;
    /// <summary>
    /// Log, with the frame's number, every move of the pointer and every mouse button and key press
    /// and release the window reads, and every time the UI comes to rest or starts moving again:
    /// what a window test waits for before its next step, and how it knows that a click it made was
    /// read where it was made.
    /// </summary>
    public bool logEvents;
    /// <summary>What the screen shows, for the log's line when the UI comes to rest (the game names its page and window).</summary>
    public Func<string>? describeScreen;
    /// <summary>Font sizes (em) at the reference size (CanvasScaler.ReferenceSize) that the atlases are made for; they scale with the window.</summary>
    public float[] fontSizes = [15, 18, 22, 28, 40, 64];
    /// <summary>The smallest scale of the UI (the game's canvases' <c>CanvasScaler.minimumScaleFactor</c>), which the font atlases follow too.</summary>
    public float minimumUiScale;
    /// <summary>
    /// A folder whose pictures (PNG, the 1× files) are read on other threads while the window opens,
    /// then put on the atlas and sent to the graphics card before the first frame; none: each is read
    /// when first drawn.
    /// </summary>
    public string? picturesFolder;
    /// <summary>
    /// Where the rasterised glyph pages are kept between starts (the game's is the user's cache
    /// directory), so that a later start with the same font, glyphs and window scale reads them
    /// rather than rasterising; none: every start rasterises.
    /// </summary>
    public GlyphCache? glyphCache;
}

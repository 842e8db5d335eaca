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
}

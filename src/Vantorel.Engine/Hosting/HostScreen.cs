namespace Vantorel.Engine;

public enum RuntimePlatform
{
    Linux,
    Windows,
    OSX,
    Android,
}

/// <summary>The window (or the headless host's pretend window): its size, full-screen flag and platform.</summary>
public sealed class HostScreen
{
    /// <summary>Set by the backend: applies a mode change to the real window.</summary>
    public Action<int, int, bool>? applyMode;

    /// <summary>False while the window is not the one the player is using (another window has the focus).</summary>
    public bool focused { get; private set; } = true;
    /// <summary>True while the window is minimised.</summary>
    public bool minimized { get; private set; }

    public int width { get; private set; }
    public int height { get; private set; }
    public bool fullScreen { get; private set; }

    public RuntimePlatform platform { get; set; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSX :
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android : RuntimePlatform.Linux;

    public HostScreen(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public void SetResolution(int newWidth, int newHeight, bool isFullScreen)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "A resolution must be positive.");
        width = newWidth;
        height = newHeight;
        fullScreen = isFullScreen;
        applyMode?.Invoke(newWidth, newHeight, isFullScreen);
    }

    /// <summary>The backend (or a test) reports whether the window has the focus and whether it is minimised.</summary>
    public void ReportFocus(bool isFocused, bool isMinimized)
    {
        focused = isFocused;
        minimized = isMinimized;
    }

    /// <summary>The backend reports the size the window really has (after the player resized it).</summary>
    public void ReportSize(int newWidth, int newHeight, bool isFullScreen)
    {
        width = newWidth;
        height = newHeight;
        fullScreen = isFullScreen;
    }
}

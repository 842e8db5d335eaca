namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// A test that needs a real window. Without a display it is skipped, saying why, unless
/// VANTOREL_REQUIRE_WINDOW=1 (as CI sets), where it runs and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && !WindowRequired)
            Skip = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run under xvfb-run, or set VANTOREL_REQUIRE_WINDOW=1 to fail instead).";
    }

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool WindowRequired => Environment.GetEnvironmentVariable("VANTOREL_REQUIRE_WINDOW") == "1";
}

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// A test that needs a real window, and perhaps programs to drive it (xdotool, xvfb-run). Without
/// a display or one of the programs it is skipped, saying why, unless VANTOREL_REQUIRE_WINDOW=1
/// (as CI sets), where it runs and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] programs)
    {
        if (WindowRequired) return;
        if (!HasDisplay)
            Skip = "No display: DISPLAY and WAYLAND_DISPLAY are unset (run under xvfb-run, or set VANTOREL_REQUIRE_WINDOW=1 to fail instead).";
        else if (programs.FirstOrDefault(p => FindProgram(p) == null) is { } missing)
            Skip = $"{missing} is not installed (set VANTOREL_REQUIRE_WINDOW=1 to fail instead).";
    }

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool WindowRequired => Environment.GetEnvironmentVariable("VANTOREL_REQUIRE_WINDOW") == "1";

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A test of the launcher on Linux, where a display is found or missed through X11.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The display check tried here is the one of Linux.";
    }
}

using System.Globalization;

namespace Vantorel;

/// <summary>The command line; <see cref="Usage"/> lists every flag.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        """
        usage: Vantorel [flags]
          --help, -h              print these flags and exit
          --gallery               open the widget gallery instead of the game
          --page P                open on a page: start, select, or building:NAME (a level, by its record's name)
          --window W              open a window over the page: menu, help, confirm, results, drawer, award or inventory (the last four over a building page)
          --size WxH              the window's size in pixels (default 1280x720, at least 640x360)
          --fullscreen            full screen at 2560x1440, or at the display's size when it is smaller
          --seed N                seed the random source, so that a run can be repeated
          --time D:HH:MM          start a level at that day and time of the clock (day 0 is the first)
          --screenshot out.png    write a PNG of the window after --frames frames, and exit
          --frames N              frames to run before the screenshot (default 60)
          --settle                with --screenshot: after the frames, wait until nothing moves on screen (at most 600 frames more)
          --fixed-step [MS]       each frame gives the game MS milliseconds (default 16.667), whatever the clock says
          --log-events            log every pointer move, mouse button and key read, and each time the screen comes to rest, with the frame
          --zoom Z                the building view's zoom for this start: fit (the whole building) or a share of the base scale, e.g. 0.5
        """;

    public const int MinWidth = 640;
    public const int MinHeight = 360;

    public bool help;
    public bool gallery;
    /// <summary>The page to open on: "start", "select" or "building:NAME".</summary>
    public string page = "start";
    /// <summary>A window to open over the page ("menu", "help", "confirm", "results", "drawer", "award", "inventory"), or none.</summary>
    public string? window;
    /// <summary>The windows that --window knows.</summary>
    public static readonly string[] Windows = ["menu", "help", "confirm", "results", "drawer", "award", "inventory"];
    public bool fullScreen;
    public int width = 1280;
    public int height = 720;
    /// <summary>--size was given: the window's size then holds over the kept full-screen setting.</summary>
    public bool sizeGiven;
    /// <summary>The building view's zoom for this start (--zoom), or none for the one kept in the settings.</summary>
    public UI.ZoomSetting? zoom;
    public long? seed;
    public LevelStart? time;
    public string? screenshotPath;
    public int frames = 60;
    /// <summary>With a screenshot: wait after the frames until the UI has settled.</summary>
    public bool settle;
    /// <summary>Milliseconds each frame gives the game whatever the wall clock says; null: the frame's real length.</summary>
    public float? fixedStepMs;
    /// <summary>Log the mouse buttons read and the screen's coming to rest, frame by frame (what window tests wait on).</summary>
    public bool logEvents;

    /// <summary>The step of a bare --fixed-step: one frame of a 60 Hz display.</summary>
    public const float DefaultFixedStepMs = 1000f / 60f;
    /// <summary>The longest step: the host cuts every frame to 100 ms, so a longer one would not be what it says.</summary>
    public const float MaxFixedStepMs = 100f;

    /// <summary>The options, or an error message for an unknown flag or a missing or bad value.</summary>
    public static (LaunchOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string? Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (args[i])
            {
                case "--help":
                case "-h":
                    o.help = true;
                    break;
                case "--gallery":
                    o.gallery = true;
                    break;
                case "--page":
                    if (Value() is not { } page || !(page is "start" or "select" || (page.StartsWith("building:", StringComparison.Ordinal) && page.Length > "building:".Length)))
                        return (null, "--page needs start, select or building:NAME (for example building:office)");
                    o.page = page;
                    break;
                case "--window":
                    if (Value() is not { } window || Array.IndexOf(Windows, window) < 0)
                        return (null, $"--window needs one of: {string.Join(", ", Windows)}");
                    o.window = window;
                    break;
                case "--fullscreen":
                    o.fullScreen = true;
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out o.width, out o.height))
                        return (null, $"--size needs WIDTHxHEIGHT in pixels, at least {MinWidth}x{MinHeight} (for example 1920x1080)");
                    o.sizeGiven = true;
                    break;
                case "--zoom":
                    if (!UI.ZoomSetting.TryParse(Value(), out var zoom)) return (null, $"--zoom needs fit or a share of the base scale above 0 and at most {UI.ZoomSetting.MaxShare} (for example 0.5)");
                    o.zoom = zoom;
                    break;
                case "--seed":
                    if (!long.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return (null, "--seed needs a whole number");
                    o.seed = seed;
                    break;
                case "--time":
                    if (LevelStart.Parse(Value()) is not { } start) return (null, "--time needs D:HH:MM, a day from 0, an hour 00 to 23 and a minute 00 to 59 (for example 2:23:50)");
                    o.time = start;
                    break;
                case "--screenshot":
                    if (Value() is not { } path) return (null, "--screenshot needs a file name");
                    o.screenshotPath = path;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return (null, "--frames needs a whole number of at least 1");
                    o.frames = n;
                    break;
                case "--log-events":
                    o.logEvents = true;
                    break;
                case "--settle":
                    o.settle = true;
                    break;
                case "--fixed-step":
                    if (Value() is not { } step) o.fixedStepMs = DefaultFixedStepMs;
                    else if (!float.TryParse(step, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var ms) || !(ms > 0f && ms <= MaxFixedStepMs))
                        return (null, "--fixed-step needs milliseconds a frame, more than 0 and at most 100 (for example 16.667), or no value for one 60th of a second");
                    else o.fixedStepMs = ms;
                    break;
                default:
                    return (null, $"unknown option '{args[i]}'");
            }
        }
        // The results of a run, and the car panel, need a run.
        if (o.window is "results" or "drawer" or "award" or "inventory" && !o.page.StartsWith("building:", StringComparison.Ordinal))
            return (null, $"--window {o.window} needs --page building:NAME");
        if (o.settle && o.screenshotPath == null) return (null, "--settle needs --screenshot");
        return (o, null);
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both out values must be set before the early return for a missing value.
        width = height = 0;
        if (text == null) return false;
        var parts = text.Split('x', 'X');
        // "1920x1080" gives two parts and passes; "1x2x3" gives three and "1920" one, so both
        // fail. "800x300" parses but falls below MinHeight. Either side may be 16384 at most, a
        // limit the error message doesn't mention.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= MinWidth && height >= MinHeight && width <= 16384 && height <= 16384;
    }
}

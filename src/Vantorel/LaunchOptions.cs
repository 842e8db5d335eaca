namespace Vantorel;

/// <summary>The command line: --gallery, --fullscreen, --screenshot out.png, --frames N.</summary>
public sealed class LaunchOptions
{
    public const string Usage = "usage: Vantorel [--gallery] [--fullscreen] [--screenshot out.png [--frames N]]";

    public bool gallery;
    public bool fullScreen;
    public string? screenshotPath;
    public int frames = 60;

    /// <summary>The options, or an error message for an unknown flag or a missing or bad value.</summary>
    public static (LaunchOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--gallery":
                    o.gallery = true;
                    break;
                case "--fullscreen":
                    o.fullScreen = true;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return (null, "--screenshot needs a file name");
                    o.screenshotPath = args[++i];
                    break;
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], out var n) || n < 1) return (null, "--frames needs a whole number of at least 1");
                    o.frames = n;
                    i++;
                    break;
                default:
                    return (null, $"unknown option '{args[i]}'");
            }
        }
        return (o, null);
    }
}

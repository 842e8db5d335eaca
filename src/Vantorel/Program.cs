using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Engine.UI;

namespace Vantorel;

public static class Program
{
    /// <summary>Exit code for a command line that is not understood.</summary>
    public const int BadCommandLine = 2;
    /// <summary>Exit code when no window can be opened (no display).</summary>
    public const int NoWindow = 3;

    public static int Main(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Vantorel: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return BadCommandLine;
        }
        if (options.help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.seed is { } seed) RandomSource.Shared.Seed(seed);
        var assetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        var host = new GameHost(new AssetStore(assetRoot, GameJsonContext.Default));
        if (options.time is { } start) GameManager.Instance.levelStart = start;
        var font = GameFont.Load(assetRoot);
        var desktop = new DesktopOptions
        {
            width = options.width,
            height = options.height,
            fullScreen = options.fullScreen,
            screenshotPath = options.screenshotPath,
            frames = options.frames,
            background = Theme.page,
            fontSizes = Theme.typeSizes,
            iconPath = Path.Combine(assetRoot, "Sprites", "app", "icon.png"),
        };
        using var app = new DesktopApp(host, font, desktop);
        if (!app.Open())
        {
            Console.Error.WriteLine($"Vantorel: no window could be opened ({app.OpenError}).");
            return NoWindow;
        }
        UISystem.Install(host, font);
        if (options.gallery)
        {
            WidgetGallery.Build(host).gameObject.AddComponent<GalleryCloseKey>();
            return app.Run();
        }
        GameTemplates.Register(host.Assets);
        if (!Shell.TryFirstPage(options.page, out var firstPage, out var pageError))
        {
            Console.Error.WriteLine($"Vantorel: {pageError}");
            return BadCommandLine;
        }
        var manager = GameManager.Launch(firstPage);
        if (options.window != null) manager.StartCoroutine(Shell.OpenWindowWhenSettled(options.window));
        return app.Run();
    }
}

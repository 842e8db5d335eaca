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
    /// <summary>Exit code when the game's own data cannot be loaded.</summary>
    public const int DataError = 4;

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
        // The host and the font do not need each other: they are made side by side.
        var making = Task.Run(() => new GameHost(new AssetStore(assetRoot, GameJsonContext.Default)));
        var font = GameFont.Load(assetRoot);
        var host = making.GetAwaiter().GetResult();
        host.MakeCurrent();
        if (options.time is { } start) GameManager.Instance.levelStart = start;
        // The libraries and the templates load while the window opens; the first page needs them.
        Task preloading = Task.CompletedTask;
        if (!options.gallery)
        {
            GameTemplates.Register(host.Assets);
            preloading = Task.Run(() => GameTemplates.Preload(host.Assets));
        }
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
        bool opened = app.Open();
        try
        {
            preloading.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Designer data that cannot load is logged where it failed; the game cannot start without it.
            host.Log.Error("The game's data could not be loaded", e);
            Console.Error.WriteLine($"Vantorel: the game's data could not be loaded ({e.Message}).");
            return DataError;
        }
        if (!opened)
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

using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Engine.UI;
using Vantorel.UI;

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
        StartupTrace.Mark("main");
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
        var assetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        // The window opens while the host is made, the font is read and the game's data loads, each
        // on its own thread: none of them needs the window, and the first frame needs them all.
        var makingHost = Task.Run(() =>
        {
            var made = new GameHost(new AssetStore(assetRoot, GameJsonContext.Default));
            if (options.seed is { } seed) made.Random.Seed(seed);
            if (!options.gallery) GameTemplates.Register(made.Assets);
            StartupTrace.Mark("host made");
            return made;
        });
        var loadingFont = Task.Run(() =>
        {
            var loaded = GameFont.Load(assetRoot);
            StartupTrace.Mark("font read");
            return loaded;
        });
        // The libraries, the templates and the save file; the start page needs them. Every library is
        // loaded strictly here, so that a missing one stops the start naming its file, rather than
        // leaving a library empty for the game to trip over later.
        var preloading = options.gallery
            ? Task.FromResult<SavaData?>(null)
            : makingHost.ContinueWith(made =>
            {
                // The current host is per flow: this one is the host's too.
                var host = made.GetAwaiter().GetResult();
                host.MakeCurrent();
                LoadLibraries(host.Assets);
                StartupTrace.Mark("libraries loaded");
                GameTemplates.Preload(host.Assets);
                StartupTrace.Mark("templates built");
                var loadedSave = SavaData.LoadGame();
                StartupTrace.Mark("save read");
                return loadedSave;
            }, TaskScheduler.Default);
        var desktop = new DesktopOptions
        {
            width = options.width,
            height = options.height,
            fullScreen = options.fullScreen,
            screenshotPath = options.screenshotPath,
            frames = options.frames,
            settle = options.settle,
            fixedStep = options.fixedStepMs is { } step ? step / 1000f : 0f,
            logEvents = options.logEvents,
            describeScreen = options.gallery ? () => "on the gallery" : DescribeScreen,
            background = () => Theme.page,
            fontSizes = Theme.typeSizes,
            minimumUiScale = Theme.minimumScale,
            iconPath = Path.Combine(assetRoot, "Sprites", "app", "icon.png"),
            // Read while the window opens, and on the graphics card before the first frame.
            picturesFolder = Path.Combine(assetRoot, "Sprites"),
            // A second start at the same window scale reads its glyph pages instead of rasterising them.
            glyphCache = GlyphCache.ForCurrentUser(),
        };
        using var app = new DesktopApp(makingHost, loadingFont, desktop);
        bool opened;
        try
        {
            opened = app.Open();
        }
        catch (Exception e) when (loadingFont.IsFaulted)
        {
            // The window waits for the font; one that cannot be read stops the start like bad data.
            var why = loadingFont.Exception?.InnerException ?? e;
            makingHost.GetAwaiter().GetResult().Log.Error("The game's font could not be loaded", why);
            Console.Error.WriteLine($"Vantorel: the game's font could not be loaded ({why.Message}).");
            return DataError;
        }
        if (!opened)
        {
            Console.Error.WriteLine($"Vantorel: no window could be opened ({app.OpenError}).");
            return NoWindow;
        }
        var host = makingHost.GetAwaiter().GetResult();
        host.MakeCurrent();
        // kill, Ctrl+C, a closed terminal, the session ending: a quit like the player's, saved (see GameShutdown).
        using var shutdown = ShutdownRequests.Listen(host, why => GameShutdown.EndNow(host, why));
        if (options.time is { } start) GameManager.Instance.levelStart = start;
        GameManager.Instance.launchZoom = options.zoom;
        GameManager.Instance.launchLanguage = options.language;
        GameManager.Instance.launchPalette = options.palette;
        GameManager.Instance.launchUiScale = options.uiScale;
        GameManager.Instance.launchSetsWindow = options.fullScreen || options.sizeGiven;
        var font = loadingFont.GetAwaiter().GetResult();
        SavaData? save;
        try
        {
            save = preloading.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // Designer data that cannot load is logged where it failed; the game cannot start without it.
            host.Log.Error("The game's data could not be loaded", e);
            Console.Error.WriteLine($"Vantorel: the game's data could not be loaded ({e.Message}).");
            return DataError;
        }
        StartupTrace.Mark("data awaited");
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
        var manager = GameManager.Launch(firstPage, save);
        StartupTrace.Mark("game launched");
        if (options.hover != null) manager.StartCoroutine(Shell.HoverWhenSettled(options.window, options.hover, app.MovePointer));
        else if (options.window != null) manager.StartCoroutine(Shell.OpenWindowWhenSettled(options.window));
        if (options.press.Count > 0) manager.StartCoroutine(Shell.PressKeysWhenSettled(options.press));
        int code = GameShutdown.ExitCode(host, app.Run());
        shutdown.Ended();
        return code;
    }

    /// <summary>The page shown and the window on top, for the log's line when the screen comes to rest.</summary>
    private static string DescribeScreen()
    {
        var page = UIPage.curPage switch
        {
            StartCanva => "the start page",
            LevelSelectManager => "the selection page",
            BuildingUIManager => "the building page",
            null => "no page",
            var other => other.gameObject.name,
        };
        return ModalWindow.Top is { } window ? $"on {page} under the window {window.gameObject.name}" : $"on {page}";
    }

    /// <summary>The string tables and the six libraries of designer data, each of which must be there and read.</summary>
    private static void LoadLibraries(AssetStore assets)
    {
        // The texts first: the designer data names its texts by their keys, and the check of it reads them.
        Strings.LoadTables(assets.Root);
        assets.Load<PassengerLibrary>("Data/Library/PassengerLibrary");
        assets.Load<UpgradeLibrary>("Data/Library/UpgradeLibrary");
        assets.Load<ElevatorLibrary>("Data/Library/ElevatorLibrary");
        assets.Load<FloorLibrary>("Data/Library/FloorLibrary");
        assets.Load<BuildingLibrary>("Data/Library/BuildingLibrary");
        assets.Load<UIPageLibrary>("Data/Library/UIPageLibrary");
    }
}

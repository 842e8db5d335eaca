using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Engine.UI;

namespace Vantorel;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, error) = LaunchOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Vantorel: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        var assetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
        var host = new GameHost(new AssetStore(assetRoot));
        var font = GameFont.Load(assetRoot);
        var desktop = new DesktopOptions
        {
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
            Console.Error.WriteLine("Vantorel: no window could be opened (is a display available?).");
            return 3;
        }
        UISystem.Install(host, font);
        // Until the start page exists, the game opens on the widget gallery with or without --gallery.
        WidgetGallery.Build(host);
        return app.Run();
    }
}

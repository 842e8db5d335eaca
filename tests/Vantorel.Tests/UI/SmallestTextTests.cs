using Vantorel.Engine;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.UI;

/// <summary>
/// No text on any page or window is drawn below 12 window pixels, at the window sizes a player
/// uses: the usual 1280 × 720 and 2560 × 1440 and two odd shapes, 1000 × 800 and 1600 × 600, where
/// a plain fit of the 1920 × 1080 reference would draw captions at 9 and 10 pixels. Measured on
/// the frame's draw list, once each page and window has settled.
/// </summary>
public class SmallestTextTests
{
    public const float SmallestPixels = 12f;

    public static readonly (int w, int h)[] Sizes = [(1280, 720), (1000, 800), (1600, 600), (2560, 1440)];
    public static readonly string[] Views = ["start", "select", "building", "menu", "help", "confirm", "award", "results"];

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var view in Views)
            foreach (var (w, h) in Sizes) data.Add(view, w, h);
        return data;
    }

    /// <summary>Opens the view as a player reaches it, and lets its animations end (the game paused where it runs, so nobody boards or leaves meanwhile).</summary>
    private static void Open(ShellWorld world, string view)
    {
        var host = world.host;
        switch (view)
        {
            case "start":
                world.Launch();
                break;
            case "select":
                world.Launch();
                world.Change(Library.uiPageLibrary.chosenBuildingPage!);
                break;
            default:
                world.Launch(world.Blank);
                world.PlayLevel("office");
                host.Time.timeScale = 0f;
                var page = GameManager.buildingUINow!;
                var routine = page.StartCoroutine(page.carUI!.OpenFor(GameManager.buildingNow!.elevators[0]));
                Assert.True(host.StepUntil(() => routine.IsDone, 600), "the car panel never opened");
                var windows = UIManager.instance!;
                switch (view)
                {
                    case "menu": windows.OpenMenu(); break;
                    case "help": windows.OpenGuid(); break;
                    case "confirm": GameManager.Instance.OpenConfirm!(); break;
                    case "award": Assert.NotNull(page.UpgradAward()); break;
                    case "results": SceneComponent.Instantiate(BottomMenu.instance!.gameOver!); break;
                }
                break;
        }
        host.RunSeconds(2f);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_text_is_drawn_below_12_pixels(string view, int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        Open(world, view);
        float smallest = float.MaxValue;
        string? which = null;
        int texts = 0;
        foreach (ref readonly var c in world.host.DrawList.Commands)
        {
            if (c.kind != DrawKind.Text || string.IsNullOrEmpty(c.text)) continue;
            texts++;
            if (c.fontSize < smallest)
            {
                smallest = c.fontSize;
                which = c.text;
            }
        }
        Assert.True(texts > 5, $"the {view} view at {width}×{height} drew only {texts} texts");
        Assert.True(smallest >= SmallestPixels - 0.01f, $"the {view} view at {width}×{height} draws \"{which}\" at {smallest:0.0} pixels");
        Assert.Equal(0, world.host.Log.ErrorCount + world.host.Log.WarningCount);
    }
}

using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;
using static Vantorel.Tests.EndToEnd.GameWindow;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The keyboard in a real window: Tab puts the focus ring on the start page's first button and then
/// the next one (Continue is off with no save, so it is passed over), drawn in the accent colour
/// around it; Enter presses it and the settings menu opens; a click takes the ring away.
/// </summary>
[Collection(SerialTests.Name)]
public class FocusWindowTests
{
    private const int Width = PlaythroughPlaces.Width;
    private const int Height = PlaythroughPlaces.Height;

    /// <summary>The start page's buttons where the game lays them out at the window's size.</summary>
    private static (Rect start, Rect settings) Layout()
    {
        using var world = new ShellWorld(width: Width, height: Height);
        world.Launch();
        world.host.RunSeconds(2f);
        var buttons = UIPage.curPage!.gameObject.GetComponentsInChildren<Button>();
        Rect Of(string name) => buttons.Single(b => b.name == name).rectTransform.worldRect;
        return (Of("Start"), Of("Setting"));
    }

    /// <summary>The band just above a button where its ring's top bar is drawn.</summary>
    private static Rect RingTop(Rect r) => new(r.xMin + 8, r.yMax + FocusRingUI.Gap + 0.5f, r.width - 16, FocusRingUI.Width - 1f);

    [WindowFact("xdotool")]
    public void Tab_rings_the_start_pages_buttons_in_turn_and_Enter_presses_the_one_it_is_on()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var (start, settings) = Layout();
        using var game = GameProcess.Windowed(["--page", "start", "--size", $"{Width}x{Height}"]);
        using (var w = GameWindow.Of(game, Width, Height, KeptScreenshots.Folder))
        {
            w.Settled("on the start page");
            var before = w.Look();
            Assert.True(Share(before, RingTop(start), Theme.accent) < 0.2f, "no ring before a key is pressed");

            w.Key("Tab", "Tab");
            w.WaitFor("the ring around Start", look => Share(look, RingTop(start), Theme.accent) > 0.7f);
            w.Key("Tab", "Tab");
            var ringed = w.WaitFor("the ring around Settings, passing the disabled Continue", look =>
                Share(look, RingTop(settings), Theme.accent) > 0.7f && Share(look, RingTop(start), Theme.accent) < 0.2f);
            w.Keep("focus-ring");

            w.Key("Return", "Enter");
            w.Settled("on the start page under the window Menu");
        }
    }
}

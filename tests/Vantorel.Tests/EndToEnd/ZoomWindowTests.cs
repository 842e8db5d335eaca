using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using static Vantorel.Tests.EndToEnd.GameWindow;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The building view's zoom and its danger arrow in a real window, by real input: Ctrl with the
/// wheel brings the whole office into view, the + key zooms back in, the wheel scrolls up to the
/// top floors, and while the lobby is out of sight its waiting visitors run short of patience: an
/// arrow in the danger colour shows at the view's bottom edge, and a click on it glides the view
/// down to the lobby. Places come from the same page laid out headless at the window's size.
/// </summary>
[Collection(SerialTests.Name)]
public class ZoomWindowTests
{
    private const int Width = PlaythroughPlaces.Width;
    private const int Height = PlaythroughPlaces.Height;

    /// <summary>Where the test looks, from the office's page laid out headless at the window's size.</summary>
    private sealed record Places(Rect view, Rect topNumberAtFit, Rect lobbyNumberAtFit, Rect lobbyNumberZoomed, Rect arrowBelow, Vector2 speed2, float zoomedShare);

    private static Places Layout()
    {
        using var level = new PlayedLevel("office", Width, Height);
        level.Pause();
        var zoom = BuildingZoom.instance!;
        var view = zoom.scrollRect!.viewRect.worldRect;
        Rect Number(int floor) => level.Page.floors[floor - 1].floorNumText!.GetComponent<RectTransform>()!.worldRect;
        void Settle() => Assert.True(level.host.StepUntil(() => !zoom.IsSettling, 300), "the zoom never settled");
        zoom.FitBuilding();
        Settle();
        var top = Number(6);
        var lobby = Number(1);
        // Two steps in from the whole building, as the + key makes them; the view back at the ground.
        zoom.ZoomBy(BuildingZoom.StepFactor, view.center);
        zoom.ZoomBy(BuildingZoom.StepFactor, view.center);
        Settle();
        zoom.scrollRect.verticalNormalizedPosition = 0f;
        level.host.Step();
        return new Places(view, top, lobby, Number(1), level.host.FindByName("DangerBelow")!.GetComponent<RectTransform>()!.worldRect,
            level.host.FindByName("Speed2Button")!.GetComponent<RectTransform>()!.worldRect.center, zoom.Share);
    }

    /// <summary>A floor's number is drawn there: a good share of its box in dark ink.</summary>
    private static bool NumberAt(PngImage look, Rect box) => Dark(look, Shrink(box)) > 0.08f;

    // The digits' own part of a number's box, clear of the row's rules.
    private static Rect Shrink(Rect r) => new(r.xMin + 2, r.yMin + r.height * 0.25f, r.width - 4, r.height * 0.5f);

    [WindowFact("xdotool")]
    public void Ctrl_and_the_wheel_show_the_whole_office_and_the_danger_arrow_glides_back_to_a_lobby_out_of_sight()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var p = Layout();
        Assert.True(p.view.Contains(p.topNumberAtFit.center) && p.view.Contains(p.lobbyNumberAtFit.center), "the whole office fits the view");
        using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--size", $"{Width}x{Height}"]);
        try
        {
            using var w = GameWindow.Of(game, Width, Height, KeptScreenshots.Folder);
            // The page has arrived at the base scale: the lobby's number, and nothing yet where the top floor's shows at the fit.
            w.Settled("on the building page");
            var before = w.WaitFor("the office at the base scale", look => NumberAt(look, p.lobbyNumberZoomed) || NumberAt(look, p.lobbyNumberAtFit));
            Assert.False(NumberAt(before, p.topNumberAtFit), "the top floor is not in view at the base scale");
            w.Keep("zoom-base");

            // Ctrl with the wheel turned towards the player, over the rows: each notch read by the game.
            w.Move(new Vector2(p.view.xMin + p.view.width * 0.3f, p.view.center.Y));
            w.KeyDown("ctrl", "LeftControl");
            try
            {
                for (int i = 0; i < 6; i++) w.Wheel(up: false);
            }
            finally
            {
                w.KeyUp("ctrl", "LeftControl");
            }
            w.WaitFor("the whole office in view", look => NumberAt(look, p.topNumberAtFit) && NumberAt(look, p.lobbyNumberAtFit));
            w.Keep("zoom-fit");

            // Two steps in by the + key, then the wheel alone up to the top floors: the lobby goes out of sight.
            w.Key("equal", "Equal");
            w.Key("equal", "Equal");
            for (int i = 0; i < 12; i++) w.Wheel(up: true);
            w.WaitFor("the lobby out of sight", look => !NumberAt(look, p.lobbyNumberZoomed) && !NumberAt(look, p.lobbyNumberAtFit));

            // At double speed the visitors waiting in the lobby use up their patience; when the first is
            // in its last stretch, the arrow shows at the bottom edge. Then the game is paused.
            w.Click(p.speed2);
            w.WaitFor("the danger arrow at the bottom edge", look => Share(look, p.arrowBelow, Theme.danger) > 0.4f);
            w.Key("space", "Space");
            var arrow = w.WaitFor("the arrow still there, the game paused", look => Share(look, p.arrowBelow, Theme.danger) > 0.4f);
            w.Keep("danger-arrow");
            Assert.False(NumberAt(arrow, p.lobbyNumberZoomed), "the lobby is out of sight while the arrow shows");

            // A click on it glides down to the lobby, and the arrow goes.
            w.Click(p.arrowBelow.center);
            w.WaitFor("the lobby after the glide, the arrow gone", look => NumberAt(look, p.lobbyNumberZoomed) && Share(look, p.arrowBelow, Theme.danger) < 0.1f);
            w.Keep("danger-arrow-glided");
            Assert.Empty(game.Problems());
        }
        finally
        {
            Xdo.Xdotool("mousemove", "0", "0");
        }
    }
}

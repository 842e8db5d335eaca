using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using static Vantorel.Tests.EndToEnd.GameWindow;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// A tooltip in a real window, by the real pointer, with the game paused: resting on the car
/// panel's tracking switch shows its ink card below it; leaving takes it away; a press takes it
/// away while the button is held, and after the release and a rest it comes back telling the new
/// state. Places come from the same page laid out headless at the window's size.
/// </summary>
[Collection(SerialTests.Name)]
public class TooltipWindowTests
{
    private const int Width = PlaythroughPlaces.Width;
    private const int Height = PlaythroughPlaces.Height;

    private sealed record Places(Vector2 key, Rect card, Vector2 away);

    private static Places Layout()
    {
        using var level = new PlayedLevel("clinic", Width, Height);
        var panel = level.Page.carUI!;
        Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X == 1f, 240), "the drawer never settled open");
        var key = level.host.FindByName("TrackSwitch")!.GetComponent<RectTransform>()!.worldRect;
        level.host.MovePointer(key.center);
        level.host.RunSeconds(TooltipCard.Delay + 0.1f);
        var card = TooltipCard.Find(level.host)!;
        Assert.Equal(CarUI.TrackOffTip, card.ShownText);
        var area = level.host.FindByName("BuildingArea")!.GetComponent<RectTransform>()!.worldRect;
        return new Places(key.center, card.card!.worldRect, new Vector2(area.xMin + area.width * 0.3f, area.yMax - 40));
    }

    // The card's inside, clear of its rounded corners.
    private static Rect Inside(Rect r) => new(r.xMin + 6, r.yMin + 6, r.width - 12, r.height - 12);

    [WindowFact("xdotool")]
    public void Resting_on_the_tracking_switch_shows_its_card_while_paused_a_press_hides_it_and_it_comes_back_with_the_new_state()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var p = Layout();
        var inside = Inside(p.card);
        bool Shown(PngImage look) => Share(look, inside, TooltipCard.Fill) > 0.5f;
        using var game = GameProcess.Windowed(["--page", "building:clinic", "--seed", "3", "--time", "0:09:00", "--window", "drawer", "--size", $"{Width}x{Height}"]);
        try
        {
            using var w = GameWindow.Of(game, Width, Height, KeptScreenshots.Folder);
            w.Move(p.away);
            w.Settled("on the building page");
            w.Key("space", "Space");
            Assert.False(Shown(w.Look()), "a card shows before the pointer rests on a control");

            w.Move(p.key);
            var off = w.WaitFor("the tracking switch's card below it", Shown);
            w.Keep("tooltip-track-off");
            var offText = InkOf(off, inside);

            w.Move(p.away);
            w.WaitFor("the card gone with the pointer", look => !Shown(look));

            // Pressed and held on the switch: no card; released, the car is followed, and after a rest the card tells so.
            w.Press(p.key);
            w.WaitFor("no card while the button is held", look => !Shown(look));
            w.Release(p.key);
            var on = w.WaitFor("the card back with the new state", look => Shown(look) && Differ(InkOf(look, inside), offText) > 40);
            w.Keep("tooltip-track-on");
            Assert.Empty(game.Problems());
        }
        finally
        {
            Xdo.Xdotool("mousemove", "0", "0");
            Xdo.Xdotool("mouseup", "1");
        }
    }
}

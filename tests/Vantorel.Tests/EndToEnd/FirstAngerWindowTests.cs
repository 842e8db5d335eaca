using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using static Vantorel.Tests.EndToEnd.GameWindow;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// The run's first anger in a real window: a lobby passenger of the office loses patience, and the
/// window shows the first anger's card at the top of the building view, the anger count's chip no
/// longer plain and the count at 1/3; the player pauses by a click, and the card still goes by
/// itself. Places come from the same page laid out headless at the window's size.
/// </summary>
[Collection(SerialTests.Name)]
public class FirstAngerWindowTests
{
    private const int Width = PlaythroughPlaces.Width;
    private const int Height = PlaythroughPlaces.Height;

    private sealed record Places(Rect cardIcon, Rect cardFace, Rect chip, Vector2 pause, Rect pauseButton);

    private static Places Layout()
    {
        using var level = new PlayedLevel("office", Width, Height);
        level.Pause();
        Rect RectOf(string name) => level.host.FindByName(name)!.GetComponent<RectTransform>()!.worldRect;
        var card = level.host.FindByName("AngerCard")!;
        var icon = card.FindDeep("Icon")!.GetComponent<RectTransform>()!.worldRect;
        // The card's face right of its text, where nothing but white is drawn.
        var face = card.GetComponent<RectTransform>()!.worldRect;
        var blank = new Rect(face.xMax - 40, face.yMin + 8, 24, face.height - 16);
        return new Places(icon, blank, RectOf("AngryChip"), RectOf("PauseButton").center, RectOf("PauseButton"));
    }

    [WindowFact("xdotool")]
    public void The_first_anger_shows_its_card_and_a_red_chip_and_the_card_goes_by_itself_while_paused()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var p = Layout();
        using var game = GameProcess.Windowed(["--page", "building:office", "--seed", "3", "--time", "0:08:30", "--window", "anger", "--size", $"{Width}x{Height}"]);
        using var w = GameWindow.Of(game, Width, Height, KeptScreenshots.Folder);

        // The card: its anger icon in the danger colour on the white face.
        var look = w.WaitFor("the first anger's card", l => Share(l, p.cardIcon, Theme.danger, 40) > 0.08f && Share(l, p.cardFace, Theme.panel, 6) > 0.95f);
        // The chip behind the count is red while it flashes, pale red after: not the bar's white any more.
        Assert.True(Share(look, p.chip, Theme.panel, 6) < 0.5f, $"the anger chip shows as the top bar's white ({Hex(At(look, p.chip.center))} at its centre)");
        w.Keep("first-anger");

        // Paused by the player's click (read where it was made), the card still goes in its own time.
        w.Settled("on the building page");
        w.Click(p.pause);
        w.WaitFor("the pause button chosen", l => Share(l, p.pauseButton, Theme.accent, 24) > 0.3f);
        // Gone, not fading: where its icon was, only the white of the row under it.
        var gone = w.WaitFor("the card gone by itself", l => Share(l, p.cardIcon, Theme.panel, 6) > 0.98f);
        Assert.True(Share(gone, p.pauseButton, Theme.accent, 24) > 0.3f, "the game is still paused as the card goes");
        // At rest after its flashes, the chip stays pale red: the run has had an anger.
        Assert.True(Share(gone, p.chip, Theme.Lighten(Theme.danger, 0.82f), 10) > 0.5f, $"the chip at rest is {Hex(At(gone, p.chip.center))}");
        w.Keep("first-anger-gone");
        Assert.Empty(game.Problems());
    }
}

/*
 * Moves a simulated pointer over the controls of a headless building page and checks when the
 * tooltip card appears, what it says and where it lies. Each test makes its own Page, whose
 * constructor opens the level, waits for the car drawer to come to rest, pauses the game and parks
 * the pointer on the background. Hover then rests the pointer on a control found by name, and
 * Shown reads the text, null when there is no card. Input takes effect only when the host
 * advances, so each pointer move or press is followed by a step or a run before the result is
 * read.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Controls;

/// <summary>
/// The tooltips of the building page's icon buttons, by the pointer: each shows its name and state
/// after half a second of rest in real time (so also paused), inside the window, and goes when the
/// pointer leaves or presses.
/// </summary>
public class TooltipTests
{
    private sealed class Page : IDisposable
    {
        public readonly PlayedLevel level;

        public Page(int width = 1280, int height = 720)
        {
            level = new PlayedLevel("mall", width, height);
            host.RunSeconds(Theme.settle);
            var panel = level.Page.carUI!;
            // The drawer must stand still with its pivot at exactly 1 before a test reads a
            // control's rectangle, or the control would slide away from under the pointer.
            Assert.True(host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X is 1f, 240), "the drawer never settled open");
            // Paused as the bar pauses: the tooltip's wait is real time.
            GameManager.Instance.Pause();
            // Begins each test with no control hovered, so that a wait starts only with the test's
            // own move.
            Away();
        }

        public HeadlessHost host => level.host;
        /// <summary>
        /// Looked up anew at each read, so a test sees the card as it is at that moment.
        /// </summary>
        public TooltipCard? Card => TooltipCard.Find(host);
        public string? Shown => Card?.ShownText;

        /// <summary>
        /// The first three names are known only here and are resolved through the level's car and
        /// floors; other names are looked up as object names, and one that is not found throws, so
        /// a renamed control fails loudly.
        /// </summary>
        public RectTransform Control(string name) => name switch
        {
            "CarButtonA" => level.ButtonOf(level.building.elevators[0]).GetComponent<RectTransform>()!,
            "FloorButton1" => level.ButtonOf(level.Floor(1)).GetComponent<RectTransform>()!,
            "FloorButtonTop" => level.ButtonOf(level.building.floors[^1]).GetComponent<RectTransform>()!,
            _ => host.FindByName(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"nothing named {name}"),
        };

        /// <summary>
        /// The default rest goes 0.05 s past the delay, enough for the card to be up when the call
        /// returns.
        /// </summary>
        public void Hover(string name, float seconds = TooltipCard.Delay + 0.05f)
        {
            host.MovePointer(Control(name).worldRect.center);
            host.RunSeconds(seconds);
        }

        /// <summary>The pointer on the page's background, over no control.</summary>
        public void Away()
        {
            host.MovePointer(new Vector2(4, 4));
            host.Step();
        }

        public void Dispose() => level.Dispose();
    }

    /// <summary>
    /// Each text is the state of a freshly opened, paused level: the pause button carries the
    /// chosen line, the other speeds the choose line.
    /// </summary>
    public static TheoryData<string, string> Controls => new()
    {
        { "PassengerSwitch", CarUI.PassengersOnTip },
        { "TrackSwitch", CarUI.TrackOffTip },
        { "ReverseSwitch", CarUI.OrderForwardTip },
        { "RepairSwitch", CarUI.RepairNoneTip },
        { "LoopButton", ScheduleCanvas.LoopTipText },
        { "DrawerHandle", DragMenuHandler.OpenTip },
        { "PauseButton", SpeedButton.names[0] + SpeedButton.ChosenLine },
        { "Speed1Button", SpeedButton.names[1] + SpeedButton.ChooseLine },
        { "Speed3Button", SpeedButton.names[3] + SpeedButton.ChooseLine },
        { "MenuButton", StatusBarTemplate.MenuTip },
        { "ZoomOut", ZoomButtons.ZoomOutTip },
        { "ZoomFit", ZoomButtons.FitOffTip },
        { "ZoomIn", ZoomButtons.ZoomInTip },
        { "CarButtonA", "电梯 A\n左键：选中，打开面板；右键：视图跟随" },
        { "FloorButton1", "01 层\n左键：加为停靠站；右键：视图移到这层" },
        { "FloorButtonTop", "07 层\n左键：加为停靠站；右键：视图移到这层" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Every_icon_button_tells_its_name_and_state_after_half_a_second_while_paused_inside_the_window_beside_it(string control, string text)
    {
        // A wide, a nearly square and a very wide window, each with its own page, since the size
        // is set when the level is opened.
        foreach (var (w, h) in new[] { (1280, 720), (1000, 800), (1600, 600) })
        {
            using var p = new Page(w, h);
            // Brackets the delay: nothing 0.1 s before it, and the card 0.05 s after it, since
            // 0.15 s more has run by then.
            p.Hover(control, TooltipCard.Delay - 0.1f);
            Assert.Null(p.Shown);
            p.host.RunSeconds(0.15f);
            Assert.NotNull(p.Shown);
            // A floor's button adds how its people fare: the name and the clicks come first.
            Assert.StartsWith(text, p.Shown);
            // Game time stood still throughout, so the wait cannot have been counted in it.
            Assert.Equal(0f, p.host.Time.timeScale);

            var card = p.Card!.card!.worldRect;
            var button = p.Control(control).worldRect;
            Assert.True(card.xMin >= 0 && card.yMin >= 0 && card.xMax <= w && card.yMax <= h, $"{control}'s tooltip {card} leaves the {w} x {h} window");
            Assert.False(card.Overlaps(button), $"{control}'s tooltip {card} covers the control {button}");
            // Less than 24 pixels may separate the card's top from the control's bottom, or its
            // bottom from the control's top; either side will do.
            Assert.True(MathF.Abs(card.yMax - button.yMin) < 24 || MathF.Abs(card.yMin - button.yMax) < 24, $"{control}'s tooltip {card} is not beside the control {button}");
            // Its texts stand inside it.
            foreach (var label in p.Card.card!.gameObject.GetComponentsInChildren<Text>())
            {
                var r = label.rectTransform.worldRect;
                // Half a pixel of overhang is allowed at the right, top and bottom, but none at
                // the left.
                Assert.True(r.xMin >= card.xMin && r.xMax <= card.xMax + 0.5f && r.yMin >= card.yMin - 0.5f && r.yMax <= card.yMax + 0.5f, $"{label.text} overflows its card");
            }

            p.Away();
            Assert.Null(p.Shown);
        }
    }

    [Fact]
    public void A_press_takes_the_card_away_and_after_a_rest_it_comes_back_with_the_new_state()
    {
        using var p = new Page();
        p.Hover("TrackSwitch");
        Assert.Equal(CarUI.TrackOffTip, p.Shown);
        var at = p.Control("TrackSwitch").worldRect.center;
        p.host.PressMouse();
        p.host.Step();
        Assert.Null(p.Shown);
        // Held, it stays away however long the pointer rests.
        p.host.RunSeconds(1f);
        Assert.Null(p.Shown);
        p.host.ReleaseMouse();
        p.host.Step();
        // The press and release still work the switch, which is what changes the text expected
        // below.
        Assert.True(p.level.building.elevators[0].isTracked);
        Assert.Null(p.Shown);
        p.host.RunSeconds(TooltipCard.Delay + 0.05f);
        Assert.Equal(CarUI.TrackOnTip, p.Shown);
        // The pointer has not moved since the hover, so the card came back by resting alone,
        // without entering the control again.
        Assert.Equal(at, p.host.Input.mousePosition);
    }

    [Fact]
    public void Moving_from_one_control_to_the_next_starts_the_wait_again_and_a_closed_panel_takes_its_card_along()
    {
        using var p = new Page();
        p.Hover("PassengerSwitch");
        Assert.Equal(CarUI.PassengersOnTip, p.Shown);
        p.host.MovePointer(p.Control("ReverseSwitch").worldRect.center);
        p.host.Step();
        // One frame on the new control is enough to drop the old card; the new one needs the full
        // delay.
        Assert.Null(p.Shown);
        p.host.RunSeconds(TooltipCard.Delay + 0.05f);
        Assert.Equal(CarUI.OrderForwardTip, p.Shown);

        // The panel's car changes state under the card: the card follows.
        p.level.building.elevators[0].scheduleManager.ChangeReverse();
        // A single frame, far less than the delay: the shown card changes its text without a new
        // wait.
        p.host.Step();
        Assert.Equal(CarUI.OrderReverseTip, p.Shown);

        // The page goes (to the start page): the card goes with its control.
        p.level.world.Change(Library.uiPageLibrary.startPage!);
        // No frame is stepped after the page change, so the card must already be gone when Change
        // returns.
        Assert.Null(p.Shown);
    }

    [Fact]
    public void The_card_lies_over_every_window_and_never_takes_the_pointer()
    {
        using var p = new Page();
        p.Hover("MenuButton");
        var card = p.Card!;
        Assert.True(card.GetComponent<Canvas>()!.sortingOrder > ResultsTemplate.SortingOrder);
        // Inactive graphics are checked too, since one switched on later could otherwise catch the
        // pointer.
        foreach (var g in card.card!.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            Assert.False(g.raycastTarget, $"{g.gameObject.name} takes the pointer");
    }
}

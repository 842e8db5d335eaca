/*
 * Plays the mall level on a headless host and checks that a car's colour and letter agree wherever
 * it is drawn, and that its chip and its shaft act alike. Mall() hands out a paused level with the
 * drawer at rest, and Settle waits out the drawer's movement after a click. The drawer still moves
 * while the game is paused, so the tests can click through it with the cars held still.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Controls;

/// <summary>
/// A car is known by its colour and letter everywhere: on its chip in the row under the top bar, in
/// its shaft, tracked or not; and its chip and its shaft are two ways to the same thing.
/// </summary>
public class CarIdentityTests
{
    /// <summary>
    /// Waits for the drawer to be fully open before pausing, so that the tests start from the same
    /// picture.
    /// </summary>
    private static PlayedLevel Mall()
    {
        var level = new PlayedLevel("mall");
        level.host.RunSeconds(Theme.settle);
        var panel = level.Page.carUI!;
        Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X is 1f, 240), "the drawer never settled open");
        level.Pause();
        return level;
    }

    /// <summary>
    /// Pivot 0 is closed and 1 is open; a value between them means that the drawer is still
    /// sliding.
    /// </summary>
    private static void Settle(PlayedLevel level)
    {
        var panel = level.Page.carUI!;
        Assert.True(level.host.StepUntil(() => !panel.IsChanging && panel.dragMenuHandler!.menu!.pivot.X is 0f or 1f, 240), "the drawer never settled");
    }

    /// <summary>What the drawer shows after each click: the car shown and whether it is open.</summary>
    private static string Drawer(PlayedLevel level) => $"{level.Page.carUI!.Elevator?.ID}:{(level.Page.carUI.dragMenuHandler!.isOpen ? "open" : "closed")}";

    /// <summary>
    /// Letters are clicked in turn: "AA" clicks the same car twice, "BA" changes car twice from the
    /// A shown at the start.
    /// </summary>
    public static TheoryData<string> Sequences => new() { "A", "B", "AA", "BB", "BA", "ABBA" };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_cars_chip_does_to_the_drawer_what_its_shaft_does(string cars)
    {
        // Plays the sequence on a fresh level and records a reading after each click, such as
        // "B:open:B": the car shown, the drawer, and the car that takes the stops. Comparing the
        // joined readings covers every step, not just the end.
        string Play(bool chip)
        {
            using var level = Mall();
            var seen = new List<string>();
            foreach (var letter in cars)
            {
                // Turns the letter into an index, 'B' into 1, which relies on the cars standing in
                // letter order.
                var car = level.building.elevators[letter - 'A'];
                if (chip) level.host.Click(PlayedLevel.PointIn(level.ButtonOf(car)));
                else level.host.Click(PlayedLevel.PointIn(level.ShaftOf(car), 0.5f, 0.05f));
                Settle(level);
                seen.Add(Drawer(level) + ":" + level.building.operationPanel.targetElevator?.ID);
            }
            return string.Join(" ", seen);
        }
        Assert.Equal(Play(chip: false), Play(chip: true));
    }

    /// <summary>
    /// Sums the differences of the three colour channels; alpha is left out.
    /// </summary>
    private static void SameColor(Color want, Color got, string what) =>
        Assert.True(MathF.Abs(want.r - got.r) + MathF.Abs(want.g - got.g) + MathF.Abs(want.b - got.b) < 0.01f, $"{what}: {got} is not {want}");

    [Fact]
    public void Each_cars_chip_wears_the_cars_colour_and_letter_readable_on_it_and_its_frame_and_mark_tell_the_riders_fortune()
    {
        using var level = Mall();
        // Parks the pointer in a corner, so that no hover look changes the colours.
        level.host.MovePointer(new Vector2(4, 4));
        foreach (var car in level.building.elevators)
        {
            var chip = level.ButtonOf(car);
            level.host.RunSeconds(0.2f);
            var colour = Theme.CarColor(car.ID[0]);
            SameColor(colour, chip.fill!.color, $"chip {car.ID}'s face");
            SameColor(colour, level.CarView(car).body!.color, $"car {car.ID}'s body");
            Assert.False(level.ButtonOf(level.Floor(1)).plate!.gameObject.activeInHierarchy, "a floor's button shows a plate");
            Assert.Equal(car.ID, chip.id!.text);
            // The letter stands on its white plate, as on the car.
            Assert.True(chip.plate!.gameObject.activeInHierarchy);
            Assert.True(Theme.ContrastRatio(chip.id.color, chip.plate.color) >= 4.5f, $"chip {car.ID}'s letter does not read on its plate");
            // The mark is transparent at this point, so its contrast is measured as if it were
            // fully shown.
            Assert.True(Theme.ContrastRatio(chip.mark!.color.WithAlpha(1f), colour) >= 3f, $"chip {car.ID}'s mark would not read on its colour");
            Assert.Equal(0f, chip.mark!.color.a);
        }

        // A rider the car cannot deliver: the frame turns to danger and the mark shows; the face stays the car's.
        var a = level.building.elevators[0];
        // The car is to stop at 2 and 5 while the rider wants 4, so none of its stops serves him.
        level.Stops(a, 2, 5);
        level.Wait(level.Floor(1), level.Floor(4)).Arrive(a);
        level.host.RunSeconds(0.2f);
        var warned = level.ButtonOf(a);
        Assert.Equal(TrackState.Unserved, warned.State);
        SameColor(Theme.CarColor('A'), warned.fill!.color, "a warned chip's face");
        SameColor(Theme.danger, warned.frame!.color, "a warned chip's frame");
        Assert.Equal(1f, warned.mark!.color.a);
    }

    [Fact]
    public void A_tracked_car_keeps_its_colour_on_its_body_and_its_chip_and_shows_its_mark()
    {
        using var level = Mall();
        var b = level.building.elevators[1];
        // The right button tracks the car; a left click would work the drawer.
        level.host.Click(PlayedLevel.PointIn(level.ButtonOf(b)), MouseButton.Right);
        level.host.MovePointer(new Vector2(4, 4));
        level.host.RunSeconds(0.3f);
        Assert.True(b.isTracked);
        SameColor(Theme.CarColor('B'), level.CarView(b).body!.color, "the tracked car's body");
        SameColor(Theme.CarColor('B'), level.ButtonOf(b).fill!.color, "the tracked car's chip");
        Assert.Equal(1f, level.CarView(b).trackMark!.color.a);
    }
}

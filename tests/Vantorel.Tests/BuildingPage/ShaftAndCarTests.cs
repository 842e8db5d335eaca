/*
 * Checks how the building page draws elevators: which shaft glows, what colour and letter a car
 * has, and where the car stands. Each test starts a `PlayedLevel`, changes the building or clicks
 * through the headless host, steps frames and then compares world rectangles or colours. The
 * expected position of a landed car is the same throughout: the bottom of the first floor's row
 * plus the elevator's height times `HEIGHTRATIO` times the view's scale. `IsMove` tells whether
 * the view follows that height yet, so tests of a dropping car check it first.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.BuildingPage;

/// <summary>Shafts select their cars and glow; cars stand at their elevator's height inside their shaft, drop in, and show tracking.</summary>
public class ShaftAndCarTests
{
    /// <summary>
    /// Tolerance for positions, in world units. Passed as a float, the third argument of
    /// `Assert.Equal` is a permitted difference; the integer 3 used for the glows means decimal
    /// places instead.
    /// </summary>
    private const float Px = 0.5f;

    // A point in the shaft's column, over the first floor but above where a car stands there.
    private static Vector2 AboveTheCar(ShaftUI shaft)
    {
        var r = shaft.GetComponent<RectTransform>()!.worldRect;
        return new Vector2(r.center.X, r.yMin + 100f);
    }

    internal static void SameColor(Color expected, Color actual)
    {
        // Colours that come out of a fade can differ in their last digits, so each channel, alpha
        // included, may be off by less than this.
        const float e = 1e-4f;
        Assert.True(MathF.Abs(expected.r - actual.r) < e && MathF.Abs(expected.g - actual.g) < e && MathF.Abs(expected.b - actual.b) < e && MathF.Abs(expected.a - actual.a) < e,
            $"expected {expected}, found {actual}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clicking_a_shaft_selects_its_car_and_moves_the_glow_while_a_free_shaft_does_nothing(bool paused)
    {
        // The mall is used because it starts with at least two cars and leaves a shaft free. Both
        // cases expect the same timings, so the glow has to run in real time and not stop with the
        // game.
        using var level = new PlayedLevel("mall");
        if (paused) level.Pause();
        var (a, b) = (level.building.elevators[0], level.building.elevators[1]);
        var (shaftA, shaftB) = (level.ShaftOf(a), level.ShaftOf(b));
        Assert.Equal(ShaftUI.SelectedGlow, shaftA.Glow);
        Assert.Equal(0f, shaftB.Glow);
        // Each frame needs a material of its own, since the glow is set on the material: with a
        // shared one, both shafts would light up together.
        Assert.NotSame(shaftA.FrameMaterial, shaftB.FrameMaterial);
        Assert.Equal("Upgradable", shaftA.gameObject.tag);

        // Above the car, so that the click lands on the shaft itself.
        level.host.Click(AboveTheCar(shaftB));
        Assert.Same(b, level.building.operationPanel.targetElevator);
        Assert.Same(shaftB, level.Page.selectedElevator);
        // Both move over 0.2 s: half-way each is between.
        level.host.RunSeconds(0.08f);
        Assert.InRange(shaftA.Glow, 0.5f, ShaftUI.SelectedGlow - 0.5f);
        Assert.InRange(shaftB.Glow, 0.5f, ShaftUI.SelectedGlow - 0.5f);
        // 0.08 + 0.2 = 0.28 s is past the 0.2 s the change takes, so both glows must have reached
        // their end values.
        level.host.RunSeconds(0.2f);
        Assert.Equal(0f, shaftA.Glow, 3);
        Assert.Equal(ShaftUI.SelectedGlow, shaftB.Glow, 3);
        SameColor(Theme.accent, shaftB.Frame!.color);
        SameColor(ShaftUI.FrameColor, shaftA.Frame!.color);

        var free = level.Page.shaftsNotUsed[0];
        level.host.Click(AboveTheCar(free));
        level.host.RunSeconds(0.3f);
        Assert.Same(b, level.building.operationPanel.targetElevator);
        Assert.Equal(0f, free.Glow);
        Assert.Equal(ShaftUI.SelectedGlow, shaftB.Glow, 3);
        // A shaft without an elevator has nothing to upgrade and answers null; an occupied one
        // passes on the manager of its elevator.
        Assert.Null(free.UpgradManager);
        Assert.Same(b.upgradManager, shaftB.UpgradManager);
    }

    [Fact]
    public void Each_car_shows_its_letter_in_its_letters_colour()
    {
        using var level = new PlayedLevel("mall");
        foreach (var car in level.building.elevators)
        {
            var view = level.CarView(car);
            Assert.Equal(car.ID, view.idText!.text);
            SameColor(Theme.CarColor(car.ID[0]), view.body!.color);
            Assert.Equal(0f, view.trackMark!.color.a);
        }
        // The loop would also pass if the theme gave both letters one colour, so the two cars are
        // compared with each other as well.
        Assert.NotEqual(level.CarView(level.building.elevators[0]).body!.color, level.CarView(level.building.elevators[1]).body!.color);
    }

    [Fact]
    public void The_car_follows_its_elevators_height_above_the_first_floor_and_stays_inside_its_shaft()
    {
        using var level = new PlayedLevel("office");
        var car = level.building.elevators[0];
        var view = level.CarView(car).GetComponent<RectTransform>()!;
        var shaft = level.ShaftOf(car).GetComponent<RectTransform>()!;
        var firstRow = level.Page.floors[0].GetComponent<RectTransform>()!;
        // Elevator heights are converted to layout units by `HEIGHTRATIO`; this scale then turns
        // them into the world units of `worldRect`.
        float scale = view.lossyScale.X;
        int top = level.building.floors.Count;
        // A new game's cars drop in too; this one has landed by now or soon.
        Assert.True(level.host.StepUntil(() => level.CarView(car).IsMove, 60));
        level.Stops(car, top, 2);

        float highest = 0f;
        bool arrivedBack = false;
        // The position is checked in each frame of the trip, not just at the stops. The loop ends
        // when the car is back, and 2400 frames is the limit for a car that never gets there.
        for (int frame = 0; frame < 60 * 40 && !arrivedBack; frame++)
        {
            level.host.Step();
            var r = view.worldRect;
            Assert.Equal(firstRow.worldRect.yMin + BuildingUIManager.HEIGHTRATIO * car.height * scale, r.yMin, Px);
            var s = shaft.worldRect;
            Assert.True(r.xMin >= s.xMin && r.xMax <= s.xMax && r.yMin >= s.yMin - Px && r.yMax <= s.yMax + Px, $"car {r} outside its shaft {s}");
            highest = MathF.Max(highest, car.height);
            // The car passes the second floor on its way up too, so the top must have been reached
            // first. `highest` remembers that after the car has left the top again.
            arrivedBack = highest >= level.Floor(top).height && !car.isMoving && car.height == level.Floor(2).height;
        }
        Assert.True(arrivedBack, "the car never went up to the top floor and back to the second");
    }

    [Fact]
    public void A_car_added_during_play_drops_in_from_the_top_of_its_shaft_and_ignores_heights_until_it_has_landed()
    {
        using var level = new PlayedLevel("mall");
        // The new elevator is appended to the list, which is why `[^1]` finds it below.
        level.building.AddElevator(Library.elevatorLibrary.elevator!);
        var car = level.building.elevators[^1];
        var ui = level.CarView(car);
        var view = ui.GetComponent<RectTransform>()!;
        var shaft = level.ShaftOf(car).GetComponent<RectTransform>()!;
        Assert.False(ui.IsMove);
        Assert.True(view.worldRect.yMin >= shaft.worldRect.yMax - Px, "the car starts at the top of its shaft");
        // It leaves at once for the fourth floor, but its view keeps falling.
        level.Stops(car, 4);

        float last = view.worldRect.yMin;
        level.host.RunSeconds(0.5f);
        Assert.True(car.height > 0f, "the car has begun its trip");
        Assert.True(view.worldRect.yMin < last, "the car falls");
        // Half-way down the shaft, far above where its elevator is.
        float ground = level.Page.floors[0].GetComponent<RectTransform>()!.worldRect.yMin;
        float atHeight = ground + BuildingUIManager.HEIGHTRATIO * car.height * view.lossyScale.X;
        // The view has to be clearly above the place its elevator's height would give. A quarter
        // of the shaft is a margin that a view already following the elevator could not reach this
        // early in the trip.
        Assert.True(view.worldRect.yMin > atHeight + shaft.worldRect.height / 4, $"the car at {view.worldRect.yMin} follows its elevator ({atHeight}) during the drop");
        Assert.False(ui.IsMove);
        // This makes 0.9 s since the car was added, and it is still falling. The wait below allows
        // 60 more frames for the landing.
        level.host.RunSeconds(0.4f);
        Assert.False(ui.IsMove);

        Assert.True(level.host.StepUntil(() => ui.IsMove, 60), "the drop ended");
        // One more frame lets the view take over the elevator's height, which has been changing
        // during the drop.
        level.host.Step();
        Assert.Equal(ground + BuildingUIManager.HEIGHTRATIO * car.height * view.lossyScale.X, view.worldRect.yMin, Px);
    }

    [Fact]
    public void A_continued_building_shows_its_cars_at_their_saved_heights_at_once()
    {
        using var level = new PlayedLevel("office");
        var car = level.building.elevators[0];
        level.Stops(car, 3);
        // The car must stand still on the third floor before the snapshot, so that the saved
        // height is well above zero and a view left on the ground would be noticed.
        Assert.True(level.host.StepUntil(() => car.height == level.Floor(3).height && !car.isMoving, 60 * 20));
        var saved = new BuildingSavaData(level.building);
        level.world.Change(level.world.Blank);
        var manager = GameManager.Instance;
        // Both values have to be set before the page change starts: `isLoad` makes the building
        // page continue from `buildingSavaData` instead of starting a new game.
        manager.buildingSavaData = saved;
        manager.isLoad = true;
        GameManager.Instance.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.buildingPage!));

        // From the first frame the car is shown, it stands at its saved height.
        Assert.True(level.host.StepUntil(() => GameManager.buildingUINow is { } p && GameManager.buildingNow is { } b
            && b != level.building && b.elevators.Count > 0 && p.shaftDic.ContainsKey(b.elevators[0]), 600));
        var restored = GameManager.buildingNow!.elevators[0];
        var ui = GameManager.buildingUINow!.shaftDic[restored].elevatorUI!;
        // A restored car skips the drop: it follows its elevator from the start.
        Assert.True(ui.IsMove);
        level.host.Step();
        float ground = GameManager.buildingUINow!.floors[0].GetComponent<RectTransform>()!.worldRect.yMin;
        var view = ui.GetComponent<RectTransform>()!;
        Assert.Equal(ground + BuildingUIManager.HEIGHTRATIO * restored.height * view.lossyScale.X, view.worldRect.yMin, Px);
        Assert.True(restored.height > 0f);
    }

    [Fact]
    public void Tracking_keeps_the_cars_colour_and_shows_its_mark_in_real_time_even_while_paused()
    {
        using var level = new PlayedLevel("office");
        var car = level.building.elevators[0];
        var ui = level.CarView(car);
        level.Pause();

        car.SetTrack(true);
        // Game time is stopped, so the mark can reach full alpha within 0.15 s just because its
        // fade runs in real time.
        level.host.RunSeconds(0.15f);
        SameColor(Theme.CarColor('A'), ui.body!.color);
        Assert.Equal(1f, ui.trackMark!.color.a);

        car.SetTrack(false);
        level.host.RunSeconds(0.15f);
        SameColor(Theme.CarColor('A'), ui.body.color);
        Assert.Equal(0f, ui.trackMark.color.a);
    }
}

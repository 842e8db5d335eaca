using System.Numerics;
using System.Reflection;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using Vantorel.Tests.Content;
using Vantorel.Tests.Simulation;

namespace Vantorel.Tests.Controls;

/// <summary>
/// The keypad on a region of its own, as the car panel holds it: a small tower made in code, the
/// keypad built from the game's template in a canvas at the reference size and set up with the
/// building's operation panel. The clock is stopped, so stops stay where the keypad put them.
/// </summary>
internal sealed class KeypadWorld : IDisposable
{
    public readonly SimFixture fx;
    public readonly Building building;
    public readonly OperationPanelUI keypad;

    /// <summary>
    /// Reads through fx, so it can be used once the fixture has been assigned, which the
    /// constructor does first.
    /// </summary>
    public HeadlessHost host => fx.host;

    /// <param name="height">The region's height at the reference size: 200 shows two rows of seven keys.</param>
    public KeypadWorld(int floors = 5, int cars = 2, float height = 200)
    {
        fx = new SimFixture(assetRoot: ShippedData.AssetRoot);
        GameTemplates.Register(host.Assets);
        building = fx.Build(fx.Tower(floors, cars));
        var canvas = RectTransform.Create("Page", null);
        canvas.gameObject.AddComponent<Canvas>();
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = CanvasScaler.ReferenceSize;
        var region = UIBuild.Box(canvas, "KeypadRegion", new Vector2(736, 400), new Vector2(448, height));
        keypad = OperationPanelTemplate.Build(region, host.Assets);
        keypad.Init(building.operationPanel);
        // The keypad stands on a canvas of its own, which hears the keys as a page would.
        host.Keys.page = canvas.gameObject;
        host.Time.timeScale = 0f;
        host.Step();
    }

    public Elevator Car(int index) => building.elevators[index];

    /// <summary>
    /// Floors count from 1 and the list from 0, so Key(3) is Keys[2]. A floor without a key throws.
    /// </summary>
    public OperationButton Key(int floorNum) => keypad.Keys[floorNum - 1];

    public Button Next => host.FindByName("Next")!.GetComponent<Button>()!;

    /// <summary>
    /// Clicks by position, not by calling the button, so a covered or clipped key is not reached.
    /// </summary>
    public void Click(SceneComponent c) => host.Click(KeypadTests.PointIn(c));

    public void Dispose() => fx.Dispose();
}

public class KeypadTests
{
    /// <summary>
    /// Maps fractions of the world rectangle to a point: (0.5, 0.5) is the centre, and (0.5, 0.05)
    /// lies just above the bottom edge.
    /// </summary>
    internal static Vector2 PointIn(SceneComponent c, float fx = 0.5f, float fy = 0.5f)
    {
        var r = c.GetComponent<RectTransform>()!.worldRect;
        return new Vector2(r.xMin + r.width * fx, r.yMin + r.height * fy);
    }

    /// <summary>
    /// Keeps schedule order and duplicates, so clicks on 3, 1 and 3 read back as exactly that. The
    /// list is a snapshot; call again after further input.
    /// </summary>
    private static List<int> Stops(Elevator car) => car.scheduleManager.Schedules.Select(s => s.target.floorNum).ToList();

    /// <summary>
    /// Reads the private field behind a field-like event, which has the event's own name. A private
    /// field is found just on the type that declares it, so the owner's runtime type must declare
    /// the event. With no subscribers the field is null and the result is an empty array.
    /// </summary>
    private static Delegate[] Handlers(object owner, string eventName) =>
        (owner.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(owner) as Delegate)?.GetInvocationList() ?? [];

    // ---- the keys and the target ----

    [Fact]
    public void A_key_per_floor_in_order_and_a_click_adds_that_floor_to_the_target_car_only()
    {
        // Nine floors fill one row of seven and start a second with 8 and 9, so both the row width
        // and the wrap can be checked.
        using var w = new KeypadWorld(floors: 9);
        Assert.Equal(new[] { "01", "02", "03", "04", "05", "06", "07", "08", "09" }, w.keypad.Keys.Select(k => k.GetComponentInChildren<Text>()!.text));
        Assert.Equal(Enumerable.Range(1, 9), w.keypad.Keys.Select(k => k.FloorNum));
        // Seven keys a row from the top-left, the digits' floors first, the row as wide as the keypad.
        Rect At(int floorNum) => w.Key(floorNum).GetComponent<RectTransform>()!.worldRect;
        var pool = w.keypad.operationPool!.worldRect;
        Assert.Equal(At(1).yMin, At(7).yMin, 2);
        Assert.True(At(2).xMin > At(1).xMax);
        Assert.Equal(pool.xMin, At(1).xMin, 1);
        Assert.Equal(pool.xMax, At(7).xMax, 1);
        Assert.Equal(At(1).xMin, At(8).xMin, 1);
        // World y grows upwards, so the second row being below means its top edge is under the
        // first row's bottom edge.
        Assert.True(At(8).yMax < At(1).yMin);
        Assert.Equal(At(1).width, At(1).height, 2);

        w.Click(w.Key(3));
        w.Click(w.Key(1));
        w.Click(w.Key(3));
        Assert.Equal(new[] { 3, 1, 3 }, Stops(w.Car(0)));
        // The second car's empty schedule shows that the clicks went to the target car alone.
        Assert.Empty(Stops(w.Car(1)));
        // Each click is its own stop, even for the same floor.
        Assert.NotSame(w.Car(0).scheduleManager.Schedules[0], w.Car(0).scheduleManager.Schedules[2]);
    }

    /// <summary>
    /// Walks A, B, C and back to A with three cars, adding a stop at B and another at A to show
    /// that the keys follow the target and not just the label.
    /// </summary>
    [Fact]
    public void The_next_car_button_moves_the_target_and_the_letter_with_its_colour_wrapping_to_the_first()
    {
        using var w = new KeypadWorld(floors: 4, cars: 3);
        var letter = w.keypad.elevatorIDText!;
        var chip = w.keypad.elevatorChip!;
        Assert.Equal("A", letter.text);
        Assert.Equal(Theme.CarColor('A'), chip.color);

        w.Click(w.Next);
        Assert.Same(w.Car(1), w.building.operationPanel.targetElevator);
        Assert.Equal("B", letter.text);
        Assert.Equal(Theme.CarColor('B'), chip.color);
        Assert.Equal(Theme.TextOn(Theme.CarColor('B')), letter.color);
        w.Click(w.Key(2));
        Assert.Equal(new[] { 2 }, Stops(w.Car(1)));
        Assert.Empty(Stops(w.Car(0)));

        // Two more presses from B: the first reaches C, the second wraps to A.
        w.Click(w.Next);
        w.Click(w.Next);
        Assert.Same(w.Car(0), w.building.operationPanel.targetElevator);
        Assert.Equal("A", letter.text);
        w.Click(w.Key(4));
        Assert.Equal(new[] { 4 }, Stops(w.Car(0)));
    }

    /// <summary>The keypad of the page's car panel, once the panel has finished sliding out.</summary>
    private static OperationPanelUI PageKeypad(PlayedLevel level)
    {
        var keypad = level.Page.GetComponentInChildren<OperationPanelUI>()!;
        // Waits up to 600 frames for the panel to stop moving. Points for clicks are taken from
        // current rectangles, so one taken mid-slide could miss its key.
        Assert.True(level.host.StepUntil(() => !level.Page.carUI!.IsChanging, 600), "the car panel never settled");
        return keypad;
    }

    [Fact]
    public void On_the_building_page_the_car_panel_keypad_follows_a_shaft_click_and_adds_to_that_car()
    {
        using var level = new PlayedLevel("mall");
        level.Pause();
        var keypad = PageKeypad(level);
        var (a, b) = (level.building.elevators[0], level.building.elevators[1]);
        Assert.Same(level.building.operationPanel, keypad.Panel);
        Assert.Equal(level.building.floors.Count, keypad.Keys.Count);
        Assert.Equal("A", keypad.elevatorIDText!.text);
        Assert.True(RectTransformUtility.IsVisibleInClips(keypad.Keys[0].GetComponent<RectTransform>()!));

        level.host.Click(PlayedLevel.PointIn(level.ShaftOf(b), 0.5f, 0.05f));
        Assert.Same(b, level.building.operationPanel.targetElevator);
        Assert.Equal("B", keypad.elevatorIDText.text);
        Assert.Equal(Theme.CarColor('B'), keypad.elevatorChip!.color);
        PageKeypad(level);
        int aBefore = a.scheduleManager.Schedules.Count, bBefore = b.scheduleManager.Schedules.Count;
        level.host.Click(PointIn(keypad.Keys[4]));
        Assert.Equal(bBefore + 1, b.scheduleManager.Schedules.Count);
        Assert.Same(level.Floor(5), b.scheduleManager.Schedules[^1].target);
        Assert.Equal(aBefore, a.scheduleManager.Schedules.Count);

        // The keypad's own button moves the shaft's selection glow and the panel with it.
        var next = keypad.GetComponentInChildren<Button>()!;
        Assert.Equal("Next", next.gameObject.name);
        level.host.Click(PointIn(next));
        // The car after B in the building's order (back to A after the last).
        var cars = level.building.elevators;
        var after = cars[(cars.IndexOf(b) + 1) % cars.Count];
        Assert.Same(after, level.building.operationPanel.targetElevator);
        Assert.Same(level.ShaftOf(after), level.Page.selectedElevator);
        Assert.Equal(after.ID, keypad.elevatorIDText.text);
        PageKeypad(level);
        Assert.Same(after, level.Page.carUI!.Elevator);
    }

    // ---- the digit keys ----

    public static TheoryData<int, Key[], int[]> DigitCases => new()
    {
        { 5, [Key.Digit2], [2] },
        { 5, [Key.Digit2, Key.Digit5], [2] },
        // The lowest digit wins, whatever the order of the presses within the frame.
        { 5, [Key.Digit5, Key.Digit2], [2] },
        { 8, [Key.Digit7], [7] },
        { 8, [Key.Digit1, Key.Digit7], [1] },
        // A digit beyond the building's floors does nothing, and does not hide a lower one.
        { 3, [Key.Digit5], [] },
        { 3, [Key.Digit5, Key.Digit3], [3] },
        { 3, [Key.Digit7, Key.Digit4], [] },
        // No shortcuts above 7, nor for 0.
        { 9, [Key.Digit8], [] },
        { 9, [Key.Digit9], [] },
        { 9, [Key.Digit0], [] },
    };

    /// <summary>
    /// Each case gives the number of floors, the digits pressed together and the stops expected.
    /// With 3 floors, 5 and 3 together give stop 3, as 5 has no floor; 7 and 4 give none.
    /// </summary>
    [Theory]
    [MemberData(nameof(DigitCases))]
    public void Digits_pressed_in_one_frame_add_at_most_the_lowest_existing_floor(int floors, Key[] pressed, int[] stops)
    {
        using var w = new KeypadWorld(floors: floors, cars: 1);
        // All presses come before the one step, which puts them in the same frame. Stepping
        // between them would make them separate presses and could add more than one stop.
        foreach (var key in pressed) w.host.PressKey(key);
        w.host.Step();
        foreach (var key in pressed) w.host.ReleaseKey(key);
        // A further frame after the releases makes sure that letting go adds nothing.
        w.host.Step();
        Assert.Equal(stops, Stops(w.Car(0)));
    }

    [Fact]
    public void Digits_count_whatever_page_change_an_earlier_host_was_cut_off_in()
    {
        // A game that ends in the middle of a page change, as a test may leave one.
        using (var level = new PlayedLevel("mall"))
        {
            GameManager.Instance.StartCoroutine(UIPage.ChangePage(Library.uiPageLibrary.startPage));
            level.host.Step();
            Assert.True(UIPage.isChanging);
        }
        using var w = new KeypadWorld(floors: 3, cars: 1);
        w.host.TapKey(Key.Digit2);
        Assert.Equal(new[] { 2 }, Stops(w.Car(0)));
    }

    [Fact]
    public void A_held_digit_adds_one_stop_and_taps_in_turn_add_one_each_to_the_car_then_targeted()
    {
        using var w = new KeypadWorld(floors: 7, cars: 2);
        w.host.PressKey(Key.Digit4);
        // Five frames with the key down must give one stop: the press counts, not the held state.
        w.host.RunFrames(5);
        w.host.ReleaseKey(Key.Digit4);
        w.host.Step();
        Assert.Equal(new[] { 4 }, Stops(w.Car(0)));

        w.host.TapKey(Key.Digit6);
        // Retargets between taps: 6 stays with the first car, and both taps of 1 go to the second
        // as two separate stops.
        w.Click(w.Next);
        w.host.TapKey(Key.Digit1);
        w.host.TapKey(Key.Digit1);
        Assert.Equal(new[] { 4, 6 }, Stops(w.Car(0)));
        Assert.Equal(new[] { 1, 1 }, Stops(w.Car(1)));
    }

    /// <summary>
    /// The same key is tapped before and after unlocking. The final list holds a single 2, so the
    /// locked tap was dropped, not saved for later.
    /// </summary>
    [Fact]
    public void Digits_do_nothing_while_the_keypad_is_locked_and_work_again_once_it_is_not()
    {
        using var w = new KeypadWorld(floors: 5, cars: 1);
        w.keypad.keysLocked = true;
        w.host.TapKey(Key.Digit2);
        Assert.Empty(Stops(w.Car(0)));

        w.keypad.keysLocked = false;
        w.host.TapKey(Key.Digit2);
        Assert.Equal(new[] { 2 }, Stops(w.Car(0)));
    }

    [Fact]
    public void Digits_do_nothing_while_the_settings_menu_is_open_over_the_page()
    {
        using var level = new PlayedLevel("mall");
        PageKeypad(level);
        var car = level.building.operationPanel.targetElevator!;
        car.scheduleManager.ChangeLoopState(); // one-way stops stay put while the car stands on floor 1 with nobody to carry
        int before = car.scheduleManager.Schedules.Count;

        level.host.TapKey(Key.Escape);
        Assert.True(ModalWindow.IsAnyOpen);
        level.host.TapKey(Key.Digit3);
        Assert.Equal(before, car.scheduleManager.Schedules.Count);

        level.host.TapKey(Key.Escape);
        Assert.True(level.host.StepUntil(() => !(ModalWindow.IsAnyOpen || UIPage.isChanging), 600));
        level.Pause();
        level.host.TapKey(Key.Digit3);
        Assert.Equal(before + 1, car.scheduleManager.Schedules.Count);
        Assert.Same(level.Floor(3), car.scheduleManager.Schedules[^1].target);
    }

    // ---- a growing building ----

    [Fact]
    public void A_floor_added_after_set_up_gets_its_key_and_its_digit()
    {
        // The tap of 5 comes first, while the building has four floors, to show that the digit
        // starts working because of the added floor.
        using var w = new KeypadWorld(floors: 4, cars: 1);
        w.host.TapKey(Key.Digit5);
        Assert.Empty(Stops(w.Car(0)));

        w.building.AddFloor(w.fx.office, true);
        // One frame lets the new key get its place in the grid before its rectangle is used for
        // the visibility check and the click.
        w.host.Step();
        Assert.Equal(5, w.keypad.Keys.Count);
        Assert.Equal("05", w.Key(5).GetComponentInChildren<Text>()!.text);
        Assert.True(RectTransformUtility.IsVisibleInClips(w.Key(5).GetComponent<RectTransform>()!));
        w.Click(w.Key(5));
        w.host.TapKey(Key.Digit5);
        Assert.Equal(new[] { 5, 5 }, Stops(w.Car(0)));
    }

    [Fact]
    public void A_building_taller_than_the_keypad_scrolls_its_keys_at_full_size_to_reach_the_top_floor()
    {
        // Forty floors at seven a row need six rows, with 40 as the fifth key of the last, while
        // the region shows two.
        using var w = new KeypadWorld(floors: 40, cars: 1, height: 200);
        var top = w.Key(40).GetComponent<RectTransform>()!;
        // The keys keep the size a short building's keys have: seven square keys over 448 units.
        float cell = (448f - 6 * OperationPanelTemplate.KeySpacing) / 7;
        Assert.Equal(cell, top.rect.width, 2);
        Assert.Equal(cell, top.rect.height, 2);
        Assert.True(RectTransformUtility.IsVisibleInClips(w.Key(1).GetComponent<RectTransform>()!));
        Assert.False(RectTransformUtility.IsVisibleInClips(top));
        // A click where the hidden key lies, below the keypad, does not reach it.
        w.host.Click(PointIn(top));
        Assert.Empty(Stops(w.Car(0)));
        var bottomFade = w.host.FindByName("FadeBottom")!.GetComponent<Image>()!;
        // Full alpha on the lower fade goes with keys hidden below; at the end of the scroll it
        // must be 0.
        Assert.Equal(1f, bottomFade.color.a);

        // Wheel turns over the keys, more than the grid needs: it stops at the last row.
        w.host.MovePointer(PointIn(w.Key(1)));
        for (int i = 0; i < 10; i++)
        {
            w.host.Scroll(-1f);
            w.host.Step();
        }
        w.host.Step();
        // 0 is the bottom of the scroll range. Ten turns overshoot it, so an exact 0 also shows
        // that the position is held at the end.
        Assert.Equal(0f, w.keypad.scroll!.verticalNormalizedPosition, 3);
        Assert.True(RectTransformUtility.IsVisibleInClips(top));
        Assert.False(RectTransformUtility.IsVisibleInClips(w.Key(1).GetComponent<RectTransform>()!));
        Assert.Equal(0f, bottomFade.color.a);
        // The point is computed afresh from the key's rectangle, which has moved up with the
        // scroll, so the click that missed before now lands.
        w.Click(w.Key(40));
        Assert.Equal(new[] { 40 }, Stops(w.Car(0)));
    }

    // ---- clean-up ----

    [Fact]
    public void A_destroyed_keypad_leaves_the_panel_and_the_building_and_takes_no_digit()
    {
        using var w = new KeypadWorld(floors: 5, cars: 2);
        var panel = w.building.operationPanel;
        // Finding the handlers first gives the later absence checks their meaning: the lookup does
        // see this keypad's subscriptions. Matching on Target works for handlers that are the
        // keypad's own instance methods; a lambda capturing locals would have another target.
        Assert.Contains(Handlers(panel, nameof(OperationPanel.elevatorChangeEventHandler)), d => d.Target == w.keypad);
        Assert.Contains(Handlers(w.building, nameof(Building.addFloorEvent)), d => d.Target == w.keypad);

        SceneComponent.Destroy(w.keypad.gameObject);
        w.host.Step();
        Assert.DoesNotContain(Handlers(panel, nameof(OperationPanel.elevatorChangeEventHandler)), d => d.Target == w.keypad);
        Assert.DoesNotContain(Handlers(w.building, nameof(Building.addFloorEvent)), d => d.Target == w.keypad);
        // Raises both events after the keypad is gone. A handler left behind would run on a
        // destroyed object, and an error it logged would show in the count below.
        panel.NextEelvator();
        w.building.AddFloor(w.fx.office, true);
        w.host.TapKey(Key.Digit1);
        Assert.Empty(Stops(w.Car(0)));
        // Both cars are checked because the target has moved on from the first.
        Assert.Empty(Stops(w.Car(1)));
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    [Fact]
    public void Set_up_again_the_keypad_keeps_one_key_per_floor_and_one_subscription()
    {
        using var w = new KeypadWorld(floors: 3, cars: 1);
        // The constructor has already called Init once, so this is the second call on the same
        // panel.
        w.keypad.Init(w.building.operationPanel);
        w.host.Step();
        // Counts the buttons in the tree under Pool, not the Keys list, so old keys left behind as
        // children would be found.
        Assert.Equal(3, w.host.FindByName("Pool")!.GetComponentsInChildren<OperationButton>().Count);
        Assert.Single(Handlers(w.building.operationPanel, nameof(OperationPanel.elevatorChangeEventHandler)), d => d.Target == w.keypad);
        w.host.TapKey(Key.Digit2);
        // A second subscription or a doubled key set could show up here as two stops from one tap.
        Assert.Equal(new[] { 2 }, Stops(w.Car(0)));
    }
}

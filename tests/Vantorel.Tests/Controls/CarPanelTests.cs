/*
 * Drives the car panel in the mall level and compares what it shows with the state of the car
 * behind it. The nested Mall fixture starts the level and waits until the drawer rests open on the
 * first car; a test then clicks shafts, switches or the handle, lets the panel settle, and reads
 * it by object name. Pausing stops game time but not the drawer, so a test can hold the cars still
 * and go on switching between them. The menu's pivot X tells where the drawer is: 1 is open, 0 is
 * closed. Helpers turn the panel into text or lists, so that two readings can be compared whole.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Controls;

/// <summary>The car panel in its drawer, driven as a player drives it: shaft clicks, the handle, the switches.</summary>
public class CarPanelTests
{
    /// <summary>The mall in play (two cars, four shafts), with the panel settled on its first car.</summary>
    private sealed class Mall : IDisposable
    {
        public readonly PlayedLevel level = new("mall");

        public Mall()
        {
            // The page's controls fade in once it is interactable.
            host.RunSeconds(Theme.settle);
            Settle();
        }

        public HeadlessHost host => level.host;
        public Building building => level.building;
        public Elevator A => building.elevators[0];
        public Elevator B => building.elevators[1];
        public CarUI Panel => level.Page.carUI!;
        public DragMenuHandler Drawer => Panel.dragMenuHandler!;
        public RectTransform Menu => Drawer.menu!;

        /// <summary>
        /// Throws with the name looked for, so a renamed object or a missing component is reported
        /// as such and not as a null further on.
        /// </summary>
        public T Get<T>(string name) where T : class =>
            host.FindByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

        public GameObject Object(string name) => host.FindByName(name) ?? throw new InvalidOperationException($"nothing named {name}");

        /// <summary>
        /// Aims at the centre of the object's rectangle, so the object has to be in sight and
        /// uncovered for the click to reach it.
        /// </summary>
        public void Click(string name) => host.Click(Get<RectTransform>(name).worldRect.center);

        /// <summary>A click near the foot of a car's shaft, in sight while the view rests on the ground floor.</summary>
        public void ClickShaft(Elevator car) => host.Click(PlayedLevel.PointIn(level.ShaftOf(car), 0.5f, 0.05f));

        /// <summary>Steps until no change of car and no slide runs (the drawer's tweens are real time).</summary>
        public void Settle() => Assert.True(host.StepUntil(() => !Panel.IsChanging && !Sliding, 240), "the panel never settled");

        /// <summary>
        /// Compares exactly, so it relies on a finished slide leaving the pivot at precisely 0 or
        /// 1.
        /// </summary>
        private bool Sliding => Menu.pivot.X is not (0f or 1f);

        public Sprite? Sprite(string name) => Get<Image>(name).sprite;

        public void Dispose() => level.Dispose();
    }

    private static void AssertClose(Color expected, Color actual)
    {
        // Takes the largest difference among the four channels, alpha included, so one channel
        // that is off is enough to fail.
        float d = MathF.Max(MathF.Max(MathF.Abs(expected.r - actual.r), MathF.Abs(expected.g - actual.g)), MathF.Max(MathF.Abs(expected.b - actual.b), MathF.Abs(expected.a - actual.a)));
        Assert.True(d < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Play_starts_with_the_first_car_shown_and_its_drawer_open_beside_the_shafts()
    {
        using var m = new Mall();
        Assert.Same(m.A, m.Panel.Elevator);
        Assert.True(m.Drawer.isOpen);
        Assert.Equal(1f, m.Menu.pivot.X);
        Assert.Equal("A", m.Get<Text>("CarId").text);
        Assert.Equal(Theme.CarColor('A'), m.Get<Image>("CarBadge").color);
        // The view gives way to the panel: every shaft stays in sight, left of the handle.
        var handle = m.Drawer.GetComponent<RectTransform>()!.worldRect;
        var panel = m.Menu.worldRect;
        // The panel's right edge meets the drawer's, to one decimal place: it is fully drawn out.
        Assert.Equal(m.Get<RectTransform>("CarDrawer").worldRect.xMax, panel.xMax, 1);
        foreach (var shaft in m.level.Page.shaftPool!.GetComponentsInChildren<ShaftUI>())
            Assert.True(shaft.GetComponent<RectTransform>()!.worldRect.xMax <= handle.xMin + 0.5f, "a shaft lies under the drawer");
    }

    [Fact]
    public void The_handle_closes_and_opens_the_drawer_in_real_time_also_while_paused_and_the_view_follows()
    {
        using var m = new Mall();
        var view = m.Get<RectTransform>("BuildingArea");
        // The right edge of the building view measures the room the panel takes; it is read with
        // the drawer open, closed, and open again.
        float openRight = view.worldRect.xMax;
        m.level.Pause();
        m.Click("DrawerHandle");
        // The open flag turns at the click, while the pivot reaches its end only after the slide;
        // hence the flag is read before Settle and the pivot after it.
        Assert.False(m.Drawer.isOpen);
        m.Settle();
        Assert.Equal(0f, m.Menu.pivot.X);
        // Closed, the panel lies past the drawer's edge: nothing of it is drawn or clicked.
        Assert.False(RectTransformUtility.IsVisibleInClips(m.Get<RectTransform>("CarId")));
        float closedRight = view.worldRect.xMax;
        // Drawn width over the template's width gives the scale on screen. The view must gain just
        // the width that the panel gives up.
        float scale = m.Menu.worldRect.width / CarPanelTemplate.Width;
        Assert.Equal(CarPanelTemplate.Width * scale, closedRight - openRight, 1);
        Assert.Same(m.A, m.Panel.Elevator);

        m.Click("DrawerHandle");
        Assert.True(m.Drawer.isOpen);
        m.Settle();
        Assert.Equal(1f, m.Menu.pivot.X);
        Assert.Equal(openRight, view.worldRect.xMax, 1);
        // Moving the drawer has not set the paused game going again.
        Assert.Equal(0f, m.host.Time.timeScale);
    }

    [Fact]
    public void The_handle_grows_and_brightens_under_the_pointer_and_settles_back_when_it_leaves()
    {
        using var m = new Mall();
        var handle = m.Drawer.GetComponent<RectTransform>()!;
        var group = m.Drawer.GetComponent<CanvasGroup>()!;
        Assert.Equal(DragMenuHandler.RestAlpha, group.alpha);
        m.host.MovePointer(handle.worldRect.center);
        // Waits a little longer than the reaction lasts, so that the values are read at rest.
        m.host.RunSeconds(m.Drawer.reactDuration + 0.05f);
        Assert.Equal(m.Drawer.reactSize, handle.localScale.X, 3);
        Assert.Equal(1f, group.alpha, 3);
        m.host.MovePointer(new Vector2(5, 5));
        m.host.RunSeconds(m.Drawer.reactDuration + 0.05f);
        Assert.Equal(1f, handle.localScale.X, 3);
        Assert.Equal(DragMenuHandler.RestAlpha, group.alpha, 3);
    }

    [Fact]
    public void Another_cars_shaft_closes_the_drawer_switches_and_opens_it_the_shown_cars_shaft_toggles_it()
    {
        using var m = new Mall();
        m.ClickShaft(m.B);
        // It closes on the car shown first, and only then switches.
        Assert.False(m.Drawer.isOpen);
        // The click has an effect at once, but the panel must not show B's data while it is still
        // sliding shut.
        Assert.Same(m.A, m.Panel.Elevator);
        // One wait spans closing, switching and opening. The drawer is still for a moment at pivot
        // 0 in between, and IsChanging keeps the wait from ending there.
        m.Settle();
        Assert.Same(m.B, m.Panel.Elevator);
        Assert.True(m.Drawer.isOpen);
        Assert.Equal(1f, m.Menu.pivot.X);
        Assert.Equal("B", m.Get<Text>("CarId").text);
        Assert.Equal(Theme.CarColor('B'), m.Get<Image>("CarBadge").color);

        // A click on the shaft of the car already shown closes the drawer but does not change the
        // car.
        m.ClickShaft(m.B);
        m.Settle();
        Assert.False(m.Drawer.isOpen);
        Assert.Equal(0f, m.Menu.pivot.X);
        Assert.Same(m.B, m.Panel.Elevator);

        // Closed, another car switches at once and opens: nothing has to close first.
        m.ClickShaft(m.A);
        Assert.Same(m.A, m.Panel.Elevator);
        Assert.True(m.Drawer.isOpen);
        m.Settle();
        Assert.Equal(1f, m.Menu.pivot.X);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Two_quick_shaft_clicks_leave_the_panel_on_the_car_that_takes_the_stops(int framesBetween)
    {
        using var m = new Mall();
        m.ClickShaft(m.B);
        // The second click comes 1, 3 or 8 frames after the first, so it meets the change to B at
        // different stages. The last click has to win in each case.
        m.host.RunFrames(framesBetween);
        m.ClickShaft(m.A);
        // Gives a late follow-up of the first click time to show itself before the panel is read.
        m.host.RunSeconds(2f);
        m.Settle();
        Assert.Same(m.A, m.building.operationPanel.targetElevator);
        Assert.Same(m.A, m.Panel.Elevator);
        Assert.Equal("A", m.Get<Text>("CarId").text);
        Assert.True(m.Drawer.isOpen);
        Assert.Equal(1f, m.Menu.pivot.X);
        // A floor click goes to the car the panel shows.
        int before = m.A.scheduleManager.Schedules.Count;
        int otherBefore = m.B.scheduleManager.Schedules.Count;
        m.host.Click(PlayedLevel.PointIn(m.level.Page.floors[2], 0.1f, 0.5f));
        Assert.Equal(before + 1, m.A.scheduleManager.Schedules.Count);
        Assert.Equal(otherBefore, m.B.scheduleManager.Schedules.Count);
    }

    public static TheoryData<string> Switches => new() { "PassengerSwitch", "TrackSwitch", "ReverseSwitch", "RepairSwitch" };

    /// <summary>What a switch changes in the model, as a short text, and the sprite its glyph should show for it.</summary>
    private static (string state, Sprite? sprite) Setting(CarUI panel, Elevator car, string name) => name switch
    {
        "PassengerSwitch" => (car.passenegerMode.ToString(), car.passenegerMode == PassenegerMode.forbidden ? panel.forbiddenPassenegrModeIcon : panel.normalPassenegrModeIcon),
        "TrackSwitch" => (car.isTracked.ToString(), car.isTracked ? panel.track : panel.noTrack),
        "ReverseSwitch" => (car.scheduleManager.isReverse.ToString(), car.scheduleManager.isReverse ? panel.reverse : panel.inReverse),
        _ => (car.brokenManager.fixState.ToString(), car.brokenManager.fixState switch
        {
            FixState.fix => panel.repaire,
            FixState.auto => panel.autoRepaire,
            _ => panel.noRepaire,
        }),
    };

    /// <summary>Whether a switch's setting counts as on: boarding allowed, followed, reversed, a repair mode chosen.</summary>
    private static bool IsOn(Elevator car, string name) => name switch
    {
        "PassengerSwitch" => car.passenegerMode != PassenegerMode.forbidden,
        "TrackSwitch" => car.isTracked,
        "ReverseSwitch" => car.scheduleManager.isReverse,
        _ => car.brokenManager.fixState != FixState.none,
    };

    /// <summary>A switch reads on or off by its key, not only by its glyph: filled ink with a white glyph, or white and outlined with an ink glyph.</summary>
    private static void AssertLook(Mall m, string name, bool on)
    {
        // Away from the key, which would otherwise show the hover's lighter face.
        m.host.MovePointer(new Vector2(4, 4));
        // Waits out the short change of colour that follows when the pointer leaves.
        m.host.RunSeconds(Theme.quick + 0.05f);
        var key = m.Object(name);
        AssertClose(on ? SwitchLook.OnFace : SwitchLook.OffFace, key.GetComponent<Image>()!.color);
        // The ring is the outline of the off look, so it is shown exactly when the switch is off.
        Assert.Equal(!on, key.FindDeep("Ring")!.activeSelf);
        var glyph = key.FindDeep("Glyph")!.GetComponent<Image>()!.color;
        Assert.True(Theme.ContrastRatio(glyph, on ? SwitchLook.OnFace : SwitchLook.OffFace) >= 3f, $"{name}'s glyph does not stand out on its key");
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_changes_the_shown_car_and_its_glyph_and_leaves_the_other_car_alone(string name)
    {
        using var m = new Mall();
        // Uses the second car, because the panel starts on A: a switch still tied to the first car
        // would be found out.
        m.ClickShaft(m.B);
        m.Settle();
        var glyph = m.Object(name).FindDeep("Glyph")!.GetComponent<Image>()!;
        var (before, beforeSprite) = Setting(m.Panel, m.B, name);
        // The other car's setting is kept to prove that the click does not reach it.
        var (otherBefore, _) = Setting(m.Panel, m.A, name);
        Assert.Same(beforeSprite, glyph.sprite);

        m.Click(name);
        var (after, afterSprite) = Setting(m.Panel, m.B, name);
        Assert.NotEqual(before, after);
        Assert.NotSame(beforeSprite, afterSprite);
        // No step is run after the click, so the glyph has to change with it and not on a later
        // frame.
        Assert.Same(afterSprite, glyph.sprite);
        Assert.Equal(otherBefore, Setting(m.Panel, m.A, name).state);
        // Holds because both cars begin with the same setting and just one of them has been
        // switched.
        Assert.NotEqual(IsOn(m.B, name), IsOn(m.A, name));
        AssertLook(m, name, IsOn(m.B, name));

        // Switching cars brings the glyph to the other car's setting; and back.
        m.ClickShaft(m.A);
        m.Settle();
        Assert.Same(Setting(m.Panel, m.A, name).sprite, glyph.sprite);
        AssertLook(m, name, IsOn(m.A, name));
        m.ClickShaft(m.B);
        m.Settle();
        Assert.Same(afterSprite, glyph.sprite);

        // A second click brings the setting back to where it began, and the glyph with it.
        m.Click(name);
        m.host.RunSeconds(0.5f);
        Assert.Equal(before, Setting(m.Panel, m.B, name).state);
        Assert.Same(beforeSprite, glyph.sprite);
    }

    /// <summary>What car A does once the panel has switched from it to car B.</summary>
    public static TheoryData<string> ChangesOfTheCarLeft => new() { "passenger mode", "tracking", "reverse", "repair", "breakdown", "stop added", "next stop", "loop" };

    /// <summary>Everything the panel and its stop list show, as text.</summary>
    private static string Reading(Mall m)
    {
        // Puts the switches' sprites and colours, the glow, the stop list, the current stop and
        // the loop state into one text, so that a leak into any of them makes two readings differ.
        var panel = m.Panel;
        string[] switches = ["PassengerSwitch", "TrackSwitch", "ReverseSwitch", "RepairSwitch"];
        var glyphs = switches.Select(n => m.Object(n).FindDeep("Glyph")!.GetComponent<Image>()!).Select(g => $"{g.sprite?.name}:{g.color}");
        // A star marks the item whose sign is shown: "05*,06,07" has its sign on the first stop.
        var signs = StopItems(panel).Select(i => i.floorNumText!.text + (i.sign is { activeSelf: true } ? "*" : ""));
        return string.Join(" | ", string.Join(",", glyphs), panel.brokenGlow!.IsFlashing, string.Join(",", signs),
            panel.scheduleCanvas!.curScheduleText!.text, panel.scheduleCanvas.loopState!.sprite?.name);
    }

    [Theory]
    [MemberData(nameof(ChangesOfTheCarLeft))]
    public void Once_the_panel_has_switched_to_another_car_the_first_cars_changes_no_longer_reach_it(string change)
    {
        using var m = new Mall();
        m.level.Pause();
        // The two cars get different stops, so that A's list would be noticed if it turned up in
        // B's panel.
        m.level.Stops(m.A, 2, 3);
        m.level.Stops(m.B, 5, 6, 7);
        m.ClickShaft(m.B);
        m.Settle();
        Assert.Same(m.B, m.Panel.Elevator);
        var before = Reading(m);
        var a = m.A;
        Schedule? next = null;
        switch (change)
        {
            case "passenger mode": a.ChangePassenegrMode(); break;
            case "tracking": a.ChangeTrack(); break;
            case "reverse": a.scheduleManager.ChangeReverse(); break;
            case "repair": a.brokenManager.SetFix(FixState.fix); break;
            case "breakdown": a.brokenManager.SetBroken(true); break;
            case "stop added": m.level.Stops(a, 4); break;
            // The same variable goes in twice, so the second call starts from whatever the first
            // one left in it.
            case "next stop": a.scheduleManager.TryGetCurrentSchedule(ref next); a.scheduleManager.TryGetCurrentSchedule(ref next); break;
            case "loop": a.scheduleManager.ChangeLoopState(); break;
        }
        // Steps on before reading, so that a change which arrives over several frames is caught as
        // well.
        m.host.RunSeconds(0.3f);
        Assert.Equal(before, Reading(m));
        // Two equal readings prove only that nothing changed; this compares the list with car B's
        // own stops.
        Assert.Equal(Numbers(m.B), Labels(m.Panel));
    }

    public static TheoryData<string> StatesShownAtOnce => new() { "broken", "under repair" };

    [Theory]
    [MemberData(nameof(StatesShownAtOnce))]
    public void Switching_to_a_broken_car_or_one_under_repair_shows_its_state_at_once(string state)
    {
        using var m = new Mall();
        m.level.Pause();
        // A riding car shows its motion instead of a repair, so B has to stand before its state
        // can be expected in the panel.
        Assert.True(m.host.StepUntil(() => !m.B.isMoving, 1200));
        if (state == "broken") m.B.brokenManager.SetBroken(true);
        else m.B.brokenManager.SetFix(FixState.fix);
        // The panel still shows A, so B's breakdown must not light the glow yet.
        Assert.False(m.Panel.brokenGlow!.IsFlashing);
        var repair = m.Object("RepairSwitch").FindDeep("Glyph")!.GetComponent<Image>()!;
        Assert.Equal(CarUI.IdleRepairColor, repair.color);

        m.ClickShaft(m.B);
        // Waits for the switch alone and not for the drawer to finish opening: the state must be
        // right one step after the car changes.
        Assert.True(m.host.StepUntil(() => m.Panel.Elevator == m.B, 240), "the panel never switched");
        m.host.Step();
        var icon = m.Get<Image>("CarState");
        // Broken and under repair differ by their icon's shape as well as by its colour.
        Assert.Same(state == "broken" ? m.Panel.brokenIcon : m.Panel.fixIcon, icon.sprite);
        if (state == "broken")
        {
            Assert.True(m.Panel.brokenGlow.IsFlashing);
            Assert.Equal(CarUI.BrokenColor, icon.color);
            // A breakdown does not colour the repair glyph; that is left to a repair under way.
            Assert.Equal(CarUI.IdleRepairColor, repair.color);
        }
        else
        {
            Assert.False(m.Panel.brokenGlow.IsFlashing);
            Assert.Equal(CarUI.RepairingColor, icon.color);
            Assert.Equal(CarUI.RepairingColor, repair.color);
        }

        // And back to the whole car: its own state at once.
        m.ClickShaft(m.A);
        Assert.True(m.host.StepUntil(() => m.Panel.Elevator == m.A, 240), "the panel never switched back");
        m.host.Step();
        // B is still broken or under repair here, so a glow or colour that stayed on would be B's,
        // left behind in A's panel.
        Assert.False(m.Panel.brokenGlow.IsFlashing);
        Assert.Equal(CarUI.IdleRepairColor, repair.color);
    }

    [Fact]
    public void The_repair_glyph_turns_green_while_a_repair_runs()
    {
        using var m = new Mall();
        var glyph = m.Object("RepairSwitch").FindDeep("Glyph")!.GetComponent<Image>()!;
        Assert.Equal(CarUI.IdleRepairColor, glyph.color);
        m.Click("RepairSwitch");
        // The repair need not begin in the same frame as the click, so the test steps until the
        // car reports it.
        Assert.True(m.host.StepUntil(() => m.A.brokenManager.isFixing, 120));
        m.host.Step();
        Assert.Equal(CarUI.RepairingColor, glyph.color);
        // The second click takes the repair mode off again, and the glyph follows once the car has
        // stopped fixing.
        m.Click("RepairSwitch");
        Assert.True(m.host.StepUntil(() => !m.A.brokenManager.isFixing, 600));
        m.host.Step();
        Assert.Equal(CarUI.IdleRepairColor, glyph.color);
    }

    [Fact]
    public void The_floor_and_the_state_icon_follow_the_car_as_it_rides_up_and_down()
    {
        using var m = new Mall();
        var car = m.A;
        var panel = m.Panel;
        var icon = m.Get<Image>("CarState");
        var floor = m.Get<Text>("CarFloor");
        Assert.True(m.host.StepUntil(() => !car.isMoving, 1200));
        m.host.Step();
        var word = m.Get<Text>("CarStateCaption");
        Assert.Same(panel.stopIcon, icon.sprite);
        Assert.Equal(CarUI.NormalStateColor, icon.color);
        Assert.Equal(CarUI.StoppedWord, word.text);
        // The expected floor is worked out from the car's height and written with two digits, so
        // floor 1 reads "01".
        Assert.Equal(car.building.GetFloorByHeight(car.height).floorNum.ToString("D2"), floor.text);

        // A stop above the car starts a ride up; the stop at 1 below then starts one down.
        m.level.Stops(car, 5);
        Assert.True(m.host.StepUntil(() => car.isMoving, 600));
        m.host.Step();
        Assert.Same(panel.upIcon, icon.sprite);
        Assert.Equal(CarUI.UpWord, word.text);
        Assert.True(m.host.StepUntil(() => !car.isMoving, 1200));
        m.host.Step();
        Assert.Equal("05", floor.text);
        Assert.Same(panel.stopIcon, icon.sprite);

        m.level.Stops(car, 1);
        Assert.True(m.host.StepUntil(() => car.isMoving, 600));
        m.host.Step();
        Assert.Same(panel.downIcon, icon.sprite);
        Assert.Equal(CarUI.DownWord, word.text);
        // Reading 03 between 5 and 1 shows that the floor follows the car while it rides, and not
        // just when it stops.
        Assert.True(m.host.StepUntil(() => floor.text == "03", 1200), "the floor never read 03 on the way down");
        Assert.True(m.host.StepUntil(() => !car.isMoving, 1200));
        m.host.Step();
        Assert.Equal("01", floor.text);
    }

    [Fact]
    public void The_cars_motion_is_a_reading_with_its_word_not_a_key_a_click_on_it_changes_nothing()
    {
        using var m = new Mall();
        m.level.Pause();
        var box = m.Object("CarStateBox");
        // Inactive children are searched too, so that a hidden control does not slip through.
        Assert.Empty(box.GetComponentsInChildren<Selectable>(includeInactive: true));
        // The frame and the face are taken from a real switch of this panel, so the comparison
        // holds if the art is replaced.
        var frame = m.Panel.passenegrModeIcon!.GetComponentInParent<SwitchLook>()!.ring!.sprite;
        var key = m.Get<Image>("PassengerSwitch").sprite;
        foreach (var image in box.GetComponentsInChildren<Image>(includeInactive: true))
            Assert.True(image.sprite != frame && image.sprite != key, $"{image.gameObject.name} draws a key's face or frame");
        Assert.False(string.IsNullOrEmpty(m.Get<Text>("CarStateCaption").text));

        // The drawer and the tracking are added to the reading, since a click that fell through to
        // another control could change them.
        string before = Reading(m) + m.Drawer.isOpen + m.A.isTracked;
        m.Click("CarStateBox");
        m.host.RunSeconds(0.5f);
        Assert.Equal(before, Reading(m) + m.Drawer.isOpen + m.A.isTracked);
    }

    [Fact]
    public void A_repair_shows_green_only_once_the_car_stands_and_a_broken_car_shows_red()
    {
        using var m = new Mall();
        var car = m.A;
        var panel = m.Panel;
        var icon = m.Get<Image>("CarState");
        // Floor 6 gives a ride long enough to start a repair on the way.
        m.level.Stops(car, 6);
        Assert.True(m.host.StepUntil(() => car.isMoving, 600));
        car.brokenManager.SetFix(FixState.fix);
        m.host.Step();
        // Under repair but still riding: the motion shows.
        Assert.True(car.brokenManager.isFixing);
        // isFixing is already true, yet the icon goes by the motion until the car stands.
        Assert.Same(panel.upIcon, icon.sprite);
        Assert.Equal(CarUI.NormalStateColor, icon.color);
        Assert.True(m.host.StepUntil(() => !car.isMoving, 1200));
        m.host.Step();
        Assert.Same(panel.fixIcon, icon.sprite);
        Assert.Equal(CarUI.RepairingColor, icon.color);
        Assert.Equal(CarUI.RepairingWord, m.Get<Text>("CarStateCaption").text);

        // The car may go on fixing for a while after its repair mode is cleared, so the test waits
        // for that to end before it expects the broken icon.
        car.brokenManager.SetFix(FixState.none);
        car.brokenManager.SetBroken(true);
        Assert.True(m.host.StepUntil(() => !car.brokenManager.isFixing, 600));
        m.host.Step();
        Assert.Same(panel.brokenIcon, icon.sprite);
        Assert.NotSame(panel.fixIcon, panel.brokenIcon);
        Assert.Equal(CarUI.BrokenColor, icon.color);
        Assert.Equal(CarUI.BrokenWord, m.Get<Text>("CarStateCaption").text);
    }

    /// <summary>
    /// Wear is given as a share of the car's limit, followed by the expected fill. At 2.5 the wear
    /// is two and a half times the limit and the gauge stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1f)]
    public void The_wear_gauge_fills_with_the_wear_and_reddens_to_the_danger_colour_clamped_at_full(float wear, float fill)
    {
        using var m = new Mall();
        m.level.Pause();
        var car = m.B;
        m.ClickShaft(car);
        m.Settle();
        // Sets the wear straight in the model while the game is paused, so the value does not move
        // on before it is read.
        car.brokenManager.brokenValue = wear * car.data.maxBroken;
        m.host.Step();
        var gauge = m.Get<Image>("WearFill");
        Assert.Equal(fill, gauge.fillAmount, 3);
        AssertClose(CarUI.WearColor(fill), gauge.color);
        // The line above takes its expected colour from the panel's own function, so the two ends
        // are also compared with the theme.
        if (fill == 1f) AssertClose(Theme.danger, gauge.color);
        if (fill == 0f) AssertClose(Theme.secondary, gauge.color);
    }

    [Fact]
    public void A_breakdown_pulses_the_panels_glow_red_without_end_and_a_repair_fades_it_out_in_a_second()
    {
        using var m = new Mall();
        var host = m.host;
        // The pulse must run without game time, so it is watched with the game paused.
        m.level.Pause();
        var glow = m.Panel.brokenGlow!;
        var image = m.Get<Image>("BrokenGlow");
        m.A.brokenManager.SetBroken(true);
        Assert.True(glow.IsFlashing);
        // The pulse runs in real time: over a few cycles it climbs to its height and drops to nothing, again and again.
        float high = 0f, low = float.MaxValue;
        int rises = 0;
        float last = glow.Glow;
        bool rising = false;
        // Six seconds at sixty steps a second, enough for several pulses.
        for (int i = 0; i < 60 * 6; i++)
        {
            m.host.Step();
            float g = glow.Glow;
            high = MathF.Max(high, g);
            // The first steps are left out, because the glow begins at nothing: a glow that rose
            // and stayed up would otherwise seem to have fallen back.
            if (i > 30) low = MathF.Min(low, g);
            // Counts a rise once, at the step where the value turns upward. Starting from 0, the
            // readings 1, 2, 1, 2 give two rises.
            if (g > last && !rising) rises++;
            rising = g > last;
            last = g;
        }
        Assert.True(high > CarUI.BrokenGlow * 0.95f, $"the glow peaked at {high}");
        Assert.True(low < 0.5f, $"the glow never fell back (lowest {low})");
        Assert.True(rises >= 3, $"the glow rose {rises} times in six seconds");
        Assert.True(glow.IsFlashing);

        // The colour follows game time: once the game runs it is the danger red.
        m.host.Time.timeScale = 1f;
        m.host.RunSeconds(CarUI.BrokenGlowSeconds + 0.1f);
        AssertClose(CarUI.BrokenColor, image.color);
        // Pauses again, so that the fade below is measured in real time.
        m.host.Time.timeScale = 0f;

        // Waits until the glow is near its height; a repair begun at the foot of a pulse would
        // leave no fade to measure.
        Assert.True(host.StepUntil(() => glow.Glow > CarUI.BrokenGlow * 0.8f, 240));
        float atRepair = glow.Glow;
        m.A.brokenManager.SetBroken(false);
        Assert.False(glow.IsFlashing);
        // It fades rather than stops: half-way it is below where it was and still above nothing.
        host.RunSeconds(CarUI.BrokenGlowSeconds / 2);
        // Half-way the glow must be clearly above nothing and clearly below its start, which
        // neither a sudden stop nor a glow that has not begun to fade would meet.
        Assert.InRange(glow.Glow, 0.5f, atRepair - 0.5f);
        host.RunSeconds(CarUI.BrokenGlowSeconds / 2 + 0.1f);
        Assert.Equal(0f, glow.Glow, 3);
    }

    [Fact]
    public void The_riders_and_the_upgrades_are_those_of_the_car_shown()
    {
        using var m = new Mall();
        m.level.Pause();
        var noRiders = m.Object("NoRiders");
        var noUpgrades = m.Object("NoUpgrades");
        // A slot can be empty or hold an upgrade with a count of 0; neither makes the car one that
        // has upgrades.
        bool HasUpgrades(Elevator car) => car.upgradManager.slotDic.Values.Any(u => u is { times: > 0 });
        // The hint is compared with the car's real state, so the test does not depend on whether
        // the level starts with riders.
        Assert.Equal(m.A.Passengers.Count == 0, noRiders.activeSelf);
        Assert.Equal(!HasUpgrades(m.A), noUpgrades.activeSelf);
        var riders = new List<Passenger>();
        for (int i = 0; i < 3; i++)
        {
            var p = m.level.Wait(m.level.Floor(2), m.level.Floor(6), patient: 600f);
            // Arrive puts the passenger straight into the car, without waiting for it to come to
            // the floor.
            p.Arrive(m.A);
            riders.Add(p);
        }
        // A rider in the other car, who must have no card until the panel switches to B.
        var other = m.level.Wait(m.level.Floor(3), m.level.Floor(5), patient: 600f);
        other.Arrive(m.B);
        m.host.Step();
        var room = m.Panel.RoomUI!;
        Assert.Same(m.A, room.room);
        Assert.False(noRiders.activeSelf);
        Assert.All(riders, p => Assert.NotNull(room.CardOf(p)));
        Assert.Null(room.CardOf(other));
        Assert.Equal($"{m.A.weight}/{m.A.GetCapacity()}", m.Get<Text>("RidersLoad").text);
        var upgrades = m.Get<UpgradOptionUIManager>("CarUpgrades");
        Assert.Same(m.A.upgradManager, upgrades.Manager);

        m.ClickShaft(m.B);
        m.Settle();
        Assert.Same(m.B, room.room);
        Assert.NotNull(room.CardOf(other));
        Assert.All(riders, p => Assert.Null(room.CardOf(p)));
        // The count shows that the cards of A's riders are gone and not merely out of reach of the
        // lookup.
        Assert.Equal(1, room.CardCount);
        Assert.Same(m.B.upgradManager, upgrades.Manager);
        Assert.Equal(!HasUpgrades(m.B), noUpgrades.activeSelf);
        // Each slot of the car shows the car's own count of its upgrade.
        foreach (var (slot, held) in m.B.upgradManager.slotDic)
            Assert.Equal(held?.times ?? 0, upgrades.OptionOf(slot)!.CountNow);

        // A rider who boards the shown car gets a card at once.
        var late = m.level.Wait(m.level.Floor(1), m.level.Floor(4), patient: 600f);
        late.Arrive(m.B);
        // No step is run in between: the card has to be there as soon as the rider boards.
        Assert.NotNull(room.CardOf(late));
    }

    [Theory]
    // Riders, then the cards in sight and the count of the others.
    [InlineData(3, 3, "")]
    [InlineData(6, 6, "")]
    [InlineData(7, 6, "+1")]
    [InlineData(10, 6, "+4")]
    public void The_riders_row_shows_every_card_that_fits_whole_and_counts_the_others(int riders, int inSight, string more)
    {
        using var m = new Mall();
        m.level.Pause();
        var people = new List<Passenger>();
        for (int i = 0; i < riders; i++)
        {
            // Targets go round the floors 2 to 6, so the sixth rider is bound for floor 2 again.
            var p = m.level.Wait(m.level.Floor(1), m.level.Floor(2 + i % 5), patient: 600f);
            p.Arrive(m.A);
            people.Add(p);
        }
        m.host.Step();
        var room = m.Panel.RoomUI!;
        var view = m.Get<RectTransform>("CarRiders").worldRect;
        // A rider who does not fit has a card as well, but an inactive one, so it is the active
        // state that tells who is in sight.
        var shown = people.Where(p => room.CardOf(p)!.gameObject.activeInHierarchy).ToList();
        // The first to board are in sight, each card whole inside the row.
        Assert.Equal(people.Take(inSight), shown);
        Assert.All(shown, p =>
        {
            var card = room.CardOf(p)!.Rect.worldRect;
            Assert.True(card.xMin >= view.xMin - 0.5f && card.xMax <= view.xMax + 0.5f, $"a card at {card} is cut by the row {view}");
        });
        var count = m.Get<Text>("RidersMore");
        Assert.Equal(more != "", count.gameObject.activeInHierarchy);
        // Nobody is hidden, so there is no count to place and nobody who could come into sight.
        if (more == "") return;
        Assert.Equal(more, count.text);
        // The count stands after the last card, inside the row.
        var last = room.CardOf(shown[^1])!.Rect.worldRect;
        var at = count.rectTransform.worldRect;
        Assert.True(at.xMin >= last.xMax - 0.5f && at.xMax <= view.xMax + 0.5f, $"the count at {at} is not between the last card {last} and the row's end {view}");

        // Riders who get off make room: the hidden ones come into sight, and the count goes.
        for (int i = 0; i < riders - inSight; i++) people[i].Arrive(people[i].target);
        m.host.Step();
        // With ten riders and six in sight, the first four get off and the last six all fit, so no
        // card stays hidden.
        Assert.All(people.Skip(riders - inSight), p => Assert.True(room.CardOf(p)!.gameObject.activeInHierarchy));
        Assert.False(count.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_third_anger_in_a_car_opens_that_cars_panel_before_the_results_window()
    {
        using var m = new Mall();
        var host = m.host;
        var bar = BottomMenu.instance!;
        // The drawer is closed on the other car.
        m.ClickShaft(m.B);
        m.Settle();
        // Closes the drawer on B, so that both the car and the drawer have to change before the
        // results may appear.
        m.Click("DrawerHandle");
        m.Settle();
        Assert.False(m.Drawer.isOpen);
        for (int i = 0; i < 2; i++)
        {
            int before = bar.AngryCount;
            // These two passengers wait on a floor and lose patience almost at once. Each anger is
            // awaited before the next, so the third one is sure to be the rider's.
            m.level.Wait(m.level.Floor(2), m.level.Floor(1), patient: 0.05f);
            Assert.True(host.StepUntil(() => bar.AngryCount == before + 1, 60));
        }
        // Lets the view finish its glide after those angers, so that the third starts from rest.
        host.RunSeconds(BuildingView.GlideSeconds + 0.2f);
        var rider = m.level.Wait(m.level.Floor(1), m.level.Floor(5), patient: 0.2f);
        rider.Arrive(m.A);

        // The drawer is judged in the very step in which the results window is first found. A
        // check after the wait could not tell a drawer that opened in time from one that opened
        // later.
        bool openBeforeResults = false;
        Assert.True(host.StepUntil(() =>
        {
            bool results = host.Scene.FindObjectOfType<EndWarm>() != null;
            if (results) openBeforeResults = m.Drawer.isOpen && m.Menu.pivot.X == 1f && m.Panel.Elevator == m.A;
            return results;
        }, 600), "the results window never opened");
        Assert.True(openBeforeResults, "the results window opened before the rider's car was open in the panel");
        Assert.Equal(0f, host.Time.timeScale);
        Assert.Same(m.A, m.building.operationPanel.targetElevator);
        // The run ends once, so there must be a single results window.
        Assert.Single(host.Scene.FindObjectsOfType<EndWarm>());
    }

    /// <summary>The car the panel shows and whether its drawer is open when a rider of car A turns angry.</summary>
    public static TheoryData<string, bool> BeforeTheAnger => new() { { "A", false }, { "B", true }, { "B", false } };

    [Theory]
    [MemberData(nameof(BeforeTheAnger))]
    public void An_angry_rider_opens_the_drawer_on_its_car_and_the_run_goes_on(string shown, bool open)
    {
        using var m = new Mall();
        if (shown == "B")
        {
            m.ClickShaft(m.B);
            m.Settle();
        }
        // The handle toggles, so it is clicked just when the case asks for a closed drawer; the
        // panel always starts open.
        if (!open)
        {
            m.Click("DrawerHandle");
            m.Settle();
        }
        Assert.Equal(open, m.Drawer.isOpen);
        Assert.Equal(shown, m.Panel.Elevator!.ID);

        var rider = m.level.Wait(m.level.Floor(1), m.level.Floor(5), patient: 0.05f);
        rider.Arrive(m.A);
        Assert.True(m.host.StepUntil(() => BottomMenu.instance!.AngryCount == 1, 60), "the rider never turned angry");
        // Asks for everything together, because the drawer may have to close on B first and then
        // open on A.
        Assert.True(m.host.StepUntil(() => m.Panel.Elevator == m.A && m.Drawer.isOpen && !m.Panel.IsChanging && m.Menu.pivot.X == 1f, 240),
            "the drawer never opened on the rider's car");
        Assert.Same(m.A, m.building.operationPanel.targetElevator);
        // One anger moves the panel but does not end the run, so no results window may be there.
        Assert.True(GameManager.Instance.isOnGame);
        Assert.Empty(m.host.Scene.FindObjectsOfType<EndWarm>());
    }

    [Fact]
    public void An_anger_in_the_car_already_open_changes_nothing_in_the_drawer()
    {
        using var m = new Mall();
        var host = m.host;
        var rider = m.level.Wait(m.level.Floor(1), m.level.Floor(5), patient: 0.05f);
        rider.Arrive(m.A);
        Assert.True(host.StepUntil(() => BottomMenu.instance!.AngryCount == 1, 60));
        // Gives an unwanted closing or reopening time to begin before the drawer is read.
        host.RunSeconds(1f);
        Assert.True(m.Drawer.isOpen);
        Assert.Equal(1f, m.Menu.pivot.X);
        Assert.Same(m.A, m.Panel.Elevator);
        Assert.True(GameManager.Instance.isOnGame);
    }
    [Fact]
    public void A_building_without_a_car_keeps_the_panel_closed_until_a_car_comes_and_then_shows_it()
    {
        using var world = new Vantorel.Tests.Shell.ShellWorld();
        var manager = world.Launch(world.Blank);
        // A saved building whose cars are all gone, as a damaged save could leave it.
        var saved = new BuildingSavaData(world.PlayLevel("office"));
        // Starts from a real saved game and takes out its cars, so the rest of the save stays as
        // the game wrote it.
        saved.elevators.Clear();
        // A saved person may be in a car, and those are gone, so everyone is placed in room 01.
        foreach (var h in saved.humans) h.roomID = "01";
        world.Change(world.Blank);
        // The save and the load flag are set before the building page is opened, so that the page
        // comes up from this save and not as a new game.
        manager.buildingSavaData = saved;
        manager.isLoad = true;
        world.Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 600));
        var building = GameManager.buildingNow!;
        var panel = GameManager.buildingUINow!.carUI!;
        world.host.RunSeconds(1f);
        // Without a car the panel shows none and stays shut, even after a second in play.
        Assert.Null(panel.Elevator);
        Assert.False(panel.dragMenuHandler!.isOpen);

        building.AddElevator(Library.elevatorLibrary.all[0]);
        // Nothing is clicked after the car is added: the panel has to pick it up and open by
        // itself.
        Assert.True(world.host.StepUntil(() => !panel.IsChanging, 240));
        Assert.Same(building.elevators[0], panel.Elevator);
        Assert.True(panel.dragMenuHandler.isOpen);
        Assert.Equal(building.elevators[0].ID, world.host.FindByName("CarId")!.GetComponent<Text>()!.text);
        Assert.Equal(0, world.host.Log.ErrorCount);
    }
    /// <summary>The stop items of the panel's list in the order they are drawn (only those in the list).</summary>
    private static List<ScheduleUI> StopItems(CarUI panel)
    {
        var pool = panel.scheduleCanvas!.schedulePool!;
        var items = new List<ScheduleUI>();
        // Goes by child index, which gives the drawing order, and passes over children that are
        // inactive or already destroyed.
        for (int i = 0; i < pool.ChildCount; i++)
            if (pool.GetChild(i) is { IsDestroyed: false, activeSelf: true } child && child.GetComponent<ScheduleUI>() is { } item) items.Add(item);
        return items;
    }

    private static List<string> Labels(CarUI panel) => StopItems(panel).Select(i => i.floorNumText!.text).ToList();

    /// <summary>
    /// Uses the same two-digit form as the labels, so the car's stops and the drawn list can be
    /// compared directly.
    /// </summary>
    private static List<string> Numbers(Elevator car) => car.scheduleManager.Schedules.Select(s => s.target.floorNum.ToString("D2")).ToList();

    [Fact]
    public void Switching_back_and_forth_shows_each_cars_stops_in_order_and_the_reused_items_act_on_their_new_stops()
    {
        using var m = new Mall();
        m.level.Pause();
        m.level.Stops(m.A, 2, 3, 4);
        m.level.Stops(m.B, 5, 6, 7, 1, 2);
        var pool = m.Panel.scheduleCanvas!.schedulePool!;
        // Car B has five stops and car A three, so going back and forth makes the list grow and
        // shrink, and its items are used again for other stops.
        foreach (var car in new[] { m.B, m.A, m.B, m.A, m.B })
        {
            m.ClickShaft(car);
            m.Settle();
            Assert.Same(car, m.Panel.Elevator);
            Assert.Equal(Numbers(car), Labels(m.Panel));
            // Nothing else lies among the list's items: the spare ones wait outside it.
            Assert.Equal(car.scheduleManager.Schedules.Count, pool.ChildCount);
        }
        // A reused item deletes its own new stop.
        var second = StopItems(m.Panel)[1];
        // The second of B's stops 5, 6, 7, 1, 2 is floor 6, so that is the one that must go, while
        // A's list stays whole.
        m.host.Click(second.gameObject.FindDeep("Delete")!.GetComponent<RectTransform>()!.worldRect.center);
        Assert.Equal(["05", "07", "01", "02"], Numbers(m.B));
        Assert.Equal(Numbers(m.B), Labels(m.Panel));
        Assert.Equal(["02", "03", "04"], Numbers(m.A));
    }

    [Fact]
    public void A_change_of_car_in_the_middle_of_a_stop_drag_ends_the_drag_and_leaves_no_copy()
    {
        using var m = new Mall();
        m.level.Pause();
        m.level.Stops(m.A, 2, 3, 4, 5);
        m.level.Stops(m.B, 6, 7);
        m.host.RunFrames(2);
        var first = StopItems(m.Panel)[0].GetComponent<RectTransform>()!.worldRect.center;
        m.host.MovePointer(first);
        m.host.PressMouse();
        // Moves down in six small steps with a frame after each, as a hand would, so that the
        // press turns into a drag.
        for (int i = 1; i <= 6; i++)
        {
            m.host.MovePointer(first + new Vector2(0, -4 * i));
            m.host.Step();
        }
        // Makes sure that a drag really is under way; otherwise the rest would pass without
        // testing anything.
        Assert.NotNull(Draggable.dragNow);
        // The next car is chosen while the button is still held (the keypad's next-car key does it by the operation panel).
        m.building.operationPanel.ChangeTargetElevator(m.B);
        m.Settle();
        // The button comes up only after the list has changed to B's, so the release must not drop
        // A's stop into it.
        m.host.ReleaseMouse();
        m.host.RunFrames(3);
        Assert.Null(Draggable.dragNow);
        // A destroyed copy may still be found among the children, so just those not yet destroyed
        // count as left over.
        Assert.DoesNotContain(GameManager.Instance.topCanva!.GetComponentsInChildren<DragCopy>(), c => !c.IsDestroyed);
        Assert.Equal(Numbers(m.B), Labels(m.Panel));
        // An item left faint by the drag would show here; one without a CanvasGroup counts as
        // fully opaque.
        Assert.All(StopItems(m.Panel), item => Assert.Equal(1f, item.GetComponent<CanvasGroup>()?.alpha ?? 1f));
        // A's stops keep their order, so the broken-off drag has moved nothing in the model.
        Assert.Equal(["02", "03", "04", "05"], Numbers(m.A));

        // Back on the first car, its list is whole and in order again.
        m.ClickShaft(m.A);
        m.Settle();
        Assert.Equal(Numbers(m.A), Labels(m.Panel));
    }
}

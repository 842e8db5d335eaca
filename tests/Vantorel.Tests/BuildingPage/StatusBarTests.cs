/*
 * Checks the status bar of a running office: deliveries, angers and their pulse, speed buttons,
 * Space and the clock. `Office` starts the game on a blank page, enters the level and offers the
 * helpers that other tests of this page use too. Its passengers are put straight into the running
 * building and delivered by calling `Arrive`, so no elevator has to travel. The bar's state is
 * read through the texts and objects found by name. Pulse and patience run in game time, while
 * `RunSeconds` counts real time, so the chosen speed matters to the waits.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.BuildingPage;

/// <summary>The status bar on the running office building, headless: the counts, the anger pulse, the clock, the speed buttons and Space.</summary>
public class StatusBarTests
{
    /// <summary>The office building in play on the real building page, with helpers to make people wait, arrive and lose patience.</summary>
    internal sealed class Office : IDisposable
    {
        public readonly ShellWorld world;
        public readonly Building building;

        /// <param name="saveText">A save file the game finds at its start, when given.</param>
        public Office(string? saveText = null)
        {
            // The order matters: the world takes the save text before the launch, and the game
            // must be up on a page before a level can be entered from it.
            world = new ShellWorld(saveText);
            world.Launch(world.Blank);
            building = world.PlayLevel("office");
        }

        public HeadlessHost host => world.host;
        /// <summary>
        /// Looked up anew at each use, because every visit to the building page brings its own bar;
        /// a stored reference would go stale after a page change.
        /// </summary>
        public BottomMenu Bar => BottomMenu.instance!;
        public TimeUI Clock => TimeUI.instance!;

        /// <summary>
        /// Fails with the name of the object and the component, where a missing object would
        /// otherwise show up as a bare null reference in some later line.
        /// </summary>
        public T Get<T>(string name) where T : class =>
            host.FindByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

        public string Text(string name) => Get<Text>(name).text;

        /// <summary>
        /// Sends a real pointer click to the middle of the object, so whatever lies on top there
        /// receives it. That is how tests show that a window's backdrop blocks the buttons behind
        /// it.
        /// </summary>
        public void Click(string name) => host.Click(Get<RectTransform>(name).worldRect.center);

        /// <summary>Someone in the running building waiting on floor <paramref name="from"/> (counted from 1) for floor <paramref name="to"/>.</summary>
        public Passenger Wait(int from, int to, float patient = 600f)
        {
            // Takes the building now in play and not the `building` field, which stays at the
            // first one. After a second level has started, new passengers thus belong to the right
            // run.
            var running = GameManager.buildingNow!;
            var human = running.AddHuman(Library.passengerDataLibrary.all[0], null)!;
            // Floors are counted from one in the arguments and from zero in the list: `from` 3 is
            // `floors[2]`. A number outside the building throws.
            var floor = running.floors[from - 1];
            human.curRoom = floor;
            return human.AddPassenger(floor, running.floors[to - 1], patient);
        }

        /// <summary>A passenger on floor <paramref name="floor"/> who loses patience within a few frames.</summary>
        public void Anger(int floor = 2)
        {
            // The wait looks for exactly one more than this count. If another passenger turns
            // angry in the same frame, the count jumps past it and the helper fails. It also needs
            // running game time, since patience stands still during a pause.
            int before = Bar.AngryCount;
            // A trip needs a target other than its start, so passengers go to the first floor,
            // except those on the first floor, who go to the second.
            Wait(floor, floor == 1 ? 2 : 1, patient: 0.05f);
            Assert.True(host.StepUntil(() => Bar.AngryCount == before + 1, 60), "the passenger never turned angry");
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void Deliveries_and_angers_show_in_the_counts_and_each_anger_pulses_the_icon_for_two_game_seconds()
    {
        using var o = new Office();
        Assert.Equal("0", o.Text("ArriveCount"));
        Assert.Equal("0/3", o.Text("AngryCount"));

        // Two trips end at their targets, as a car lets them off.
        var first = o.Wait(1, 3);
        var second = o.Wait(1, 4);
        first.Arrive(first.target);
        Assert.Equal("1", o.Text("ArriveCount"));
        second.Arrive(second.target);
        Assert.Equal("2", o.Text("ArriveCount"));

        o.Anger();
        Assert.Equal("1/3", o.Text("AngryCount"));
        Assert.True(o.Bar.IsPulsing);
        o.host.RunSeconds(0.4f);
        // After 0.4 s the pulse is on its way up. The value is kept for comparison with the glow
        // after the next anger.
        float rising = o.Bar.Glow;
        Assert.InRange(rising, 3f, BottomMenu.PulseGlow);
        // The icon glows through its own copy of the glow material.
        var shared = o.host.Assets.Load<Material>(GlowEffect.MaterialPath);
        var icon = o.Get<Image>("AngryIcon");
        Assert.NotSame(shared, icon.material);
        // The shared asset must stay at zero: a glow written into it would light up whatever else
        // uses that material.
        Assert.Equal(0f, shared.GetFloat(GlowEffect.Property));
        // A changed material proves little if the icon is drawn with another one, so the recorded
        // draw commands are searched for the icon's own copy.
        Assert.Contains(o.host.DrawList.Commands.ToArray(), c => c.kind == DrawKind.Quad && ReferenceEquals(c.material, icon.material));

        // A second anger during the pulse starts a new one from the glow reached.
        o.Anger();
        Assert.Equal("2/3", o.Text("AngryCount"));
        // `Anger` itself steps a few frames, so the glow is not exactly the remembered one; 80
        // percent of it still rules out a restart from zero.
        Assert.True(o.Bar.Glow >= rising * 0.8f, $"the new pulse went on from {rising}, not from nothing ({o.Bar.Glow})");
        o.host.RunSeconds(1.0f);
        Assert.True(o.Bar.IsPulsing);
        // 1.0 + 1.2 = 2.2 s after the second anger is just past the two seconds of its own pulse.
        // The check in between shows that the pulse was still running at 1.0 s.
        o.host.RunSeconds(1.2f);
        Assert.False(o.Bar.IsPulsing);
        Assert.Equal(0f, o.Bar.Glow);
        Assert.True(GameManager.Instance.isOnGame);
    }

    [Fact]
    public void A_second_run_counts_afresh_for_its_own_building()
    {
        using var o = new Office();
        o.Anger();
        o.Wait(1, 2).Arrive(o.building.floors[1]);
        Assert.Equal(("1", "1/3"), (o.Text("ArriveCount"), o.Text("AngryCount")));
        o.world.Change(o.world.Blank);

        var second = o.world.PlayLevel("office");
        Assert.NotSame(o.building, second);
        Assert.Equal(("0", "0/3"), (o.Text("ArriveCount"), o.Text("AngryCount")));
        // `Wait` uses the building now in play, so this trip belongs to the second run. The count
        // of 1 shows that the delivery of the first run was not carried over.
        var trip = o.Wait(1, 3);
        trip.Arrive(trip.target);
        Assert.Equal(1, second.arrivePassengerCount);
        Assert.Equal("1", o.Text("ArriveCount"));
    }

    [Fact]
    public void The_pulse_runs_in_game_time_and_holds_its_glow_while_the_game_is_paused()
    {
        using var o = new Office();
        o.Anger();
        o.host.RunSeconds(0.3f);
        o.Clock.SetTimeScale(0f);
        float held = o.Bar.Glow;
        o.host.RunSeconds(1f);
        Assert.Equal(held, o.Bar.Glow);
        Assert.True(o.Bar.IsPulsing);
        // At double speed one real second is two game seconds. With the 0.3 s before the pause
        // that makes 2.3, more than the pulse's two.
        o.Clock.SetTimeScale(2f);
        o.host.RunSeconds(1f);
        Assert.False(o.Bar.IsPulsing);
        Assert.Equal(0f, o.Bar.Glow);
    }

    [Fact]
    public void The_speed_buttons_set_the_speed_and_move_the_highlight_and_Space_goes_back_to_the_speed_chosen_before_the_pause()
    {
        using var o = new Office();
        var host = o.host;
        // The second child of a speed button is its highlight.
        bool Shown(string button) => o.host.FindByName(button)!.GetChild(1).activeSelf;
        string[] buttons = ["PauseButton", "Speed1Button", "Speed2Button", "Speed3Button"];
        void Highlighted(string button)
        {
            // Checks the other buttons too, so a highlight left on at the previous speed fails as
            // well.
            foreach (var b in buttons) Assert.Equal(b == button, Shown(b));
        }
        Assert.Equal(1f, host.Time.timeScale);
        Highlighted("Speed1Button");

        o.Click("Speed2Button");
        Assert.Equal(2f, host.Time.timeScale);
        Highlighted("Speed2Button");
        host.TapKey(Key.Space);
        Assert.Equal(0f, host.Time.timeScale);
        Highlighted("PauseButton");
        host.TapKey(Key.Space);
        Assert.Equal(2f, host.Time.timeScale);
        Highlighted("Speed2Button");

        // A speed chosen while paused unpauses, and is the one Space comes back to.
        o.Click("PauseButton");
        Assert.Equal(0f, host.Time.timeScale);
        o.Click("Speed3Button");
        Assert.Equal(3f, host.Time.timeScale);
        Highlighted("Speed3Button");
        // The first tap pauses and the second resumes. Coming back to 3 shows that the remembered
        // speed was replaced, as it had been 2 before this pause.
        host.TapKey(Key.Space);
        host.TapKey(Key.Space);
        Assert.Equal(3f, host.Time.timeScale);

        // Paused by the pause button, Space resumes at the speed chosen before it.
        o.Click("PauseButton");
        host.TapKey(Key.Space);
        Assert.Equal(3f, host.Time.timeScale);
        Highlighted("Speed3Button");

        // Losing the focus pauses through the same button, so Space resumes at once.
        host.Screen.ReportFocus(false, false);
        // The loss of focus is acted on in the next frame. Getting the focus back does not resume
        // the game by itself; that takes the Space below.
        host.Step();
        Assert.Equal(0f, host.Time.timeScale);
        Highlighted("PauseButton");
        host.Screen.ReportFocus(true, false);
        host.TapKey(Key.Space);
        Assert.Equal(3f, host.Time.timeScale);
    }

    [Fact]
    public void Space_does_nothing_while_a_window_is_open_and_the_menu_button_opens_the_settings_menu()
    {
        using var o = new Office();
        var host = o.host;
        // With speed 2 chosen first, closing the menu has to restore that speed and not merely the
        // normal one.
        o.Click("Speed2Button");
        o.Click("MenuButton");
        var menu = UIManager.instance!.OpenedMenu;
        Assert.NotNull(menu);
        Assert.Equal(0f, host.Time.timeScale);
        host.TapKey(Key.Space);
        host.TapKey(Key.Space);
        Assert.Equal(0f, host.Time.timeScale);
        host.TapKey(Key.Escape);
        Assert.Null(UIManager.instance!.OpenedMenu);
        Assert.Equal(2f, host.Time.timeScale);
        // Space counts as a control of the game again once the closed menu has had time to fade
        // out.
        host.RunSeconds(PanelUI.FadeSeconds + 0.1f);
        host.TapKey(Key.Space);
        Assert.Equal(0f, host.Time.timeScale);
    }

    /// <summary>
    /// The time is given smallest unit first: 5, 23, 2 means 23:05 with two days completed, which
    /// the label shows as day 3.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, "07", "00", "第 01 天")]
    [InlineData(59, 9, 0, "09", "59", "第 01 天")]
    [InlineData(5, 23, 2, "23", "05", "第 03 天")]
    [InlineData(0, 0, 10, "00", "00", "第 11 天")]
    public void The_clock_shows_hours_and_minutes_in_two_digits_and_the_day_from_one(int minutes, int hours, int days, string hourText, string minuteText, string dayText)
    {
        using var o = new Office();
        var clock = TimeManager.Instance;
        clock.SetTime(minutes, hours, days, 0);
        // No frame is stepped after the time is set, so the texts must change within `SetTime`
        // itself.
        Assert.Equal((hourText, minuteText, dayText), (o.Text("HourText"), o.Text("MinuteText"), o.Text("DayText")));
    }

    [Fact]
    public void Each_tick_of_the_clock_shows_at_once_and_midnight_turns_the_day()
    {
        using var o = new Office();
        var clock = TimeManager.Instance;
        clock.SetTime(57, 23, 0, 0);
        // Four ticks from 23:57 cross midnight in the middle, so both the roll-over to 00:00 and
        // the tick after it are covered.
        string[] expected = ["23:58", "23:59", "00:00", "00:01"];
        foreach (var time in expected)
        {
            // The day's award (setting the clock raises the day too) holds the clock until it is taken.
            GameManager.buildingUINow?.OpenAward?.Return();
            // The length of a tick is left open: the loop steps until the time changes and then
            // compares the texts in that same frame.
            var before = clock.dayTime;
            Assert.True(o.host.StepUntil(() => clock.dayTime != before, 60), "the clock did not tick");
            Assert.Equal(time, o.Text("HourText") + ":" + o.Text("MinuteText"));
        }
        Assert.Equal("第 02 天", o.Text("DayText"));
    }

    [Fact]
    public void A_status_bar_that_is_gone_no_longer_listens_to_the_clock()
    {
        using var o = new Office();
        // The texts are held directly, because they can no longer be looked up by name once the
        // page has gone.
        var hours = o.Get<Text>("HourText");
        var day = o.Get<Text>("DayText");
        var clock = TimeManager.Instance;
        clock.SetTime(0, 9, 4, 0);
        Assert.Equal(("09", "第 05 天"), (hours.text, day.text));

        o.world.Change(o.world.Blank);
        Assert.Null(TimeUI.instance);
        Assert.True(hours.IsDestroyed);
        // Both calls would reach a listener that was left behind, and it would write 17 and day 7
        // into the destroyed texts. Their old contents show that nobody did.
        clock.SetTime(0, 17, 6, 0);
        clock.M_TimeUpdate();
        Assert.Equal(("09", "第 05 天"), (hours.text, day.text));
        Assert.Equal(0, o.host.Log.ErrorCount);
    }
}

/*
 * Plays the office level without a screen and checks the award that opens at midnight, from its
 * pause to the save that holds the upgrade taken. Tests reach an award either by running the clock
 * over midnight or by asking the page for one with a chosen list, then click the cards through the
 * host's pointer. Time scale 0 means the award holds the game, and taking a card must give back
 * the speed found on opening. The tests about continuing a run take the save text out of one world
 * and start a second world from it. Each test builds its own level and disposes of it, because the
 * clock, managers and libraries are reached through static members.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.Upgrades;

/// <summary>The morning award in the office building, headless and by input: opening at midnight, taking a card, its flight, and what never locks or stacks.</summary>
public class AwardTests
{
    private static UpgradeLibrary Kinds => Library.upgraddeLibrary;

    /// <summary>Runs the clock from just before midnight at double speed until the day turns.</summary>
    private static void RunToMidnight(PlayedLevel level)
    {
        // The day is read before the clock is moved, so the wait below ends on the change of day
        // and not on a fixed time.
        var clock = TimeManager.Instance;
        int day = clock.days;
        // Not SetTime: that raises the day event itself.
        clock.dayTime = new DayTime(58, 23);
        // Double speed also serves the tests: 2 differs from the normal 1, so a speed given back
        // after the award can be told from one merely reset.
        level.host.Time.timeScale = 2f;
        // The limit of 600 makes a clock that stands still fail the test with a message instead of
        // looping on.
        Assert.True(level.host.StepUntil(() => clock.days != day, 600), "midnight never came");
    }

    /// <summary>
    /// Read afresh on every call, so it also follows a card in flight. The value serves directly as
    /// the pointer position for a click.
    /// </summary>
    private static Vector2 CentreOf(SceneComponent c) => c.GetComponent<RectTransform>()!.worldRect.center;

    /// <summary>Every car shaft filled, so that a new car has nowhere to go.</summary>
    private static void FillShafts(PlayedLevel level)
    {
        while (level.Page.shaftsNotUsed.Count > 0) level.building.AddElevator(Library.elevatorLibrary.elevator!);
    }

    /// <summary>
    /// The award that is open now. A closed one stays in the scene while its backdrop fades, so
    /// closed and destroyed ones are filtered out first; none left, or two, fails the test.
    /// </summary>
    private static UpgradAwardUI OnlyAward(PlayedLevel level)
    {
        var open = level.host.Scene.FindObjectsOfType<UpgradAwardUI>().Where(a => !a.IsDestroyed && !a.IsClosed).ToList();
        return Assert.Single(open);
    }

    [Fact]
    public void Midnight_opens_the_award_paused_with_its_cards_of_different_upgrades_above_the_page()
    {
        using var level = new PlayedLevel("office");
        RunToMidnight(level);
        var award = OnlyAward(level);
        Assert.Same(award, level.Page.OpenAward);
        // Opening stops the game but keeps the speed it found: the scale goes from 2 to 0, and
        // TimeScaleFound holds the 2 to be given back.
        Assert.Equal(0f, level.host.Time.timeScale);
        Assert.Equal(2f, award.TimeScaleFound);
        Assert.True(level.building.isAwardDue);
        Assert.True(ModalWindow.IsAnyOpen);

        // The number of cards comes from the award's own asset, so the test holds when a designer
        // changes it.
        int count = level.host.Assets.Load<UpgradAwardData>(UpgradAwardData.Path).upgradCount;
        Assert.Equal(count, award.upgradAwards.Count);
        // Dropping duplicates must leave the count unchanged, which shows that no upgrade stands
        // on two cards.
        Assert.Equal(count, award.upgradAwards.Select(c => c.Upgrad).Distinct().Count());
        foreach (var card in award.upgradAwards)
        {
            Assert.Equal(card.Upgrad!.ID, card.nameText!.text);
            Assert.Same(card.Upgrad.icon, card.image!.sprite);
        }
        // The window draws above the page and its backdrop takes the pointer: a click on the backdrop reaches no floor row.
        Assert.True(award.GetComponent<Canvas>()!.sortingOrder > 0);
        var car = level.building.elevators[0];
        // The stops are counted before the click, so a click that got through the backdrop to the
        // floor row would show as a changed schedule.
        int stops = car.scheduleManager.Schedules.Count;
        level.host.Click(PlayedLevel.PointIn(level.Page.floors[2], 0.1f, 0.5f));
        Assert.Equal(stops, car.scheduleManager.Schedules.Count);
        Assert.Same(award, OnlyAward(level));
    }

    [Fact]
    public void A_card_clicked_closes_the_award_the_inventory_holds_it_at_once_and_shows_it_when_the_card_lands()
    {
        using var level = new PlayedLevel("office");
        RunToMidnight(level);
        var award = OnlyAward(level);
        // The new car's card is passed over because it adds a car at once and leaves the
        // inventory's counts alone, so none of the counts below would move for it.
        var card = award.upgradAwards.First(c => c.Upgrad != Kinds.elevator);
        var kind = card.Upgrad!;
        var inventory = level.building.upgradManager;
        var option = level.Page.upgradOptionMenu!.OptionOf(kind.slotType)!;
        // Taken before the click, so the checks compare with whatever the level starts with and
        // not with zero.
        int before = inventory.GetUpgradeTimes(kind);
        int cars = level.building.elevators.Count;
        Assert.Equal(before.ToString(), option.countText!.text);

        level.host.Click(CentreOf(card));
        // Closed at once, the speed given back, the upgrade the player's, the day saved with it.
        Assert.True(award.IsClosed);
        Assert.False(ModalWindow.IsAnyOpen);
        Assert.Equal(2f, level.host.Time.timeScale);
        Assert.Equal(before + 1, inventory.GetUpgradeTimes(kind));
        Assert.False(level.building.isAwardDue);
        Assert.Equal(cars, level.building.elevators.Count);
        // The save is written off the game's thread. Without waiting for it, the load below could
        // read the file before this save is in it.
        RunSaver.FinishWrites();
        var saved = SavaData.LoadGame()!.playerData.buildingSavaData;
        // Adds up the entries saved for this kind, so it doesn't matter how many there are. With
        // no entry the sum is 0, which can't equal before + 1.
        Assert.Equal(before + 1, saved.upgrades.Where(u => u.dataID == kind.name).Sum(u => u.times));
        // The card lives on the top layer now, and the other cards went with the window.
        Assert.Same(GameManager.Instance.topCanva, card.gameObject.Parent);
        // One frame has to pass before the other cards are checked for being destroyed.
        level.host.Step();
        Assert.All(award.upgradAwards.Where(c => c != card), c => Assert.True(c.IsDestroyed));

        var target = level.Page.upgradOptionMenu.GetUIPos(kind)!.worldRect.center;
        float start = Vector2.Distance(CentreOf(card), target);
        // Stops the flight partway: after 0.2 seconds the card must have covered more than half
        // the distance and shrunk below half size, yet not have landed.
        level.host.RunSeconds(0.2f, frameSeconds: 1f / 60f);
        Assert.True(Vector2.Distance(CentreOf(card), target) < start / 2, "the card flies to the inventory's option");
        Assert.True(card.GetComponent<RectTransform>()!.localScale.X < 0.5f, "the card shrinks as it flies");
        // The option still shows the old number although the inventory already holds one more. The
        // display follows the card's landing, while the game's count follows the click.
        Assert.Equal(before.ToString(), option.countText.text);
        Assert.Equal(before, option.CountNow);
        // Brings the flight to about 0.35 seconds, by which time the card must have landed, gone,
        // and raised the number shown.
        level.host.RunSeconds(0.15f);
        Assert.True(card.IsDestroyed);
        Assert.Equal((before + 1).ToString(), option.countText.text);
        Assert.Equal(before + 1, option.CountNow);

        // The backdrop fades for a second, then the window is gone.
        level.host.RunSeconds(1f);
        Assert.True(award.IsDestroyed);
    }

    [Fact]
    public void The_flight_runs_in_real_time_even_when_the_game_is_paused_again_at_once()
    {
        using var level = new PlayedLevel("office");
        var kind = Kinds.speed!;
        // Asks the page for an award with this one kind, so the first card is known and no
        // midnight is needed.
        var award = level.Page.UpgradAward([kind])!;
        var option = level.Page.upgradOptionMenu!.OptionOf(kind.slotType)!;
        level.host.Step();
        level.host.Click(CentreOf(award.upgradAwards[0]));
        // The click has just given the speed back, so this pauses the game again with the card in
        // the air. A flight on game time would stand still here and the option would stay at 0.
        level.host.Time.timeScale = 0f;
        level.host.RunSeconds(0.35f);
        Assert.Equal(1, option.CountNow);
        Assert.Equal(1, level.building.upgradManager.GetUpgradeTimes(kind));
    }

    [Fact]
    public void The_elevator_card_adds_a_car_in_the_first_free_shaft_at_once_and_leaves_the_inventory_alone()
    {
        using var level = new PlayedLevel("office");
        level.host.Time.timeScale = 2f;
        // Read before the click, because the new car takes this shaft out of the unused list.
        var free = level.Page.shaftsNotUsed[0];
        var award = level.Page.UpgradAward([Kinds.elevator!, Kinds.capacity!])!;
        Assert.Equal(0f, level.host.Time.timeScale);
        var inventory = level.building.upgradManager;
        // A copy of the numbers, with an empty slot counted as 0, so that the later comparison
        // isn't made against the live inventory.
        var counts = inventory.slotDic.Values.Select(v => v?.times ?? 0).ToList();
        int cars = level.building.elevators.Count;
        level.host.Step();

        level.host.Click(CentreOf(award.upgradAwards[0]));
        Assert.Equal(cars + 1, level.building.elevators.Count);
        // A new car is added at the end of the list, so the last one is the car the card brought.
        var car = level.building.elevators[^1];
        Assert.Same(free, level.Page.shaftDic[car]);
        Assert.Equal(counts, inventory.slotDic.Values.Select(v => v?.times ?? 0));
        Assert.Equal(2f, level.host.Time.timeScale);
        Assert.True(award.IsClosed);
        level.host.RunSeconds(1.2f);
        Assert.True(award.IsDestroyed);
        Assert.NotNull(car.GetID());
    }

    [Fact]
    public void Taking_the_new_car_saves_the_day_with_the_award_taken_so_Continue_does_not_offer_it_again()
    {
        string killed, quit;
        int cars;
        using (var level = new PlayedLevel("office"))
        {
            // The number expected after the card is taken: one more than the level starts with.
            cars = level.building.elevators.Count + 1;
            var award = level.Page.UpgradAward([Kinds.elevator!, Kinds.capacity!])!;
            // An award asked for directly is marked as due just like one opened by midnight, so
            // this test can check that taking the card clears the mark.
            Assert.True(level.building.isAwardDue);
            level.host.Step();
            level.host.Click(CentreOf(award.upgradAwards[0]));
            Assert.Equal(cars, level.building.elevators.Count);
            // What a game killed once the day's save is written (off the game's thread) would continue from.
            RunSaver.FinishWrites();
            // Read before the run goes on and quits, so it holds what the click alone saved. The
            // second text, read after quitting, must lead to the same state.
            killed = level.host.UserData.ReadAllText(SavaData.FileName)!;
            level.host.RunSeconds(1.2f);
            level.host.Quit();
            quit = level.host.UserData.ReadAllText(SavaData.FileName)!;
        }
        foreach (var text in new[] { killed, quit })
        {
            Assert.NotNull(text);
            using var world = new ShellWorld(text);
            var manager = world.Launch(world.Blank);
            Assert.True(manager.CanContinue);
            // Set before the page changes, so that the building page continues the saved run
            // instead of starting a new one.
            manager.isLoad = true;
            world.Change(Library.uiPageLibrary.buildingPage!);
            Assert.True(world.host.StepUntil(() => manager.isOnGame, 600), "the run never started");
            // A few frames more give a wrongly repeated award the chance to open before the scene
            // is searched.
            world.host.RunFrames(5);
            Assert.Equal(cars, GameManager.buildingNow!.elevators.Count);
            Assert.False(GameManager.buildingNow.isAwardDue);
            Assert.Empty(world.host.Scene.FindObjectsOfType<UpgradAwardUI>());
            Assert.Equal(1f, world.host.Time.timeScale);
        }
    }

    [Fact]
    public void An_award_open_when_the_player_leaves_by_the_menu_goes_with_its_page()
    {
        using var level = new PlayedLevel("office");
        var host = level.host;
        var award = level.Page.UpgradAward([Kinds.speed!, Kinds.capacity!])!;
        host.Step();
        // The menu and its confirmation over the award, as the player sees them on asking to leave.
        var warn = UIManager.instance!.OpenReturnToStartConfirm()!;
        host.RunSeconds(0.5f);
        host.Click(CentreOf(warn.confirmButton!));
        level.world.Settle();
        Assert.IsType<StartCanva>(UIPage.curPage);

        Assert.True(award.IsDestroyed);
        Assert.Empty(host.Scene.FindObjectsOfType<UpgradAwardUI>());
        // A window still counted as open would outlive its page. While an award is open Escape
        // brings up no menu, so the key presses below check this from the player's side as well.
        Assert.False(ModalWindow.IsAnyOpen);
        // The start page is the player's: Escape opens the settings menu, and its Start button takes the pointer.
        host.TapKey(Key.Escape);
        Assert.NotNull(UIManager.instance!.OpenedMenu);
        host.TapKey(Key.Escape);
        host.RunSeconds(0.5f);
        Assert.Null(UIManager.instance.OpenedMenu);
        var start = host.FindByName("Start")!;
        // Takes whatever lies topmost at the button's centre. The button or something inside it,
        // such as a label, is right; a leftover backdrop would be hit instead, and the message
        // names it.
        var hit = UISystem.current.Raycast(start.GetComponent<RectTransform>()!.worldRect.center).gameObject;
        Assert.True(hit == start || (hit?.IsDescendantOf(start) ?? false), $"{hit?.name} lies over the start page");
    }

    [Fact]
    public void Without_a_free_shaft_no_award_offers_a_new_car()
    {
        using var level = new PlayedLevel("office");
        FillShafts(level);
        // Two entries for the new car: both must go.
        var template = level.Page.upgradAwardUI!;
        template.upgradesWhiteList.Add(new WeightedItem<Upgrad>(Kinds.elevator!, 50f));
        // The cards are drawn at random by weight, so one award without a new car would prove
        // little; forty in a row are checked.
        for (int i = 0; i < 40; i++)
        {
            var award = level.Page.UpgradAward()!;
            Assert.Equal(template.upgradCount, award.upgradAwards.Count);
            Assert.DoesNotContain(award.upgradAwards, c => c.Upgrad == Kinds.elevator);
            // Closes this award so that the next round draws with none open.
            award.Return();
        }
        // With a free shaft it is offered by its weight (here, most of the time).
        using var free = new PlayedLevel("office");
        free.Page.upgradAwardUI!.upgradesWhiteList.Add(new WeightedItem<Upgrad>(Kinds.elevator!, 500f));
        var offered = free.Page.UpgradAward()!;
        Assert.Contains(offered.upgradAwards, c => c.Upgrad == Kinds.elevator);
    }

    /// <summary>Short or empty lists: what a daily award then shows (no free shaft in any case).</summary>
    public static TheoryData<string, string[]> ShortLists => new()
    {
        { "speed:1 elevator:1", ["speed"] },
        { "speed:1 speed:2", ["speed"] },
        { "elevator:1 capacity:1 elevator:3", ["capacity"] },
        { "speed:1 capacity:0 acceleration:-1", ["speed"] },
        { "speed:1 capacity:0 capacity:1", ["capacity", "speed"] },
        { "speed:0 elevator:4", [] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(ShortLists))]
    public void An_award_with_fewer_kinds_than_cards_offers_what_it_can_and_with_none_it_does_not_open_and_the_game_goes_on(string list, string[] offered)
    {
        using var level = new PlayedLevel("office");
        FillShafts(level);
        var template = level.Page.upgradAwardUI!;
        // Each entry reads "name:weight". "speed:1 capacity:0 acceleration:-1" becomes three items
        // of which only speed can be offered, since a weight of zero or less rules an entry out.
        // In "speed:1 capacity:0 capacity:1" the second capacity entry still brings that kind in.
        // An empty text gives an empty list, and the invariant culture keeps the decimal point the
        // same on every machine.
        template.upgradesWhiteList = list.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split(':'))
            .Select(p => new WeightedItem<Upgrad>(Kinds.all.First(u => u.name == p[0]), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        level.host.Time.timeScale = 2f;
        int day = TimeManager.Instance.days;

        RunToMidnight(level);
        var open = level.host.Scene.FindObjectsOfType<UpgradAwardUI>().Where(a => !a.IsClosed).ToList();
        // With nothing to offer, midnight must leave no trace of an award: no window, no pause and
        // nothing due, or the game would wait for a choice that can't be made.
        if (offered.Length == 0)
        {
            Assert.Empty(open);
            Assert.Null(level.Page.OpenAward);
            Assert.Equal(2f, level.host.Time.timeScale);
            Assert.False(level.building.isAwardDue);
            Assert.False(ModalWindow.IsAnyOpen);
            // The clock goes on, and the day was saved.
            float at = TimeManager.Instance.dayTime.seconds;
            level.host.RunSeconds(1f);
            Assert.NotEqual(at, TimeManager.Instance.dayTime.seconds);
            RunSaver.FinishWrites();
            Assert.Equal(day + 1, SavaData.LoadGame()!.playerData.buildingSavaData.days);
            return;
        }
        var award = Assert.Single(open);
        // The cards come in random order, so their names are sorted before comparing; the expected
        // names in the table must therefore be in alphabetical order.
        Assert.Equal(offered, award.upgradAwards.Select(c => c.Upgrad!.name).Order());
        // This award's list is its own: the template keeps every entry it had.
        Assert.Equal(list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, template.upgradesWhiteList.Count);
    }

    [Fact]
    public void While_the_award_is_open_the_clock_stands_a_second_midnight_stacks_nothing_and_Space_and_Escape_do_not_lift_it()
    {
        using var level = new PlayedLevel("office");
        RunToMidnight(level);
        var award = OnlyAward(level);
        var clock = TimeManager.Instance;
        // Day, hour and seconds are taken together as values, so any movement of the clock during
        // the three seconds below shows up.
        var at = (clock.days, clock.dayTime.hours, clock.dayTime.seconds);

        level.host.RunSeconds(3f);
        Assert.Equal(at, (clock.days, clock.dayTime.hours, clock.dayTime.seconds));
        // Space normally toggles the pause, as the end of this test shows. Here it must not start
        // the game behind the open window.
        level.host.TapKey(Key.Space);
        Assert.Equal(0f, level.host.Time.timeScale);
        level.host.TapKey(Key.Escape);
        level.host.RunSeconds(0.5f);
        Assert.Same(award, OnlyAward(level));
        Assert.Null(UIManager.instance!.OpenedMenu);
        Assert.Equal(0f, level.host.Time.timeScale);

        // A second day event while it is open (as a second midnight would raise) keeps the one award, still due.
        level.building.DayUpdate();
        Assert.Same(award, OnlyAward(level));
        Assert.True(level.building.isAwardDue);
        Assert.Equal(0f, level.host.Time.timeScale);

        // Taken, the game runs at the speed it had; Space then pauses as usual.
        level.host.Click(CentreOf(award.upgradAwards.First(c => c.Upgrad != Kinds.elevator)));
        Assert.Equal(2f, level.host.Time.timeScale);
        level.host.TapKey(Key.Space);
        Assert.Equal(0f, level.host.Time.timeScale);
    }

    [Fact]
    public void A_run_saved_during_a_flight_continues_with_the_upgrade_in_its_inventory_and_no_award_due()
    {
        string text;
        Upgrad kind;
        int before;
        using (var level = new PlayedLevel("office"))
        {
            RunToMidnight(level);
            var card = OnlyAward(level).upgradAwards.First(c => c.Upgrad != Kinds.elevator);
            kind = card.Upgrad!;
            before = level.building.upgradManager.GetUpgradeTimes(kind);
            level.host.Click(CentreOf(card));
            // Short enough that the card is still in the air, which the next line makes sure of;
            // otherwise the quit would no longer fall within the flight.
            level.host.RunSeconds(0.1f);
            Assert.False(card.IsDestroyed);
            // Quit in mid-flight.
            level.host.Quit();
            text = level.host.UserData.ReadAllText(SavaData.FileName)!;
        }
        using var world = new ShellWorld(text);
        var manager = world.Launch(world.Blank);
        Assert.True(manager.CanContinue);
        manager.isLoad = true;
        world.Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 600), "the run never started");
        // Longer than a flight takes, so an upgrade added a second time by a late landing would
        // show as before + 2.
        world.host.RunSeconds(0.6f);
        var restored = GameManager.buildingNow!;
        // Looked up again by name, so the check uses the object the new world's library holds and
        // not the one kept from the closed level.
        var restoredKind = Library.upgraddeLibrary.GetData(kind.name);
        Assert.Equal(before + 1, restored.upgradManager.GetUpgradeTimes(restoredKind));
        Assert.Equal(before + 1, GameManager.buildingUINow!.upgradOptionMenu!.OptionOf(restoredKind.slotType)!.CountNow);
        Assert.False(restored.isAwardDue);
        Assert.Empty(world.host.Scene.FindObjectsOfType<UpgradAwardUI>());
    }

    [Fact]
    public void A_run_saved_with_its_award_open_offers_it_again_on_Continue()
    {
        string text;
        using (var level = new PlayedLevel("office"))
        {
            RunToMidnight(level);
            // Called only for its check that one award is open at the moment of quitting.
            OnlyAward(level);
            level.host.Quit();
            text = level.host.UserData.ReadAllText(SavaData.FileName)!;
        }
        using var world = new ShellWorld(text);
        var manager = world.Launch(world.Blank);
        manager.isLoad = true;
        world.Change(Library.uiPageLibrary.buildingPage!);
        Assert.True(world.host.StepUntil(() => manager.isOnGame, 600), "the run never started");
        var award = Assert.Single(world.host.Scene.FindObjectsOfType<UpgradAwardUI>());
        Assert.Equal(0f, world.host.Time.timeScale);
        Assert.True(GameManager.buildingNow!.isAwardDue);
        world.host.RunFrames(5);
        world.host.Click(CentreOf(award.upgradAwards.First(c => c.Upgrad != Kinds.elevator)));
        // The first run played at double speed, but the award gives back the speed it found in the
        // continued run, which is 1.
        Assert.Equal(1f, world.host.Time.timeScale);
        Assert.False(GameManager.buildingNow.isAwardDue);
    }
}

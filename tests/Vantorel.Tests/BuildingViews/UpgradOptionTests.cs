/*
 * Checks the upgrade options on floor rows and in the inventory bar against the upgrade managers
 * they follow. Tests change a manager, or click an option, then let real time pass so that the
 * animation can settle before scales, texts and colours are read. RowWorld keeps game time at
 * zero, which makes these tests also show that the options move while the game is paused. Floors
 * are indexed from 0 but rows are asked for by number, so floors[1] belongs to Row(2).
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.BuildingViews;

/// <summary>The upgrade option lists of floor rows and of the inventory: counts, growing, pulsing, the maximum, and taking an upgrade off.</summary>
public class UpgradOptionTests
{
    /// <summary>
    /// Builds a lobby, an office that starts with one decoration, and a plain office, as floors 1,
    /// 2 and 3. The upgrade has to be in the record before the building is made from it, so that
    /// the floor starts with it.
    /// </summary>
    private static RowWorld WithDecoratedOffice() => new(fx =>
    {
        var decorated = fx.FloorKind("decorated");
        decorated.initUpgrades.Add(new UpgradeInstance(fx.decoration, 1));
        return fx.BuildingRecord(new[] { fx.lobby, decorated, fx.office });
    });

    /// <summary>The largest scale the option's body reaches over some real seconds (the game may be paused).</summary>
    private static float PeakScale(RowWorld world, UpgradOptionUI option, float seconds)
    {
        float peak = 0f;
        // The scale is sampled after every frame because a pulse rises and falls again within the
        // period; reading it only at the end would miss the peak.
        for (float t = 0f; t < seconds; t += HeadlessHost.DefaultFrame)
        {
            world.host.Step();
            peak = MathF.Max(peak, option.Body.localScale.X);
        }
        return peak;
    }

    [Fact]
    public void A_row_shows_its_floors_upgrades_and_the_inventory_the_buildings_with_their_counts()
    {
        using var world = WithDecoratedOffice();
        world.building.upgradManager.Upgrades(world.fx.speed);
        world.building.upgradManager.Upgrades(world.fx.speed);
        world.host.RunSeconds(0.6f);

        var row = world.Row(2).Options!;
        var decoration = row.OptionOf(SlotType.decoration)!;
        Assert.Same(world.fx.decoration, decoration.upgrad);
        Assert.Equal("1", decoration.countText!.text);
        Assert.Equal(1f, decoration.Body.localScale.X, 3);
        // A slot type the floor accepts has an option even at count 0, only with its body scaled
        // to nothing, whereas a type it doesn't accept gives null.
        Assert.Equal(0f, row.OptionOf(SlotType.capacity)!.Body.localScale.X);
        // Only the floor's slot types have options; a plain floor shows none.
        Assert.Null(row.OptionOf(SlotType.speed));
        Assert.Equal(0f, world.Row(3).Options!.OptionOf(SlotType.decoration)!.Body.localScale.X);

        var speed = world.inventory.OptionOf(SlotType.speed)!;
        Assert.Equal("2", speed.countText!.text);
        Assert.Equal(1f, speed.Body.localScale.X, 3);
        // GetUIPos gives the option's own rectangle, the place a flying copy heads for.
        Assert.Same(speed.GetComponent<RectTransform>(), world.inventory.GetUIPos(world.fx.speed));
        foreach (var slot in world.building.upgradManager.upgradeWhitelist)
            Assert.NotNull(world.inventory.OptionOf(slot));
        // The inventory keeps an empty slot where nothing is.
        Assert.Equal(0f, world.inventory.OptionOf(SlotType.capacity)!.Body.localScale.X);
        // Only the body shrinks to 0. The option itself keeps scale 1, so the slot still takes its
        // space in the bar and can serve as a landing place.
        Assert.Equal(1f, world.inventory.OptionOf(SlotType.capacity)!.GetComponent<RectTransform>()!.localScale.X);
    }

    [Fact]
    public void A_count_rising_from_1_to_2_pulses_and_from_0_to_1_only_grows_in_even_while_paused()
    {
        using var world = new RowWorld();
        var inventory = world.building.upgradManager;
        var option = world.inventory.OptionOf(SlotType.acceleration)!;
        inventory.Upgrades(world.fx.acceleration);
        // From 0 to 1 the body may reach full size but not overshoot it; a peak above 1.001 would
        // mean that growing in had also pulsed.
        Assert.InRange(PeakScale(world, option, 0.6f), 0.99f, 1.001f);
        Assert.Equal(1f, option.Body.localScale.X, 3);
        inventory.Upgrades(world.fx.acceleration);
        // The pulse tops out at 1.2. The lower bound of 1.15 leaves room for frames that fall just
        // beside the top.
        Assert.InRange(PeakScale(world, option, 0.6f), 1.15f, 1.2001f);
        Assert.Equal(1f, option.Body.localScale.X, 2);
        Assert.Equal("2", option.countText!.text);
        // A fall pulses nothing.
        inventory.RemoveUpgrad(world.fx.acceleration);
        Assert.InRange(PeakScale(world, option, 0.6f), 0.99f, 1.001f);
    }

    [Fact]
    public void An_option_at_0_shrinks_away_keeps_its_kind_and_shows_it_again_later()
    {
        using var world = new RowWorld();
        var floor = world.building.floors[1];
        var option = world.Row(2).Options!.OptionOf(SlotType.capacity)!;
        floor.upgradManager.Upgrades(world.fx.capacity);
        world.host.RunSeconds(0.6f);
        Assert.Equal(1f, option.Body.localScale.X, 3);
        Assert.True(option.Button!.interactable);
        floor.upgradManager.RemoveUpgrad(world.fx.capacity);
        world.host.RunSeconds(0.6f);
        Assert.Equal(0f, option.Body.localScale.X, 3);
        Assert.False(option.Button.interactable);
        // The option remembers its upgrade and icon at count 0, so the picture doesn't vanish
        // while the body is shrinking.
        Assert.Same(world.fx.capacity, option.upgrad);
        Assert.Same(world.fx.capacity.icon, option.icon!.sprite);
        floor.upgradManager.Upgrades(world.fx.capacity);
        world.host.RunSeconds(0.6f);
        Assert.Equal(1f, option.Body.localScale.X, 3);
        Assert.Same(world.fx.capacity, option.upgrad);
    }

    [Fact]
    public void A_floor_option_at_its_upgrades_maximum_shows_its_count_in_the_danger_colour()
    {
        using var world = new RowWorld();
        var floor = world.building.floors[0];
        var option = world.Row(1).Options!.OptionOf(SlotType.capacity)!;
        for (int i = 0; i < world.fx.capacity.maxUpgradeTimes; i++)
        {
            floor.upgradManager.Upgrades(world.fx.capacity);
            world.host.RunSeconds(0.3f);
            // The colour changes only on the last round: with a maximum of 3, i = 2 gives 3 == 3,
            // and the earlier counts keep the normal colour.
            bool atMax = i + 1 == world.fx.capacity.maxUpgradeTimes;
            Near(atMax ? Theme.danger : option.countColor, option.countText!.color);
        }
        // One removal brings the count below the maximum, and the normal colour has to come back.
        floor.upgradManager.RemoveUpgrad(world.fx.capacity);
        world.host.RunSeconds(0.3f);
        Near(option.countColor, option.countText!.color);
    }

    /// <summary>
    /// Compares colours channel by channel, alpha included, with a tolerance of 0.001, and names
    /// both colours when they differ.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-3f && MathF.Abs(expected.g - actual.g) < 1e-3f
            && MathF.Abs(expected.b - actual.b) < 1e-3f && MathF.Abs(expected.a - actual.a) < 1e-3f, $"{actual} is not {expected}");
    }

    [Fact]
    public void Clicking_an_applied_upgrade_moves_it_to_the_inventory_at_once_and_the_inventory_shows_it_when_the_copy_lands()
    {
        using var world = WithDecoratedOffice();
        var floor = world.building.floors[1];
        var car = world.building.elevators[0];
        // Taken before the click, to show later that the row beneath didn't also treat it as a
        // request for a stop.
        int stops = car.scheduleManager.Schedules.Count;
        var option = world.Row(2).Options!.OptionOf(SlotType.decoration)!;
        var target = world.inventory.GetUIPos(world.fx.decoration)!;
        // The decoration needs time to grow to full size before it is clicked.
        world.host.RunSeconds(0.6f);

        // Paused: the flight runs in real time.
        Assert.Equal(0f, world.host.Time.timeScale);
        world.host.Click(option.GetComponent<RectTransform>()!.worldRect.center);
        Assert.Equal(0, floor.upgradManager.GetUpgradeTimes(world.fx.decoration));
        // With the decoration gone the floor's patience factor is back at 1 at once, without
        // waiting for the flight.
        Assert.Equal(1f, floor.GetPatientCoe());
        // The inventory holds it from the click (a run saved or quit now keeps it); its option shows it on landing.
        Assert.Equal(1, world.building.upgradManager.GetUpgradeTimes(world.fx.decoration));
        var shown = world.inventory.OptionOf(SlotType.decoration)!;
        Assert.Equal(0, shown.CountNow);
        // The copy is the top canvas's first child, as nothing else has been put there in this
        // world.
        var copy = GameManager.Instance.topCanva!.GetComponent<RectTransform>()!.GetChild(0)!;
        // The distance is measured before any time passes. After 0.15 seconds less than half of it
        // may be left, and by 0.35 seconds in all the copy must have landed and been destroyed.
        float start = Vector2.Distance(copy.worldRect.center, target.worldRect.center);
        world.host.RunSeconds(0.15f);
        Assert.True(Vector2.Distance(copy.worldRect.center, target.worldRect.center) < start / 2, "the copy flies to the inventory's option");
        Assert.Equal(0, shown.CountNow);
        Assert.Equal("0", shown.countText!.text);
        world.host.RunSeconds(0.2f);
        Assert.Equal(1, world.building.upgradManager.GetUpgradeTimes(world.fx.decoration));
        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, shown.CountNow);
        Assert.Equal("1", shown.countText.text);
        // The click was the option's: the row added no stop.
        Assert.Equal(stops, car.scheduleManager.Schedules.Count);

        // A second click on the empty option does nothing.
        world.host.Click(option.GetComponent<RectTransform>()!.worldRect.center);
        // Waits longer than a flight takes, so a second copy wrongly sent off would have landed
        // before the count is read.
        world.host.RunSeconds(0.5f);
        Assert.Equal(1, world.building.upgradManager.GetUpgradeTimes(world.fx.decoration));
    }

    [Fact]
    public void A_click_anywhere_else_on_a_row_adds_the_floor_as_a_stop_of_the_target_car()
    {
        using var world = new RowWorld();
        var car = world.building.elevators[0];
        world.Wait(3, 1);
        world.Play(0.6f);
        var row = world.Row(3);
        var card = world.Queue(3).CardOf(world.building.floors[2].Passengers[0])!;
        int stops = car.scheduleManager.Schedules.Count;
        // On a passenger's card, on the number, and on the empty part of the row.
        world.host.Click(card.Rect.worldRect.center);
        world.host.Click(row.floorNumText!.rectTransform.worldRect.center);
        // The point lies halfway across the row and at 80% of its height, clear of the card and
        // the number clicked before.
        world.host.Click(RowWorld.PointIn(row.GetComponent<RectTransform>()!, 0.5f, 0.8f));
        // Three clicks on the same floor give three stops, so repeated requests are not merged.
        // Skip(stops) then looks only at the new ones, which relies on stops being added at the
        // end.
        Assert.Equal(stops + 3, car.scheduleManager.Schedules.Count);
        Assert.All(car.scheduleManager.Schedules.Skip(stops), s => Assert.Same(world.building.floors[2], s.target));
    }
}

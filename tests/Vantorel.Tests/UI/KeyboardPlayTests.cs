using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.UI;

/// <summary>The whole game by keys alone: from the start page into a building, stops by the keypad, the speeds, the cars, and the morning's card.</summary>
public class KeyboardPlayTests
{
    private static void Key(ShellWorld w, Key key, bool shift = false)
    {
        if (shift) w.host.PressKey(Engine.Key.LeftShift);
        w.host.TapKey(key);
        if (shift) w.host.Input.SetKey(Engine.Key.LeftShift, false);
        w.host.Step();
    }

    /// <summary>Tabs until the focus is on <paramref name="name"/>, as a player follows the ring; fails when a whole round never reaches it.</summary>
    private static void TabTo(ShellWorld w, string name)
    {
        for (int i = 0; i < 80; i++)
        {
            if (w.host.Keys.Focus.RingVisible && w.host.Keys.Focus.Focused?.name == name) return;
            Key(w, Engine.Key.Tab);
        }
        Assert.Fail($"Tab never reached {name}; the focus is on {w.host.Keys.Focus.Focused?.name}");
    }

    private static int Inventory(Building b) => b.upgradManager.slotDic.Values.Sum(u => u?.times ?? 0);

    [Fact]
    public void A_run_from_the_start_page_to_the_first_award_and_its_card_taken_by_keys_alone()
    {
        using var w = new ShellWorld();
        w.Launch();
        // A returning player (the tutorial has a score), so that the selection opens on the office.
        GameManager.Instance.SetMaxScore(Library.buildingLibrary.GetData("guid"), 1);
        w.host.RunSeconds(1.5f);
        Assert.IsType<StartCanva>(UIPage.curPage);

        TabTo(w, "Start");
        Key(w, Engine.Key.Enter);
        w.Settle();
        w.host.RunSeconds(1.5f);
        Assert.IsType<LevelSelectManager>(UIPage.curPage);

        // Choose takes the centred card.
        TabTo(w, "Choose");
        Key(w, Engine.Key.Enter);
        w.Settle();
        Assert.True(w.host.StepUntil(() => GameManager.Instance.isOnGame, 600), "the run never started");
        w.Settle();
        w.host.RunSeconds(1.5f);
        var building = GameManager.buildingNow!;
        var page = GameManager.buildingUINow!;
        Assert.Equal("office", building.data.name);

        // The next car and back, by E and Q.
        var first = building.operationPanel.targetElevator;
        if (building.elevators.Count > 1)
        {
            Key(w, PlayShortcuts.NextCar);
            Assert.NotSame(first, building.operationPanel.targetElevator);
            Key(w, PlayShortcuts.PreviousCar);
        }
        Assert.Same(first, building.operationPanel.targetElevator);
        // A loop through every floor the keypad reaches, by the digits.
        for (int floor = 1; floor <= Math.Min(7, building.floors.Count); floor++) Key(w, Engine.Key.Digit0 + floor);
        Assert.True(first!.scheduleManager.Schedules.Count >= 2);

        // The drawer by D, closed and opened again.
        var drawer = page.carUI!.dragMenuHandler!;
        bool open = drawer.isOpen;
        Key(w, PlayShortcuts.Drawer);
        w.host.RunSeconds(1f);
        Assert.NotEqual(open, drawer.isOpen);

        // The fastest speed by V, then the pause by Z and back to the fastest.
        Key(w, PlayShortcuts.SpeedKeys[3]);
        Assert.Equal(3f, w.host.Time.timeScale);
        Key(w, PlayShortcuts.SpeedKeys[0]);
        Assert.Equal(0f, w.host.Time.timeScale);
        Key(w, PlayShortcuts.SpeedKeys[3]);

        Assert.True(w.host.StepUntil(() => page.OpenAward != null || building.IsAngryOver(), 200_000), "no award came");
        Assert.False(building.IsAngryOver(), "the run was lost before its first morning");
        var award = page.OpenAward!;
        Assert.Equal(1, TimeManager.Instance.days);
        w.host.RunSeconds(1.5f);
        int inventoryBefore = Inventory(building);
        var card = award.upgradAwards[0].Upgrad!;
        Key(w, Engine.Key.Digit1);
        w.host.RunSeconds(2f);
        Assert.Null(page.OpenAward);
        Assert.True(card == Library.upgraddeLibrary.elevator
            ? building.elevators.Count > 1
            : Inventory(building) == inventoryBefore + 1, $"the first card ({card.name}) was not given");
    }

    private static (ShellWorld w, Building building, BuildingUIManager page) Office()
    {
        var w = new ShellWorld();
        w.Launch(w.Blank);
        var building = w.PlayLevel("office");
        w.host.Time.timeScale = 0f;
        w.host.RunSeconds(1f);
        return (w, building, GameManager.buildingUINow!);
    }

    private static void TabToObject(ShellWorld w, GameObject target)
    {
        for (int i = 0; i < 120; i++)
        {
            if (w.host.Keys.Focus.RingVisible && w.host.Keys.Focus.Focused == target) return;
            Key(w, Engine.Key.Tab);
        }
        Assert.Fail($"Tab never reached {target.name}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_upgrade_is_handed_out_by_keys_among_the_targets_that_take_it_or_put_back_by_Escape(bool apply)
    {
        var (w, building, page) = Office();
        using var _ = w;
        var speed = Library.upgraddeLibrary.speed;
        building.upgradManager.Upgrades(speed);
        w.host.RunSeconds(1f);
        var pick = page.gameObject.GetComponentsInChildren<UpgradKeyPlacement>().Single(p => p.option!.upgrad == speed);
        TabToObject(w, pick.gameObject);
        Key(w, Engine.Key.Enter);
        Assert.True(pick.IsPlacing);

        // Only cars take a faster motor: every target the arrows reach is a car's shaft, never a floor.
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            var target = pick.Target!;
            seen.Add(target);
            Assert.Same(target, w.host.Keys.Focus.Focused);
            Assert.True(target.GetComponent<IUpgradableUI>()!.UpgradManager!.CanUpgrade(speed));
            Assert.Null(target.GetComponentInParent<FloorUI>());
            Key(w, i % 2 == 0 ? Engine.Key.Right : Engine.Key.Left);
        }
        Assert.Equal(Math.Min(2, building.elevators.Count), seen.Count);

        var chosen = pick.Target!;
        var manager = chosen.GetComponent<IUpgradableUI>()!.UpgradManager!;
        int before = manager.slotDic.Values.Sum(u => u?.times ?? 0);
        Key(w, apply ? Engine.Key.Enter : Engine.Key.Escape);
        Assert.False(pick.IsPlacing);
        Assert.Equal(before + (apply ? 1 : 0), manager.slotDic.Values.Sum(u => u?.times ?? 0));
        Assert.Equal(apply ? 0 : 1, Inventory(building));
        // The keys are the focus's again: Tab moves it on.
        Key(w, Engine.Key.Tab);
        Assert.NotSame(chosen, w.host.Keys.Focus.Focused);
    }

    [Fact]
    public void Alt_with_an_arrow_moves_the_focused_stop_within_its_list()
    {
        var (w, building, page) = Office();
        using var _ = w;
        var car = building.operationPanel.targetElevator!;
        foreach (var n in new[] { 2, 3, 4 }) car.scheduleManager.AddSchedule(new Schedule(building.floors[n - 1]));
        w.host.RunSeconds(0.5f);
        string Order() => string.Join(",", car.scheduleManager.Schedules.Select(s => s.target.floorNum));
        Assert.Equal("2,3,4", Order());
        var items = page.gameObject.GetComponentsInChildren<ScheduleUI>();
        var third = items.Single(i => i.schedule!.target.floorNum == 3).gameObject;
        w.host.Keys.Focus.Focus(third.GetComponentInChildren<Button>()?.gameObject ?? third);
        w.host.PressKey(Engine.Key.LeftAlt);
        Key(w, Engine.Key.Up);
        Assert.Equal("3,2,4", Order());
        Key(w, Engine.Key.Up);
        Assert.Equal("3,2,4", Order()); // at the top it stays
        Key(w, Engine.Key.Down);
        Key(w, Engine.Key.Down);
        Assert.Equal("2,4,3", Order());
        w.host.Input.SetKey(Engine.Key.LeftAlt, false);
    }
}

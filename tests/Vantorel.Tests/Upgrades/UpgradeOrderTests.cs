using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Upgrades;

/// <summary>Where an upgrade stands once held: the first one in the first place of its row, the inventory's and a car's.</summary>
public class UpgradeOrderTests
{
    private static float Left(UpgradOptionUI option) => option.GetComponent<RectTransform>()!.worldRect.xMin;

    /// <summary>The options of a row, left to right.</summary>
    private static List<UpgradOptionUI> Row(UpgradOptionUIManager row, IEnumerable<SlotType> slots) =>
        slots.Select(s => row.OptionOf(s)!).OrderBy(Left).ToList();

    [Fact]
    public void The_first_upgrade_taken_from_the_award_flies_to_the_inventorys_first_place_and_the_next_stands_after_it()
    {
        using var level = new PlayedLevel("office");
        var host = level.host;
        var inventory = level.Page.upgradOptionMenu!;
        var slots = level.building.upgradManager.upgradeWhitelist;
        // Upgrades whose slots are not the first of the row.
        var kinds = Library.upgraddeLibrary.all.Where(u => u != Library.upgraddeLibrary.elevator && slots.Contains(u.slotType)).ToList();
        var late = kinds.OrderByDescending(u => slots.IndexOf(u.slotType)).First();
        Assert.True(slots.IndexOf(late.slotType) > 0);
        var firstPlace = Left(Row(inventory, slots)[0]);

        var award = level.Page.UpgradAward([late])!;
        var card = award.upgradAwards[0];
        card.Take();
        // The card flies to the first place, where the option now stands.
        Assert.Equal(firstPlace, Left(inventory.OptionOf(late.slotType)!), 1);
        Assert.True(host.StepUntil(() => card.IsDestroyed, 120), "the card never landed");
        Assert.Equal(1, inventory.OptionOf(late.slotType)!.CountNow);
        Assert.Same(inventory.OptionOf(late.slotType), Row(inventory, slots)[0]);

        // A second kind stands after it, however early its slot; given back, the first leaves its place to it.
        var early = kinds.First(u => u.slotType != late.slotType);
        level.building.upgradManager.Upgrades(early);
        var row = Row(inventory, slots);
        Assert.Same(inventory.OptionOf(late.slotType), row[0]);
        Assert.Same(inventory.OptionOf(early.slotType), row[1]);
        level.building.upgradManager.RemoveUpgrad(late);
        Assert.Same(inventory.OptionOf(early.slotType), Row(inventory, slots)[0]);
    }

    [Fact]
    public void An_upgrade_on_a_car_stands_next_to_the_panels_caption()
    {
        using var level = new PlayedLevel("office");
        var car = level.building.elevators[0];
        var panel = level.Page.carUI!;
        Assert.Same(car, panel.Elevator);
        var row = panel.upgradOptionUIManager!;
        var slots = car.upgradManager.upgradeWhitelist;
        var kind = Library.upgraddeLibrary.all.Where(u => slots.Contains(u.slotType)).OrderByDescending(u => slots.IndexOf(u.slotType)).First();
        Assert.True(slots.IndexOf(kind.slotType) > 0, "the test wants an upgrade whose slot is not the car's first");
        car.upgradManager.Upgrades(kind);
        level.host.RunSeconds(UpgradOptionUI.growTime + 0.1f);
        var option = row.OptionOf(kind.slotType)!;
        var caption = level.host.FindByName("UpgradesCaption")!.GetComponent<RectTransform>()!.worldRect;
        var shown = option.GetComponent<RectTransform>()!.worldRect;
        Assert.Same(option, Row(row, slots)[0]);
        // Right of the caption by the row's gap, not three options further on.
        Assert.InRange(shown.xMin - caption.xMax, 0f, 20f);
    }
}

/*
 * Plays the office level in a headless host and checks that the floor rows agree with the
 * simulation behind them. Each test launches its own ShellWorld and enters the level before it
 * uses Page, which reads the level's page from a static field. The queue test waits for a crowd,
 * gives the car every floor as a stop, then compares cards with passengers between runs of five
 * seconds. The other test clicks an upgrade on a row and follows it into the inventory. Both end
 * by requiring a host log without errors.
 */
using System.Numerics;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.BuildingViews;

/// <summary>The floor rows of the office building in play: queues that follow the people, and an upgrade taken off a floor.</summary>
public class FloorRowsInPlayTests
{
    private static BuildingUIManager Page => GameManager.buildingUINow!;

    /// <summary>Every row shows a card for each passenger of its floor and no other; every card standing still stands at its passenger's place.</summary>
    private static void AssertQueuesFollowTheFloors(Building building)
    {
        foreach (var row in Page.floors)
        {
            var queue = (FloorPassenegrRoomUI)row.roomUI!;
            var floor = row.Floor!;
            Assert.Same(floor, queue.room);
            Assert.Equal(floor.Passengers.Count, queue.CardCount);
            for (int i = 0; i < floor.Passengers.Count; i++)
            {
                var p = floor.Passengers[i];
                var card = queue.CardOf(p);
                Assert.NotNull(card);
                Assert.Same(p, card.passenger);
                Assert.Equal(p.target.GetID(), card.targetText!.text);
                // A walking card is still between places, so its position is compared only once it
                // stands, to one decimal.
                if (!card.IsWalking) Assert.Equal(queue.PlaceOf(i), card.Rect.anchoredPosition.X, 1);
            }
            // A card on its way out is still a child of the queue though its passenger has left
            // the floor, so leaving cards are filtered out before counting.
            var cards = queue.GetComponentsInChildren<PassengerUI>();
            Assert.Equal(floor.Passengers.Count, cards.Count(c => !c.IsLeaving));
        }
    }

    [Fact]
    public void Queues_grow_with_the_morning_and_empty_as_the_car_takes_people_away()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        var building = world.PlayLevel("office");
        var lobby = building.floors[0];
        Assert.True(world.host.StepUntil(() => lobby.Passengers.Count >= 3, 60 * 120), "nobody came to work");
        AssertQueuesFollowTheFloors(building);

        // The car's loop: every floor, by clicking the rows in sight and asking the panel for the others.
        int clicked = 0;
        foreach (var row in Page.floors)
        {
            var rt = row.GetComponent<RectTransform>()!;
            var point = new Vector2(rt.worldRect.center.X, rt.worldRect.yMin + 12);
            // The click is made only if the topmost thing at the point belongs to this row. A
            // covered or scrolled-out row gives another row or null, and its floor goes through
            // the panel instead.
            if (UISystem.For(world.host).Raycast(point).gameObject?.GetComponentInParent<FloorUI>() == row)
            {
                world.host.Click(point);
                clicked++;
            }
            else building.operationPanel.AddSchedule(row.Floor!.floorNum);
        }
        Assert.True(clicked >= 3);
        // Stops are sorted by floor number because the car may hold them in another order.
        // Equality with the whole floor list also proves that no floor is missing or entered
        // twice.
        Assert.Equal(building.floors, building.elevators[0].scheduleManager.Schedules.Select(s => s.target).Order(Comparer<Floor>.Create((a, b) => a.floorNum - b.floorNum)));
        // A copy is needed, since the lobby's own list shrinks as people board.
        var waiting = lobby.Passengers.ToList();
        for (int s = 0; s < 8; s++)
        {
            world.host.RunSeconds(5f);
            AssertQueuesFollowTheFloors(building);
        }
        Assert.True(building.arrivePassengerCount > 0, "nobody was delivered");
        // Those who boarded have no card left on the lobby's row.
        var lobbyQueue = (FloorPassenegrRoomUI)Page.floors[0].roomUI!;
        foreach (var p in waiting.Where(p => p.room != lobby)) Assert.Null(lobbyQueue.CardOf(p));
        Assert.Equal(0, world.host.Log.ErrorCount);
    }

    [Fact]
    public void Clicking_the_food_floors_decoration_returns_it_to_the_inventory_at_once_and_shows_it_there_after_its_flight()
    {
        using var world = new ShellWorld();
        world.Launch(world.Blank);
        var building = world.PlayLevel("office");
        var decoration = Library.upgraddeLibrary.decoratation;
        var row = Page.floors.First(r => r.Floor!.upgradManager.GetUpgradeTimes(decoration) > 0);
        var floor = row.Floor!;
        int before = floor.upgradManager.GetUpgradeTimes(decoration);
        var option = row.Options!.OptionOf(decoration.slotType)!;
        Assert.Equal(1f, option.Body.localScale.X, 2);

        world.host.Click(option.GetComponent<RectTransform>()!.worldRect.center);
        Assert.Equal(before - 1, floor.upgradManager.GetUpgradeTimes(decoration));
        Assert.Equal(1, building.upgradManager.GetUpgradeTimes(decoration));
        var inventoryOption = Page.upgradOptionMenu!.OptionOf(decoration.slotType)!;
        // The building's count is already 1 here, while the option still shows 0 because the copy
        // is in flight.
        Assert.Equal(0, inventoryOption.CountNow);
        world.host.RunSeconds(0.4f);
        Assert.Equal(1, building.upgradManager.GetUpgradeTimes(decoration));
        Assert.Equal(1, inventoryOption.CountNow);
        Assert.Same(inventoryOption.GetComponent<RectTransform>(), Page.upgradOptionMenu.GetUIPos(decoration));
        Assert.Equal("1", inventoryOption.countText!.text);
        world.host.RunSeconds(0.5f);
        Assert.Equal(1f, inventoryOption.Body.localScale.X, 2);
        Assert.Equal(0, world.host.Log.ErrorCount);
    }
}

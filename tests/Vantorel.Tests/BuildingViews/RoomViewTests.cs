using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.BuildingViews;

/// <summary>The plain room view (the car panel's): switching rooms rebuilds the cards at once and follows only the room shown.</summary>
public class RoomViewTests
{
    [Fact]
    public void Switching_rooms_removes_the_old_cards_at_once_builds_the_new_ones_and_stops_following_the_old_room()
    {
        using var world = new RowWorld();
        var pool = RectTransform.Create("CarPassengers", world.Row(1).GetComponent<RectTransform>()!);
        var view = pool.gameObject.AddComponent<PassengerRoomUI>();
        view.passengerPool = pool;
        view.passengerPre = world.host.Assets.Load<GameObject>(GameTemplates.PassengerCard);
        var (first, second) = (world.building.floors[1], world.building.floors[2]);
        var a = world.Wait(2, 1);
        var b = world.Wait(2, 3);
        view.SetRoom(first);
        var old = new[] { view.CardOf(a)!, view.CardOf(b)! };
        Assert.Equal(2, pool.childCount);

        var c = world.Wait(3, 1);
        view.SetRoom(second);
        Assert.All(old, card => Assert.True(card.IsDestroyed));
        Assert.Null(view.CardOf(a));
        Assert.Same(c, view.CardOf(c)!.passenger);
        Assert.Equal(1f, view.CardOf(c)!.Rect.localScale.X);

        // The old room's comings and goings no longer reach the view; the new room's do.
        world.Wait(2, 4);
        var d = world.Wait(3, 4);
        Assert.Equal(2, view.CardCount);
        c.Arrive(world.building.elevators[0]);
        Assert.Null(view.CardOf(c));
        Assert.NotNull(view.CardOf(d));
        view.ResetRoom();
        Assert.Equal(0, view.CardCount);
        world.Wait(3, 1);
        Assert.Equal(0, view.CardCount);
    }
}

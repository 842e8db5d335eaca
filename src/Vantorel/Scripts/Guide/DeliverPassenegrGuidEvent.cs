using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>
/// A step that waits until one passenger has reached its target floor. Its hint is made of click
/// steps on the floor rows: first the floor it waits on, when the first car has no stop there, then
/// its target floor, when the first car has no stop there either.
/// </summary>
public sealed class DeliverPassenegrGuidEvent : GuidEvent
{
    public const float SecondHintDelay = 2f;

    public Passenger passenger;

    public DeliverPassenegrGuidEvent(float maxTime, Action? overCall, Passenger passenger)
    {
        this.passenger = passenger;
        StartListen(maxTime, overCall);
    }

    public override bool IsDidEvent() => passenger.room == passenger.target;

    public override void Guid()
    {
        if (passenger.room is Floor waitsOn && !FirstCarStopsAt(waitsOn))
        {
            if (FloorButton(waitsOn) is { } here) _ = new ClickButtonGuidEvent(0f, SecondDeliver, here, false);
            return;
        }
        if (FirstCarStopsAt(passenger.target)) return;
        if (FloorButton(passenger.target) is { } there) _ = new ClickButtonGuidEvent(0f, null, there, false);
    }

    public void SecondDeliver()
    {
        if (FirstCarStopsAt(passenger.target)) return;
        if (FloorButton(passenger.target) is { } there) _ = new ClickButtonGuidEvent(SecondHintDelay, null, there, false);
    }

    private static bool FirstCarStopsAt(Floor floor)
    {
        var building = GameManager.buildingNow;
        return building != null && building.elevators.Count > 0 && building.elevators[0].scheduleManager.HasStopAt(floor);
    }

    /// <summary>The first button of the floor's row on the building page.</summary>
    public static Button? FloorButton(Floor floor)
    {
        var page = GameManager.buildingUINow;
        if (page == null || page.IsDestroyed) return null;
        int index = floor.floorNum - 1;
        if (index < 0 || index >= page.floors.Count) return null;
        return page.floors[index].GetComponentInChildren<Button>();
    }
}

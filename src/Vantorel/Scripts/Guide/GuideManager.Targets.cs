using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel;

// Where the steps' targets are on the page, and what the lesson asks of the model before it points at them.
public sealed partial class GuideManager
{
    private Button? ModeButton()
    {
        var canvas = page?.carUI?.scheduleCanvas ?? page?.GetComponentInChildren<ScheduleCanvas>(includeInactive: true);
        var icon = canvas?.loopState;
        return icon != null && !icon.IsDestroyed ? icon.GetComponentInParent<Button>() : null;
    }

    private ShaftUI? Shaft(int car)
    {
        if (page == null || building == null || car >= building.elevators.Count) return null;
        return page.shaftDic.TryGetValue(building.elevators[car], out var shaft) && !shaft.IsDestroyed ? shaft : null;
    }

    private Button? ShaftButton(int car) => Shaft(car)?.GetComponentInChildren<Button>();

    /// <summary>The delete key of the last stop in the list the panel shows.</summary>
    private Button? LastStopButton()
    {
        var canvas = page?.carUI?.scheduleCanvas ?? page?.GetComponentInChildren<ScheduleCanvas>(includeInactive: true);
        var stops = canvas?.Shown?.Schedules;
        if (canvas == null || stops == null || stops.Count == 0) return null;
        return canvas.scheduleDic.TryGetValue(stops[^1], out var item) && !item.IsDestroyed ? item.GetComponentInChildren<Button>() : null;
    }

    private Button? TrackButtonOf(int floorNum)
    {
        var pool = page?.floorTrackButtonsCanva;
        if (pool == null) return null;
        foreach (var track in pool.GetComponentsInChildren<TrackButton>())
            if (track.room is Floor floor && floor.floorNum == floorNum) return track.GetComponentInChildren<Button>();
        return null;
    }

    /// <summary>Whether a stop of the first car's list targets <paramref name="room"/>.</summary>
    private bool HasStop(PassengerRoom room) =>
        building != null && building.elevators.Count > 0 && room is Floor floor && building.elevators[0].scheduleManager.HasStopAt(floor);

    private static int Held(UpgradManager manager, Upgrad kind) =>
        manager.slotDic.TryGetValue(kind.slotType, out var held) && held != null && held.upgrade == kind ? held.times : 0;
}

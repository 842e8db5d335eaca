using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.BuildingPage;

/// <summary>
/// A shipped level in play on the building page, headless, with helpers to point at its views and to
/// put passengers where a test wants them.
/// </summary>
internal sealed class PlayedLevel : IDisposable
{
    public readonly ShellWorld world;
    public readonly Building building;

    /// <param name="shafts">Shafts for the level in place of its record's (for this host's copy of the record only).</param>
    public PlayedLevel(string level, int width = 1280, int height = 720, int? shafts = null)
    {
        world = new ShellWorld(width: width, height: height);
        world.Launch(world.Blank);
        if (shafts is { } count) Library.buildingLibrary.GetData(level).shaftCount = count;
        building = world.PlayLevel(level);
    }

    public HeadlessHost host => world.host;

    public BuildingUIManager Page => GameManager.buildingUINow!;

    public void Dispose() => world.Dispose();

    /// <summary>Freezes game time: nobody arrives, waits longer or rides; real-time feedback goes on.</summary>
    public void Pause() => host.Time.timeScale = 0f;

    public Floor Floor(int number) => building.floors[number - 1];

    public ShaftUI ShaftOf(Elevator car) => Page.shaftDic[car];

    public ElevatorUI CarView(Elevator car) => ShaftOf(car).elevatorUI!;

    public TrackButton ButtonOf(PassengerRoom room)
    {
        foreach (var group in new[] { Page.floorTrackButtonsCanva!, Page.elevatorTrackButtonsCanva! })
            foreach (var b in group.GetComponentsInChildren<TrackButton>())
                if (b.room == room) return b;
        throw new InvalidOperationException($"no track button for room {room.GetID()}");
    }

    public static Vector2 PointIn(SceneComponent c, float fx = 0.5f, float fy = 0.5f)
    {
        var r = c.GetComponent<RectTransform>()!.worldRect;
        return new Vector2(r.xMin + r.width * fx, r.yMin + r.height * fy);
    }

    /// <summary>Someone waiting on <paramref name="on"/> for <paramref name="to"/> with the patience left that the test asks for.</summary>
    public Passenger Wait(Floor on, Floor to, float patient = 60f, float waited = 0f)
    {
        var human = building.AddHuman(Library.passengerDataLibrary.all[0], null)!;
        human.curRoom = on;
        return human.AddPassenger(on, to, patient, waited);
    }

    public void Stops(Elevator car, params int[] floors)
    {
        foreach (var f in floors) car.scheduleManager.AddSchedule(new Schedule(Floor(f)));
    }

    public IReadOnlyList<int> StopNumbers(Elevator car) => car.scheduleManager.Schedules.Select(s => s.target.floorNum).ToList();
}

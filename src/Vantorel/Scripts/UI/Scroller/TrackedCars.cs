using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Hears the tracking switch of every car of a building, the cars added later too, for a view that
/// follows a tracked car. Its handler gets the car and the car's view on the page.
/// </summary>
public sealed class TrackedCars
{
    private readonly Action<Elevator, bool> handler;
    private readonly Dictionary<Elevator, Action<bool>> heard = new();
    private Building? building;

    public TrackedCars(Action<Elevator, bool> handler) => this.handler = handler;

    /// <summary>Starts hearing the cars of <paramref name="building"/> (and stops hearing any before).</summary>
    public void Follow(Building building)
    {
        if (this.building == building) return;
        Release();
        this.building = building;
        foreach (var car in building.elevators) Hear(car);
        building.addElevatorEvent += Hear;
    }

    public void Release()
    {
        if (building != null) building.addElevatorEvent -= Hear;
        foreach (var (car, onSwitch) in heard) car.trackedModeChangeEvent -= onSwitch;
        heard.Clear();
        building = null;
    }

    private void Hear(Elevator car)
    {
        if (heard.ContainsKey(car)) return;
        Action<bool> onSwitch = on => handler(car, on);
        heard[car] = onSwitch;
        car.trackedModeChangeEvent += onSwitch;
    }

    /// <summary>The car's view on the building page, or nothing when it has none there.</summary>
    public static RectTransform? CarView(Elevator elevator)
    {
        var page = GameManager.buildingUINow;
        if (page == null || !page.shaftDic.TryGetValue(elevator, out var shaft)) return null;
        var car = shaft.elevatorUI;
        return car != null && !car.IsDestroyed ? car.GetComponent<RectTransform>() : null;
    }
}

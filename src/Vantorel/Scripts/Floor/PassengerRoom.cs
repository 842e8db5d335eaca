namespace Vantorel.Model;

/// <summary>A place that holds passengers in order of arrival: a floor while they wait, a car while they ride.</summary>
public abstract class PassengerRoom
{
    private readonly List<Passenger> _passengers = new();
    public event Action<Passenger>? addPassengerEventHandler;
    public event Action<Passenger>? removePassengerEventHandler;
    public int weight;

    public IReadOnlyList<Passenger> Passengers => _passengers;

    public abstract int GetCapacity();
    public abstract float GetPatientCoe();

    public abstract string GetID();

    /// <summary>
    /// How fast patience runs out in a room with <paramref name="decorationLevel"/> decoration upgrades
    /// (1 without any): each takes half off, down to a floor of 0.1, the same rule for floors and cars.
    /// </summary>
    public static float PatientCoeAt(int decorationLevel) => MathF.Max(0.1f, 1f - 0.5f * decorationLevel);

    /// <summary>True when the passenger fits; a room may be filled exactly to its capacity.</summary>
    public bool CanAddPassenger(Passenger passenger) => GetCapacity() >= weight + passenger.weight;

    public void AddPassenger(Passenger passenger)
    {
        _passengers.Add(passenger);
        weight += passenger.weight;
        addPassengerEventHandler?.Invoke(passenger);
    }

    public void RemovePassenger(Passenger passenger)
    {
        if (!_passengers.Remove(passenger))
            throw new InvalidOperationException($"The passenger is not in room {GetID()}.");
        weight -= passenger.weight;
        removePassengerEventHandler?.Invoke(passenger);
    }

    public Passenger? GetPassengerByElevator(Elevator elevator)
    {
        for (int i = 0; i < _passengers.Count; i++)
            if (_passengers[i].WantToOnElevator(elevator)) return _passengers[i];
        return null;
    }

    public Passenger? GetPassengerByFloor(Floor floor)
    {
        for (int i = 0; i < _passengers.Count; i++)
            if (_passengers[i].target == floor) return _passengers[i];
        return null;
    }

    /// <summary>The smallest remaining patience of the passengers present; the room must hold one.</summary>
    public float GetLeastPatient()
    {
        float least = float.MaxValue;
        for (int i = 0; i < _passengers.Count; i++)
            least = MathF.Min(least, _passengers[i].LastTime());
        return least;
    }

    /// <summary>The passenger's position in the list, or -1.</summary>
    internal int IndexOf(Passenger passenger) => _passengers.IndexOf(passenger);
}

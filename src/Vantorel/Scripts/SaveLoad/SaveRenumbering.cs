namespace Vantorel.Model;

/// <summary>
/// How a mended building's floors and cars closed up over the dropped ones: each kept floor's old
/// number to its new one, each kept room's old ID to its new one, and the top floor's base (the
/// highest a car can stand).
/// </summary>
internal sealed class SaveRenumbering
{
    private readonly Dictionary<int, int> floors = new();
    private readonly Dictionary<string, string> rooms = new(StringComparer.Ordinal);

    /// <summary>The base of the top kept floor.</summary>
    public float top;

    public void KeepFloor(int oldNumber, int newNumber)
    {
        floors[oldNumber] = newNumber;
        rooms[oldNumber.ToString("D2")] = newNumber.ToString("D2");
    }

    public void KeepCar(string oldLetter, string newLetter) => rooms[oldLetter] = newLetter;

    /// <summary>The new number of a floor that was kept.</summary>
    public bool TryFloor(int oldNumber, out int newNumber) => floors.TryGetValue(oldNumber, out newNumber);

    /// <summary>The new ID of a room (floor or car) that was kept.</summary>
    public bool TryRoom(string oldID, out string newID) => rooms.TryGetValue(oldID, out newID!);
}

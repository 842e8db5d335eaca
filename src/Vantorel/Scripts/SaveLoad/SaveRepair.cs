namespace Vantorel.Model;

/// <summary>
/// Mends a running building read from a save file so that rebuilding it cannot fail, one part after
/// another: the run's counts and queue, the inventory, the floors (renumbered as they close up over
/// dropped ones), the cars, the people, and the clock. Everything that had to change is told in the
/// mends; false when nothing can be rebuilt (its building, or every floor or every car, is gone).
/// </summary>
internal static class SaveRepair
{
    public static bool Building(BuildingSavaData saved, SaveMends mends)
    {
        var building = Library.buildingLibrary.TryGetData(saved.dataID ?? "");
        if (building == null)
        {
            mends.Note($"the running building's kind \"{saved.dataID}\" is gone");
            return false;
        }
        if (!RunRepair.Counts(saved, mends)) return false;
        RunRepair.Queue(saved, building, mends);

        saved.upgrades = ListOf(saved.upgrades, "the building's upgrades", mends);
        saved.elevators = ListOf(saved.elevators, "the cars", mends);
        saved.floors = ListOf(saved.floors, "the floors", mends);
        saved.humans = ListOf(saved.humans, "the people", mends);
        UpgradSaveData.Repair(saved.upgrades, Library.upgraddeLibrary.menuUpgradList, null, "the building", mends);

        var renumbering = FloorRepair.Floors(saved, mends);
        CarRepair.Cars(saved, building, renumbering, mends);
        // Play needs a floor to put people on and a car for the operation panel.
        if (saved.floors.Count == 0 || saved.elevators.Count == 0)
        {
            mends.Note(saved.floors.Count == 0 ? "the running building has no floor left" : "the running building has no car left");
            return false;
        }
        PersonRepair.People(saved, renumbering, mends);
        RunRepair.Clock(saved, mends);
        RecorderRepair.History(saved, mends);
        return true;
    }

    /// <summary>A list read as null (the game always writes a list) is an empty one.</summary>
    public static List<T> ListOf<T>(List<T>? list, string what, SaveMends mends)
    {
        if (list != null) return list;
        mends.Note($"{what} are null, not a list");
        return new List<T>();
    }

    /// <summary>A car's letter by its place in the building, from "A".</summary>
    public static string Letter(int index) => ((char)('A' + index)).ToString();
}

namespace Vantorel.Model;

/// <summary>
/// The cars of a saved building: those of kinds that are gone, and those beyond the building's
/// shafts, are dropped; the others keep their letters in order and stand, stop and ride within
/// what is left of the building.
/// </summary>
internal static class CarRepair
{
    public static void Cars(BuildingSavaData saved, BuildingData building, SaveRenumbering renumbering, SaveMends mends)
    {
        var kept = new List<ElevatorSavaData>();
        for (int i = 0; i < saved.elevators.Count; i++)
        {
            var e = saved.elevators[i];
            var kind = e == null ? null : Library.elevatorLibrary.TryGetData(e.dataID ?? "");
            if (kind == null)
            {
                mends.Note(e == null ? $"car {SaveRepair.Letter(i)} is empty; it is dropped" : $"car {SaveRepair.Letter(i)}'s kind \"{e.dataID}\" is gone; it is dropped");
                continue;
            }
            // The building page places one car per shaft; the ones beyond have nowhere to run.
            if (kept.Count >= building.shaftCount)
            {
                mends.Note($"car {SaveRepair.Letter(i)} is beyond the building's {building.shaftCount} shafts; it is dropped");
                continue;
            }
            // Cars are lettered in order from "A", and restored in order, so each gets its letter back.
            string letter = SaveRepair.Letter(kept.Count);
            renumbering.KeepCar(SaveRepair.Letter(i), letter);
            Mend(e!, kind, letter, renumbering, mends);
            kept.Add(e!);
        }
        saved.elevators = kept;
    }

    /// <summary>Height inside the shaft, known modes, stops on floors that are kept (renumbered), an index within them, upgrades its slots hold.</summary>
    private static void Mend(ElevatorSavaData e, ElevatorData kind, string letter, SaveRenumbering renumbering, SaveMends mends)
    {
        float top = renumbering.top;
        if (!float.IsFinite(e.height) || e.height < 0f || e.height > top)
        {
            float inside = float.IsFinite(e.height) ? Math.Clamp(e.height, 0f, top) : 0f;
            mends.Note($"car {letter} stood at height {e.height}, outside its shaft; it stands at {inside}");
            e.height = inside;
        }
        if (e.passenegerMode is not (0 or 1))
        {
            mends.Note($"car {letter} has passenger mode {e.passenegerMode}; it takes passengers");
            e.passenegerMode = (int)PassenegerMode.none;
        }
        if (e.scheduleMode is not (0 or 1))
        {
            mends.Note($"car {letter} has stop mode {e.scheduleMode}; it loops");
            e.scheduleMode = (int)ScheduleMode.auto;
        }
        var stops = new List<int>();
        foreach (int n in SaveRepair.ListOf(e.schedules, $"car {letter}'s stops", mends))
        {
            if (renumbering.TryFloor(n, out int now)) stops.Add(now);
            else mends.Note($"car {letter} stops at floor {n}, which the building does not have; the stop is dropped");
        }
        e.schedules = stops;
        if (e.scheduleIndex < 0 || e.scheduleIndex >= Math.Max(1, stops.Count))
        {
            mends.Note($"car {letter}'s stop index {e.scheduleIndex} is outside its {stops.Count} stops; it starts at the first");
            e.scheduleIndex = 0;
        }
        e.upgrades = SaveRepair.ListOf(e.upgrades, $"car {letter}'s upgrades", mends);
        UpgradSaveData.Repair(e.upgrades, Library.upgraddeLibrary.elevatorUpgradeWhiteList, kind.initUpgrades, $"car {letter}", mends);
    }
}

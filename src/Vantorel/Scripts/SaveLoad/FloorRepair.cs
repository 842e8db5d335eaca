namespace Vantorel.Model;

/// <summary>The floors of a saved building: those of kinds that are gone are dropped, and the others close up.</summary>
internal static class FloorRepair
{
    /// <summary>Keeps the floors that can be rebuilt, numbered 1 up, with their upgrades mended; gives how they were renumbered.</summary>
    public static SaveRenumbering Floors(BuildingSavaData saved, SaveMends mends)
    {
        var lib = Library.upgraddeLibrary;
        var renumbering = new SaveRenumbering();
        var kept = new List<FloorSavaData>();
        float height = 0f;
        for (int i = 0; i < saved.floors.Count; i++)
        {
            var f = saved.floors[i];
            var kind = f == null ? null : Library.floorLibrary.TryGetData(f.dataID ?? "");
            if (kind == null)
            {
                mends.Note(f == null ? $"floor {i + 1} is empty; it is dropped" : $"floor {i + 1}'s kind \"{f.dataID}\" is gone; it is dropped");
                continue;
            }
            int number = kept.Count + 1;
            renumbering.KeepFloor(i + 1, number);
            if (f!.floorNum != number)
            {
                mends.Note($"floor {number} was numbered {f.floorNum}");
                f.floorNum = number;
            }
            f.upgrades = SaveRepair.ListOf(f.upgrades, $"floor {number}'s upgrades", mends);
            UpgradSaveData.Repair(f.upgrades, lib.floorUpgradeWhiteList, kind.initUpgrades, $"floor {number}", mends);
            renumbering.top = height;
            height += kind.floorHeight;
            kept.Add(f);
        }
        saved.floors = kept;
        return renumbering;
    }
}

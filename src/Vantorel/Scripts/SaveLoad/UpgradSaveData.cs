namespace Vantorel.Model;

/// <summary>One occupied upgrade slot in the save file: the upgrade's asset name and its count.</summary>
public sealed class UpgradSaveData
{
    public string dataID = "";
    public int times;

    public UpgradSaveData() { }

    public UpgradSaveData(UpgradeInstance instance)
    {
        dataID = instance.upgrade.name;
        times = instance.times;
    }

    /// <summary>The saved upgrade with its count, or nothing when no upgrade carries that name any more.</summary>
    public UpgradeInstance? GetUpgradeInstance()
    {
        var upgrade = Library.upgraddeLibrary.TryGetData(dataID ?? "");
        if (upgrade == null || times <= 0) return null;
        return new UpgradeInstance(upgrade, times);
    }

    /// <summary>One record per occupied slot of the manager, in white-list order.</summary>
    public static List<UpgradSaveData> Capture(UpgradManager manager)
    {
        var list = new List<UpgradSaveData>();
        foreach (var slot in manager.upgradeWhitelist)
            if (manager.slotDic.TryGetValue(slot, out var held) && held != null)
                list.Add(new UpgradSaveData(held));
        return list;
    }

    /// <summary>
    /// Mends an owner's saved upgrades: drops records of unknown upgrades, of counts of 0 or less, of
    /// slots the owner does not have, and second records for one slot; with <paramref name="initial"/>
    /// (a floor's or car's starting upgrades) a count is capped at the most that slot can hold, its
    /// limit or what the kind starts with. What changed is told in <paramref name="mends"/>.
    /// </summary>
    internal static void Repair(List<UpgradSaveData> saved, List<SlotType> whiteList, List<UpgradeInstance>? initial, string owner, SaveMends mends)
    {
        var used = new HashSet<SlotType>();
        for (int i = 0; i < saved.Count; i++)
        {
            var record = saved[i];
            var upgrade = record == null ? null : Library.upgraddeLibrary.TryGetData(record.dataID ?? "");
            string? wrong =
                record == null ? "an empty upgrade record"
                : upgrade == null ? $"the upgrade \"{record.dataID}\", which is gone"
                : record.times <= 0 ? $"{upgrade.name} {record.times} times"
                : !whiteList.Contains(upgrade.slotType) ? $"{upgrade.name}, which has no slot there"
                : !used.Add(upgrade.slotType) ? $"a second {upgrade.slotType} upgrade"
                : null;
            if (wrong != null)
            {
                mends.Note($"{owner} holds {wrong}; dropped");
                saved.RemoveAt(i--);
                continue;
            }
            if (initial != null)
            {
                int start = 0;
                foreach (var u in initial)
                    if (u?.upgrade != null && u.upgrade.slotType == upgrade!.slotType) start += Math.Max(0, u.times);
                int most = Math.Max(upgrade!.maxUpgradeTimes, start);
                if (record!.times > most)
                {
                    if (most <= 0)
                    {
                        mends.Note($"{owner} holds {upgrade.name} {record.times} times, which its slot cannot hold; dropped");
                        saved.RemoveAt(i--);
                        continue;
                    }
                    mends.Note($"{owner} holds {upgrade.name} {record.times} times; kept at the most its slot holds, {most}");
                    record.times = most;
                }
            }
        }
    }
}

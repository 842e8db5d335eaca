namespace Vantorel;

/// <summary>One owner's upgrade slots: one per slot type of its white list, each holding one kind and a count.</summary>
public sealed class UpgradManager
{
    public List<SlotType> upgradeWhitelist;
    public event Action<Upgrad, int>? changeUpgradEvent;
    public Dictionary<SlotType, UpgradeInstance?> slotDic = new();

    public UpgradManager(List<SlotType> whiteList, List<UpgradeInstance>? upgradeInstance)
    {
        upgradeWhitelist = whiteList;
        foreach (var slot in whiteList) slotDic.Add(slot, null);
        if (upgradeInstance == null) return;
        // Starting upgrades are not held to the kinds' limits.
        foreach (var instance in upgradeInstance)
            for (int i = 0; i < instance.times; i++) Upgrades(instance.upgrade);
    }

    public bool CanUpgrade(Upgrad upgrad)
    {
        if (!slotDic.TryGetValue(upgrad.slotType, out var held)) return false;
        if (held == null) return true;
        if (held.upgrade != upgrad) return false;
        return upgrad.CanUpgrade(held.times);
    }

    public void Upgrades(Upgrad upgrad)
    {
        var held = slotDic[upgrad.slotType];
        if (held != null) held.times++;
        else slotDic[upgrad.slotType] = held = new UpgradeInstance(upgrad, 1);
        changeUpgradEvent?.Invoke(upgrad, held.times);
    }

    public bool TryUpgrade(Upgrad upgrad)
    {
        bool can = CanUpgrade(upgrad);
        if (can) Upgrades(upgrad);
        return can;
    }

    public void RemoveUpgrad(Upgrad upgrad)
    {
        var held = slotDic[upgrad.slotType]!;
        held.times--;
        int now = held.times;
        if (now <= 0)
        {
            slotDic[upgrad.slotType] = null;
            now = 0;
        }
        changeUpgradEvent?.Invoke(upgrad, now);
    }

    /// <summary>The count held in the kind's slot, whichever kind holds it; 0 when empty.</summary>
    public int GetUpgradeTimes(Upgrad upgrad) => slotDic[upgrad.slotType]?.times ?? 0;

    /// <summary>
    /// Takes over an owner's saved upgrades after a restore: the saved counts replace what the owner
    /// started with. Unknown upgrades, slots this owner lacks and second records for a slot are passed over.
    /// Like starting upgrades, restored ones raise no change event (a restored car's repair setting stays none).
    /// </summary>
    public void AddSavaDataUpgrad(List<UpgradSaveData> saved)
    {
        foreach (var slot in upgradeWhitelist) slotDic[slot] = null;
        foreach (var record in saved)
        {
            var instance = record?.GetUpgradeInstance();
            if (instance == null || !slotDic.TryGetValue(instance.upgrade.slotType, out var held) || held != null) continue;
            slotDic[instance.upgrade.slotType] = instance;
        }
    }
}

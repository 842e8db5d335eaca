namespace Vantorel.Model;

/// <summary>One owner's upgrade slots: one per slot type of its white list, each holding one kind and a count.</summary>
public sealed class UpgradManager
{
    public List<SlotType> upgradeWhitelist;
    public event Action<Upgrad, int>? changeUpgradEvent;
    /// <summary>The slots in white-list order. Read it freely; only this manager changes it.</summary>
    public readonly Dictionary<SlotType, UpgradeInstance?> slotDic = new();

    private static readonly int SlotTypeCount = Enum.GetValues<SlotType>().Max(t => (int)t) + 1;

    // The same slots by slot type, for the counts that rules read every frame (a waiting passenger's
    // patience, a car's speed); a slot type outside the white list has no entry.
    private readonly UpgradeInstance?[] bySlot = new UpgradeInstance?[SlotTypeCount];
    private readonly bool[] hasSlot = new bool[SlotTypeCount];

    public UpgradManager(List<SlotType> whiteList, List<UpgradeInstance>? upgradeInstance)
    {
        upgradeWhitelist = whiteList;
        foreach (var slot in whiteList)
        {
            slotDic.Add(slot, null);
            hasSlot[(int)slot] = true;
        }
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
        else SetSlot(upgrad.slotType, held = new UpgradeInstance(upgrad, 1));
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
            SetSlot(upgrad.slotType, null);
            now = 0;
        }
        changeUpgradEvent?.Invoke(upgrad, now);
    }

    /// <summary>The count held in the kind's slot, whichever kind holds it; 0 when empty.</summary>
    public int GetUpgradeTimes(Upgrad upgrad)
    {
        int slot = (int)upgrad.slotType;
        if ((uint)slot >= (uint)hasSlot.Length || !hasSlot[slot])
            throw new KeyNotFoundException($"This owner has no {upgrad.slotType} slot.");
        return bySlot[slot]?.times ?? 0;
    }

    private void SetSlot(SlotType slot, UpgradeInstance? instance)
    {
        slotDic[slot] = instance;
        bySlot[(int)slot] = instance;
    }

    /// <summary>
    /// Takes over an owner's saved upgrades after a restore: the saved counts replace what the owner
    /// started with. Unknown upgrades, slots this owner lacks and second records for a slot are passed over.
    /// Like starting upgrades, restored ones raise no change event (a restored car's repair setting stays none).
    /// </summary>
    public void AddSavaDataUpgrad(List<UpgradSaveData> saved)
    {
        foreach (var slot in upgradeWhitelist) SetSlot(slot, null);
        foreach (var record in saved)
        {
            var instance = record?.GetUpgradeInstance();
            if (instance == null || !slotDic.TryGetValue(instance.upgrade.slotType, out var held) || held != null) continue;
            SetSlot(instance.upgrade.slotType, instance);
        }
    }
}

using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// A list of upgrade options, one per slot type, each with its icon and count, following one upgrade
/// manager. An upgrade on its way here (an award card or a returned upgrade in flight) is the
/// manager's already, and is shown only when it lands.
/// </summary>
public sealed class UpgradOptionUIManager : SceneComponent
{
    private readonly Dictionary<SlotType, UpgradOptionUI> upgradOptionUIs = new();
    /// <summary>Applications the manager holds that are still in flight to their option, by slot type.</summary>
    private readonly Dictionary<SlotType, int> inFlight = new();
    // The slots in the order their options were made, and those holding an upgrade in the order they
    // came to hold it: the held ones stand first, so that the first upgrade lands in the first place
    // (next to the row's caption on a car), and the empty ones after them.
    private readonly List<SlotType> slotOrder = new();
    private readonly List<SlotType> heldOrder = new();
    public GameObject? optionUIPre;
    public RectTransform? optionPool;
    private UpgradManager? upgradManager;

    public UpgradManager? Manager => upgradManager;

    /// <summary>The option of a slot type, or none.</summary>
    public UpgradOptionUI? OptionOf(SlotType slot) => upgradOptionUIs.GetValueOrDefault(slot);

    /// <summary>One option per slot type, in the list's order.</summary>
    public void Init(List<SlotType> slotTypes)
    {
        if (optionUIPre == null || optionPool == null) return;
        foreach (var slot in slotTypes)
        {
            if (upgradOptionUIs.ContainsKey(slot))
            {
                Host.Log.Warning($"The slot type {slot} is listed twice; it has one option.", where: this);
                continue;
            }
            var option = Instantiate(optionUIPre, optionPool.gameObject).GetComponent<UpgradOptionUI>();
            if (option == null) continue;
            option.Init();
            upgradOptionUIs.Add(slot, option);
            slotOrder.Add(slot);
        }
    }

    /// <summary>Shows another manager: each of its slots on its option, and its changes from now on.</summary>
    public void ChangeManager(UpgradManager manager)
    {
        if (upgradManager != null) upgradManager.changeUpgradEvent -= UpgradUpdate;
        upgradManager = manager;
        inFlight.Clear();
        manager.changeUpgradEvent += UpgradUpdate;
        foreach (var (slot, held) in manager.slotDic)
        {
            if (!upgradOptionUIs.TryGetValue(slot, out var option))
            {
                Host.Log.Error($"The upgrades shown have a {slot} slot, and this list has no option for it.", where: this);
                continue;
            }
            if (held != null) option.SetUpgrad(held.upgrade, Shown(slot, held.times), manager);
            else option.SetUpgrad(null, 0, manager);
        }
        // Another owner's upgrades: in the order of its slots.
        heldOrder.Clear();
        Arrange();
    }

    public void UpgradUpdate(Upgrad upgrad, int times)
    {
        if (upgradManager != null && upgradOptionUIs.TryGetValue(upgrad.slotType, out var option)) option.SetUpgrad(upgrad, Shown(upgrad.slotType, times), upgradManager);
        Arrange();
    }

    /// <summary>The slots in the order they stand: those holding an upgrade first, in the order they came to.</summary>
    public IReadOnlyList<SlotType> HeldOrder => heldOrder;

    private bool Holds(SlotType slot) => upgradManager != null && upgradManager.slotDic.TryGetValue(slot, out var held) && held is { times: > 0 };

    // Only on a change of what is held; a new order is laid out at once, so that a card flying to
    // its option (read right after the upgrade is given) flies to where it now stands.
    private void Arrange()
    {
        heldOrder.RemoveAll(s => !Holds(s));
        foreach (var slot in slotOrder)
            if (Holds(slot) && !heldOrder.Contains(slot)) heldOrder.Add(slot);
        int first = int.MaxValue;
        foreach (var option in upgradOptionUIs.Values)
            if (!option.IsDestroyed) first = Math.Min(first, option.gameObject.SiblingIndex);
        if (first == int.MaxValue) return;
        bool moved = false;
        int at = first;
        foreach (var slot in heldOrder) moved |= Place(slot, at++);
        foreach (var slot in slotOrder)
            if (!heldOrder.Contains(slot)) moved |= Place(slot, at++);
        if (moved) Canvas.ForceUpdateCanvases();
    }

    private bool Place(SlotType slot, int index)
    {
        if (!upgradOptionUIs.TryGetValue(slot, out var option) || option.IsDestroyed || option.gameObject.SiblingIndex == index) return false;
        option.gameObject.SiblingIndex = index;
        return true;
    }

    /// <summary>The count to show for a slot: the manager's, less what is still in flight to it.</summary>
    private int Shown(SlotType slot, int times) => Math.Max(0, times - inFlight.GetValueOrDefault(slot));

    /// <summary>The number of applications of the slot type in flight to this list.</summary>
    public int InFlight(SlotType slot) => inFlight.GetValueOrDefault(slot);

    /// <summary>
    /// Called before the manager gains one application of <paramref name="upgrad"/> that flies here:
    /// its option keeps the count it shows until <see cref="Landed"/>.
    /// </summary>
    public void HoldShown(Upgrad upgrad)
    {
        ArgumentNullException.ThrowIfNull(upgrad);
        inFlight[upgrad.slotType] = inFlight.GetValueOrDefault(upgrad.slotType) + 1;
    }

    /// <summary>One application of <paramref name="upgrad"/> has landed: its option shows it now.</summary>
    public void Landed(Upgrad upgrad)
    {
        ArgumentNullException.ThrowIfNull(upgrad);
        int held = inFlight.GetValueOrDefault(upgrad.slotType);
        if (held <= 0) return;
        if (held == 1) inFlight.Remove(upgrad.slotType);
        else inFlight[upgrad.slotType] = held - 1;
        if (upgradManager != null && upgradManager.slotDic.TryGetValue(upgrad.slotType, out var now))
            UpgradUpdate(now?.upgrade ?? upgrad, now?.times ?? 0);
    }

    /// <summary>The option of the upgrade's slot type (where an upgrade flies to), or none.</summary>
    public RectTransform? GetUIPos(Upgrad upgrad) =>
        upgradOptionUIs.TryGetValue(upgrad.slotType, out var option) && !option.IsDestroyed ? option.GetComponent<RectTransform>() : null;

    protected override void OnDestroy()
    {
        if (upgradManager != null) upgradManager.changeUpgradEvent -= UpgradUpdate;
    }
}

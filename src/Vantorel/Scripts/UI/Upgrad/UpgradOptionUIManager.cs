using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>A list of upgrade options, one per slot type, each with its icon and count, following one upgrade manager.</summary>
public sealed class UpgradOptionUIManager : SceneComponent
{
    private readonly Dictionary<SlotType, UpgradOptionUI> upgradOptionUIs = new();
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
        }
    }

    /// <summary>Shows another manager: each of its slots on its option, and its changes from now on.</summary>
    public void ChangeManager(UpgradManager manager)
    {
        if (upgradManager != null) upgradManager.changeUpgradEvent -= UpgradUpdate;
        upgradManager = manager;
        manager.changeUpgradEvent += UpgradUpdate;
        foreach (var (slot, held) in manager.slotDic)
        {
            if (!upgradOptionUIs.TryGetValue(slot, out var option))
            {
                Host.Log.Error($"The upgrades shown have a {slot} slot, and this list has no option for it.", where: this);
                continue;
            }
            if (held != null) option.SetUpgrad(held.upgrade, held.times, manager);
            else option.SetUpgrad(null, 0, manager);
        }
    }

    public void UpgradUpdate(Upgrad upgrad, int times)
    {
        if (upgradManager != null && upgradOptionUIs.TryGetValue(upgrad.slotType, out var option)) option.SetUpgrad(upgrad, times, upgradManager);
    }

    /// <summary>The option of the upgrade's slot type (where an upgrade flies to), or none.</summary>
    public RectTransform? GetUIPos(Upgrad upgrad) =>
        upgradOptionUIs.TryGetValue(upgrad.slotType, out var option) && !option.IsDestroyed ? option.GetComponent<RectTransform>() : null;

    protected override void OnDestroy()
    {
        if (upgradManager != null) upgradManager.changeUpgradEvent -= UpgradUpdate;
    }
}

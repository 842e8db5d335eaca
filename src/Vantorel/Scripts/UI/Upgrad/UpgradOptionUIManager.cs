using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>A list of upgrade options, one per slot type, each with its icon and count, following one upgrade manager.</summary>
public sealed class UpgradOptionUIManager : SceneComponent
{
    private UpgradManager? upgradManager;

    public UpgradManager? Manager => upgradManager;

    public void Init(List<SlotType> slotTypes) { }

    public void ChangeManager(UpgradManager manager) => upgradManager = manager;

    /// <summary>The option of the upgrade's slot type, or none.</summary>
    public RectTransform? GetUIPos(Upgrad upgrad) => null;
}

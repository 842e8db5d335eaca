using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// One card of the morning award: the upgrade's picture and name, and what it changes. Clicked, it closes the award; the
/// new car comes at once, any other upgrade flies into the inventory. The inventory holds it from the
/// click (a run saved or quit during the flight keeps it); its count shows it when the card lands.
/// </summary>
public sealed class UpgradAward : SceneComponent
{
    public Button? button;
    public Image? image;
    public Text? nameText;
    /// <summary>What the upgrade changes, with the numbers before and after.</summary>
    public Text? lineText;
    /// <summary>Where taking the card puts it (into the inventory, or a new car).</summary>
    public Text? effectText;

    /// <summary>Real seconds of the flight into the inventory.</summary>
    public const float flightTime = 0.3f;

    private Upgrad? upgrad;
    private UpgradAwardUI? panel;
    private RectTransform? optionTrans;
    private bool taken;

    public Upgrad? Upgrad => upgrad;

    public void Init(Upgrad upgrad, UpgradAwardUI upgradAwardUI, RectTransform? optionTrans)
    {
        this.upgrad = upgrad;
        panel = upgradAwardUI;
        this.optionTrans = optionTrans;
        if (nameText != null) LocalizedText.BindRecord(nameText, upgrad.nameKey, upgrad.ID);
        if (lineText != null && upgradAwardUI.building is { } building) lineText.text = UpgradAwardTemplate.EffectLine(UpgradEffect.Of(building, upgrad));
        if (effectText != null) effectText.text = upgrad == Library.upgraddeLibrary.elevator ? UpgradAwardTemplate.NewCar : UpgradAwardTemplate.ToInventory;
        if (image != null) image.sprite = upgrad.icon;
        button?.onClick.AddListener(Take);
    }

    /// <summary>The card's click.</summary>
    public void Take()
    {
        if (taken || upgrad == null || panel == null || panel.IsClosed) return;
        taken = true;
        var building = panel.building ?? GameManager.buildingNow;
        if (building == null) return;
        if (upgrad == Library.upgraddeLibrary.elevator)
        {
            if (Library.elevatorLibrary.elevator is { } kind) building.AddElevator(kind);
            building.AwardTaken();
            panel.Return();
            return;
        }

        // The model first: whatever happens to the flight, the upgrade is the player's.
        var kept = upgrad;
        var menu = GameManager.buildingUINow?.upgradOptionMenu;
        menu?.HoldShown(kept);
        building.upgradManager.Upgrades(kept);
        building.AwardTaken();

        var rt = GetComponent<RectTransform>()!;
        var top = GameManager.Instance.topCanva;
        if (top != null && !top.IsDestroyed) rt.SetParent(top);
        panel.Return();
        if (button != null) button.interactable = false;
        if (nameText != null) Destroy(nameText.gameObject);
        if (effectText != null) Destroy(effectText.gameObject);
        if (lineText != null) Destroy(lineText.gameObject);
        rt.TweenScale(0f, flightTime).SetUpdate(true);
        var to = optionTrans != null && !optionTrans.IsDestroyed ? new Vector3(optionTrans.worldRect.center, 0f) : rt.position;
        // Ended either way (landed, or killed with the card), the count shown catches up.
        rt.TweenPosition(to, flightTime).SetUpdate(true).OnKill(() =>
        {
            if (menu != null && !menu.IsDestroyed) menu.Landed(kept);
            if (!IsDestroyed) Destroy(gameObject);
        });
    }
}

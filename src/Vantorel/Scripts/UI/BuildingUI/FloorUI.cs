using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>One floor row of the building page: its number, icon, load, upgrades and waiting queue, and the button that adds it as a stop.</summary>
public sealed class FloorUI : SceneComponent, IUpgradableUI
{
    private Floor? floor;
    public Text? floorNumText;
    public PassengerRoomUI? roomUI;
    public Image? floorIcon;
    public RectTransform? rect;
    /// <summary>The queue's area: it ends short of the shafts, which stand over the row's right part.</summary>
    public RectTransform? queueArea;
    /// <summary>The number, icon, load and upgrades, on the left of the queue.</summary>
    public RectTransform? head;
    /// <summary>Between the queue's head and the first shaft.</summary>
    public float shaftGap = 16f;

    public Floor? Floor => floor;

    public UpgradManager? UpgradManager => floor?.upgradManager;

    public UpgradOptionUIManager? Options { get; private set; }

    public void Init(Floor floor)
    {
        rect = GetComponent<RectTransform>();
        this.floor = floor;
        if (floorNumText != null) floorNumText.text = floor.GetID();
        roomUI = GetComponentInChildren<PassengerRoomUI>();
        Options = GetComponentInChildren<UpgradOptionUIManager>(includeInactive: true);
        FitBand(floor);
        roomUI?.SetRoom(floor);
        if (Options != null)
        {
            Options.Init(floor.upgradManager.upgradeWhitelist);
            Options.ChangeManager(floor.upgradManager);
        }
        if (floorIcon != null) floorIcon.sprite = floor.data.floorIcon;
    }

    /// <summary>Puts the row at its floor's height and place at <paramref name="ratio"/> screen units per unit of height (the view's zoom), keeping its sideways place.</summary>
    public void PlaceAt(float ratio)
    {
        if (floor == null || rect == null) return;
        float h = floor.data.floorHeight * ratio, y = floor.height * ratio;
        if (rect.sizeDelta.Y != h) rect.sizeDelta = new Vector2(rect.sizeDelta.X, h);
        if (rect.anchoredPosition.Y != y) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y);
        FitBand(floor);
    }

    /// <summary>The row is lower than a whole card: its cards show a lower form.</summary>
    public bool IsCompact { get; private set; }

    /// <summary>The form its cards are laid out in.</summary>
    public CardForm Form { get; private set; }

    /// <summary>
    /// The band along the floor where the head and the queue stand: as tall as the row leaves room
    /// for, up to its full height. Text keeps its size whatever the row's height; a low row (a zoomed
    /// out view, a floor of one unit) shows less instead: its cards in their short form, without the
    /// floor's icon and upgrades when there is no room for them. The queue ends short of the shafts.
    /// </summary>
    private void FitBand(Floor floor)
    {
        float rowHeight = rect != null ? rect.rect.height : FloorRowTemplate.bandHeight;
        float bottom = FloorRowTemplate.bandBottom;
        float band = Math.Min(FloorRowTemplate.bandHeight, rowHeight - 2f * bottom);
        bool compact = band < PassengerCardTemplate.size.Y;
        if (compact)
        {
            bottom = FloorRowTemplate.compactBottom;
            band = Math.Max(0f, Math.Min(FloorRowTemplate.bandHeight, rowHeight - 2f * bottom));
        }
        IsCompact = compact;
        Form = !compact ? CardForm.full : band >= PassengerCardTemplate.mediumSize.Y ? CardForm.medium : CardForm.compact;
        if (head != null)
        {
            var size = new Vector2(head.sizeDelta.X, band);
            if (head.sizeDelta != size) head.sizeDelta = size;
            if (head.anchoredPosition.Y != bottom) head.anchoredPosition = new Vector2(head.anchoredPosition.X, bottom);
        }
        Show(floorIcon?.gameObject, band >= FloorRowTemplate.iconSize);
        Show(Options?.gameObject, band >= UpgradOptionTemplate.optionSize.Y);
        showsUpgrades = ShowsUpgrades();
        if (queueArea != null)
        {
            float shafts = MathF.Min(floor.building.data.shaftCount * BuildingViewTemplate.ShaftWidth, BuildingViewTemplate.ShaftsMaxWidth);
            // Without upgrades to show, the queue begins where the head's load ends.
            float width = showsUpgrades ? head?.rect.width ?? 0f : FloorRowTemplate.headWidthBare;
            float left = head != null ? head.anchoredPosition.X + width : queueArea.offsetMin.X;
            var min = new Vector2(left, bottom);
            var max = new Vector2(-(shafts + shaftGap), bottom + band);
            if (queueArea.offsetMin != min) queueArea.offsetMin = min;
            if (queueArea.offsetMax != max) queueArea.offsetMax = max;
        }
        if (roomUI is FloorPassenegrRoomUI queue) queue.SetForm(Form);
    }

    private bool showsUpgrades;

    /// <summary>The head shows upgrades (some applied, or on their way): the queue begins after them.</summary>
    private bool ShowsUpgrades()
    {
        if (floor == null || Options == null || !Options.gameObject.activeSelf) return false;
        foreach (var (slot, held) in floor.upgradManager.slotDic)
            if (held is { times: > 0 } || Options.InFlight(slot) > 0) return true;
        return false;
    }

    protected override void Update()
    {
        if (floor == null) return;
        bool now = ShowsUpgrades();
        if (now == showsUpgrades) return;
        showsUpgrades = now;
        FitBand(floor);
    }

    private static void Show(GameObject? part, bool shown)
    {
        if (part != null && part.activeSelf != shown) part.SetActive(shown);
    }

    /// <summary>The row's button: the floor becomes a stop of the operation panel's target car.</summary>
    public void AddSchedule()
    {
        if (floor != null) GameManager.buildingNow?.operationPanel.AddSchedule(floor.floorNum);
    }
}

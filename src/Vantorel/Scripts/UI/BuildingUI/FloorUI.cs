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
        FitBand(floor);
        roomUI?.SetRoom(floor);
        Options = GetComponentInChildren<UpgradOptionUIManager>();
        if (Options != null)
        {
            Options.Init(floor.upgradManager.upgradeWhitelist);
            Options.ChangeManager(floor.upgradManager);
        }
        if (floorIcon != null) floorIcon.sprite = floor.data.floorIcon;
    }

    /// <summary>
    /// The queue ends short of the shafts; in a row lower than the band, the head and the cards are
    /// drawn smaller, so that a floor of one unit still shows its whole band.
    /// </summary>
    private void FitBand(Floor floor)
    {
        float scale = 1f;
        if (head != null && rect != null)
        {
            float room = rect.rect.height - head.anchoredPosition.Y;
            if (room > 0f && room < head.rect.height) scale = room / head.rect.height;
            head.localScale = new Vector3(scale, scale, 1f);
        }
        if (queueArea != null)
        {
            float shafts = MathF.Min(floor.building.data.shaftCount * BuildingViewTemplate.ShaftWidth, BuildingViewTemplate.ShaftsMaxWidth);
            float left = head != null ? head.anchoredPosition.X + head.rect.width * scale : queueArea.offsetMin.X;
            queueArea.offsetMin = new Vector2(left, queueArea.offsetMin.Y);
            queueArea.offsetMax = new Vector2(-(shafts + shaftGap), queueArea.offsetMax.Y);
        }
        if (roomUI is FloorPassenegrRoomUI queue) queue.cardScale = scale;
    }

    /// <summary>The row's button: the floor becomes a stop of the operation panel's target car.</summary>
    public void AddSchedule()
    {
        if (floor != null) GameManager.buildingNow?.operationPanel.AddSchedule(floor.floorNum);
    }
}

using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>One floor row of the building page: its number, icon, waiting queue, upgrades and the button that adds it as a stop.</summary>
public sealed class FloorUI : SceneComponent, IUpgradableUI
{
    private Floor? floor;
    public Text? floorNumText;
    public PassengerRoomUI? roomUI;
    public Image? floorIcon;
    public RectTransform? rect;

    public Floor? Floor => floor;

    public UpgradManager? UpgradManager => floor?.upgradManager;

    public void Init(Floor floor)
    {
        rect = GetComponent<RectTransform>();
        this.floor = floor;
        if (floorNumText != null) floorNumText.text = floor.floorNum.ToString("D2");
        if (floorIcon != null) floorIcon.sprite = floor.data.floorIcon;
    }

    /// <summary>The row's button: the floor becomes a stop of the operation panel's target car.</summary>
    public void AddSchedule()
    {
        if (floor != null) GameManager.buildingNow?.operationPanel.AddSchedule(floor.floorNum);
    }
}

namespace Vantorel;

/// <summary>The status bar's counters: delivered passengers and anger against its limit.</summary>
public sealed class BottomMenu : SceneComponent
{
    public static BottomMenu? instance;

    private readonly int maxAngry = 3;
    private int angryCount;

    public int AngryCount => angryCount;

    protected override void Awake()
    {
        instance = this;
        if (GameManager.buildingNow is { } building) building.passenegrArriveEvent += AddArrive;
    }

    public void AddAngry()
    {
        angryCount++;
    }

    public bool IsAngryOver() => angryCount >= maxAngry;

    public void AddArrive()
    {
    }
}

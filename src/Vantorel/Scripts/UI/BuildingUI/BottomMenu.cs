namespace Vantorel;

/// <summary>The status bar's counters: delivered passengers and anger against its limit.</summary>
public sealed class BottomMenu : SceneComponent
{
    /// <summary>The angry passengers that end a run, in every building.</summary>
    public const int AngryLimit = 3;

    public static BottomMenu? instance;

    private readonly int maxAngry = AngryLimit;
    private int angryCount;
    private Building? building;

    public int AngryCount => angryCount;

    protected override void Awake()
    {
        instance = this;
        if (GameManager.buildingNow is { } running) Init(running);
    }

    /// <summary>Counts for a building: a continued run counts on from the angers it was saved with.</summary>
    public void Init(Building building)
    {
        if (this.building != null) this.building.passenegrArriveEvent -= AddArrive;
        this.building = building;
        building.passenegrArriveEvent += AddArrive;
        angryCount = building.restoredAngryCount;
    }

    public void AddAngry()
    {
        angryCount++;
    }

    public bool IsAngryOver() => angryCount >= maxAngry;

    public void AddArrive()
    {
    }

    protected override void OnDestroy()
    {
        if (building != null) building.passenegrArriveEvent -= AddArrive;
        if (instance == this) instance = null;
    }
}

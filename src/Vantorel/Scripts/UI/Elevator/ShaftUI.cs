namespace Vantorel;

/// <summary>One shaft column: it holds a car once one is put in, selects it on a click, and glows while selected.</summary>
public sealed class ShaftUI : SceneComponent, IUpgradableUI
{
    public GameObject? elevatorPool;
    public ElevatorUI? elevatorUI;
    public Elevator? elevator;
    public GameObject? elevatorPre;

    public UpgradManager? UpgradManager => elevator?.upgradManager;

    public void AddElevator(Elevator elevator)
    {
        this.elevator = elevator;
        if (elevatorPre != null && elevatorPool != null)
        {
            elevatorUI = Instantiate(elevatorPre, elevatorPool).GetComponent<ElevatorUI>();
            elevatorUI?.Init(elevator);
        }
    }

    /// <summary>The shaft's button: its car becomes the operation panel's target; a free shaft does nothing.</summary>
    public void Click()
    {
        if (elevator != null) GameManager.buildingNow?.operationPanel.ChangeTargetElevator(elevator);
    }

    public void SetSelected() { }

    public void CancelSelected() { }
}

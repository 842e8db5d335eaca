using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The keypad of the building's operation panel: a key per floor that adds a stop to the target
/// car, the target car's letter in its colour, a button that moves the target to the next car, and
/// the digit keys 1 to 7 for the first seven floors. It follows the building as it grows: a floor
/// added in play gets its key at once.
/// </summary>
public sealed class OperationPanelUI : SceneComponent, IKeyHandler, IPaletteListener
{
    /// <summary>The highest floor the digit keys reach.</summary>
    public const int DigitFloors = 7;

    private OperationPanel? operationPanel;
    /// <summary>The target car's letter.</summary>
    public Text? elevatorIDText;
    /// <summary>The chip behind the letter, in the car's colour.</summary>
    public Image? elevatorChip;
    /// <summary>The template of one floor key.</summary>
    public GameObject? operationPre;
    /// <summary>Where the keys go, in floor order.</summary>
    public RectTransform? operationPool;
    /// <summary>The scroll view over the keys of a building with more floors than the keypad shows.</summary>
    public ScrollRect? scroll;
    /// <summary>The keys' grid: <see cref="DigitFloors"/> square keys a row, as wide as the keypad.</summary>
    public GridLayoutGroup? grid;

    /// <summary>
    /// While set, the digit keys add no stop. The tutorial sets it while it holds the page to one
    /// step, so that a stray digit cannot add a stop it did not ask for.
    /// </summary>
    public bool keysLocked;

    private Building? building;
    private readonly List<OperationButton> keys = new();
    private float fittedWidth = -1f;

    public IReadOnlyList<OperationButton> Keys => keys;
    public OperationPanel? Panel => operationPanel;

    public void Init(OperationPanel operationPanel)
    {
        Unsubscribe();
        foreach (var key in keys) Destroy(key.gameObject);
        keys.Clear();
        this.operationPanel = operationPanel;
        building = operationPanel.building;
        AddKeys();
        ChangeElevator(operationPanel.targetElevator);
        operationPanel.elevatorChangeEventHandler += ChangeElevator;
        building.addFloorEvent += AddFloor;
    }

    public void OnPaletteChanged() => ChangeElevator(operationPanel?.targetElevator);

    /// <summary>The target car changed: its letter, on a chip in its colour.</summary>
    public void ChangeElevator(Elevator? elevator)
    {
        string id = elevator?.ID ?? "";
        var color = id.Length > 0 ? Theme.CarColor(id[0]) : Theme.line;
        if (elevatorIDText != null)
        {
            elevatorIDText.text = id.Length > 0 ? id : "-";
            elevatorIDText.color = id.Length > 0 ? Theme.TextOn(color) : Theme.secondary;
        }
        if (elevatorChip != null) elevatorChip.color = color;
    }

    /// <summary>Bound to the next-car button.</summary>
    public void NextEelvator() => operationPanel?.NextEelvator();

    private void AddFloor(Floor floor) => AddKeys();

    // Keys for every floor that has none yet, so a floor added in play is reachable like the rest.
    private void AddKeys()
    {
        if (operationPanel == null || building == null || operationPre == null || operationPool == null) return;
        while (keys.Count < building.floors.Count)
        {
            var key = Instantiate(operationPre, operationPool.gameObject).GetComponent<OperationButton>();
            if (key == null) return;
            key.Init(keys.Count + 1, operationPanel);
            keys.Add(key);
        }
    }

    protected override void Update() => FitKeys();

    // The frame in which a digit last added a stop.
    private long digitFrame = -1;

    /// <summary>
    /// A digit adds its floor as a stop of the target car. Keys come lowest first, so the lowest digit
    /// that went down in a frame wins: one stop per frame at most.
    /// </summary>
    public bool OnKeyDown(Key key)
    {
        int floorNum = key - Key.Digit0;
        if (floorNum < 1 || floorNum > DigitFloors || operationPanel == null || keysLocked) return false;
        if (floorNum > operationPanel.building.floors.Count) return false;
        long frame = Host.Time.frameCount;
        if (digitFrame == frame) return true;
        digitFrame = frame;
        operationPanel.AddSchedule(floorNum);
        return true;
    }

    // A row holds the floors the digits reach, so the first row reads as the digit keys; the keys
    // grow or shrink with the keypad's width (set by the panel around it), never with the floor count.
    private void FitKeys()
    {
        if (grid == null || operationPool == null) return;
        float width = operationPool.rect.width;
        if (width <= 0f || width == fittedWidth) return;
        fittedWidth = width;
        float cell = MathF.Max(1f, (width - (DigitFloors - 1) * grid.spacing.X) / DigitFloors);
        grid.cellSize = new Vector2(cell, cell);
        if (scroll != null) scroll.scrollSensitivity = cell + grid.spacing.Y;
    }

    private void Unsubscribe()
    {
        if (operationPanel != null) operationPanel.elevatorChangeEventHandler -= ChangeElevator;
        if (building != null) building.addFloorEvent -= AddFloor;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        operationPanel = null;
        building = null;
    }
}

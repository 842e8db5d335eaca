using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>One key of the keypad: a click adds a stop at its floor to the target car.</summary>
public sealed class OperationButton : SceneComponent
{
    private int floorNum;
    private OperationPanel? operationPanel;

    /// <summary>The floor this key stands for, from 1; 0 before <see cref="Init"/>.</summary>
    public int FloorNum => floorNum;

    public void Init(int floorNum, OperationPanel operationPanel)
    {
        this.floorNum = floorNum;
        this.operationPanel = operationPanel;
        var label = GetComponentInChildren<Text>();
        if (label != null) label.text = floorNum.ToString("D2");
    }

    /// <summary>Bound to the key's own button in its template.</summary>
    public void Click()
    {
        if (floorNum > 0) operationPanel?.AddSchedule(floorNum);
    }
}

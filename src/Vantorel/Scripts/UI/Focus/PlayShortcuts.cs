using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The building page's keys in play, beside the keypad's digits (floors 1 to 7), Space (pause and
/// back), + and - (zoom) and Escape (the menu): Z, X, C and V the speed buttons (pause, ×1, ×2, ×3),
/// Q and E the previous and the next car, D the drawer of the chosen car, F the whole building, and
/// Alt with the up or down arrow moving the focused stop within its car's list. Letters, so that
/// none of them takes a digit from the keypad.
/// </summary>
public sealed class PlayShortcuts : SceneComponent, IKeyHandler
{
    public BuildingUIManager? page;

    /// <summary>The keys of the speed buttons, from the pause button on.</summary>
    public static readonly Key[] SpeedKeys = [Key.Z, Key.X, Key.C, Key.V];
    public const Key PreviousCar = Key.Q, NextCar = Key.E, Drawer = Key.D, Fit = Key.F;

    public bool OnKeyDown(Key key)
    {
        if (page == null || page.Building is not { } building) return false;
        var input = Host.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (alt && key is Key.Up or Key.Down) return MoveFocusedStop(key == Key.Up ? -1 : 1);
        // Ctrl and Alt with a letter are left to whatever they mean elsewhere.
        if (alt || input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) return false;
        int speed = Array.IndexOf(SpeedKeys, key);
        if (speed >= 0)
        {
            if (!GameManager.Instance.isOnGame) return false;
            foreach (var button in page.gameObject.GetComponentsInChildren<SpeedButton>())
                if (button.speed == (speed == 0 ? 0f : StatusBarTemplate.speeds[speed - 1]) && button.button is { } b)
                {
                    b.Press();
                    return true;
                }
            return false;
        }
        var panel = building.operationPanel;
        switch (key)
        {
            case NextCar or PreviousCar when building.elevators.Count > 0:
                int at = panel.targetElevator == null ? -1 : building.elevators.IndexOf(panel.targetElevator);
                int step = key == NextCar ? 1 : -1;
                int next = at < 0 ? (step > 0 ? 0 : building.elevators.Count - 1) : (at + step + building.elevators.Count) % building.elevators.Count;
                panel.ChangeTargetElevator(building.elevators[next]);
                return true;
            case Drawer when page.carUI is { } car && (car.Elevator ?? panel.targetElevator) is { } chosen:
                // As a click on the chosen car's shaft: the drawer opens or closes on it.
                car.SetElevator(chosen);
                return true;
            case Fit when page.Zoom is { } zoom:
                zoom.FitBuilding();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The stop the focus is on (or on a part of) goes one place up or down its list; the focus stays on it.</summary>
    private bool MoveFocusedStop(int step)
    {
        for (var node = Host.Keys.Focus.Focused; node != null; node = node.Parent)
        {
            if (node.GetComponent<ScheduleUI>() == null) continue;
            if (node.Parent?.GetComponent<DraggableLayoutGroup>() is not { } list) return false;
            // The list may be drawn last-first; up is always towards the top of the screen.
            bool reversed = node.Parent.GetComponent<VerticalLayoutGroup>() is { reverseArrangement: true };
            list.MoveByKey(node, reversed ? -step : step);
            return true;
        }
        return false;
    }
}

using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// What a speed button of the status bar does when clicked: the game runs at its speed, its
/// highlight is the one shown, and it is the button pressed last.
/// </summary>
public sealed class SpeedButton : SceneComponent
{
    public TimeUI? timeUI;
    public Button? button;
    /// <summary>The selection highlight shown while this speed is chosen.</summary>
    public Image? highlight;
    /// <summary>The time scale this button sets (0 for the pause button).</summary>
    public float speed = 1f;

    public void Click()
    {
        if (timeUI == null || button == null || highlight == null) return;
        timeUI.SetTimeScale(speed);
        timeUI.SetSelected(highlight);
        timeUI.SetButton(button);
    }
}

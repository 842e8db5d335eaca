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

    /// <summary>The speeds' names under the pointer, pause first.</summary>
    public static string[] names => [Strings.Get("tip.pause"), Strings.Get("tip.speed1"), Strings.Get("tip.speed2"), Strings.Get("tip.speed3")];
    public static string ChosenLine => "\n" + Strings.Get("tip.speedChosen");
    public static string ChooseLine => "\n" + Strings.Get("tip.speedChoose");

    /// <summary>The button's place in the bar: 0 for the pause, 1 to 3 for the speeds.</summary>
    public int index;
    private string[]? tips;

    /// <summary>Its name, and whether it is the speed the game runs at.</summary>
    public string Tip()
    {
        int i = Math.Clamp(index, 0, names.Length - 1);
        tips ??= [names[i] + ChosenLine, names[i] + ChooseLine];
        return highlight != null && highlight.gameObject.activeSelf ? tips[0] : tips[1];
    }

    public void Click()
    {
        if (timeUI == null || button == null || highlight == null) return;
        timeUI.SetTimeScale(speed);
        timeUI.SetSelected(highlight);
        timeUI.SetButton(button);
    }
}

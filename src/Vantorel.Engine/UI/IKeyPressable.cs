namespace Vantorel.Engine.UI;

/// <summary>
/// A control the keyboard's focus can reach and press though the mouse does something else with it
/// (drags it, say): Enter or Space on it calls <see cref="OnKeyPress"/>.
/// </summary>
public interface IKeyPressable
{
    void OnKeyPress();
}

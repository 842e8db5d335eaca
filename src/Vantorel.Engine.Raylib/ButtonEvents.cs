namespace Vantorel.Engine.Raylib;

/// <summary>
/// A press or release of a mouse button read below the window library, with the pointer's position
/// in the window (pixels, y down from the top) and whether the pointer was over the window then.
/// </summary>
internal readonly record struct ButtonEvent(MouseButton button, bool down, float x, float y, bool overWindow);

/// <summary>
/// Every press and release of the mouse buttons since the last read, in order. The window library
/// keeps only each button's latest state, so a click whose press and release fall between two
/// frames is lost there; these sources see each one.
/// </summary>
internal interface IButtonEvents : IDisposable
{
    /// <summary>What the source reads from ("X11 XInput2 raw events", "window messages").</summary>
    string Name { get; }

    /// <summary>Appends the presses and releases since the last call, oldest first.</summary>
    void Read(List<ButtonEvent> into, int windowWidth, int windowHeight);
}

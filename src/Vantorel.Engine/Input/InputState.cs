using System.Numerics;

namespace Vantorel.Engine;

public enum Key
{
    None,
    Space, Enter, Escape, Tab, Backspace, Delete,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// What the keyboard and mouse did this frame. The backend (or a test) feeds it before the frame;
/// the host clears the per-frame edges after it. Positions are in screen space: window pixels,
/// origin at the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];

    public Vector2 mousePosition { get; private set; }
    /// <summary>Wheel movement this frame; y is the usual vertical wheel, positive away from the player.</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    public bool GetKey(Key key) => keyHeld[(int)key];
    public bool GetKeyDown(Key key) => keyDown[(int)key];
    public bool GetKeyUp(Key key) => keyUp[(int)key];
    public bool GetMouseButton(MouseButton b) => mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => mouseUp[(int)b];
    public bool GetMouseButton(int b) => (uint)b < 3 && mouseHeld[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && mouseDown[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && mouseUp[b];
    public bool AnyShift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public void SetKey(Key key, bool isDown)
    {
        int k = (int)key;
        if ((uint)k >= (uint)KeyCount || key == Key.None) return;
        if (isDown && !keyHeld[k]) keyDown[k] = true;
        if (!isDown && keyHeld[k]) keyUp[k] = true;
        keyHeld[k] = isDown;
    }

    public void SetMouseButton(MouseButton button, bool isDown)
    {
        int b = (int)button;
        if ((uint)b >= 3) return;
        if (isDown && !mouseHeld[b]) mouseDown[b] = true;
        if (!isDown && mouseHeld[b]) mouseUp[b] = true;
        mouseHeld[b] = isDown;
    }

    public void SetPointer(Vector2 position) => mousePosition = position;

    public void AddScroll(Vector2 delta) => mouseScrollDelta += delta;

    /// <summary>Clears what happened only in this frame; held keys stay held.</summary>
    internal void EndFrame()
    {
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        mouseScrollDelta = Vector2.Zero;
    }
}

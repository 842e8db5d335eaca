using System.Numerics;
using System.Runtime.InteropServices;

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
    /// <summary>The main keyboard's minus and equals (plus with shift) keys, and the keypad's.</summary>
    Minus, Equal, KeypadAdd, KeypadSubtract,
}

public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>A mouse button that went down or up, and where the pointer was (screen space).</summary>
public readonly record struct PointerEdge(MouseButton button, bool down, Vector2 position);

/// <summary>A key that went down or up.</summary>
public readonly record struct KeyEdge(Key key, bool down);

/// <summary>
/// What the keyboard and mouse did this frame. The backend (or a test) feeds it before the frame;
/// the host clears the per-frame edges after it. Positions are in screen space: window pixels,
/// origin at the bottom-left corner, y up.
/// </summary>
/// <remarks>
/// Every press and release fed since the last frame is kept, in order, with the pointer's position
/// (<see cref="PointerEdges"/>, <see cref="KeyEdges"/>): a tap whose press and release both fall
/// between two frames is still a press and a release. The held state is the state after the last
/// edge; "down this frame" and "up this frame" hold when at least one such edge came.
/// </remarks>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyUp = new bool[KeyCount];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly List<PointerEdge> pointerEdges = new(16);
    private readonly List<KeyEdge> keyEdges = new(16);

    public Vector2 mousePosition { get; private set; }
    /// <summary>Wheel movement this frame; y is the usual vertical wheel, positive away from the player.</summary>
    public Vector2 mouseScrollDelta { get; private set; }

    /// <summary>The presses and releases of mouse buttons since the last frame, oldest first.</summary>
    public ReadOnlySpan<PointerEdge> PointerEdges => CollectionsMarshal.AsSpan(pointerEdges);

    /// <summary>The presses and releases of keys since the last frame, oldest first.</summary>
    public ReadOnlySpan<KeyEdge> KeyEdges => CollectionsMarshal.AsSpan(keyEdges);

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
    public bool AnyControl => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>Records the key going down or up; nothing when it already is.</summary>
    public void SetKey(Key key, bool isDown)
    {
        int k = (int)key;
        if ((uint)k >= (uint)KeyCount || key == Key.None || keyHeld[k] == isDown) return;
        if (isDown) keyDown[k] = true;
        else keyUp[k] = true;
        keyHeld[k] = isDown;
        keyEdges.Add(new KeyEdge(key, isDown));
    }

    /// <summary>Records the button going down or up at the pointer's current position; nothing when it already is.</summary>
    public void SetMouseButton(MouseButton button, bool isDown) => SetMouseButton(button, isDown, mousePosition);

    /// <summary>Records the button going down or up at <paramref name="position"/>; nothing when it already is.</summary>
    public void SetMouseButton(MouseButton button, bool isDown, Vector2 position)
    {
        int b = (int)button;
        if ((uint)b >= 3 || mouseHeld[b] == isDown) return;
        if (isDown) mouseDown[b] = true;
        else mouseUp[b] = true;
        mouseHeld[b] = isDown;
        pointerEdges.Add(new PointerEdge(button, isDown, position));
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
        pointerEdges.Clear();
        keyEdges.Clear();
        mouseScrollDelta = Vector2.Zero;
    }
}

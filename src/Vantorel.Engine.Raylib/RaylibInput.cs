using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Copies the keyboard and mouse into the engine's input state, flipping y (the window's origin is
/// the top-left). Every press and release since the last frame is fed in order: keys from Raylib's
/// queue of pressed keys; mouse buttons, which Raylib keeps only as a state, from a source below it
/// (X11's raw input events, or the window's messages on Windows) where there is one, and from
/// Raylib's state elsewhere (macOS; a click within one frame is lost there).
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    private static readonly Key[] FromRaylib = BuildReverse();
    private static readonly Raylib_cs.MouseButton[] Buttons = [Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle];

    /// <summary>Frames that the button source and Raylib may disagree before Raylib's state wins (a lost event).</summary>
    private const int DisagreeFrames = 3;

    private readonly List<ButtonEvent> events = new(16);
    private readonly int[] disagree = new int[3];
    private IButtonEvents? buttons;

    public static IReadOnlyList<(Key key, KeyboardKey raylib)> KeyMap => Keys;

    /// <summary>Where mouse presses and releases come from.</summary>
    public string ButtonSource => buttons?.Name ?? "the window library's button state (a click within one frame is lost)";

    /// <summary>
    /// Finds the platform's source of button events; call once the window is open. On X11 it reads
    /// through <paramref name="xDisplay"/>, a connection of its own that it takes over (0 for none).
    /// </summary>
    public void Open(nint xDisplay = 0)
    {
        buttons?.Dispose();
        buttons = null;
        if (OperatingSystem.IsWindows()) buttons = WindowsButtonEvents.TryOpen(GetWindowHandle());
        else if (xDisplay != 0) buttons = X11ButtonEvents.TryOpen(xDisplay);
    }

    private static unsafe nint GetWindowHandle() => (nint)RL.GetWindowHandle();

    public void Poll(InputState input, int screenWidth, int screenHeight)
    {
        PollKeys(input);
        var pointer = ToScreen(RL.GetMousePosition(), screenHeight);
        if (buttons == null)
        {
            input.SetPointer(pointer);
            for (int b = 0; b < 3; b++) input.SetMouseButton((MouseButton)b, RL.IsMouseButtonDown(Buttons[b]));
        }
        else
        {
            PollButtonEvents(input, screenWidth, screenHeight, ref pointer);
            input.SetPointer(pointer);
        }
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);
    }

    private static void PollKeys(InputState input)
    {
        int code;
        while ((code = RL.GetKeyPressed()) != 0)
        {
            var key = (uint)code < (uint)FromRaylib.Length ? FromRaylib[code] : Key.None;
            if (key == Key.None) continue;
            // Raylib queues presses only, so a key still held from the last frame and pressed again was released in between.
            if (input.GetKey(key)) input.SetKey(key, false);
            input.SetKey(key, true);
        }
        foreach (var (key, raylib) in Keys)
        {
            bool down = RL.IsKeyDown(raylib);
            // Releases come from the state; so does a press the full queue had no room for.
            if (down != input.GetKey(key)) input.SetKey(key, down);
        }
    }

    private void PollButtonEvents(InputState input, int width, int height, ref Vector2 pointer)
    {
        events.Clear();
        buttons!.Read(events, width, height);
        Span<bool> changed = stackalloc bool[3];
        foreach (var e in events)
        {
            int b = (int)e.button;
            var at = ToScreen(new Vector2(e.x, e.y), height);
            bool held = input.GetMouseButton(e.button);
            // A press counts when it was over the window (or the window library saw it too); a release when its press did.
            if (e.down && !held && (e.overWindow || RL.IsMouseButtonDown(Buttons[b])))
            {
                input.SetMouseButton(e.button, true, at);
                changed[b] = true;
                pointer = at;
            }
            else if (!e.down && held)
            {
                input.SetMouseButton(e.button, false, at);
                changed[b] = true;
                pointer = at;
            }
        }
        for (int b = 0; b < 3; b++)
        {
            bool raylibDown = RL.IsMouseButtonDown(Buttons[b]);
            if (changed[b] || raylibDown == input.GetMouseButton((MouseButton)b)) disagree[b] = 0;
            else if (++disagree[b] >= DisagreeFrames)
            {
                input.SetMouseButton((MouseButton)b, raylibDown, pointer);
                disagree[b] = 0;
            }
        }
    }

    /// <summary>A Raylib window point (y down from the top) in screen space (y up from the bottom).</summary>
    public static Vector2 ToScreen(Vector2 raylibPoint, int screenHeight) => new(raylibPoint.X, screenHeight - raylibPoint.Y);

    public void Dispose()
    {
        buttons?.Dispose();
        buttons = null;
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
        };
        for (int i = 0; i <= 9; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    private static Key[] BuildReverse()
    {
        int max = 0;
        foreach (var (_, raylib) in Keys) max = Math.Max(max, (int)raylib);
        var map = new Key[max + 1];
        foreach (var (key, raylib) in Keys) map[(int)raylib] = key;
        return map;
    }
}

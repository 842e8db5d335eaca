using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>Copies Raylib's keyboard and mouse into the engine's input state, flipping y (Raylib's origin is the top-left).</summary>
public static class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();

    public static IReadOnlyList<(Key key, KeyboardKey raylib)> KeyMap => Keys;

    public static void Poll(InputState input, int screenHeight)
    {
        foreach (var (key, raylib) in Keys) input.SetKey(key, RL.IsKeyDown(raylib));
        input.SetMouseButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        var p = RL.GetMousePosition();
        input.SetPointer(ToScreen(p, screenHeight));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);
    }

    /// <summary>A Raylib window point (y down from the top) in screen space (y up from the bottom).</summary>
    public static Vector2 ToScreen(Vector2 raylibPoint, int screenHeight) => new(raylibPoint.X, screenHeight - raylibPoint.Y);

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
        };
        for (int i = 0; i <= 9; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}

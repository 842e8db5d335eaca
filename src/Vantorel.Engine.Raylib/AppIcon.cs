using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>The window icon, drawn in code: a car in a shaft with its up and down arrows, in the game's ink and accent.</summary>
internal static class AppIcon
{
    public static Image Make()
    {
        const int s = 64;
        var ink = new Raylib_cs.Color(0x1E, 0x2A, 0x38, 0xFF);
        var accent = new Raylib_cs.Color(0x2F, 0x80, 0xED, 0xFF);
        var page = new Raylib_cs.Color(0xF5, 0xF3, 0xEE, 0xFF);
        var img = RL.GenImageColor(s, s, new Raylib_cs.Color(0, 0, 0, 0));
        // A rounded ink tile.
        RL.ImageDrawRectangle(ref img, 6, 0, s - 12, s, ink);
        RL.ImageDrawRectangle(ref img, 0, 6, s, s - 12, ink);
        foreach (var (x, y) in new[] { (6, 6), (s - 7, 6), (6, s - 7), (s - 7, s - 7) }) RL.ImageDrawCircle(ref img, x, y, 6, ink);
        // The shaft and its car.
        RL.ImageDrawRectangle(ref img, 12, 8, 24, 48, page);
        RL.ImageDrawRectangle(ref img, 16, 26, 16, 20, accent);
        // Up and down arrows.
        RL.ImageDrawTriangle(ref img, new Vector2(48, 12), new Vector2(41, 26), new Vector2(55, 26), page);
        RL.ImageDrawTriangle(ref img, new Vector2(41, 38), new Vector2(48, 52), new Vector2(55, 38), page);
        return img;
    }
}

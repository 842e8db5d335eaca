using System.Runtime.InteropServices;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// One corner as the UI's shaders read it: position (window pixels, y down), texture coordinates,
/// colour, and the normal that carries how the quad is drawn (see <see cref="UiShader"/>).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UiVertex
{
    public float x, y;
    public float u, v;
    public byte r, g, b, a;
    public float nx, ny, nz;

    public const int Size = 32;
    public const int PositionOffset = 0, TexCoordOffset = 8, ColorOffset = 16, NormalOffset = 20;
}

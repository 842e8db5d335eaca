using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Sends rectangles of any level of a texture (Raylib updates only a texture's full-size level). The
/// call is OpenGL's oldest texture update, which every OpenGL library exports by name, so it is
/// looked up in the system's library and needs no loader; where it cannot be found the caller sends
/// the whole texture as before.
/// </summary>
internal static partial class TextureRegions
{
    private const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static unsafe partial void SubImageLinux(int target, int level, int x, int y, int width, int height, int format, int type, byte* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glTexSubImage2D")]
    private static unsafe partial void SubImageWindows(int target, int level, int x, int y, int width, int height, int format, int type, byte* pixels);

    private static bool failed;

    /// <summary>Whether regions can be sent on this system (false once the call could not be found).</summary>
    public static bool Available => !failed && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows());

    /// <summary>Sends each region of <paramref name="data"/> (RGBA) into its level of the texture; false if the call is missing.</summary>
    public static unsafe bool Send(uint texture, IReadOnlyList<MipRegion> regions, ReadOnlySpan<byte> data)
    {
        if (!Available) return false;
        try
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            fixed (byte* all = data)
            {
                foreach (var r in regions)
                {
                    if (r.width <= 0 || r.height <= 0) continue;
                    if (OperatingSystem.IsWindows()) SubImageWindows(Texture2D, r.level, r.x, r.y, r.width, r.height, Rgba, UnsignedByte, all + r.offset);
                    else SubImageLinux(Texture2D, r.level, r.x, r.y, r.width, r.height, Rgba, UnsignedByte, all + r.offset);
                }
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failed = true;
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }
}

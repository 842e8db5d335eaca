using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The batch calls the renderer makes for every vertex and quad, declared here without the runtime's
/// switch out of managed code around each call: a frame of the building page makes tens of thousands
/// of them, and each one only stores a few numbers in the batch. They never call back into managed
/// code and never wait (the renderer makes room in the batch before each run of quads, so a call
/// does not flush it), which is what leaving the switch out needs.
/// </summary>
internal static class BatchCalls
{
    private const string Library = Raylib_cs.Raylib.NativeLibName;

    [DllImport(Library, EntryPoint = "rlVertex2f", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void Vertex2f(float x, float y);

    [DllImport(Library, EntryPoint = "rlTexCoord2f", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void TexCoord2f(float x, float y);

    [DllImport(Library, EntryPoint = "rlColor4ub", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void Color4ub(byte r, byte g, byte b, byte a);

    [DllImport(Library, EntryPoint = "rlNormal3f", CallingConvention = CallingConvention.Cdecl)]
    [SuppressGCTransition]
    public static extern void Normal3f(float x, float y, float z);
}

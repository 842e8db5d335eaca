using System.Runtime.InteropServices;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The C library's heap, which the window library, the graphics driver and the glyph rasteriser
/// allocate from. With glibc, blocks of a few megabytes (a texture's copy in a software renderer, a
/// decoded picture, the rasteriser's bitmaps) are first mapped and unmapped one by one; but the
/// first such block freed raises the size above which glibc maps blocks to its own size, so every
/// later one of the same size comes from the heap, and freeing it leaves free pages there that are
/// never handed back. Each upload of the picture atlas left one more. Here, blocks from 4 MB up are
/// always mapped of their own (<see cref="KeepLargeBlocksApart"/>), and the free pages left in the
/// heap are handed back to the system (<see cref="Trim"/>). Both are looked up in the C library at
/// run time: elsewhere (another C library, Windows, macOS) they do nothing.
/// </summary>
public static unsafe class CHeap
{
    /// <summary>
    /// Blocks at least this large are mapped of their own and go back to the system when freed: the
    /// atlas's and the glyph pages' copies (5.6 MB and more). Not less: at 1 MB the game bench's
    /// frame took 1.3 ms more of the game thread's time (blocks between 1 and 4 MB are allocated
    /// and freed every frame, and each was then mapped anew), at 4 MB no more than without.
    /// </summary>
    public const int LargeBlock = 4 << 20;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    private static readonly delegate* unmanaged<nuint, int> trim;
    private static readonly delegate* unmanaged<int, int, int> mallopt;

    static CHeap()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        // Only glibc has both, under these names and with these signatures.
        if (!NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)) return;
        if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var t)) trim = (delegate* unmanaged<nuint, int>)t;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var m)) mallopt = (delegate* unmanaged<int, int, int>)m;
    }

    /// <summary>Whether this process's C library is one whose heap can be trimmed here (glibc).</summary>
    public static bool Available => trim != null;

    /// <summary>
    /// Fixes the size from which blocks are mapped of their own at <see cref="LargeBlock"/>, before
    /// anything large is allocated. True when it was set.
    /// </summary>
    public static bool KeepLargeBlocksApart() => mallopt != null && mallopt(MmapThreshold, LargeBlock) == 1;

    /// <summary>Hands the heap's free pages back to the system (every arena's, not only its top). True when some were.</summary>
    public static bool Trim() => trim != null && trim(0) == 1;
}

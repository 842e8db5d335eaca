using System.Globalization;
using System.Runtime.InteropServices;

namespace Vantorel.Bench;

/// <summary>
/// Where a process's resident memory is, from the kernel's map of it (/proc/self/smaps, Linux only),
/// the collector's own account and the C library's (glibc's mallinfo2): the collector's reserved
/// range, the C heap's main arena, code compiled at run time that is not in a file (the JIT's code
/// is in a shared memory file of its own, counted as shared), the graphics driver's libraries, the
/// runtime's, the assemblies and the other libraries mapped from files, and what anonymous memory
/// is left (the C library's other arenas and large blocks: the driver's textures and buffers). Printed as
/// <c>prefix.mem_*_mb</c> figures; VANTOREL_BENCH_SMAPS=path also copies the map to path.prefix, to read by hand.
/// </summary>
public static class MemoryBreakdown
{
    private const double Mb = 1024 * 1024;

    public static void Print(string prefix)
    {
        var gc = GC.GetGCMemoryInfo();
        Report.Figure($"{prefix}.mem_gc_committed_mb", gc.TotalCommittedBytes / Mb);
        Report.Figure($"{prefix}.mem_gc_heap_mb", gc.HeapSizeBytes / Mb);
        // Generations 0, 1, 2, then the large-object heap and the pinned-object heap.
        if (gc.GenerationInfo.Length > 3) Report.Figure($"{prefix}.mem_loh_mb", gc.GenerationInfo[3].SizeAfterBytes / Mb);
        if (gc.GenerationInfo.Length > 4) Report.Figure($"{prefix}.mem_poh_mb", gc.GenerationInfo[4].SizeAfterBytes / Mb);
        Report.Figure($"{prefix}.mem_gc_fragmented_mb", gc.FragmentedBytes / Mb);
        if (Malloc() is { } m)
        {
            // arena: the main heap's bytes from the system; hblkhd: blocks mapped for one allocation
            // each; uordblks and fordblks: in use and free in the arenas.
            Report.Figure($"{prefix}.mem_malloc_arena_mb", m.arena / Mb);
            Report.Figure($"{prefix}.mem_malloc_mapped_mb", m.hblkhd / Mb);
            Report.Figure($"{prefix}.mem_malloc_in_use_mb", m.uordblks / Mb);
            Report.Figure($"{prefix}.mem_malloc_free_mb", m.fordblks / Mb);
        }
        var path = "/proc/self/smaps";
        if (!File.Exists(path)) return;
        var text = File.ReadAllText(path);
        if (Environment.GetEnvironmentVariable("VANTOREL_BENCH_SMAPS") is { Length: > 0 } copy) File.WriteAllText($"{copy}.{prefix}", text);
        foreach (var (name, kb) in Sum(text, GcRange()).OrderBy(p => p.Key, StringComparer.Ordinal))
            Report.Figure($"{prefix}.mem_{name}_mb", kb / 1024.0);
    }

    /// <summary>The address of an object on the collector's heap, so that its range can be told in the map.</summary>
    private static ulong GcRange()
    {
        var probe = new byte[16];
        var handle = GCHandle.Alloc(probe, GCHandleType.Pinned);
        try
        {
            return (ulong)handle.AddrOfPinnedObject();
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>Resident kilobytes by kind of mapping.</summary>
    internal static Dictionary<string, long> Sum(string smaps, ulong gcAddress)
    {
        var mappings = new List<(ulong start, ulong end, string perms, string path, long rss)>();
        foreach (var line in smaps.Split('\n'))
        {
            if (line.Length == 0) continue;
            if (IsHeader(line))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                var range = parts[0].Split('-');
                mappings.Add((ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    parts[1], parts.Length > 5 ? parts[5].Trim() : "", 0));
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal) && mappings.Count > 0)
            {
                var m = mappings[^1];
                mappings[^1] = m with { rss = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) };
            }
        }
        // The collector's range: the anonymous mappings that touch each other around one of its objects.
        int at = mappings.FindIndex(m => gcAddress >= m.start && gcAddress < m.end);
        int first = at, last = at;
        if (at >= 0)
        {
            while (first > 0 && mappings[first - 1].end == mappings[first].start && mappings[first - 1].path == "") first--;
            while (last < mappings.Count - 1 && mappings[last + 1].start == mappings[last].end && mappings[last + 1].path == "") last++;
        }
        var sums = new Dictionary<string, long>(StringComparer.Ordinal);
        void Add(string kind, long kb) => sums[kind] = sums.GetValueOrDefault(kind) + kb;
        for (int i = 0; i < mappings.Count; i++)
        {
            var (_, _, perms, file, rss) = mappings[i];
            if (at >= 0 && i >= first && i <= last) Add("smaps_gc_range", rss);
            else if (file == "[heap]") Add("smaps_c_main_heap", rss);
            else if (file == "[stack]") Add("smaps_stacks", rss);
            else if (file.StartsWith('/'))
            {
                string name = Path.GetFileName(file);
                if (file.Contains("/dri/", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal)
                    || name.StartsWith("libLLVM", StringComparison.Ordinal) || name.StartsWith("libGL", StringComparison.Ordinal)
                    || name.StartsWith("libglapi", StringComparison.Ordinal) || name.StartsWith("libEGL", StringComparison.Ordinal)) Add("smaps_files_gl", rss);
                else if (name.EndsWith(".dll", StringComparison.Ordinal)) Add("smaps_files_assemblies", rss);
                else if (name.StartsWith("libcoreclr", StringComparison.Ordinal) || name.StartsWith("libclrjit", StringComparison.Ordinal)
                    || name.StartsWith("libSystem", StringComparison.Ordinal) || name.StartsWith("libhostfxr", StringComparison.Ordinal)
                    || name.StartsWith("libhostpolicy", StringComparison.Ordinal) || name == "dotnet") Add("smaps_files_runtime", rss);
                else if (file.StartsWith("/dev/", StringComparison.Ordinal) || file.StartsWith("/memfd:", StringComparison.Ordinal)) Add("smaps_shared", rss);
                else Add("smaps_files_other", rss);
            }
            else if (file.StartsWith("/memfd:", StringComparison.Ordinal) || file.StartsWith("[anon_shmem", StringComparison.Ordinal) || file.Contains("SYSV", StringComparison.Ordinal)) Add("smaps_shared", rss);
            else if (perms.Contains('x')) Add("smaps_anon_code", rss);
            // The C library's other arenas and its blocks mapped of their own, the graphics driver's
            // textures and buffers among them, and thread stacks: the C library's account tells these apart.
            else Add("smaps_anon_other", rss);
        }
        return sums;
    }

    /// <summary>A mapping's first line: "start-end perms offset device inode path", both ends in hexadecimal.</summary>
    private static bool IsHeader(string line)
    {
        int space = line.IndexOf(' ');
        int dash = line.IndexOf('-');
        if (dash <= 0 || space < dash + 2) return false;
        var hex = "0123456789abcdef";
        return !line.AsSpan(0, dash).ContainsAnyExcept(hex) && !line.AsSpan(dash + 1, space - dash - 1).ContainsAnyExcept(hex);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo2Native();

    /// <summary>glibc's account of its heap (2.33 and later); null elsewhere.</summary>
    private static MallInfo2? Malloc()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return MallInfo2Native();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }
}

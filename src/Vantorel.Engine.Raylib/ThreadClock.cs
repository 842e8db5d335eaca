using System.Runtime.InteropServices;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The processor time the calling thread has used, where the system tells it (Linux): unlike the
/// wall clock it leaves out the time the thread waited while other threads (a software renderer's,
/// say) had the cores.
/// </summary>
public static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Whether <see cref="Milliseconds"/> reads the thread's own time on this system.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try
        {
            return ClockGetTime(ThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The thread's processor time in milliseconds (NaN where the system does not tell it).</summary>
    public static double Milliseconds()
    {
        if (!Available || ClockGetTime(ThreadCpuTime, out var t) != 0) return double.NaN;
        return t.seconds * 1000.0 + t.nanoseconds / 1e6;
    }
}

using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The ways the system asks a running game to end, each turned into a quit on the game's own thread
/// (the host is asked to quit and the window's loop runs the quit, which saves): kill (SIGTERM),
/// Ctrl+C in a terminal (SIGINT) and a terminal closed under it (SIGHUP); on Windows also the
/// console closing and the session ending (log-off, shut-down). A second signal while the first is
/// still being handled ends the process at once, as the signal would by itself.
/// </summary>
public sealed class ShutdownRequests : IDisposable
{
    private readonly GameHost host;
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly ManualResetEventSlim ended = new(false);
    private readonly IDisposable? session;

    private ShutdownRequests(GameHost host, Action<string>? endNow)
    {
        this.host = host;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        if (OperatingSystem.IsWindows() && endNow != null && RL.IsWindowReady()) session = WindowsSessionEnd.TryOpen(WindowHandle(), endNow);
    }

    /// <summary>
    /// Starts listening. <paramref name="endNow"/> runs on the game's thread when the session ends on
    /// Windows, where the process may not outlive the message: it quits and reports there and then.
    /// </summary>
    public static ShutdownRequests Listen(GameHost host, Action<string>? endNow = null) => new(host, endNow);

    /// <summary>The signal's name and what sends it, for the log.</summary>
    public static string Describe(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => OperatingSystem.IsWindows() ? "the system shutting down (CTRL_SHUTDOWN_EVENT)" : "SIGTERM (kill, or the system shutting down)",
        PosixSignal.SIGINT => OperatingSystem.IsWindows() ? "Ctrl+C in the console" : "SIGINT (Ctrl+C in the terminal)",
        PosixSignal.SIGHUP => OperatingSystem.IsWindows() ? "the console closing (CTRL_CLOSE_EVENT)" : "SIGHUP (the terminal closed)",
        _ => signal.ToString(),
    };

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the quit runs: the system's own handling, which ends the process.
        if (!host.AskToQuit(Describe(context.Signal))) return;
        context.Cancel = true;
        // A closed console or an ending session on Windows ends the process as soon as the handler
        // returns; the quit's save is waited for first, within the few seconds the system allows.
        if (OperatingSystem.IsWindows() && context.Signal is PosixSignal.SIGHUP or PosixSignal.SIGTERM) ended.Wait(TimeSpan.FromSeconds(4));
    }

    /// <summary>Called once the game's quit and its save are done: a handler waiting for it returns.</summary>
    public void Ended() => ended.Set();

    private static unsafe nint WindowHandle() => (nint)RL.GetWindowHandle();

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        session?.Dispose();
        ended.Set();
    }
}

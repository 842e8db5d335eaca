using System.Runtime.InteropServices;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// A terminal for the game to run in, as a terminal emulator gives one (Linux): a pseudo-terminal
/// whose other end this side keeps reading, so that the game never waits on its output. The game
/// is started in it as the session's leader with it as its controlling terminal (see
/// <see cref="Wrapper"/>), so that closing it, as a closed terminal window does, hangs the session
/// up: the game gets SIGHUP, and every write to the terminal fails from then on.
/// </summary>
internal sealed class PseudoTerminal : IDisposable
{
    private const int O_RDWR = 2, O_NOCTTY = 0x100, F_SETFD = 2, FD_CLOEXEC = 1;
    private const short POLLIN = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int posix_openpt(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int grantpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlockpt(int fd);

    [DllImport("libc")]
    private static extern nint ptsname(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int poll([In, Out] PollFd[] fds, nuint count, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, byte[] buffer, nuint count);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, byte[] buffer, nuint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private readonly int master;
    private readonly Thread drain;
    private volatile bool closing;
    private readonly ManualResetEventSlim closed = new(false);

    /// <summary>The terminal's own end, which the game's standard input, output and error are.</summary>
    public readonly string path;

    public PseudoTerminal()
    {
        master = posix_openpt(O_RDWR | O_NOCTTY);
        Assert.True(master >= 0, $"no pseudo-terminal (errno {Marshal.GetLastPInvokeError()})");
        // The programs started in it must not hold this end open too, or closing it would hang nobody up.
        Assert.Equal(0, fcntl(master, F_SETFD, FD_CLOEXEC));
        Assert.Equal(0, grantpt(master));
        Assert.Equal(0, unlockpt(master));
        path = Marshal.PtrToStringAnsi(ptsname(master))!;
        // Read on a thread of its own, a little at a time, so that it can close the terminal between reads.
        drain = new Thread(Drain) { IsBackground = true };
        drain.Start();
    }

    /// <summary>
    /// Runs a program in the terminal: a shell points the standard streams at it, then setsid makes
    /// the program the leader of a session of its own with the terminal as its controlling one
    /// (waiting for it, so that the program's exit code is the wrapper's), with the signals a
    /// terminal sends at their default, as a terminal's shell starts a program.
    /// </summary>
    public IEnumerable<string> Wrapper => ["sh", "-c", "exec setsid -w -c env --default-signal=INT,HUP \"$@\" <>\"$0\" >&0 2>&0", path];

    private void Drain()
    {
        var fds = new[] { new PollFd { fd = master, events = POLLIN } };
        var buffer = new byte[4096];
        while (!closing)
        {
            fds[0].revents = 0;
            if (poll(fds, 1, 50) > 0 && (fds[0].revents & POLLIN) != 0 && read(master, buffer, (nuint)buffer.Length) <= 0) Thread.Sleep(50);
        }
        close(master);
        closed.Set();
    }

    /// <summary>Ctrl+C typed into the terminal: it sends SIGINT to the program running in it.</summary>
    public void TypeCtrlC() => Assert.Equal(1, (int)write(master, [0x03], 1));

    /// <summary>The terminal goes away, as when its window is closed.</summary>
    public void Close()
    {
        closing = true;
        closed.Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose() => Close();
}

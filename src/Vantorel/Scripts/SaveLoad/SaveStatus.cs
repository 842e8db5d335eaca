namespace Vantorel.Model;

/// <summary>
/// Whether the game's progress reaches the save file: the problem of the last write while writes
/// fail (until one goes through), how many tries failed, when the next try is due, and a running
/// building that the last start could not read and set aside. The views answer <see cref="changed"/>.
/// </summary>
public sealed class SaveStatus
{
    private long retryHour = -1;

    /// <summary>The current host's status.</summary>
    public static SaveStatus Current => HostServices.Of<SaveStatus>();

    /// <summary>Why the last write failed; nothing once a write went through (or none was tried).</summary>
    public WriteProblem? problem { get; private set; }

    /// <summary>The system's words for the last failed write, as the log has them.</summary>
    public string? problemDetail { get; private set; }

    /// <summary>The tries that failed since the last good write; each one is shown again.</summary>
    public int failedTries { get; private set; }

    /// <summary>The running building the save held that was not read at start; cleared by the next good write.</summary>
    public SetAsideRun? setAside { get; private set; }

    /// <summary>Raised after every failed try and when the status clears.</summary>
    public event Action? changed;

    public bool failing => problem != null;

    internal void Failed(WriteProblem why, string detail)
    {
        problem = why;
        problemDetail = detail;
        failedTries++;
        // The next try is at the next full hour of the clock, counted from the first tick that sees it.
        retryHour = -1;
        changed?.Invoke();
    }

    internal void Written()
    {
        if (problem == null && setAside == null) return;
        problem = null;
        problemDetail = null;
        failedTries = 0;
        setAside = null;
        changed?.Invoke();
    }

    internal void SetAside(SetAsideRun run)
    {
        setAside = run;
        changed?.Invoke();
    }

    /// <summary>
    /// Called at every tick of the clock in play: true once a full game hour has begun since the
    /// failed try, when the save is to be tried again.
    /// </summary>
    public bool RetryDue(int days, int hours)
    {
        if (problem == null) return false;
        long hour = (long)days * 24 + hours;
        if (retryHour < 0) retryHour = hour + 1;
        return hour >= retryHour;
    }
}

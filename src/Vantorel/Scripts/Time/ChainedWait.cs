namespace Vantorel.Model;

/// <summary>
/// A chain of game-time waits in which each link starts when the one before was due, not on the
/// frame that noticed it: a frame that runs past a due time carries the surplus into the next link,
/// as the clock's timer does. A car boarding ten people then takes one game second at 20 frames a
/// second as at 144, and at three times speed as at one. A link already due when it is made is
/// gone through at once, in the same frame.
/// </summary>
public sealed class ChainedWait
{
    // Frame times summed in double and due times summed in steps of 0.1 differ in the last bits;
    // a due time that close has been reached.
    private const double Slack = 1e-6;

    private readonly FrameClock clock;
    private double due;

    public ChainedWait()
    {
        clock = GameHost.Current.Time;
        Wait = new WaitUntil(IsDue);
    }

    /// <summary>The game time the chain stands at: when its last link was, or is, due.</summary>
    public double Due => due;

    /// <summary>What a routine yields while the chain's current link is not yet due.</summary>
    public WaitUntil Wait { get; }

    /// <summary>Starts the chain from now: after a wait for something other than time, there is no surplus to carry.</summary>
    public void Restart() => due = clock.time;

    /// <summary>Starts the chain from a moment already passed (a link that another chain made due).</summary>
    public void StartAt(double time) => due = time;

    /// <summary>Adds a link of <paramref name="seconds"/>; true when it is already due, so the routine goes on without yielding.</summary>
    public bool Advance(float seconds)
    {
        due += seconds;
        return IsDue();
    }

    private bool IsDue() => clock.time >= due - Slack;
}

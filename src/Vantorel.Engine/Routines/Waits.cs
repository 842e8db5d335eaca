namespace Vantorel.Engine;

/// <summary>
/// Yield to wait a number of game seconds (scaled; frozen at time scale 0). Safe to cache and reuse.
/// For a length that changes at every wait, yield <see cref="Waits.Seconds"/> instead, which allocates nothing.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; internal set; } = seconds;
    // Handed out by Waits.Seconds and taken back when a routine has read it.
    internal bool pooled;
    internal bool lent;
}

/// <summary>Yield to wait a number of real seconds, whatever the time scale. Safe to cache and reuse.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; internal set; } = seconds;
    internal bool pooled;
    internal bool lent;
}

/// <summary>Yield to resume on the first frame on which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Yield to resume on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>
/// Waits that allocate nothing once warm: each call lends a wait from the current host's pool, and
/// the routine that yields it gives it back as soon as it has read its length. Yield the result at
/// once (<c>yield return Waits.Seconds(d)</c>); a lent wait that is kept and yielded again is an error.
/// </summary>
public static class Waits
{
    public static WaitForSeconds Seconds(float seconds) => GameHost.Current.Routines.waitPool.LendSeconds(seconds);

    public static WaitForSecondsRealtime Realtime(float seconds) => GameHost.Current.Routines.waitPool.LendRealtime(seconds);
}

/// <summary>The lent waits of one host.</summary>
internal sealed class WaitPool
{
    private readonly Stack<WaitForSeconds> game = new();
    private readonly Stack<WaitForSecondsRealtime> real = new();
    private readonly Stack<WaitForTween> tweens = new();

    public WaitForSeconds LendSeconds(float seconds)
    {
        var w = game.Count > 0 ? game.Pop() : new WaitForSeconds(0f) { pooled = true };
        w.seconds = seconds;
        w.lent = true;
        return w;
    }

    public WaitForSecondsRealtime LendRealtime(float seconds)
    {
        var w = real.Count > 0 ? real.Pop() : new WaitForSecondsRealtime(0f) { pooled = true };
        w.seconds = seconds;
        w.lent = true;
        return w;
    }

    public WaitForTween LendTween(Tween tween)
    {
        var w = tweens.Count > 0 ? tweens.Pop() : new WaitForTween();
        w.Lend(tween);
        return w;
    }

    public float Take(WaitForSeconds w)
    {
        if (!w.pooled) return w.seconds;
        if (!w.lent) throw new InvalidOperationException("A wait from Waits.Seconds was yielded twice; yield a new one each time.");
        w.lent = false;
        game.Push(w);
        return w.seconds;
    }

    public float Take(WaitForSecondsRealtime w)
    {
        if (!w.pooled) return w.seconds;
        if (!w.lent) throw new InvalidOperationException("A wait from Waits.Realtime was yielded twice; yield a new one each time.");
        w.lent = false;
        real.Push(w);
        return w.seconds;
    }

    public Tween Take(WaitForTween w)
    {
        var t = w.Take();
        tweens.Push(w);
        return t;
    }
}

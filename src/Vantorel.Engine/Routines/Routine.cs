using System.Collections;

namespace Vantorel.Engine;

/// <summary>
/// A handle to a routine: an iterator stepped once per frame on behalf of a component. Yield
/// <c>null</c> for one frame, a <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, a tween's <see cref="Tween.WaitForCompletion"/>
/// (or the <see cref="Tween"/> itself) until it completes or is killed, another <see cref="Routine"/>
/// (until it ends) or a nested iterator (run inline, to its end).
/// </summary>
/// <remarks>
/// The routine's state is reused once it has ended, so starting one allocates nothing of the
/// engine's once warm. A handle kept after its routine ended reads as done and stopping it does
/// nothing, so it can never stop a newer routine. The default handle is a routine that never ran.
/// </remarks>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineState? state;
    internal readonly int version;

    internal Routine(RoutineState state)
    {
        this.state = state;
        version = state.version;
    }

    /// <summary>A routine that never ran; returned when there was nothing to run it on.</summary>
    public static readonly Routine Finished = default;

    internal bool Live => state != null && state.version == version;

    /// <summary>True until the routine reaches its end, is stopped or its component is destroyed.</summary>
    public bool IsRunning => Live && !state!.done;
    public bool IsDone => !IsRunning;
    public SceneComponent? Owner => IsRunning ? state!.owner : null;

    public void Stop()
    {
        if (Live) state!.Stop();
    }

    public bool Equals(Routine other) => state == other.state && version == other.version;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(state, version);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>The state of one running routine; pooled by its runner and handed out again once it has ended.</summary>
internal sealed class RoutineState
{
    internal enum WaitKind : byte { None, Frame, GameTime, RealTime, Until, While, Tween, Routine }

    internal SceneComponent? owner;
    private IEnumerator? current;
    private Stack<IEnumerator>? outer;
    internal bool done = true;
    internal string? invokeName;
    internal int ownerIndex = -1;
    /// <summary>Bumped when the state is reused, so older handles turn stale.</summary>
    internal int version;

    internal WaitKind wait;
    internal double resumeAt;
    private Func<bool>? condition;
    private Tween waitTween;
    private Routine waitRoutine;

    private WaitPool? pool;
    private WaitPool Pool => pool!;

    internal void Init(SceneComponent owner, IEnumerator body, WaitPool waits)
    {
        pool = waits;
        this.owner = owner;
        current = body;
        done = false;
        invokeName = null;
        wait = WaitKind.None;
    }

    internal void Stop()
    {
        if (done) return;
        done = true;
        Release();
    }

    private void Release()
    {
        current = null;
        outer?.Clear();
        condition = null;
        waitTween = default;
        waitRoutine = default;
        RemoveFromOwner();
    }

    /// <summary>Ready for the next routine: older handles now read as done.</summary>
    internal void Recycle()
    {
        version++;
        owner = null;
        invokeName = null;
    }

    /// <summary>Swap-removes this routine from its owner's list: a page can host thousands of routines.</summary>
    private void RemoveFromOwner()
    {
        var list = owner?.routines;
        int i = ownerIndex;
        ownerIndex = -1;
        if (list == null || i < 0 || i >= list.Count || list[i] != this) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].ownerIndex = i;
        }
        list.RemoveAt(last);
    }

    /// <summary>True when the current wait is over.</summary>
    internal bool Ready(FrameClock clock)
    {
        switch (wait)
        {
            case WaitKind.None:
            case WaitKind.Frame: return true;
            case WaitKind.GameTime: return clock.time >= resumeAt;
            case WaitKind.RealTime: return clock.unscaledTime >= resumeAt;
            case WaitKind.Until: return condition!();
            case WaitKind.While: return !condition!();
            case WaitKind.Tween: return !waitTween.IsActive;
            case WaitKind.Routine: return !waitRoutine.IsRunning;
            default: return true;
        }
    }

    /// <summary>Runs the body to its next wait; false once the routine has ended. A fault ends it and is logged.</summary>
    internal bool StepSafe(FrameClock clock)
    {
        try
        {
            return Step(clock);
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    /// <summary>Runs the body to its next wait. Returns false once the routine has ended. Throws what the body throws.</summary>
    internal bool Step(FrameClock clock)
    {
        while (!done)
        {
            bool moved = current!.MoveNext();
            if (done) return false; // stopped from inside its own body
            if (!moved)
            {
                if (outer != null && outer.Count > 0)
                {
                    current = outer.Pop();
                    continue;
                }
                done = true;
                Release();
                return false;
            }
            var yielded = current!.Current;
            if (yielded == null)
            {
                // The commonest wait, one frame, decided without the type tests.
                if (wait != WaitKind.Frame)
                {
                    wait = WaitKind.Frame;
                    condition = null;
                    waitTween = default;
                    waitRoutine = default;
                }
                return true;
            }
            if (Accept(yielded, clock)) return true;
        }
        return false;
    }

    /// <summary>A faulty routine ends here and is logged; the frame and the other routines go on.</summary>
    internal void Fail(Exception e)
    {
        var failedIn = current;
        var where = owner;
        done = true;
        Release();
        var source = $"routine {NameOf(failedIn)}";
        var host = where?.gameObject?.Scene?.Host;
        if (host != null) host.ReportException(e, where, source, "failed and was ended");
        else Logger.Current.Error("failed and was ended", e, where, source);
    }

    /// <summary>The routine's method name, read from the iterator the compiler made for it ("&lt;ElevatorRun&gt;d__12").</summary>
    internal static string NameOf(IEnumerator? body)
    {
        if (body == null) return "?";
        var name = body.GetType().Name;
        // A local function's iterator: "<<Outer>g__Inner|3_0>d".
        int local = name.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int from = local + 4, bar = name.IndexOf('|', from);
            return bar > from ? name[from..bar] : name;
        }
        int open = name.IndexOf('<'), close = name.IndexOf('>');
        return open == 0 && close > 1 ? name[1..close] : name;
    }

    /// <summary>Records what was yielded. Returns false when the routine should continue at once (a nested iterator).</summary>
    private bool Accept(object? yielded, FrameClock clock)
    {
        condition = null;
        waitTween = default;
        waitRoutine = default;
        switch (yielded)
        {
            case null:
                wait = WaitKind.Frame;
                return true;
            case WaitForSeconds w:
                wait = WaitKind.GameTime;
                resumeAt = clock.time + Pool.Take(w);
                return true;
            case WaitForSecondsRealtime w:
                wait = WaitKind.RealTime;
                resumeAt = clock.unscaledTime + Pool.Take(w);
                return true;
            case WaitUntil w:
                wait = WaitKind.Until;
                condition = w.condition;
                return true;
            case WaitWhile w:
                wait = WaitKind.While;
                condition = w.condition;
                return true;
            case WaitForTween w:
                wait = WaitKind.Tween;
                waitTween = Pool.Take(w);
                return true;
            case Tween t:
                wait = WaitKind.Tween;
                waitTween = t;
                return true;
            case Sequence q:
                wait = WaitKind.Tween;
                waitTween = q.AsTween;
                return true;
            case Routine r:
                if (r.state == this && r.version == version) throw new InvalidOperationException("A routine cannot wait for itself.");
                wait = WaitKind.Routine;
                waitRoutine = r;
                return true;
            case IEnumerator nested:
                (outer ??= new Stack<IEnumerator>()).Push(current!);
                current = nested;
                wait = WaitKind.None;
                return false;
            default:
                throw new InvalidOperationException($"The routine {NameOf(current)} of {owner} yielded a {yielded.GetType().Name}, which is not a wait.");
        }
    }
}

/// <summary>Steps every running routine once per frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly FrameClock clock;
    private readonly List<RoutineState> running = new();
    private readonly Stack<RoutineState> pool = new();
    internal readonly WaitPool waitPool = new();

    internal RoutineRunner(FrameClock clock) => this.clock = clock;

    public int Count => running.Count;

    private RoutineState? stepping;

    /// <summary>The routine whose body is running now (none between routines).</summary>
    public Routine Current => stepping is { } r ? new Routine(r) : default;

    internal Routine Start(SceneComponent owner, IEnumerator body)
    {
        var r = pool.Count > 0 ? pool.Pop() : new RoutineState();
        r.Init(owner, body, waitPool);
        var handle = new Routine(r);
        var owned = owner.routines ??= new List<RoutineState>();
        r.ownerIndex = owned.Count;
        owned.Add(r);
        // The first step runs now, up to the first wait.
        var outer = stepping;
        stepping = r;
        bool alive;
        try
        {
            alive = r.StepSafe(clock);
        }
        finally
        {
            stepping = outer;
        }
        if (alive) running.Add(r);
        else Recycle(r);
        return handle;
    }

    private void Recycle(RoutineState r)
    {
        r.Recycle();
        pool.Push(r);
    }

    // Where the pass is, kept in fields so that the loop's own counters stay in registers and a
    // faulty routine can still be found and ended.
    private int passIndex;
    private int passWrite;

    internal void StepAll()
    {
        int count = running.Count;
        passIndex = 0;
        passWrite = 0;
        try
        {
            // One try around the whole pass: a routine whose body or wait condition throws is ended
            // and logged, and the pass resumes after it.
            while (true)
            {
                try
                {
                    StepRange(count);
                    break;
                }
                catch (Exception e)
                {
                    stepping = null;
                    var r = running[passIndex];
                    r.Fail(e);
                    Recycle(r);
                    passIndex++;
                }
            }
        }
        finally
        {
            // Keep the routines started during this pass (they ran their first step already).
            int write = passWrite;
            for (int j = count; j < running.Count; j++)
            {
                var r = running[j];
                if (!r.done) running[write++] = r;
                else Recycle(r);
            }
            running.RemoveRange(write, running.Count - write);
        }
    }

    private void StepRange(int count)
    {
        var list = running;
        var time = clock;
        int write = passWrite;
        for (int i = passIndex; i < count; i++)
        {
            passIndex = i;
            passWrite = write;
            var r = list[i];
            if (!r.done && (r.wait == RoutineState.WaitKind.Frame || r.Ready(time)))
            {
                stepping = r;
                r.Step(time);
            }
            if (r.done)
            {
                Recycle(r);
                continue;
            }
            // Only move what shifts: a reference store costs a write barrier.
            if (write != i) list[write] = r;
            write++;
        }
        stepping = null;
        passIndex = count;
        passWrite = write;
    }
}

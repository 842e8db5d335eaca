using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantorel.Engine;

internal enum TweenKind : byte { Float, Vector2, Vector3, Color, Interval, Sequence }

[Flags]
internal enum TweenFlags : byte
{
    Active = 1,
    Paused = 2,
    RealTime = 4,
    Begun = 8,
    InSequence = 16,
    Complete = 32,
    CompleteFired = 64,
    /// <summary>In the stepping order (or waiting to join it); only the stepping pass recycles such a slot.</summary>
    Listed = 128,
}

/// <summary>What the stepping loop reads of every tween, side by side in one array.</summary>
internal struct TweenCore
{
    public float elapsed; // time inside the loops, delay excluded
    public float delayLeft;
    public float duration;
    public float inverseDuration;
    public float fullDuration;
    public float from;
    public float to;
    public Action<float>? floatSetter; // beside the numbers it is fed, for the stepping loop
    public int loops;
    public Ease ease;
    public LoopType loopType;
    public TweenKind kind;
    public TweenFlags flags;
}

/// <summary>What few tweens have (a target, callbacks, a sequence's timeline) lives apart and is pooled.</summary>
internal sealed class TweenExtras
{
    public object? target;
    public GameObject? targetObject;
    public SceneComponent? targetComponent;
    public Action? onComplete;
    public Action? onKill;
    public Action? onUpdate;
    public SequenceData? sequence;

    public bool TargetDestroyed =>
        (targetObject != null && targetObject.IsDestroyed) || (targetComponent != null && targetComponent.IsDestroyed);

    public void Clear()
    {
        target = null;
        targetObject = null;
        targetComponent = null;
        onComplete = null;
        onKill = null;
        onUpdate = null;
        sequence = null;
    }
}

internal sealed class SequenceData
{
    public readonly List<(float start, int slot, int version)> entries = new();
    public readonly List<(float at, Action action)> callbacks = new();
    public float lastAppendStart;
    /// <summary>Where the playhead was at the last update; -1 before the start.</summary>
    public float lastPosition = -1f;
    public int lastLoop = -1;

    public void Clear()
    {
        entries.Clear();
        callbacks.Clear();
        lastAppendStart = 0f;
        lastPosition = -1f;
        lastLoop = -1;
    }
}

/// <summary>
/// Steps every active tween once per frame, each in game or real time. Tweens live in slots of
/// plain arrays that are reused once a tween has ended (a version per slot keeps old handles from
/// reaching a newer tween); tweens started while the tweens step join after the pass.
/// </summary>
public sealed class TweenRunner
{
    private const int StartCapacity = 64;

    internal TweenCore[] cores = new TweenCore[StartCapacity];
    internal int[] versions = new int[StartCapacity];
    internal TweenExtras?[] extras = new TweenExtras?[StartCapacity];
    private Func<float>?[] floatGetters = new Func<float>?[StartCapacity];
    private Delegate?[] setters = new Delegate?[StartCapacity];
    private Delegate?[] getters = new Delegate?[StartCapacity];
    private Vector4[] from4 = new Vector4[StartCapacity];
    private Vector4[] to4 = new Vector4[StartCapacity];
    private int capacity = StartCapacity;
    private int used;

    private int[] free = new int[StartCapacity];
    private int freeCount;
    private int[] order = new int[StartCapacity];
    private int orderCount;
    private int[] pending = new int[16];
    private int pendingCount;
    private bool stepping;

    private readonly Stack<TweenExtras> extrasPool = new();
    private readonly Stack<SequenceData> sequencePool = new();

    /// <summary>Reports a tween whose setter or callback threw; set by the host.</summary>
    internal Action<Exception, Tween>? failed;

    /// <summary>Tweens being stepped or about to be (ended ones leave at the next pass).</summary>
    public int Count => orderCount + pendingCount;

    // ---- starting ----

    internal Tween StartFloat(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        int s = Allocate(TweenKind.Float, duration);
        floatGetters[s] = getter;
        cores[s].floatSetter = setter;
        cores[s].to = endValue;
        return new Tween(this, s, versions[s]);
    }

    internal Tween StartValue(TweenKind kind, Delegate getter, Delegate setter, Vector4 endValue, float duration)
    {
        int s = Allocate(kind, duration);
        getters[s] = getter;
        setters[s] = setter;
        to4[s] = endValue;
        return new Tween(this, s, versions[s]);
    }

    internal Tween StartInterval(float seconds)
    {
        int s = Allocate(TweenKind.Interval, seconds);
        return new Tween(this, s, versions[s]);
    }

    internal Tween StartSequence()
    {
        int s = Allocate(TweenKind.Sequence, 0f);
        cores[s].ease = Ease.Linear;
        More(s).sequence = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceData();
        return new Tween(this, s, versions[s]);
    }

    private int Allocate(TweenKind kind, float duration)
    {
        int s;
        if (freeCount > 0) s = free[--freeCount];
        else
        {
            if (used == capacity) Grow();
            s = used++;
        }
        ref var c = ref cores[s];
        c = default;
        c.kind = kind;
        c.ease = Tween.DefaultEase;
        c.loops = 1;
        c.flags = TweenFlags.Active | TweenFlags.Listed;
        c.duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        Refresh(ref c);
        if (stepping)
        {
            if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
            pending[pendingCount++] = s;
        }
        else
        {
            if (orderCount == order.Length) Array.Resize(ref order, order.Length * 2);
            order[orderCount++] = s;
        }
        return s;
    }

    private void Grow()
    {
        int n = capacity * 2;
        Array.Resize(ref cores, n);
        Array.Resize(ref versions, n);
        Array.Resize(ref extras, n);
        Array.Resize(ref floatGetters, n);
        Array.Resize(ref setters, n);
        Array.Resize(ref getters, n);
        Array.Resize(ref from4, n);
        Array.Resize(ref to4, n);
        Array.Resize(ref free, n);
        capacity = n;
    }

    /// <summary>Gives a slot back: its handles turn stale, its delegates and extras are let go.</summary>
    private void Free(int s)
    {
        versions[s]++;
        cores[s].flags = 0;
        cores[s].floatSetter = null;
        floatGetters[s] = null;
        setters[s] = null;
        getters[s] = null;
        var m = extras[s];
        if (m != null)
        {
            extras[s] = null;
            var seq = m.sequence;
            if (seq != null)
            {
                // Children already ended with the sequence; those still listed are freed by the pass that meets them.
                foreach (var (_, child, version) in seq.entries)
                {
                    if (versions[child] != version) continue;
                    cores[child].flags &= ~TweenFlags.InSequence;
                    if ((cores[child].flags & TweenFlags.Listed) == 0) Free(child);
                }
                seq.Clear();
                sequencePool.Push(seq);
            }
            m.Clear();
            extrasPool.Push(m);
        }
        free[freeCount++] = s;
    }

    // ---- settings, reached through the handles ----

    internal TweenExtras More(int s) => extras[s] ??= extrasPool.Count > 0 ? extrasPool.Pop() : new TweenExtras();

    internal bool IsActive(int s) => (cores[s].flags & TweenFlags.Active) != 0;
    internal bool IsPaused(int s) => (cores[s].flags & TweenFlags.Paused) != 0;
    internal bool HasFlag(int s, TweenFlags flag) => (cores[s].flags & flag) != 0;

    internal void SetFlag(int s, TweenFlags flag, bool on)
    {
        if (on) cores[s].flags |= flag;
        else cores[s].flags &= ~flag;
    }

    internal void SetLoops(int s, int count, LoopType type)
    {
        ref var c = ref cores[s];
        c.loops = count == 0 ? 1 : count < 0 ? -1 : count;
        c.loopType = type;
        Refresh(ref c);
    }

    internal void SetTarget(int s, object? value)
    {
        if (value == null && extras[s] == null) return;
        var m = More(s);
        m.target = value;
        m.targetObject = value as GameObject;
        m.targetComponent = value as SceneComponent;
    }

    private static void Refresh(ref TweenCore c)
    {
        c.fullDuration = c.loops < 0 ? float.PositiveInfinity : c.duration * c.loops;
        c.inverseDuration = c.duration > 0f ? 1f / c.duration : 0f;
    }

    private void SetDuration(int s, float seconds)
    {
        ref var c = ref cores[s];
        c.duration = seconds;
        Refresh(ref c);
    }

    internal string Describe(int s) => cores[s].kind switch
    {
        TweenKind.Float => "FloatTween",
        TweenKind.Vector2 => "Vector2Tween",
        TweenKind.Vector3 => "Vector3Tween",
        TweenKind.Color => "ColorTween",
        TweenKind.Interval => "IntervalTween",
        _ => "Sequence",
    };

    // ---- sequences ----

    internal void SequenceAppend(int s, Tween child)
    {
        var data = extras[s]!.sequence!;
        data.lastAppendStart = cores[s].duration;
        SequenceInsert(s, cores[s].duration, child);
    }

    internal void SequenceJoin(int s, Tween child) => SequenceInsert(s, extras[s]!.sequence!.lastAppendStart, child);

    internal void SequenceInsert(int s, float atPosition, Tween child)
    {
        if (!child.Live || child.runner != this) throw new InvalidOperationException("Only a live tween of the same host can be placed in a sequence.");
        int c = child.slot;
        if (c == s || (cores[c].flags & TweenFlags.InSequence) != 0) throw new InvalidOperationException("A tween can be placed in one sequence only.");
        if (float.IsInfinity(cores[c].fullDuration)) throw new InvalidOperationException("An endless tween cannot be placed in a sequence.");
        cores[c].flags |= TweenFlags.InSequence;
        atPosition = MathF.Max(0f, atPosition);
        extras[s]!.sequence!.entries.Add((atPosition, c, child.version));
        SetDuration(s, MathF.Max(cores[s].duration, atPosition + cores[c].fullDuration));
    }

    internal void SequenceInterval(int s, float seconds)
    {
        extras[s]!.sequence!.lastAppendStart = cores[s].duration;
        SetDuration(s, cores[s].duration + MathF.Max(0f, seconds));
    }

    internal void SequenceCallback(int s, float atPosition, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        extras[s]!.sequence!.callbacks.Add((MathF.Max(0f, atPosition), action));
        SetDuration(s, MathF.Max(cores[s].duration, atPosition));
    }

    /// <summary>
    /// Moves a sequence's playhead to its place in loop <paramref name="loop"/>. A new loop first plays
    /// the old one out to its end (or, running back in a yoyo, to its start), so no callback or child
    /// is skipped at the turn; callbacks fire whenever the playhead crosses them, either way.
    /// </summary>
    private void ApplySequence(int s, int loop, float eased)
    {
        var data = extras[s]!.sequence!;
        float duration = cores[s].duration;
        float position = eased * duration;
        if (data.lastLoop >= 0 && loop != data.lastLoop)
        {
            bool yoyo = cores[s].loopType == LoopType.Yoyo;
            bool wasBackward = yoyo && (data.lastLoop & 1) == 1;
            int version = versions[s];
            Sweep(s, data, wasBackward ? 0f : duration);
            if (versions[s] != version || (cores[s].flags & TweenFlags.Active) == 0) return;
            // A restart begins again before its start; a yoyo turns round where it is.
            if (!yoyo) data.lastPosition = -1f;
        }
        data.lastLoop = loop;
        Sweep(s, data, position);
    }

    private void Sweep(int s, SequenceData data, float position)
    {
        var entries = data.entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var (start, child, version) = entries[i];
            if (versions[child] != version || position < start || (cores[child].flags & TweenFlags.Active) == 0) continue;
            float full = cores[child].fullDuration;
            float local = MathF.Min(position - start, full);
            GotoTime(child, local);
            if (local >= full && versions[child] == version) FireCompleteInSequence(child);
        }
        float last = data.lastPosition;
        var callbacks = data.callbacks;
        if (position > last)
        {
            for (int i = 0; i < callbacks.Count; i++)
            {
                var (at, action) = callbacks[i];
                if (at > last && at <= position) action();
            }
        }
        else if (position < last)
        {
            for (int i = callbacks.Count - 1; i >= 0; i--)
            {
                var (at, action) = callbacks[i];
                if (at < last && at >= position) action();
            }
        }
        data.lastPosition = position;
    }

    /// <summary>A tween inside a sequence reports its completion once, the first time the sequence reaches its end.</summary>
    private void FireCompleteInSequence(int s)
    {
        var flags = cores[s].flags;
        if ((flags & TweenFlags.CompleteFired) != 0 || (flags & TweenFlags.Active) == 0) return;
        cores[s].flags |= TweenFlags.CompleteFired | TweenFlags.Complete;
        extras[s]?.onComplete?.Invoke();
    }

    // ---- ending ----

    internal void KillSlot(int s, bool complete)
    {
        if ((cores[s].flags & TweenFlags.Active) == 0) return;
        float full = cores[s].fullDuration;
        if (complete && !float.IsInfinity(full))
        {
            int version = versions[s];
            GotoTime(s, full);
            if (versions[s] != version || (cores[s].flags & TweenFlags.Active) == 0) return;
            cores[s].flags |= TweenFlags.Complete;
            extras[s]?.onComplete?.Invoke();
        }
        Finish(s);
    }

    private void Finish(int s)
    {
        if ((cores[s].flags & TweenFlags.Active) == 0) return;
        cores[s].flags &= ~TweenFlags.Active;
        var m = extras[s];
        if (m == null) return;
        if (m.sequence != null)
        {
            foreach (var (_, child, version) in m.sequence.entries)
                if (versions[child] == version) Finish(child);
        }
        var kill = m.onKill;
        m.onKill = null;
        m.onComplete = null;
        m.onUpdate = null;
        kill?.Invoke();
    }

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < orderCount; i++) n += KillIfTarget(order[i], target, complete);
        for (int i = 0; i < pendingCount; i++) n += KillIfTarget(pending[i], target, complete);
        return n;
    }

    private int KillIfTarget(int s, object target, bool complete)
    {
        if ((cores[s].flags & (TweenFlags.Active | TweenFlags.InSequence)) != TweenFlags.Active) return 0;
        if (!Equals(extras[s]?.target, target)) return 0;
        KillSlot(s, complete);
        return 1;
    }

    public void KillAll()
    {
        for (int i = 0; i < orderCount; i++) KillSlot(order[i], false);
        for (int i = 0; i < pendingCount; i++) KillSlot(pending[i], false);
    }

    // ---- stepping ----

    internal void StepAll(float scaledDelta, float realDelta)
    {
        int n = orderCount;
        passIndex = 0;
        passWrite = 0;
        stepping = true;
        try
        {
            // One try around the whole pass: a throwing tween is ended and the pass resumes after it.
            while (true)
            {
                try
                {
                    StepRange(n, scaledDelta, realDelta);
                    break;
                }
                catch (Exception e)
                {
                    int s = order[passIndex];
                    Abort(s, e);
                    Unlist(s);
                    passIndex++;
                }
            }
        }
        finally
        {
            orderCount = passWrite;
            stepping = false;
            for (int j = 0; j < pendingCount; j++)
            {
                int s = pending[j];
                if ((cores[s].flags & (TweenFlags.Active | TweenFlags.InSequence)) == TweenFlags.Active)
                {
                    if (orderCount == order.Length) Array.Resize(ref order, order.Length * 2);
                    order[orderCount++] = s;
                }
                else Unlist(s);
            }
            pendingCount = 0;
        }
    }

    // Where the pass is, kept in fields so that the loop's own counters stay in registers and a
    // throwing tween can still be found and skipped.
    private int passIndex;
    private int passWrite;

    private void StepRange(int n, float scaledDelta, float realDelta)
    {
        var list = order; // new tweens wait in the pending list, so this array does not move during the pass
        int write = passWrite;
        for (int i = passIndex; i < n; i++)
        {
            passIndex = i;
            passWrite = write;
            int s = list[i];
            int plain = StepPlainFloat(s, scaledDelta, realDelta);
            if (plain > 0 || (plain < 0 && Step(s, scaledDelta, realDelta))) list[write++] = s;
            else Unlist(s);
        }
        passIndex = n;
        passWrite = write;
    }

    /// <summary>Takes a slot out of the stepping order; it is recycled unless its sequence still drives it.</summary>
    private void Unlist(int s)
    {
        cores[s].flags &= ~TweenFlags.Listed;
        if ((cores[s].flags & (TweenFlags.Active | TweenFlags.InSequence)) == 0) Free(s);
    }

    private const TweenFlags PlainRunning = TweenFlags.Active | TweenFlags.Listed | TweenFlags.Begun;

    /// <summary>
    /// The common case in one pass: a running float tween without delay, target or callbacks that does
    /// not end this frame. 1: stepped and goes on; 0: stepped and ended (its setter killed it);
    /// -1: not such a tween, nothing done, take the full path.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int StepPlainFloat(int s, float scaledDelta, float realDelta)
    {
        ref var c = ref cores[s];
        var flags = c.flags;
        if ((flags & ~TweenFlags.RealTime) != PlainRunning || c.kind != TweenKind.Float || c.delayLeft > 0f || extras[s] != null) return -1;
        float elapsed = c.elapsed + ((flags & TweenFlags.RealTime) != 0 ? realDelta : scaledDelta);
        float duration = c.duration;
        int loops = c.loops;
        if (elapsed >= c.fullDuration || duration <= 0f) return -1;
        float t;
        if (loops == 1)
        {
            t = elapsed * c.inverseDuration;
        }
        else
        {
            if (loops < 0)
            {
                float cycle = c.loopType == LoopType.Yoyo ? 2f * duration : duration;
                if (elapsed >= cycle) elapsed -= cycle * MathF.Floor(elapsed / cycle);
            }
            int loop = (int)(elapsed * c.inverseDuration);
            t = (elapsed - loop * duration) * c.inverseDuration;
            if (t > 1f) t = 1f;
            if (c.loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        }
        c.elapsed = elapsed;
        c.floatSetter!(c.from + (c.to - c.from) * EaseCurves.Evaluate(c.ease, t));
        // The setter may have killed the tween or given it callbacks; then the full path's end applies.
        if (cores[s].flags == flags && extras[s] == null) return 1;
        return AfterSetter(s, false) ? 1 : 0;
    }

    /// <summary>What follows the value: the update callback, then the completion when the tween reached its end.</summary>
    private bool AfterSetter(int s, bool done)
    {
        if ((cores[s].flags & TweenFlags.Active) == 0) return false;
        var m = extras[s];
        if (m == null) return !done || CompleteNow(s);
        m.onUpdate?.Invoke();
        if ((cores[s].flags & TweenFlags.Active) == 0) return false;
        return !done || CompleteNow(s);
    }

    /// <summary>Advances a tween by one frame. False when it has ended or its sequence drives it.</summary>
    private bool Step(int s, float scaledDelta, float realDelta)
    {
        ref var c = ref cores[s];
        var flags = c.flags;
        if ((flags & (TweenFlags.Active | TweenFlags.InSequence)) != TweenFlags.Active) return false;
        var m = extras[s];
        if (m != null && m.TargetDestroyed)
        {
            Finish(s);
            return false;
        }
        if ((flags & TweenFlags.Paused) != 0) return true;
        float dt = (flags & TweenFlags.RealTime) != 0 ? realDelta : scaledDelta;
        if (c.delayLeft > 0f)
        {
            c.delayLeft -= dt;
            if (c.delayLeft > 0f) return true;
            dt = -c.delayLeft;
            c.delayLeft = 0f;
        }
        float elapsed = c.elapsed + dt;
        float full = c.fullDuration;
        bool done = elapsed >= full;
        if (c.loops < 0 && c.duration > 0f)
        {
            // Endless tweens keep their clock inside one cycle, so precision does not drain away over hours.
            float cycle = c.loopType == LoopType.Yoyo ? 2f * c.duration : c.duration;
            if (elapsed >= cycle) elapsed -= cycle * MathF.Floor(elapsed / cycle);
        }
        c.elapsed = elapsed;
        GotoTime(s, done ? full : elapsed);
        // The setter may have killed this tween or started others (which can move the arrays).
        return AfterSetter(s, done);
    }

    /// <summary>Runs the completion, then ends the tween; always false (the tween leaves the order).</summary>
    private bool CompleteNow(int s)
    {
        cores[s].flags |= TweenFlags.Complete | TweenFlags.CompleteFired;
        extras[s]?.onComplete?.Invoke();
        Finish(s);
        return false;
    }

    /// <summary>A tween whose setter or callback threw ends (its kill callback still runs once) and is reported.</summary>
    private void Abort(int s, Exception e)
    {
        var handle = new Tween(this, s, versions[s]);
        failed?.Invoke(e, handle);
        try
        {
            Finish(s);
        }
        catch (Exception second)
        {
            failed?.Invoke(second, handle);
        }
    }

    /// <summary>Sets the animated value for a time position inside the loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void GotoTime(int s, float time)
    {
        ref var c = ref cores[s];
        if ((c.flags & TweenFlags.Begun) == 0)
        {
            c.flags |= TweenFlags.Begun;
            Begin(s);
            c = ref cores[s];
        }
        float t;
        int loop = 0;
        float duration = c.duration;
        int loops = c.loops;
        if (duration <= 0f)
        {
            t = c.loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;
        }
        else if (loops == 1)
        {
            t = time >= duration ? 1f : time * c.inverseDuration;
        }
        else
        {
            loop = (int)(time * c.inverseDuration);
            float local = time - loop * duration;
            if (loops >= 0 && loop >= loops)
            {
                loop = loops - 1;
                local = duration;
            }
            t = local * c.inverseDuration;
            if (t > 1f) t = 1f;
            if (c.loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        }
        float eased = EaseCurves.Evaluate(c.ease, t);
        if (c.kind == TweenKind.Float)
        {
            c.floatSetter!(c.from + (c.to - c.from) * eased);
        }
        else if (c.kind == TweenKind.Sequence) ApplySequence(s, loop, eased);
        else Apply(s, c.kind, eased);
    }

    /// <summary>Reads the start value on the first update (so a tween starts from where the value is then).</summary>
    private void Begin(int s)
    {
        switch (cores[s].kind)
        {
            case TweenKind.Float:
                {
                    float v = floatGetters[s]!();
                    cores[s].from = v;
                    break;
                }
            case TweenKind.Vector2:
                {
                    var v = ((Func<Vector2>)getters[s]!)();
                    from4[s] = new Vector4(v, 0f, 0f);
                    break;
                }
            case TweenKind.Vector3:
                {
                    var v = ((Func<Vector3>)getters[s]!)();
                    from4[s] = new Vector4(v, 0f);
                    break;
                }
            case TweenKind.Color:
                {
                    var v = ((Func<Color>)getters[s]!)();
                    from4[s] = new Vector4(v.r, v.g, v.b, v.a);
                    break;
                }
        }
    }

    private void Apply(int s, TweenKind kind, float eased)
    {
        switch (kind)
        {
            case TweenKind.Vector2:
                {
                    var a = from4[s];
                    var b = to4[s];
                    var start = new Vector2(a.X, a.Y);
                    ((Action<Vector2>)setters[s]!)(start + (new Vector2(b.X, b.Y) - start) * eased);
                    break;
                }
            case TweenKind.Vector3:
                {
                    var a = from4[s];
                    var b = to4[s];
                    var start = new Vector3(a.X, a.Y, a.Z);
                    ((Action<Vector3>)setters[s]!)(start + (new Vector3(b.X, b.Y, b.Z) - start) * eased);
                    break;
                }
            case TweenKind.Color:
                {
                    var a = from4[s];
                    var b = to4[s];
                    ((Action<Color>)setters[s]!)(Color.Lerp(new Color(a.X, a.Y, a.Z, a.W), new Color(b.X, b.Y, b.Z, b.W), eased));
                    break;
                }
        }
    }
}

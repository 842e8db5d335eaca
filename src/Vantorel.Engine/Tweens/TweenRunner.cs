using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Steps every active tween once per frame, each in game or real time. Tweens live in slots of
/// plain arrays that are reused once a tween has ended (a version per slot keeps old handles from
/// reaching a newer tween); tweens started while the tweens step join after the pass.
/// </summary>
/// <remarks>
/// This file starts, sets and ends tweens; the slot arrays are in TweenRunner.Storage.cs, the
/// sequence timeline in TweenRunner.Timeline.cs and the frame's pass in TweenRunner.Stepping.cs.
/// </remarks>
public sealed partial class TweenRunner
{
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

    // ---- settings, reached through the handles ----

    internal bool IsActive(int s) => (cores[s].flags & TweenFlags.Active) != 0;
    internal bool IsPaused(int s) => (cores[s].flags & TweenFlags.Paused) != 0;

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
}

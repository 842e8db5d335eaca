using System.Numerics;
using System.Runtime.CompilerServices;

namespace Vantorel.Engine;

// Stepping: each frame's pass over the tweens, and how one tween's value follows its time.
public sealed partial class TweenRunner
{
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

namespace Vantorel.Engine;

/// <summary>Steps every active tween once per frame, each in game or real time.</summary>
public sealed class TweenRunner
{
    // A plain array: this loop runs over every tween of the game each frame.
    private Tween[] active = new Tween[64];
    private int count;
    // Tweens started while the loop runs wait here and join after the pass, so the loop's array never moves under it.
    private readonly List<Tween> startedWhileStepping = new();
    private bool stepping;

    public int Count => count + startedWhileStepping.Count;

    /// <summary>Reports a tween whose callback or setter threw; set by the host.</summary>
    internal Action<Exception, Tween>? failed;

    internal T Add<T>(T tween) where T : Tween
    {
        if (tween is Sequence seq) seq.OnKill(seq.EndChildren);
        if (stepping) startedWhileStepping.Add(tween);
        else Append(tween);
        return tween;
    }

    private void Append(Tween tween)
    {
        if (count == active.Length) Array.Resize(ref active, active.Length * 2);
        active[count++] = tween;
    }

    internal void StepAll(float scaledDelta, float realDelta)
    {
        int n = count;
        var items = active;
        int write = 0;
        stepping = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = items[i];
                if (t.inSequence) continue; // driven by its sequence from now on
                bool alive;
                try
                {
                    alive = t.Advance(t.isRealTime ? realDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Abort(t, e);
                    alive = false;
                }
                if (!alive) continue;
                // Only move what shifts: a reference store costs a write barrier.
                if (write != i) items[write] = t;
                write++;
            }
        }
        finally
        {
            stepping = false;
            Array.Clear(items, write, n - write);
            count = write;
            for (int j = 0; j < startedWhileStepping.Count; j++)
            {
                var t = startedWhileStepping[j];
                if (t.IsActive && !t.inSequence) Append(t);
            }
            startedWhileStepping.Clear();
        }
    }

    /// <summary>A tween whose setter or callback threw ends (its kill callback still runs once) and is reported.</summary>
    private void Abort(Tween t, Exception e)
    {
        failed?.Invoke(e, t);
        try
        {
            t.Kill();
        }
        catch (Exception second)
        {
            failed?.Invoke(second, t);
        }
    }

    /// <summary>Steps the tweens alone, without a whole frame (benchmarks measure the tween loop by itself).</summary>
    public void StepAllForBench(float delta) => StepAll(delta, delta);

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.IsActive && !t.inSequence && Equals(t.target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        for (int i = 0; i < startedWhileStepping.Count; i++)
        {
            var t = startedWhileStepping[i];
            if (t.IsActive && !t.inSequence && Equals(t.target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < count; i++) active[i].Kill();
        for (int i = 0; i < startedWhileStepping.Count; i++) startedWhileStepping[i].Kill();
    }
}

namespace Vantorel.Engine;

/// <summary>Steps every active tween once per frame, each in game or real time.</summary>
public sealed class TweenRunner
{
    // A plain array: this loop runs over every tween of the game each frame.
    private Tween[] active = new Tween[64];
    private int count;

    public int Count => count;

    internal T Add<T>(T tween) where T : Tween
    {
        if (count == active.Length) Array.Resize(ref active, active.Length * 2);
        active[count++] = tween;
        if (tween is Sequence seq) seq.OnKill(seq.EndChildren);
        return tween;
    }

    internal void StepAll(float scaledDelta, float realDelta)
    {
        int n = count;
        var items = active;
        int write = 0;
        int i = 0;
        try
        {
            for (; i < n; i++)
            {
                var t = items[i];
                if (t.inSequence) continue; // driven by its sequence from now on
                if (!t.Advance(t.isRealTime ? realDelta : scaledDelta)) continue;
                // Only move what shifts: a reference store costs a write barrier.
                if (write != i) items[write] = t;
                write++;
            }
        }
        finally
        {
            // Keep what was not reached (after an exception) and the tweens started during this pass.
            items = active;
            for (int j = i; j < count; j++)
            {
                var t = items[j];
                if (t.IsActive && !t.inSequence) items[write++] = t;
            }
            Array.Clear(items, write, count - write);
            count = write;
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
        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < count; i++) active[i].Kill();
    }
}

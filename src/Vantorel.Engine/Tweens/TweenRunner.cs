namespace Vantorel.Engine;

/// <summary>Steps every active tween once per frame, each in game or real time.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> active = new();

    public int Count => active.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.runner = this;
        active.Add(tween);
        if (tween is Sequence seq) seq.OnKill(seq.EndChildren);
        return tween;
    }

    internal void StepAll(float scaledDelta, float realDelta)
    {
        int count = active.Count;
        int write = 0;
        int i = 0;
        try
        {
            for (; i < count; i++)
            {
                var t = active[i];
                if (t.inSequence) continue; // driven by its sequence from now on
                if (t.Advance(t.isRealTime ? realDelta : scaledDelta)) active[write++] = t;
            }
        }
        finally
        {
            for (int j = i; j < active.Count; j++)
            {
                var t = active[j];
                if (t.IsActive && !t.inSequence) active[write++] = t;
            }
            active.RemoveRange(write, active.Count - write);
        }
    }

    /// <summary>Steps the tweens alone, without a whole frame (benchmarks measure the tween loop by itself).</summary>
    public void StepAllForBench(float delta) => StepAll(delta, delta);

    /// <summary>Kills every tween linked to <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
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
        for (int i = 0; i < active.Count; i++) active[i].Kill();
    }
}

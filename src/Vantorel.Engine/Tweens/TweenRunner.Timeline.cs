namespace Vantorel.Engine;

// The sequence timeline: placing tweens and callbacks on it, and moving its playhead.
public sealed partial class TweenRunner
{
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
}

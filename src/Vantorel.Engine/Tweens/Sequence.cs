namespace Vantorel.Engine;

/// <summary>
/// Tweens laid out on one timeline: appended one after another, joined to the last appended one, or
/// inserted at a time; plus intervals and callbacks. The sequence owns its tweens: they are driven by
/// it, and killed when it ends. A sequence is linear unless given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float start, Tween tween)> entries = new();
    private readonly List<(float at, Action action)> callbacks = new();
    private float lastAppendStart;
    private float lastPosition = -1f;

    public Sequence() : base(0f) => SetEase(Ease.Linear);

    public Sequence Append(Tween tween)
    {
        lastAppendStart = duration;
        return Insert(duration, tween);
    }

    public Sequence Join(Tween tween) => Insert(lastAppendStart, tween);

    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.inSequence) throw new InvalidOperationException("A tween can be placed in one sequence only.");
        if (float.IsInfinity(tween.FullDuration)) throw new InvalidOperationException("An endless tween cannot be placed in a sequence.");
        tween.inSequence = true;
        atPosition = MathF.Max(0f, atPosition);
        entries.Add((atPosition, tween));
        duration = MathF.Max(duration, atPosition + tween.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastAppendStart = duration;
        duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(duration, action);

    public Sequence InsertCallback(float atPosition, Action action)
    {
        callbacks.Add((MathF.Max(0f, atPosition), action));
        duration = MathF.Max(duration, atPosition);
        return this;
    }

    protected override void Apply(float eased, float raw)
    {
        float position = eased * duration;
        foreach (var (start, tween) in entries)
        {
            if (position < start || !tween.IsActive) continue;
            float local = MathF.Min(position - start, tween.FullDuration);
            tween.GotoTime(local);
            if (local >= tween.FullDuration) tween.FireCompleteInSequence();
        }
        if (position > lastPosition)
        {
            foreach (var (at, action) in callbacks)
                if (at > lastPosition && at <= position) action();
        }
        lastPosition = position >= duration ? -1f : position;
    }

    internal void EndChildren()
    {
        foreach (var (_, tween) in entries) tween.EndInSequence();
    }
}

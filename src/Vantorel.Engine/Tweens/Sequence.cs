namespace Vantorel.Engine;

/// <summary>
/// Tweens laid out on one timeline: appended one after another, joined to the last appended one, or
/// inserted at a time; plus intervals and callbacks. The sequence owns its tweens: they are driven by
/// it, and killed when it ends. A sequence is linear unless given an ease. A handle, like
/// <see cref="Tween"/>: stale once the sequence has ended.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween tween;

    internal Sequence(Tween tween) => this.tween = tween;

    /// <summary>The sequence as a tween (to yield it, store it or place it in another sequence).</summary>
    public Tween AsTween => tween;

    public static implicit operator Tween(Sequence sequence) => sequence.tween;

    public bool IsActive => tween.IsActive;
    public float duration => tween.duration;
    public float FullDuration => tween.FullDuration;

    public Sequence Append(Tween child)
    {
        if (tween.Live) tween.runner!.SequenceAppend(tween.slot, child);
        return this;
    }

    public Sequence Join(Tween child)
    {
        if (tween.Live) tween.runner!.SequenceJoin(tween.slot, child);
        return this;
    }

    public Sequence Insert(float atPosition, Tween child)
    {
        if (tween.Live) tween.runner!.SequenceInsert(tween.slot, atPosition, child);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (tween.Live) tween.runner!.SequenceInterval(tween.slot, seconds);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(duration, action);

    public Sequence InsertCallback(float atPosition, Action action)
    {
        if (tween.Live) tween.runner!.SequenceCallback(tween.slot, atPosition, action);
        return this;
    }

    public Sequence SetEase(Ease value) => Wrap(tween.SetEase(value));
    public Sequence SetLoops(int count, LoopType type = LoopType.Restart) => Wrap(tween.SetLoops(count, type));
    public Sequence SetUpdate(bool realTime) => Wrap(tween.SetUpdate(realTime));
    public Sequence SetTarget(object? value) => Wrap(tween.SetTarget(value));
    public Sequence SetDelay(float seconds) => Wrap(tween.SetDelay(seconds));
    public Sequence OnComplete(Action? action) => Wrap(tween.OnComplete(action));
    public Sequence OnKill(Action? action) => Wrap(tween.OnKill(action));
    public Sequence OnUpdate(Action? action) => Wrap(tween.OnUpdate(action));
    public Sequence Pause() => Wrap(tween.Pause());
    public Sequence Play() => Wrap(tween.Play());
    public void Kill(bool complete = false) => tween.Kill(complete);
    public void Complete() => tween.Complete();
    public WaitForTween WaitForCompletion() => tween.WaitForCompletion();

    private Sequence Wrap(Tween _) => this;

    public bool Equals(Sequence other) => tween.Equals(other.tween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

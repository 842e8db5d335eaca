using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// An animation over time. A tween is active from its creation until it completes or is killed; a
/// completed tween is killed too, so <see cref="OnKill"/> runs whenever a tween ends and
/// <see cref="OnComplete"/> only when it ran to its end. The default ease is out-quadratic.
/// </summary>
public abstract class Tween
{
    public const Ease DefaultEase = Ease.OutQuad;

    internal bool inSequence;
    private bool begun;
    private float elapsed; // time inside the loops, delay excluded
    private float delayLeft;

    private float durationValue;
    private float fullDuration;
    private float inverseDuration;

    /// <summary>What few tweens have (a target, callbacks) lives apart, so the stepping loop reads less memory.</summary>
    private sealed class Extras
    {
        public object? target;
        public GameObject? targetObject;
        public SceneComponent? targetComponent;
        public Action? onComplete;
        public Action? onKill;
        public Action? onUpdate;
    }

    private Extras? extras;
    private Extras More => extras ??= new Extras();

    public float duration
    {
        get => durationValue;
        protected set
        {
            durationValue = value;
            RefreshDurations();
        }
    }

    private void RefreshDurations()
    {
        fullDuration = loops < 0 ? float.PositiveInfinity : durationValue * loops;
        inverseDuration = durationValue > 0f ? 1f / durationValue : 0f;
    }
    public Ease ease { get; private set; } = DefaultEase;
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; }
    public bool isRealTime { get; private set; }
    public object? target => extras?.target;

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }

    private bool completeFired;

    protected Tween(float duration) => this.duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);

    /// <summary>Sets the length of one loop (a sequence grows as tweens are added).</summary>
    protected void SetDuration(float seconds) => duration = seconds;

    /// <summary>Seconds of one loop plus all loops (infinity for endless tweens).</summary>
    public float FullDuration => fullDuration;

    public Tween SetEase(Ease value) { ease = value; return this; }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count == 0 ? 1 : count < 0 ? -1 : count;
        loopType = type;
        RefreshDurations();
        return this;
    }

    /// <summary>True: update in real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool realTime) { isRealTime = realTime; return this; }

    /// <summary>Links the tween to an object (a scene object or component): killed when it is destroyed, and by <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public Tween SetTarget(object? value)
    {
        if (value == null && extras == null) return this;
        var more = More;
        more.target = value;
        more.targetObject = value as GameObject;
        more.targetComponent = value as SceneComponent;
        return this;
    }

    public Tween SetDelay(float seconds) { delayLeft = MathF.Max(0f, seconds); return this; }
    public Tween OnComplete(Action? action) { if (action != null) More.onComplete += action; return this; }
    public Tween OnKill(Action? action) { if (action != null) More.onKill += action; return this; }
    public Tween OnUpdate(Action? action) { if (action != null) More.onUpdate += action; return this; }
    public Tween Pause() { IsPaused = true; return this; }
    public Tween Play() { IsPaused = false; return this; }

    /// <summary>For the log: the tween's kind and, for a value tween, the method that receives its values.</summary>
    internal virtual string Describe() => GetType().Name;

    /// <summary>Yield this in a routine to wait until the tween has ended.</summary>
    public Tween WaitForCompletion() => this;

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !float.IsInfinity(FullDuration))
        {
            GotoTime(FullDuration);
            IsComplete = true;
            extras?.onComplete?.Invoke();
        }
        Finish();
    }

    /// <summary>Jumps to the end: sets the end value, runs the completion callback, then ends.</summary>
    public void Complete() => Kill(complete: true);

    private void Finish()
    {
        if (!IsActive) return;
        IsActive = false;
        var more = extras;
        if (more == null) return;
        var kill = more.onKill;
        more.onKill = null;
        more.onComplete = null;
        more.onUpdate = null;
        kill?.Invoke();
    }

    internal bool TargetDestroyed => extras is { } m
        && ((m.targetObject != null && m.targetObject.IsDestroyed) || (m.targetComponent != null && m.targetComponent.IsDestroyed));

    /// <summary>Advances by one frame. Returns false when the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetDestroyed) { Finish(); return false; }
        if (IsPaused) return true;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        elapsed += dt;
        float full = fullDuration;
        bool done = elapsed >= full;
        if (loops < 0 && durationValue > 0f)
        {
            // Endless tweens keep their clock inside one cycle, so precision does not drain away over hours.
            float cycle = loopType == LoopType.Yoyo ? 2f * durationValue : durationValue;
            if (elapsed >= cycle) elapsed -= cycle * MathF.Floor(elapsed / cycle);
        }
        GotoTime(done ? full : elapsed);
        if (!IsActive) return false; // killed by its own update callback
        extras?.onUpdate?.Invoke();
        if (done && IsActive)
        {
            IsComplete = true;
            completeFired = true;
            extras?.onComplete?.Invoke();
            Finish();
            return false;
        }
        return IsActive;
    }

    /// <summary>Sets the animated value for a time position inside the loops.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void GotoTime(float time)
    {
        if (!begun)
        {
            begun = true;
            Begin();
        }
        float t;
        if (durationValue <= 0f)
        {
            t = loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f;
        }
        else if (loops == 1)
        {
            t = time >= durationValue ? 1f : time * inverseDuration;
        }
        else
        {
            int loop = (int)(time * inverseDuration);
            float local = time - loop * durationValue;
            if (loops >= 0 && loop >= loops)
            {
                loop = loops - 1;
                local = durationValue;
            }
            t = local * inverseDuration;
            if (t > 1f) t = 1f;
            if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        }
        Apply(EaseCurves.Evaluate(ease, t), t);
    }

    /// <summary>Called once, on the first update: a value tween reads its start value here.</summary>
    protected virtual void Begin() { }

    /// <summary>Writes the value for eased progress <paramref name="eased"/> (raw progress <paramref name="raw"/>).</summary>
    protected abstract void Apply(float eased, float raw);

    /// <summary>A tween inside a sequence reports its completion once, the first time the sequence reaches its end.</summary>
    internal void FireCompleteInSequence()
    {
        if (completeFired || !IsActive) return;
        completeFired = true;
        IsComplete = true;
        extras?.onComplete?.Invoke();
    }

    internal void EndInSequence() => Finish();

    // ---- factories, on the current host ----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => GameHost.Current.Tweens.Add(new FloatTween(getter, setter, endValue, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => GameHost.Current.Tweens.Add(new Vector2Tween(getter, setter, endValue, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => GameHost.Current.Tweens.Add(new Vector3Tween(getter, setter, endValue, duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => GameHost.Current.Tweens.Add(new ColorTween(getter, setter, endValue, duration));

    /// <summary>A tween that only waits (useful as a timed callback that can be killed).</summary>
    public static Tween Delay(float seconds) => GameHost.Current.Tweens.Add(new IntervalTween(seconds));

    public static Sequence Sequence() => GameHost.Current.Tweens.Add(new Sequence());
}

public sealed class FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration) : Tween(duration)
{
    private float start;
    public float startValue => start;
    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float raw) => setter(start + (endValue - start) * eased);
}

public sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) : Tween(duration)
{
    private Vector2 start;
    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float raw) => setter(start + (endValue - start) * eased);
}

public sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) : Tween(duration)
{
    private Vector3 start;
    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float raw) => setter(start + (endValue - start) * eased);
}

public sealed class ColorTween(Func<Color> getter, Action<Color> setter, Color endValue, float duration) : Tween(duration)
{
    private Color start;
    protected override void Begin() => start = getter();
    protected override void Apply(float eased, float raw) => setter(Color.Lerp(start, endValue, eased));
}

public sealed class IntervalTween(float duration) : Tween(duration)
{
    protected override void Apply(float eased, float raw) { }
}

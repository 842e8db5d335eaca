using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// A handle to an animation over time. A tween is active from its creation until it completes or is
/// killed; a completed tween is killed too, so <see cref="OnKill"/> runs whenever a tween ends and
/// <see cref="OnComplete"/> only when it ran to its end. The default ease is out-quadratic.
/// </summary>
/// <remarks>
/// The tween's state lives in its runner and is reused once the tween has ended, so starting a
/// tween allocates nothing of the engine's once warm. A handle kept after its tween ended is stale:
/// it reads as inactive and every call on it does nothing, so it can never touch a newer tween. The
/// default handle is no tween at all.
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    public const Ease DefaultEase = Ease.OutQuad;

    internal readonly TweenRunner? runner;
    internal readonly int slot;
    internal readonly int version;

    internal Tween(TweenRunner runner, int slot, int version)
    {
        this.runner = runner;
        this.slot = slot;
        this.version = version;
    }

    /// <summary>True while this handle names a tween that has not been recycled.</summary>
    internal bool Live => runner != null && runner.versions[slot] == version;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live && runner!.IsActive(slot);
    public bool IsPaused => Live && runner!.IsPaused(slot);

    /// <summary>Seconds of one loop (a sequence grows as tweens are added); 0 for an ended tween.</summary>
    public float duration => Live ? runner!.cores[slot].duration : 0f;

    /// <summary>Seconds of all loops (infinity for endless tweens); 0 for an ended tween.</summary>
    public float FullDuration => Live ? runner!.cores[slot].fullDuration : 0f;

    public Ease ease => Live ? runner!.cores[slot].ease : DefaultEase;
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int loops => Live ? runner!.cores[slot].loops : 0;
    public LoopType loopType => Live ? runner!.cores[slot].loopType : LoopType.Restart;
    public object? target => Live ? runner!.extras[slot]?.target : null;

    public Tween SetEase(Ease value)
    {
        if (Live) runner!.cores[slot].ease = value;
        return this;
    }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live) runner!.SetLoops(slot, count, type);
        return this;
    }

    /// <summary>True: update in real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Live) runner!.SetFlag(slot, TweenFlags.RealTime, realTime);
        return this;
    }

    /// <summary>Links the tween to an object (a scene object or component): killed when it is destroyed, and by <see cref="TweenRunner.Kill(object, bool)"/>.</summary>
    public Tween SetTarget(object? value)
    {
        if (Live) runner!.SetTarget(slot, value);
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live) runner!.cores[slot].delayLeft = MathF.Max(0f, seconds);
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        if (Live && action != null) runner!.More(slot).onComplete += action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        if (Live && action != null) runner!.More(slot).onKill += action;
        return this;
    }

    public Tween OnUpdate(Action? action)
    {
        if (Live && action != null) runner!.More(slot).onUpdate += action;
        return this;
    }

    public Tween Pause()
    {
        if (Live) runner!.SetFlag(slot, TweenFlags.Paused, true);
        return this;
    }

    public Tween Play()
    {
        if (Live) runner!.SetFlag(slot, TweenFlags.Paused, false);
        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live) runner!.KillSlot(slot, complete);
    }

    /// <summary>Jumps to the end: sets the end value, runs the completion callback, then ends.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Yield the result in a routine to wait until the tween has ended; allocates nothing once warm.</summary>
    public WaitForTween WaitForCompletion() => GameHost.Current.Routines.waitPool.LendTween(this);

    /// <summary>For the log: the tween's kind ("FloatTween", "Sequence").</summary>
    internal string Describe() => Live ? runner!.Describe(slot) : "ended tween";

    public bool Equals(Tween other) => runner == other.runner && slot == other.slot && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(runner, slot, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- factories, on the current host ----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => GameHost.Current.Tweens.StartFloat(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => GameHost.Current.Tweens.StartValue(TweenKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => GameHost.Current.Tweens.StartValue(TweenKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => GameHost.Current.Tweens.StartValue(TweenKind.Color, getter, setter, new Vector4(endValue.r, endValue.g, endValue.b, endValue.a), duration);

    /// <summary>A tween that only waits (useful as a timed callback that can be killed).</summary>
    public static Tween Delay(float seconds) => GameHost.Current.Tweens.StartInterval(seconds);

    public static Sequence Sequence() => new(GameHost.Current.Tweens.StartSequence());
}

/// <summary>Yield to wait until a tween has ended (completed or killed). Lent from a pool by <see cref="Tween.WaitForCompletion"/>.</summary>
public sealed class WaitForTween
{
    private Tween tween;
    private bool lent;

    internal WaitForTween() { }

    internal void Lend(Tween t)
    {
        tween = t;
        lent = true;
    }

    /// <summary>The routine that yielded it takes the tween; the pool gets the wait back.</summary>
    internal Tween Take()
    {
        if (!lent) throw new InvalidOperationException("A wait from WaitForCompletion was yielded twice; ask for a new one each time.");
        var t = tween;
        tween = default;
        lent = false;
        return t;
    }
}

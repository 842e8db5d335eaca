namespace Vantorel.Engine;

/// <summary>The frame clock of a host: scaled and unscaled frame time, time since start and the time scale.</summary>
public sealed class FrameClock
{
    private float scale = 1f;

    /// <summary>The longest real frame the simulation accepts; a stalled window must not teleport the game.</summary>
    public float maximumDeltaTime = 0.1f;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the host started.</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public long frameCount { get; private set; }

    public float timeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            scale = value;
        }
    }

    internal void Advance(float realDelta)
    {
        if (!(realDelta > 0f)) realDelta = 0f;
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        deltaTime = unscaledDeltaTime * scale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}

/// <summary>The current host's frame clock, for code that is not a component.</summary>
public static class Time
{
    private static FrameClock Clock => GameHost.Current.Time;
    public static float deltaTime => Clock.deltaTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float time => (float)Clock.time;
    public static float unscaledTime => (float)Clock.unscaledTime;
    public static long frameCount => Clock.frameCount;
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = value; }
}

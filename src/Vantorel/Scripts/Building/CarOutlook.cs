namespace Vantorel.Model;

/// <summary>
/// One car's wear and what today may do to it. <paramref name="wear"/> is its wear as a share of its
/// limit (0 to 1); <paramref name="dayUse"/> the wear a day of its present use adds, as a share of the
/// limit, or a negative number while its use is not known yet (a new car, a run just continued);
/// <paramref name="breakdownHour"/> the hour in which that use would reach the limit today, or -1.
/// </summary>
public readonly record struct CarOutlook(Elevator car, float wear, float dayUse, int breakdownHour)
{
    public bool UseKnown => dayUse >= 0f;

    /// <summary>At its present use, the share of the wear left before the limit that today takes (1 or more: it breaks down today).</summary>
    public float Risk => car.brokenManager.isBroken ? 1f : !UseKnown ? 0f : wear >= 1f ? 1f : MathF.Min(1f, dayUse / MathF.Max(1e-6f, 1f - wear));
}

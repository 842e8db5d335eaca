/*
 * Shapes tween progress with pure float math that keeps no state between calls. Evaluate picks one
 * formula per Ease value, and the three bounce cases share the Bounce helper, mirrored or halved
 * as needed. LoopType only names the ways a repeat can run and plays no part in the curves.
 */
namespace Vantorel.Engine;

public enum Ease : byte
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InCirc, OutCirc, InOutCirc,
}

public enum LoopType : byte
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>The ease curves: each maps progress in [0, 1] to eased progress (back and bounce leave the range on the way).</summary>
public static class EaseCurves
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// About 2.595. The in-out curve halves its output, so it needs the larger factor to still dip
    /// about 10% past the ends, as InBack does.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>
    /// Progress is not clamped here, so Linear returns an input of 1.2 unchanged.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case Ease.InOutBack:
                {
                    float u = t * 2f;
                    // At t = 0.25, u is 0.5 and the result is about -0.1.
                    if (u < 1f) return 0.5f * (u * u * ((BackOvershootInOut + 1f) * u - BackOvershootInOut));
                    u -= 2f;
                    return 0.5f * (u * u * ((BackOvershootInOut + 1f) * u + BackOvershootInOut) + 2f);
                }
            // Bounce describes the landing at the end; flipping both time and value moves it to
            // the start.
            case Ease.InBounce: return 1f - Bounce(1f - t);
            case Ease.OutBounce: return Bounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - Bounce(1f - 2f * t)) * 0.5f : Bounce(2f * t - 1f) * 0.5f + 0.5f;
            // Max keeps the root's argument from going negative, which would give NaN when t
            // passes 1.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                {
                    float u = t * 2f;
                    if (u < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) - 1f);
                    u -= 2f;
                    return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f);
                }
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        // n equals d squared, so the first parabola reaches exactly 1 at t = 1/d. Later arcs are
        // re-centred on their low points; at t = 1 the last gives 0.015625 + 0.984375 = 1.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

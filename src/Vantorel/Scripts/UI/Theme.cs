using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>
/// The game's one palette, type scale and motion timings, at the 1920 × 1080 reference (everything
/// scales with the window). Pages and widgets take their look from here and nowhere else.
/// </summary>
public static class Theme
{
    public static readonly Color page = Color.FromHex("#F5F3EE");
    public static readonly Color panel = Color.FromHex("#FFFFFF");
    public static readonly Color line = Color.FromHex("#D8DEE6");
    public static readonly Color ink = Color.FromHex("#1E2A38");
    public static readonly Color secondary = Color.FromHex("#5B6B7F");
    public static readonly Color accent = Color.FromHex("#2F80ED");
    // The status colours are dark enough for bars and marks to reach 3:1 against the page and the
    // cards. A state never shows by its colour alone: bars also shorten, marks change shape.
    /// <summary>Deliveries, patience to spare.</summary>
    public static readonly Color good = Color.FromHex("#009E73");
    /// <summary>Patience half gone.</summary>
    public static readonly Color caution = Color.FromHex("#B87D00");
    /// <summary>Patience nearly gone, anger.</summary>
    public static readonly Color danger = Color.FromHex("#C0392B");
    /// <summary>The dimming behind a modal window.</summary>
    public static readonly Color backdrop = ink.WithAlpha(0.55f);

    /// <summary>
    /// Car colours by letter, A to H, chosen to stay apart for colour-blind players. The light ones
    /// (yellow, sky blue) fade into a white card, so a car is drawn with an <see cref="carOutline"/>.
    /// </summary>
    public static readonly Color[] cars =
    [
        Color.FromHex("#0072B2"), Color.FromHex("#D55E00"), Color.FromHex("#009E73"), Color.FromHex("#E69F00"),
        Color.FromHex("#CC79A7"), Color.FromHex("#56B4E9"), Color.FromHex("#F0E442"), Color.FromHex("#5B6B7F"),
    ];

    /// <summary>
    /// The briefing's sequential scale, fewest trips first: one hue, from pale to deep blue, so that
    /// its order reads by lightness alone, with every kind of colour vision.
    /// </summary>
    public static readonly Color[] heat =
    [
        Color.FromHex("#C9DDF8"), Color.FromHex("#8FB9F0"), Color.FromHex("#4F8EE0"), Color.FromHex("#2763B8"), Color.FromHex("#163A70"),
    ];

    /// <summary>The outline every car is drawn with.</summary>
    public static readonly Color carOutline = ink;

    public static Color CarColor(char letter) => cars[Math.Clamp(char.ToUpperInvariant(letter) - 'A', 0, cars.Length - 1)];

    /// <summary>Ink or white, whichever reads better on <paramref name="background"/> (a car's letter on its colour).</summary>
    public static Color TextOn(Color background) =>
        ContrastRatio(ink, background) >= ContrastRatio(panel, background) ? ink : panel;

    /// <summary>The contrast ratio of two opaque colours, 1 to 21.</summary>
    public static float ContrastRatio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour, 0 (black) to 1 (white).</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    /// <summary>An sRGB channel in linear light.</summary>
    public static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);

    // Type sizes at the reference resolution. The canvases never scale below the factor that keeps
    // the smallest at 12 window pixels (two thirds of the reference, a 1280 × 720 window's factor).
    public const float display = 64f;
    public const float title = 40f;
    public const float heading = 28f;
    public const float body = 22f;
    public const float small = 19f;
    public const float caption = 18f;

    /// <summary>Every size above, for the font atlases.</summary>
    public static readonly float[] typeSizes = [caption, small, body, heading, title, display];

    /// <summary>The smallest text in window pixels, at any window size.</summary>
    public const float smallestTextPixels = 12f;

    /// <summary>The canvases' smallest scale: the one at which <see cref="caption"/> draws at <see cref="smallestTextPixels"/>.</summary>
    public const float minimumScale = smallestTextPixels / caption;

    /// <summary>A window smaller than this (pixels) cuts the pages at its right and bottom edges instead of shrinking them.</summary>
    public static readonly Vector2 smallestWindow = new(1000, 600);

    /// <summary><see cref="smallestWindow"/> in canvas units at <see cref="minimumScale"/>: the smallest canvas the pages are laid out for.</summary>
    public static Vector2 smallestCanvas => smallestWindow / minimumScale;

    // Shapes.
    public const float grid = 8f;
    public const float stroke = 3f;

    // Motion.
    public const float quick = 0.15f;
    public const float feedback = 0.2f;
    public const float settle = 0.3f;
    /// <summary>Hover brightens by this much, a press darkens by this much and scales to <see cref="pressScale"/>.</summary>
    public const float hoverLighten = 0.08f;
    public const float pressDarken = 0.12f;
    public const float pressScale = 0.97f;
    /// <summary>A widget that cannot be used shows at this much of its alpha.</summary>
    public const float disabledAlpha = 0.45f;

    /// <summary>A colour moved towards white by <paramref name="amount"/>.</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.white.WithAlpha(c.a), amount);

    /// <summary>A colour moved towards black by <paramref name="amount"/>.</summary>
    public static Color Darken(Color c, float amount) => Color.Lerp(c, Color.black.WithAlpha(c.a), amount);
}

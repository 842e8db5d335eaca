using Vantorel.Engine;

namespace Vantorel;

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
    public static readonly Color good = Color.FromHex("#27AE60");
    public static readonly Color caution = Color.FromHex("#F2994A");
    public static readonly Color danger = Color.FromHex("#EB5757");
    public static readonly Color backdrop = ink.WithAlpha(0.55f);

    /// <summary>Car colours by letter, A to H.</summary>
    public static readonly Color[] cars =
    [
        Color.FromHex("#2F80ED"), Color.FromHex("#EB5757"), Color.FromHex("#27AE60"), Color.FromHex("#F2994A"),
        Color.FromHex("#9B51E0"), Color.FromHex("#00B8A9"), Color.FromHex("#F2C94C"), Color.FromHex("#6D4C41"),
    ];

    public static Color CarColor(char letter) => cars[Math.Clamp(char.ToUpperInvariant(letter) - 'A', 0, cars.Length - 1)];

    // Type sizes at the reference resolution. The two smallest stay at 12 physical pixels or more
    // in a 1280 × 720 window (two thirds of the reference).
    public const float display = 64f;
    public const float title = 40f;
    public const float heading = 28f;
    public const float body = 22f;
    public const float small = 19f;
    public const float caption = 18f;

    /// <summary>Every size above, for the font atlases.</summary>
    public static readonly float[] typeSizes = [caption, small, body, heading, title, display];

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

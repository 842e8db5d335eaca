using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>
/// The game's one palette, type scale and motion timings, at the 1920 × 1080 reference (everything
/// scales with the window). Pages and widgets take their look from here and nowhere else.
/// </summary>
public static class Theme
{
    /// <summary>The palette every colour below comes from: the host's, day until the settings or the menu choose night.</summary>
    public static Palette palette => GameHost.HasCurrent ? HostServices.Of<PaletteHolder>().palette : Palette.day;

    public static Color page => palette.page;
    public static Color panel => palette.panel;
    public static Color line => palette.line;
    public static Color ink => palette.ink;
    public static Color secondary => palette.secondary;
    public static Color accent => palette.accent;
    // The status colours are dark enough (by day; light enough by night) for bars and marks to
    // reach 3:1 against the page and the cards. A state never shows by its colour alone: bars also
    // shorten, marks change shape.
    /// <summary>Deliveries, patience to spare.</summary>
    public static Color good => palette.good;
    /// <summary>Patience half gone.</summary>
    public static Color caution => palette.caution;
    /// <summary>Patience nearly gone, anger.</summary>
    public static Color danger => palette.danger;
    /// <summary>The dimming behind a modal window.</summary>
    public static Color backdrop => palette.backdrop;

    /// <summary>
    /// Car colours by letter, A to H, chosen to stay apart for colour-blind players. The light ones
    /// (yellow, sky blue) fade into a white card, so a car is drawn with an <see cref="carOutline"/>.
    /// </summary>
    public static Color[] cars => palette.cars;

    /// <summary>
    /// The briefing's sequential scale, fewest trips first: one hue, from pale to deep blue by day
    /// (dim to bright by night), so that its order reads by lightness alone, with every kind of colour vision.
    /// </summary>
    public static Color[] heat => palette.heat;

    /// <summary>The outline every car is drawn with.</summary>
    public static Color carOutline => ink;

    public static Color CarColor(char letter) => cars[Math.Clamp(char.ToUpperInvariant(letter) - 'A', 0, cars.Length - 1)];

    /// <summary>
    /// The text colour that reads best on <paramref name="background"/> (a car's letter on its colour):
    /// the palette's ink or card colour, or pure white or black where neither reaches 4.5:1 (the
    /// mid-light car colours, an orange, a blue).
    /// </summary>
    public static Color TextOn(Color background)
    {
        var own = ContrastRatio(ink, background) >= ContrastRatio(panel, background) ? ink : panel;
        if (ContrastRatio(own, background) >= 4.5f) return own;
        return ContrastRatio(Color.white, background) >= ContrastRatio(Color.black, background) ? Color.white : Color.black;
    }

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
    /// <summary>
    /// A widget that cannot be used: a pale neutral face (whatever its colour when usable) and its
    /// label and marks in the secondary ink, which still reads on it (4.5:1), so that a player can
    /// read what is unavailable. Fading by alpha instead would leave a label at under 2:1.
    /// </summary>
    public static readonly Color disabledFace = Color.FromHex("#EDEFF2");
    public static Color disabledInk => secondary;

    /// <summary>A colour moved towards white by <paramref name="amount"/>.</summary>
    public static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.white.WithAlpha(c.a), amount);

    /// <summary>A colour moved towards black by <paramref name="amount"/>.</summary>
    public static Color Darken(Color c, float amount) => Color.Lerp(c, Color.black.WithAlpha(c.a), amount);
}

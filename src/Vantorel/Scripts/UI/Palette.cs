using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>
/// One set of the theme's colours. The day palette is the game's light look; the night palette is
/// a dark one for a dim room. Both keep the car colours and the status colours apart for every kind
/// of colour vision, text at 4.5:1 and marks at 3:1 against what they stand on.
/// </summary>
public sealed class Palette
{
    public required string name;
    public required Color page, panel, line, ink, secondary, accent, good, caution, danger, backdrop;
    public required Color[] cars;
    public required Color[] heat;

    /// <summary>The light palette the game starts with.</summary>
    public static readonly Palette day = new()
    {
        name = "day",
        page = Color.FromHex("#F5F3EE"),
        // A hair off pure white: white is also what a picture is drawn with to show its own colours,
        // and a change of palette must tell the cards (this role) from those pictures.
        panel = Color.FromHex("#FFFFFE"),
        line = Color.FromHex("#D8DEE6"),
        ink = Color.FromHex("#1E2A38"),
        secondary = Color.FromHex("#5B6B7F"),
        // Dark enough for white button labels (5.1:1) and for accent text on the page (4.6:1).
        accent = Color.FromHex("#1F6BD1"),
        good = Color.FromHex("#009E73"),
        caution = Color.FromHex("#B87D00"),
        danger = Color.FromHex("#C0392B"),
        backdrop = Color.FromHex("#1E2A38").WithAlpha(0.55f),
        cars =
        [
            Color.FromHex("#0072B2"), Color.FromHex("#D55E00"), Color.FromHex("#009E73"), Color.FromHex("#E69F00"),
            Color.FromHex("#CC79A7"), Color.FromHex("#56B4E9"), Color.FromHex("#F0E442"), Color.FromHex("#5B6B7F"),
        ],
        heat =
        [
            Color.FromHex("#C9DDF8"), Color.FromHex("#8FB9F0"), Color.FromHex("#4F8EE0"), Color.FromHex("#2763B8"), Color.FromHex("#163A70"),
        ],
    };

    /// <summary>
    /// The dark palette: a blue-grey night behind light ink. The status colours are lighter than by
    /// day so that they still stand out 3:1 from the dark cards (and keep 10 apart in CIEDE2000 for
    /// every kind of colour vision); the cars keep the day's hues, the grey car turning light. The
    /// briefing's scale runs from dim to bright.
    /// </summary>
    public static readonly Palette night = new()
    {
        name = "night",
        page = Color.FromHex("#12161C"),
        panel = Color.FromHex("#1E242C"),
        line = Color.FromHex("#3A4452"),
        ink = Color.FromHex("#E8EDF2"),
        secondary = Color.FromHex("#A3AFBD"),
        accent = Color.FromHex("#5B9CF5"),
        good = Color.FromHex("#1FB387"),
        caution = Color.FromHex("#E0A526"),
        danger = Color.FromHex("#E06858"),
        backdrop = Color.FromHex("#000000").WithAlpha(0.6f),
        cars =
        [
            Color.FromHex("#0072B2"), Color.FromHex("#D55E00"), Color.FromHex("#009E73"), Color.FromHex("#E69F00"),
            Color.FromHex("#CC79A7"), Color.FromHex("#56B4E9"), Color.FromHex("#F0E442"), Color.FromHex("#C8D0DA"),
        ],
        heat =
        [
            Color.FromHex("#1F3350"), Color.FromHex("#28528A"), Color.FromHex("#3A76C4"), Color.FromHex("#6EA2EC"), Color.FromHex("#B3D0F7"),
        ],
    };

    public static readonly Palette[] all = [day, night];

    /// <summary>The palette of that name (day or night), or none.</summary>
    public static Palette? Named(string? name)
    {
        foreach (var p in all)
            if (string.Equals(p.name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>
    /// Every colour of the palette in one fixed order, so that two palettes pair up role by role. Where
    /// two roles share a colour (by day car C is the good green, car H the secondary grey) the first
    /// wins: the views in a car's colour paint it again themselves.
    /// </summary>
    public IEnumerable<Color> Roles()
    {
        yield return backdrop;
        yield return page;
        yield return panel;
        yield return line;
        yield return ink;
        yield return secondary;
        yield return accent;
        yield return good;
        yield return caution;
        yield return danger;
        foreach (var c in cars) yield return c;
        foreach (var c in heat) yield return c;
    }

    public override string ToString() => name;
}

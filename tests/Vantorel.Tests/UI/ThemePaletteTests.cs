/*
 * Checks the theme's colours by calculation, without a window. A colour is turned to linear light,
 * passed through a matrix for a kind of colour vision, converted to L*a*b* and compared by
 * CIEDE2000, where two colours of one group must be at least 10 apart. Contrast is judged by
 * Theme.ContrastRatio instead. The last test holds the difference formula to known results, and
 * the palette test rests on it.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.UI;

/// <summary>
/// The palette stays readable: text and marks against what they stand on, and the car and status
/// colours apart from each other for colour-blind players as well.
/// </summary>
public class ThemePaletteTests
{
    // Dichromat simulation in linear RGB, full severity (Machado, Oliveira and Fernandes, 2009).
    private static readonly Dictionary<string, float[,]?> visions = new()
    {
        ["normal"] = null,
        ["protanopia"] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        ["deuteranopia"] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        ["tritanopia"] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>
    /// The theory rows come from the dictionary's keys, so a matrix added there gets its own test
    /// run.
    /// </summary>
    public static TheoryData<string> Visions => new(visions.Keys);

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_two_car_colours_and_every_two_status_colours_stay_apart(string vision)
    {
        var cars = Theme.cars.Select((c, i) => ($"car {(char)('A' + i)}", c)).ToArray();
        var status = new[] { ("good", Theme.good), ("caution", Theme.caution), ("danger", Theme.danger) };
        foreach (var group in new[] { cars, status })
        {
            // Each pair is taken once, so three status colours give three comparisons. Cars and
            // status colours are separate groups: a car colour may come close to a status colour
            // without failing.
            for (int i = 0; i < group.Length; i++)
                for (int j = i + 1; j < group.Length; j++)
                {
                    double d = DeltaE2000(Lab(Seen(group[i].Item2, vision)), Lab(Seen(group[j].Item2, vision)));
                    Assert.True(d >= 10, $"{group[i].Item1} and {group[j].Item1} are only {d:0.0} apart under {vision} vision");
                }
        }
    }

    [Fact]
    public void Text_reaches_4_5_to_1_and_status_marks_3_to_1_on_the_page_and_on_cards()
    {
        foreach (var (name, background) in new[] { ("page", Theme.page), ("card", Theme.panel) })
        {
            foreach (var (what, text) in new[] { ("ink", Theme.ink), ("secondary text", Theme.secondary), ("danger text", Theme.danger) })
                Assert.True(Theme.ContrastRatio(text, background) >= 4.5f, $"{what} on the {name}: {Theme.ContrastRatio(text, background):0.00}");
            foreach (var (what, mark) in new[] { ("good", Theme.good), ("caution", Theme.caution), ("danger", Theme.danger) })
                Assert.True(Theme.ContrastRatio(mark, background) >= 3f, $"a {what} mark on the {name}: {Theme.ContrastRatio(mark, background):0.00}");
        }
    }

    [Fact]
    public void A_cars_letter_takes_the_ink_or_white_that_reads_on_its_colour()
    {
        // A car's letter is bold and large, so 3:1 is enough; it takes the better of the two.
        foreach (var car in Theme.cars)
        {
            var letter = Theme.TextOn(car);
            var other = letter == Theme.ink ? Theme.panel : Theme.ink;
            Assert.True(Theme.ContrastRatio(letter, car) >= 3f, $"the letter on #{Hex(car)}: {Theme.ContrastRatio(letter, car):0.00}");
            Assert.True(Theme.ContrastRatio(letter, car) >= Theme.ContrastRatio(other, car), $"the letter on #{Hex(car)} takes the better of ink and white");
        }
        Assert.Equal(Theme.ink, Theme.TextOn(Theme.CarColor('G'))); // yellow takes ink
        Assert.Equal(Theme.panel, Theme.TextOn(Theme.CarColor('A'))); // dark blue takes white
        // Known figures: black on white is 21:1, a colour on itself 1:1.
        Assert.Equal(21f, Theme.ContrastRatio(Color.black, Color.white), 2);
        Assert.Equal(1f, Theme.ContrastRatio(Theme.accent, Theme.accent), 3);
    }

    private static string Hex(Color c) { var (r, g, b, _) = c.ToBytes(); return $"{r:X2}{g:X2}{b:X2}"; }

    /// <summary>The colour as a viewer with that vision sees it, in linear RGB.</summary>
    private static (double r, double g, double b) Seen(Color c, string vision)
    {
        double r = Theme.Linear(c.r), g = Theme.Linear(c.g), b = Theme.Linear(c.b);
        // Normal vision has no matrix and returns the linear colour as it is; a name missing from
        // the dictionary throws.
        if (visions[vision] is not { } m) return (r, g, b);
        static double Clamp(double v) => Math.Clamp(v, 0, 1);
        // The matrix factors can carry a result outside 0 to 1. Pure blue under protanopia gives
        // about -0.205, 0.099 and 1.052, which is clamped to 0, 0.099 and 1.
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b), Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>CIE L*a*b* (D65) of a linear RGB colour.</summary>
    private static (double L, double a, double b) Lab((double r, double g, double b) c)
    {
        // x and z are divided by the white point so that white gives about 1 in all three and
        // lands at L 100 with a and b near 0.
        double x = (0.4124 * c.r + 0.3576 * c.g + 0.1805 * c.b) / 0.95047;
        double y = 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;
        double z = (0.0193 * c.r + 0.1192 * c.g + 0.9505 * c.b) / 1.08883;
        // The cube root is too steep near black, so a straight line takes over below about
        // 0.00886. Both branches give 24/116 at the joint, and F(0) is 16/116, which makes black's
        // L 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The CIEDE2000 colour difference.</summary>
    private static double DeltaE2000((double L, double a, double b) p, (double L, double a, double b) q)
    {
        static double Rad(double deg) => deg * Math.PI / 180;
        static double Deg(double rad) => rad * 180 / Math.PI;
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b);
        double cMean = (c1 + c2) / 2;
        // Stretches a for dull colours: at a mean chroma of 0 g is 0.5 and a grows by half, at
        // high chroma g nears 0 and a hardly changes.
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.a, a2 = (1 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Deg(Math.Atan2(b, a)) + 360) % 360;
        double h1 = Hue(p.b, a1), h2 = Hue(q.b, a2);
        double dL = q.L - p.L, dC = c2p - c1p;
        // Takes the shorter way round the hue circle: from 350 to 10 the plain difference is -340,
        // which becomes 20. A colour without chroma has no hue, so the difference is 0.
        double dh = c1p * c2p == 0 ? 0 : Math.Abs(h2 - h1) <= 180 ? h2 - h1 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 + 360;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (p.L + q.L) / 2, cpMean = (c1p + c2p) / 2;
        // Mean hue on the same shorter arc: 350 and 20 give 5, not 185. If one colour is grey its
        // hue is 0, so the sum is simply the other's hue.
        double hMean = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double sl = 1 + 0.015 * (lMean - 50) * (lMean - 50) / Math.Sqrt(20 + (lMean - 50) * (lMean - 50));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cpMean, 7) / (Math.Pow(cpMean, 7) + Math.Pow(25, 7)));
        // Couples the chroma and hue differences around hue 275, in the blues, where dTheta
        // reaches 30; far from there it fades to almost nothing.
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }

    [Fact]
    public void The_colour_difference_matches_published_reference_pairs()
    {
        // Pairs from the CIEDE2000 reference data (Sharma, Wu and Dalal, 2005).
        Assert.Equal(2.0425, DeltaE2000((50, 2.6772, -79.7751), (50, 0, -82.7485)), 4);
        // The hues lie more than 180 degrees apart in this pair and the next, so both reach the
        // wrap-around branches of the hue difference and the mean hue.
        Assert.Equal(27.1492, DeltaE2000((50, 2.5, 0), (73, 25, -18)), 4);
        Assert.Equal(31.9030, DeltaE2000((50, 2.5, 0), (56, -27, -3)), 4);
        Assert.Equal(1.0000, DeltaE2000((50, 2.5, 0), (50, 3.1736, 0.5854)), 4);
        Assert.Equal(1.2644, DeltaE2000((60.2574, -34.0099, 36.2677), (60.4626, -34.1751, 39.4387)), 4);
    }
}

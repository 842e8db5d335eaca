using Vantorel.Engine;

namespace Vantorel.Tests.UI;

/// <summary>
/// How colours look to people: dichromat vision simulated in linear RGB at full severity (the
/// matrices of Machado, Oliveira and Fernandes, 2009), a greyscale view, CIE L*a*b* (D65), the
/// CIEDE2000 difference, and alpha blending over what lies below.
/// </summary>
internal static class ColourScience
{
    public static readonly Dictionary<string, double[,]?> Visions = new()
    {
        ["normal"] = null,
        ["protan"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deutan"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritan"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>The colour as a viewer with that vision sees it, in linear RGB; "grey" keeps only its luminance.</summary>
    public static (double r, double g, double b) Seen(Color c, string vision)
    {
        double r = Theme.Linear(c.r), g = Theme.Linear(c.g), b = Theme.Linear(c.b);
        if (vision == "grey")
        {
            double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            return (y, y, y);
        }
        if (Visions[vision] is not { } m) return (r, g, b);
        static double Clamp(double v) => Math.Clamp(v, 0, 1);
        return (Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b), Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b), Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    /// <summary>How far apart two opaque colours look under a vision, in CIEDE2000.</summary>
    public static double Apart(Color a, Color b, string vision) => DeltaE2000(Lab(Seen(a, vision)), Lab(Seen(b, vision)));

    /// <summary>CIE L*a*b* (D65) of a linear RGB colour.</summary>
    public static (double L, double a, double b) Lab((double r, double g, double b) c)
    {
        double x = (0.4124 * c.r + 0.3576 * c.g + 0.1805 * c.b) / 0.95047;
        double y = 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;
        double z = (0.0193 * c.r + 0.1192 * c.g + 0.9505 * c.b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000((double L, double a, double b) p, (double L, double a, double b) q)
    {
        static double Rad(double deg) => deg * Math.PI / 180;
        static double Deg(double rad) => rad * 180 / Math.PI;
        double c1 = Math.Sqrt(p.a * p.a + p.b * p.b), c2 = Math.Sqrt(q.a * q.a + q.b * q.b);
        double cMean = (c1 + c2) / 2;
        double g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.a, a2 = (1 + g) * q.a;
        double c1p = Math.Sqrt(a1 * a1 + p.b * p.b), c2p = Math.Sqrt(a2 * a2 + q.b * q.b);
        double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Deg(Math.Atan2(b, a)) + 360) % 360;
        double h1 = Hue(p.b, a1), h2 = Hue(q.b, a2);
        double dL = q.L - p.L, dC = c2p - c1p;
        double dh = c1p * c2p == 0 ? 0 : Math.Abs(h2 - h1) <= 180 ? h2 - h1 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 + 360;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lMean = (p.L + q.L) / 2, cpMean = (c1p + c2p) / 2;
        double hMean = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        double sl = 1 + 0.015 * (lMean - 50) * (lMean - 50) / Math.Sqrt(20 + (lMean - 50) * (lMean - 50));
        double sc = 1 + 0.045 * cpMean, sh = 1 + 0.015 * cpMean * t;
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double rc = 2 * Math.Sqrt(Math.Pow(cpMean, 7) / (Math.Pow(cpMean, 7) + Math.Pow(25, 7)));
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt(l * l + c * c + h * h + rt * c * h);
    }

    /// <summary><paramref name="top"/> drawn over the opaque <paramref name="below"/> (sRGB blending, as the renderer does).</summary>
    public static Color Over(Color top, Color below) => new(
        below.r + (top.r - below.r) * top.a, below.g + (top.g - below.g) * top.a, below.b + (top.b - below.b) * top.a, 1f);

    public static string Hex(Color c) { var (r, g, b, _) = c.ToBytes(); return $"#{r:X2}{g:X2}{b:X2}"; }
}

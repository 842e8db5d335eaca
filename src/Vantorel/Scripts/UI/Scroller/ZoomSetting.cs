using System.Globalization;

namespace Vantorel.UI;

/// <summary>
/// The building view's zoom as the player keeps it: the whole building in view (as it grows, too),
/// or a share of the base scale (1 is 67.5 screen units per unit of height).
/// </summary>
public readonly record struct ZoomSetting(bool fit, float share)
{
    /// <summary>The base scale.</summary>
    public static readonly ZoomSetting Base = new(false, 1f);

    /// <summary>The whole building.</summary>
    public static readonly ZoomSetting Fit = new(true, 1f);

    /// <summary>The largest share a setting may name; the view keeps to its own limits.</summary>
    public const float MaxShare = 8f;

    /// <summary>"fit", or a share above 0 (at most <see cref="MaxShare"/>) such as 0.5.</summary>
    public static bool TryParse(string? text, out ZoomSetting zoom)
    {
        zoom = Base;
        if (text == null) return false;
        text = text.Trim();
        if (text.Equals("fit", StringComparison.OrdinalIgnoreCase))
        {
            zoom = Fit;
            return true;
        }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var share) || !float.IsFinite(share) || share <= 0f || share > MaxShare)
            return false;
        zoom = new ZoomSetting(false, share);
        return true;
    }

    public override string ToString() => fit ? "fit" : share.ToString("0.###", CultureInfo.InvariantCulture);
}

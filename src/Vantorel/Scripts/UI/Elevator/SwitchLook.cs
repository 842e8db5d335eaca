using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// How a car panel switch shows whether it is on, beyond its glyph: on, a filled ink key with a
/// white glyph; off, an outlined white key with an ink glyph. A player reads the state from the
/// key's fill at a glance, without having to spot the slash through the glyph.
/// </summary>
public sealed class SwitchLook : SceneComponent
{
    public ThemeFeedback? feedback;
    public Image? face;
    public Image? ring;
    public Image? glyph;

    public static Color OnFace => Theme.ink;
    public static Color OffFace => Theme.panel;
    public static Color OnGlyph => Theme.panel;
    public static Color OffGlyph => Theme.ink;
    /// <summary>The outline of a switch that is off: dark enough to read as an edge on the white panel.</summary>
    public static Color OffRing => Theme.secondary;

    private bool? shown;

    /// <summary>The switch is on (filled).</summary>
    public bool IsOn => shown == true;

    /// <summary>Paints the key on or off; <paramref name="glyphColor"/> overrides the glyph's usual colour for that state.</summary>
    public void Set(bool on, Color? glyphColor = null)
    {
        shown = on;
        var fill = on ? OnFace : OffFace;
        if (feedback != null) feedback.baseColor = fill;
        else if (face != null) face.color = fill;
        ring?.gameObject.SetActive(!on);
        if (glyph != null) glyph.color = glyphColor ?? (on ? OnGlyph : OffGlyph);
    }
}

namespace Vantorel.UI;

/// <summary>The host's palette (see <see cref="Theme.palette"/>); changed through <see cref="PaletteSwitch.Use"/>.</summary>
public sealed class PaletteHolder
{
    public Palette palette = Palette.day;
}

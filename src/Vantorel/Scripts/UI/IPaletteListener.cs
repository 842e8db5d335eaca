namespace Vantorel.UI;

/// <summary>A view that paints colours of its own making (a blend, a state's colour it keeps) and paints them again when the palette changes.</summary>
public interface IPaletteListener
{
    void OnPaletteChanged();
}

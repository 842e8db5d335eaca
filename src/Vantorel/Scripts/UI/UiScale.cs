namespace Vantorel.UI;

/// <summary>
/// The player's UI scale, in per cent of the window's own: from <see cref="Smallest"/> to
/// <see cref="Largest"/>, and never so large that the window, divided by it, would be smaller than
/// the smallest window the pages are laid out for (<see cref="Theme.smallestWindow"/>): a
/// 1280 × 720 window takes at most 120 %, a 1000 × 800 one none.
/// </summary>
public static class UiScale
{
    public const int Smallest = 100;
    public const int Largest = 150;

    /// <summary>A setting brought into its range.</summary>
    public static int Clamp(int percent) => Math.Clamp(percent, Smallest, Largest);

    /// <summary>The largest scale a window of this size allows, as a factor (1 to 1.5).</summary>
    public static float Cap(int width, int height) =>
        Math.Clamp(MathF.Min(width / Theme.smallestWindow.X, height / Theme.smallestWindow.Y), 1f, Largest / 100f);

    /// <summary>The factor the UI is drawn at: the setting, capped by the window.</summary>
    public static float Applied(int percent, int width, int height) => MathF.Min(Clamp(percent) / 100f, Cap(width, height));
}

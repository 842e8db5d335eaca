using System.Numerics;

namespace Vantorel.Engine.UI;

public enum ScaleMode
{
    /// <summary>One fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>Scales a design made at <see cref="CanvasScaler.referenceResolution"/> to the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Sizes a root canvas for the window. With <see cref="ScaleMode.ScaleWithScreenSize"/> the whole
/// reference resolution always fits inside the window: the factor is the smaller of the width and
/// the height ratio, so nothing designed at the reference is cut off, and the canvas reaches past
/// the reference along the other side, where edge anchors carry their widgets out to the window's
/// edges.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    /// <summary>
    /// The size the game is designed at, in canvas units: the one place it is written. Canvases,
    /// the window's font atlases and every layout given "at the reference" use it.
    /// </summary>
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    /// <summary><see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>, the default <see cref="referenceResolution"/>.</summary>
    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = ReferenceSize;
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return scaleFactor > 0f ? scaleFactor : 1f;
        return FitFactor(screenWidth, screenHeight, referenceResolution);
    }

    /// <summary>The largest factor at which <paramref name="reference"/> fits inside a window of this size (1 for an empty window).</summary>
    public static float FitFactor(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f) return 1f;
        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }
}

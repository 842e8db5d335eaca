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
/// Sizes a root canvas for the window. With <see cref="ScaleMode.ScaleWithScreenSize"/> the factor
/// is the smaller of the width and the height ratio, so that the reference resolution fits inside
/// the window, but never below <see cref="minimumScaleFactor"/>: a window of an odd shape or a small
/// one keeps its smallest type readable, and its canvas is shorter than the reference along one side
/// (edge anchors carry their widgets to the window's edges, and a scrolling view takes what is
/// left). The canvas is never smaller than <see cref="minimumSize"/>: in a window smaller still, the
/// content is cut at the right and bottom edges rather than shrunk or pushed together.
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
    /// <summary>The factor never goes below this (0: no floor), so that the smallest text keeps its size in pixels.</summary>
    public float minimumScaleFactor;
    /// <summary>The smallest canvas, in canvas units (zero: none); a smaller window shows its top-left part.</summary>
    public Vector2 minimumSize;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return scaleFactor > 0f ? scaleFactor : 1f;
        return Factor(screenWidth, screenHeight, referenceResolution, minimumScaleFactor);
    }

    /// <summary>The largest factor at which <paramref name="reference"/> fits inside a window of this size (1 for an empty window).</summary>
    public static float FitFactor(int screenWidth, int screenHeight, Vector2 reference)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f) return 1f;
        return MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
    }

    /// <summary>The scaler's policy: <see cref="FitFactor"/>, but at least <paramref name="minimum"/>.</summary>
    public static float Factor(int screenWidth, int screenHeight, Vector2 reference, float minimum) =>
        MathF.Max(FitFactor(screenWidth, screenHeight, reference), minimum);
}

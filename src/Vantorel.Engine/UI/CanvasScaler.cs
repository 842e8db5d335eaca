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
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);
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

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
/// blends, on a logarithmic scale, the width ratio and the height ratio by
/// <see cref="matchWidthOrHeight"/> (0 = width only, 1 = height only), so the design keeps its
/// proportions when only one side of the window changes.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight = 0.5f;
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return scaleFactor > 0f ? scaleFactor : 1f;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}

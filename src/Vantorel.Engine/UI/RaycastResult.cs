namespace Vantorel.Engine.UI;

/// <summary>One object under a screen point: the graphic that was hit and the canvas it is drawn on.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    /// <summary>Position in the hit order, 0 for the topmost.</summary>
    public int index;
    public System.Numerics.Vector2 screenPosition;

    public readonly bool isValid => gameObject != null;

    public readonly Camera? eventCamera => canvas?.eventCamera;

    public override readonly string ToString() => gameObject != null ? gameObject.name : "(nothing)";
}

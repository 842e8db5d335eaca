using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// What a pointer event is about: where the pointer is and moved, which button, where and through
/// which camera the press began, and which objects took the press, the click and the drag.
/// One instance per mouse button is reused from event to event.
/// </summary>
public sealed class PointerEventData
{
    public MouseButton button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>When false, a drag begins with the first movement (sliders switch the threshold off).</summary>
    public bool useDragThreshold = true;

    /// <summary>The object under the pointer that took the pointer-enter.</summary>
    public GameObject? pointerEnter;
    /// <summary>The object that took the press (a down or click handler).</summary>
    public GameObject? pointerPress;
    /// <summary>The object that was hit by the press, handler or not.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The object that takes the drag events.</summary>
    public GameObject? pointerDrag;
    /// <summary>The object that will take the click if the button is released over it.</summary>
    public GameObject? pointerClick;
    public RaycastResult pointerPressRaycast;

    /// <summary>The objects the pointer is inside of (the hit object and its ancestors).</summary>
    public readonly List<GameObject> hovered = new();

    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;
}

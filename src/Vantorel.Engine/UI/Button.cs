namespace Vantorel.Engine.UI;

/// <summary>A widget that runs its click listeners when it is clicked with the left button while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData != null && eventData.button != MouseButton.Left) return;
        Press();
    }

    /// <summary>Runs the click listeners as a click would (nothing when not interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}

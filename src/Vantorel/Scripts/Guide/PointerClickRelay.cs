using Vantorel.Engine.UI;

namespace Vantorel;

/// <summary>
/// Passes every pointer click on its object, whatever the mouse button, to its listeners. A button
/// hears only left clicks; a step that also takes the right one puts this beside it.
/// </summary>
public sealed class PointerClickRelay : SceneComponent, IPointerClickHandler
{
    /// <summary>The listeners, called in order; one may clear the list or destroy the relay.</summary>
    public readonly List<Action<PointerEventData>> entries = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            int before = entries.Count;
            entries[i](eventData);
            if (IsDestroyed || entries.Count < before) break;
        }
    }
}

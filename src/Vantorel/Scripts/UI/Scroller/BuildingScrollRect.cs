using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>The vertical view over the floors: the wheel scrolls it, but not while Ctrl is held (then the wheel zooms, <see cref="BuildingZoom"/>).</summary>
public sealed class BuildingScrollRect : ScrollRect
{
    public override void OnScroll(PointerEventData eventData)
    {
        if (Host.Input.AnyControl) return;
        base.OnScroll(eventData);
    }
}

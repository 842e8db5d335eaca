using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A thin bar beside a scroll view: the thumb's length is the visible share of the content, its place the scroll position.</summary>
public sealed class ScrollIndicator : SceneComponent
{
    public ScrollRect? view;
    public RectTransform? thumb;

    protected override void Update()
    {
        if (view == null || thumb == null || view.content == null) return;
        float viewHeight = view.viewRect.rect.height;
        float contentHeight = view.content.rect.height;
        float share = contentHeight > 0f ? Math.Clamp(viewHeight / contentHeight, 0.1f, 1f) : 1f;
        float at = Math.Clamp(view.verticalNormalizedPosition, 0f, 1f);
        // At 1 (the top) the thumb's top meets the track's top.
        float bottom = at * (1f - share);
        thumb.anchorMin = new(0f, bottom);
        thumb.anchorMax = new(1f, bottom + share);
    }
}

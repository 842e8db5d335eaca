using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The floors' track-button column of a building taller than it: a fade at each edge where buttons
/// go on out of sight, so that a cut button fades out rather than being sliced.
/// </summary>
public sealed class TrackButtonColumn : SceneComponent
{
    public ScrollRect? scroll;
    public Image? topFade;
    public Image? bottomFade;

    protected override void Update()
    {
        if (scroll == null || scroll.content == null) return;
        var view = scroll.viewRect.worldRect;
        var content = scroll.content.worldRect;
        Show(topFade, content.yMax > view.yMax + 0.5f);
        Show(bottomFade, content.yMin < view.yMin - 0.5f);
    }

    private static void Show(Image? fade, bool shown)
    {
        float alpha = shown ? 1f : 0f;
        if (fade != null && fade.color.a != alpha) fade.color = fade.color.WithAlpha(alpha);
    }
}

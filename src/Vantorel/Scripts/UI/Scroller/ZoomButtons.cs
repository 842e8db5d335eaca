using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The zoom's buttons beside the cars' track buttons: zoom out, the whole building, zoom in. The
/// middle one shows the accent while the view keeps the whole building in sight; a button that
/// cannot zoom further shows disabled.
/// </summary>
public sealed class ZoomButtons : SceneComponent
{
    public BuildingZoom? zoom;
    public Button? zoomOut;
    public Button? fit;
    public Button? zoomIn;
    /// <summary>The fit button's accent face, shown while the whole building is in view.</summary>
    public Image? fitHighlight;

    protected override void Update()
    {
        if (zoom == null) return;
        const float slack = 1.001f;
        Set(zoomOut, zoom.Goal > zoom.MinShare * slack);
        Set(zoomIn, zoom.Goal * slack < BuildingZoom.MaxShare);
        if (fitHighlight != null && fitHighlight.gameObject.activeSelf != zoom.IsFit) fitHighlight.gameObject.SetActive(zoom.IsFit);
    }

    public static string ZoomOutTip => Strings.Get("tip.zoomOut");
    public static string ZoomOutAtEndTip => Strings.Get("tip.zoomOutEnd");
    public static string FitOnTip => Strings.Get("tip.fitOn");
    public static string FitOffTip => Strings.Get("tip.fitOff");
    public static string ZoomInTip => Strings.Get("tip.zoomIn");
    public static string ZoomInAtEndTip => Strings.Get("tip.zoomInEnd");

    public string OutTip() => zoomOut is { interactable: false } ? ZoomOutAtEndTip : ZoomOutTip;

    public string FitTip() => zoom is { IsFit: true } ? FitOnTip : FitOffTip;

    public string InTip() => zoomIn is { interactable: false } ? ZoomInAtEndTip : ZoomInTip;

    private static void Set(Button? button, bool usable)
    {
        if (button != null && button.interactable != usable) button.interactable = usable;
    }
}

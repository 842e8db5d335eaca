using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Makes an image glow, steadily or in an endless pulse, through the "_Glow" property of its own copy
/// of the glow material. The glow runs in real time, so it shows while the game is paused; the
/// image's colour follows game time.
/// </summary>
public sealed class GlowEffect : SceneComponent
{
    public const string MaterialPath = "Material/UIGrow";
    public const string Property = "_Glow";

    /// <summary>The glowing image (this object's own when left empty).</summary>
    public Image? image;
    private Material? material;
    private bool isFlash;
    private Tween flash;
    // The colour change and the glow change in flight, so that a new call replaces them.
    private Tween colorTween;
    private Tween glowTween;

    /// <summary>True while a pulse runs.</summary>
    public bool IsFlashing => isFlash;

    /// <summary>The glow shown now.</summary>
    public float Glow => material?.GetFloat(Property) ?? 0f;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (image == null) return;
        material = new Material(Host.Assets.Load<Material>(MaterialPath));
        image.material = material;
    }

    /// <summary>Stops any pulse and moves to a steady glow of <paramref name="intensity"/> and the colour <paramref name="color"/>.</summary>
    public void SetIntensity(float intensity, float duration, Color color)
    {
        StopAll();
        isFlash = false;
        if (image == null || material == null) return;
        colorTween = image.TweenColor(color, duration);
        glowTween = material.TweenFloat(Property, intensity, duration, this).SetEase(Ease.InOutQuad).SetUpdate(true);
    }

    /// <summary>
    /// Starts an endless pulse between no glow and <paramref name="intensity"/>, each way in
    /// <paramref name="duration"/>. While a pulse runs, another call changes nothing.
    /// </summary>
    public void SetFlash(float intensity, float duration, Color color)
    {
        if (isFlash) return;
        if (image == null || material == null) return;
        StopAll();
        isFlash = true;
        colorTween = image.TweenColor(color, duration);
        var glow = material;
        glowTween = glow.TweenFloat(Property, 0f, 0.1f, this).SetEase(Ease.InOutQuad).SetUpdate(true)
            .OnComplete(() => flash = glow.TweenFloat(Property, intensity, duration, this)
                .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true));
    }

    private void StopAll()
    {
        flash.Kill();
        glowTween.Kill();
        colorTween.Kill();
    }

    protected override void OnDestroy() => StopAll();
}

using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Pulses an image's glow in real time (so it works while the game is paused), on its own copy of the material.</summary>
public sealed class GlowPulse : SceneComponent
{
    public const string Property = "_Glow";

    public Image? image;
    public float intensity = 10f;
    public float duration = 0.8f;
    private Tween? pulse;

    protected override void Start()
    {
        if (image == null) return;
        var material = new Material(image.material);
        image.material = material;
        material.SetFloat(Property, 0f);
        pulse = Tween.To(() => material.GetFloat(Property), v => material.SetFloat(Property, v), intensity, duration)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(this);
    }

    protected override void OnDestroy() => pulse?.Kill();
}

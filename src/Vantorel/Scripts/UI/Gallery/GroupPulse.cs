using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Fades a group in and out, to show a group fader at work.</summary>
public sealed class GroupPulse : SceneComponent
{
    public CanvasGroup? group;
    private Tween? fade;

    protected override void Start()
    {
        if (group == null) return;
        var g = group;
        fade = Tween.To(() => g.alpha, v => g.alpha = v, 0.15f, 1.2f)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(this);
    }

    protected override void OnDestroy() => fade?.Kill();
}

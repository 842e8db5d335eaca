/*
 * Checks that tweens on UI objects and materials reach the right values, can be stopped by target,
 * and end with the object they are linked to. One image carries them all: the test reads them
 * halfway, kills those of one target, destroys the object and runs past their end.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Ui_tweens_move_their_values_stop_by_target_and_die_with_their_object()
    {
        using var f = new UiFixture();
        var image = UiFixture.Image("Glow", f.root, Vector2.Zero, new Vector2(100, 100));
        // A material of its own keeps the tweened values off the shared default material, which is
        // checked below.
        image.material = new Material(new Material("UIGrow", "UIGlow")) { enableInstancing = false };
        var group = image.gameObject.AddComponent<CanvasGroup>();
        var rt = image.rectTransform;

        rt.TweenAnchorPos(new Vector2(100, 50), 1f).SetEase(Ease.Linear);
        rt.TweenScale(2f, 1f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.5f, 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        image.material.TweenFloat("_Glow", 5f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Loops without end, so only the destruction of its owner, the image, can make it inactive
        // later.
        var pulse = image.material.TweenFloat("_Pulse", 1f, 1f, owner: image).SetLoops(-1, LoopType.Yoyo);
        f.host.RunSeconds(0.5f);
        // Linear easing makes halfway values plain averages: scale from 1 to 2 gives 1.5, fill
        // from 1 to 0.5 gives 0.75.
        Assert.Equal(50, rt.anchoredPosition.X, 1);
        Assert.Equal(1.5f, rt.localScale.X, 2);
        Assert.Equal(0.75f, image.fillAmount, 2);
        Assert.Equal(0.5f, group.alpha, 2);
        Assert.Equal(2.5f, image.material.GetFloat("_Glow"), 1);
        Assert.Equal(0f, Graphic.defaultMaterial.GetFloat("_Glow"));

        // Position and scale have the rectangle as their target. The fill and alpha tweens sit on
        // other components of the same object and are not counted.
        Assert.Equal(2, f.host.Tweens.Kill(rt));
        var position = rt.anchoredPosition;
        var fade = image.TweenColor(Color.red, 1f);
        SceneComponent.Destroy(image.gameObject);
        // The fade lasts a second, so at 0.6 it would still be running had the destruction not
        // ended it.
        f.host.RunSeconds(0.6f);
        Assert.Equal(position, rt.anchoredPosition);
        Assert.False(fade.IsActive);
        Assert.False(pulse.IsActive);
        Assert.Equal(5f, image.material.GetFloat("_Glow"), 3); // linked to the material, not the object
    }
}

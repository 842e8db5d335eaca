using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Guide;

/// <summary>The hint hand on the paused office page: its blinking and glow in real time, its fade-out in game time, the flight in, and where it lives.</summary>
public class ClickHandTests
{
    /// <summary>The click mark's alpha at each frame over some real seconds.</summary>
    private static List<float> Sample(GuideWorld w, ClickHand hand, float seconds)
    {
        var seen = new List<float>();
        int frames = (int)(seconds / HeadlessHost.DefaultFrame);
        for (int i = 0; i < frames; i++)
        {
            w.host.Step();
            seen.Add(hand.click!.color.a);
        }
        return seen;
    }

    [Fact]
    public void A_blinking_hand_fades_in_blinks_every_0_9_seconds_and_glows_while_the_game_is_paused()
    {
        using var w = new GuideWorld();
        _ = new ClickButtonGuidEvent(0f, null, w.RowButton(3), false);
        var hand = w.Hand;
        Assert.Equal(0f, hand.canvasGroup!.alpha);
        // The mark glows through its own copy of the glow material; the hand stays plain.
        var shared = w.host.Assets.Load<Material>(GlowEffect.MaterialPath);
        Assert.NotSame(shared, hand.handMaterial);
        Assert.Same(hand.handMaterial, hand.click!.material);
        Assert.NotSame(hand.handMaterial, hand.hand!.material);

        var alphas = Sample(w, hand, 0.5f);
        // The default ease (out-quadratic): three quarters of the way at half time.
        Assert.InRange(hand.canvasGroup.alpha, 0.7f, 0.8f);
        Assert.Equal(0f, alphas[^1], 2);
        alphas = Sample(w, hand, 2.7f);
        Assert.Equal(1f, hand.canvasGroup.alpha);
        // Three blinks in 2.7 seconds: count the times the mark comes up to full.
        int peaks = 0;
        for (int i = 1; i < alphas.Count; i++)
            if (alphas[i] >= 0.999f && alphas[i - 1] < 0.999f) peaks++;
        Assert.Equal(3, peaks);
        Assert.InRange(hand.handMaterial!.GetFloat(GlowEffect.Property), 0.5f, ClickHand.GlowPeak);
        Assert.Equal(0f, w.host.Time.timeScale);
        // The hand's pictures never catch the pointer, and its group lets rays through.
        Assert.False(hand.canvasGroup.blocksRaycasts);
        Assert.All(hand.GetComponentsInChildren<Graphic>(), g => Assert.False(g.raycastTarget));
    }

    [Fact]
    public void A_vanishing_hand_holds_its_alpha_while_paused_then_fades_in_game_time_and_goes()
    {
        using var w = new GuideWorld();
        var step = new ClickButtonGuidEvent(0f, null, w.RowButton(3), false);
        var hand = w.Hand;
        w.Real(0.5f);
        float alpha = hand.canvasGroup!.alpha;
        Assert.InRange(alpha, 0.7f, 0.8f);
        hand.Vanish();
        w.Real(2f);
        Assert.Equal(alpha, hand.canvasGroup.alpha);
        Assert.False(hand.IsDestroyed);
        w.host.Time.timeScale = 1f;
        w.Real(0.5f);
        Assert.InRange(hand.canvasGroup.alpha, 0.01f, alpha - 0.05f);
        w.Real(0.6f);
        Assert.True(hand.IsDestroyed);
        Assert.True(step.IsListening);
    }

    [Fact]
    public void A_hand_born_afar_starts_at_the_button_mirrored_through_the_origin_and_scaled_and_flies_to_it_in_one_real_second()
    {
        using var w = new GuideWorld();
        var button = w.LooseButton("Target", new Vector2(100, 40), new Vector2(60, 30));
        _ = new ClickButtonGuidEvent(0f, null, button, isBornRandom: true);
        var hand = w.Hand;
        Near(new Vector3(-150, -60, 0), hand.rectTransform.position);
        Assert.Same(w.Top, hand.gameObject.Parent);
        Assert.Equal(new Vector2(60, 30), hand.rectTransform.sizeDelta);
        // Out-quadratic: three quarters of the way at half time.
        w.Real(0.5f);
        Near(new Vector3(-150 + 0.75f * 250, -60 + 0.75f * 100, 0), hand.rectTransform.position, 3f);
        w.Real(0.55f);
        Near(new Vector3(100, 40, 0), hand.rectTransform.position);
        // Back on its button, blinking without a fade-in.
        Assert.Same(button.gameObject, hand.gameObject.Parent);
        Assert.Equal(1f, hand.canvasGroup!.alpha);
        var before = hand.click!.color.a;
        w.Real(0.3f);
        Assert.NotEqual(before, hand.click.color.a);
    }

    [Fact]
    public void A_hand_that_follows_its_button_goes_with_it_and_one_on_top_stays()
    {
        using var w = new GuideWorld();
        var follow = w.LooseButton("Follow", new Vector2(200, 200), new Vector2(60, 30));
        var onTop = w.LooseButton("OnTop", new Vector2(400, 200), new Vector2(60, 30));
        var a = new ClickButtonGuidEvent(0f, null, follow, false);
        var b = new ClickButtonGuidEvent(0f, null, onTop, false, isFollow: false);
        Assert.Same(follow.gameObject, a.clickHand!.gameObject.Parent);
        Assert.Same(w.Top, b.clickHand!.gameObject.Parent);
        SceneComponent.Destroy(follow.gameObject);
        SceneComponent.Destroy(onTop.gameObject);
        w.host.Step();
        Assert.True(a.clickHand.IsDestroyed);
        Assert.False(b.clickHand.IsDestroyed);
    }

    private static void Near(Vector3 expected, Vector3 actual, float within = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, was {actual}");
}

/*
 * Checks the ease curves on their own, then tweens and sequences driven by a headless host. A
 * tween is given a getter, a setter, an end value and a duration; it joins the running host and
 * moves as frames are stepped. Tests therefore create the host first, run fixed frames and compare
 * the value written. With linear easing that value is simply the share of the duration passed,
 * while endings show through callbacks and IsActive.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Built from the enum itself, so an ease added to it is checked without touching this method.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 4);
    }

    /// <summary>
    /// The values follow from the usual formulas: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and
    /// InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    public void Eases_have_their_shape(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);

    [Fact]
    public void Back_eases_overshoot_and_in_out_eases_are_symmetric()
    {
        // Back curves leave the range 0 to 1, so a setter can receive values outside the start and
        // end.
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.8f) > 1f);
        foreach (var e in new[] { Ease.InOutQuad, Ease.InOutCubic, Ease.InOutBack, Ease.InOutBounce, Ease.InOutCirc })
            Assert.Equal(1f - EaseCurves.Evaluate(e, 0.3f), EaseCurves.Evaluate(e, 0.7f), 4);
    }

    [Fact]
    public void A_tween_uses_out_quad_by_default_and_reads_its_start_on_the_first_update()
    {
        using var host = new HeadlessHost();
        float v = 2f;
        bool completed = false;
        var t = Tween.To(() => v, x => v = x, 4f, 1f).OnComplete(() => completed = true);
        Assert.Equal(Ease.OutQuad, t.ease);
        v = 0f; // changed before the first update: the tween starts from here
        host.RunFrames(5, 0.1f);
        // From 0, half the time with OutQuad gives 0.75 of 4, which is 3. A start read at
        // creation, when v was 2, would give 3.5.
        Assert.Equal(4f * 0.75f, v, 3);
        host.RunFrames(5, 0.1f);
        Assert.Equal(4f, v);
        Assert.False(t.IsActive);
        Assert.True(completed);
    }

    /// <summary>
    /// The first three samples fall in the middle of loops 1 to 3, the last after the end. A yoyo
    /// of 3 loops runs forward, back, forward and ends at 1; one of 2 ends back at 0 and is already
    /// over at the third sample.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 0.5f, 0f, 0f })]
    public void Loops_restart_or_run_back(LoopType type, int loops, float[] samplesAtHalfLoops)
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        for (int i = 0; i < 3; i++)
        {
            host.RunFrames(5, 0.1f);
            Assert.Equal(samplesAtHalfLoops[i], v, 3);
            host.RunFrames(5, 0.1f);
        }
        // For 3 loops this is one extra frame, leaving room for rounding in the summed time; for 2
        // loops the count is negative and held to 0.
        host.RunFrames(Math.Max(0, loops * 10 - 30 + 1), 0.1f);
        Assert.Equal(samplesAtHalfLoops[3], v, 3);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void An_endless_yoyo_never_completes()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 10f, 0.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        // Each starts at the opposite end, so v must really reach 10 and 0 to pass. One leg of 0.2
        // s is 4 frames of 0.05 s, so both ends fall on a frame.
        float max = 0f, min = 10f;
        for (int i = 0; i < 100; i++)
        {
            host.Step(0.05f);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }
        Assert.True(t.IsActive);
        Assert.Equal(10f, max, 3);
        Assert.Equal(0f, min, 3);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        // At scale 0 game time stands still; SetUpdate(true) ties a tween to unscaled time, of
        // which 1 s passes here, twice the duration.
        host.Time.timeScale = 0f;
        float game = 0f, real = 0f;
        Tween.To(() => game, x => game = x, 1f, 0.5f);
        Tween.To(() => real, x => real = x, 1f, 0.5f).SetUpdate(true);
        host.RunFrames(10, 0.1f);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void Completion_runs_complete_then_kill_and_a_kill_runs_only_kill()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        float v = 0f;
        var done = Tween.To(() => v, x => v = x, 1f, 0.1f).OnComplete(() => log.Add("complete A")).OnKill(() => log.Add("kill A"));
        var killed = Tween.To(() => v, x => v = x, 1f, 1f).OnComplete(() => log.Add("complete B")).OnKill(() => log.Add("kill B"));
        // After 0.2 s the first tween has ended by itself, which runs complete and then kill.
        // Killing it afterwards, or killing the other one twice, adds no entry.
        host.RunFrames(2, 0.1f);
        killed.Kill();
        killed.Kill();
        done.Kill();
        Assert.Equal(new[] { "complete A", "kill A", "kill B" }, log);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end()
    {
        using var host = new HeadlessHost();
        var v = Vector2.Zero;
        var log = new List<string>();
        var t = Tween.To(() => v, x => v = x, new Vector2(3, 4), 1f).OnComplete(() => log.Add("complete"));
        host.Step(0.1f);
        // The end value and the callback are checked without another frame, so both must happen
        // within this call.
        t.Complete();
        Assert.Equal(new Vector2(3, 4), v);
        Assert.Equal(new[] { "complete" }, log);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("card");
        float v = 0f;
        bool killed = false;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetTarget(go).OnKill(() => killed = true);
        host.Step(0.1f);
        float before = v;
        SceneComponent.Destroy(go);
        // By the end of this frame the tween is gone, and it writes nothing on the way out: v
        // keeps the value from before the destruction.
        host.Step(0.1f);
        Assert.True(killed);
        Assert.False(t.IsActive);
        Assert.Equal(before, v);
        Assert.Equal(0, host.Tweens.Kill(go));
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        float x = 0f;
        var ta = Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(a);
        var tb = Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(b);
        Assert.Equal(1, host.Tweens.Kill(a));
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
    }

    [Fact]
    public void A_sequence_appends_joins_inserts_and_calls_back_in_order()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f, c = 0f;
        var log = new List<string>();
        // On the sequence's own clock a runs from 0 to 1, b joins it from 0 to 0.5, the callback
        // comes at 1, the interval lasts to 1.5 and c runs from 1.5 to 2.5. The samples below are
        // taken at 0.5, 1.5, 2.0 and 2.6 s.
        var s = Tween.Sequence();
        s.Append(Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")));
        s.Join(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear));
        s.AppendCallback(() => log.Add("callback"));
        s.AppendInterval(0.5f);
        s.Append(Tween.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear));
        s.OnComplete(() => log.Add("sequence done"));
        Assert.Equal(2.5f, s.duration, 4);

        host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b, 3);
        Assert.Equal(0f, c);
        host.RunFrames(10, 0.1f);
        Assert.Equal(new[] { "a done", "callback" }, log);
        Assert.Equal(0f, c, 3);
        host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, c, 3);
        host.RunFrames(6, 0.1f);
        Assert.Equal(1f, c, 3);
        Assert.Equal(new[] { "a done", "callback", "sequence done" }, log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_tween_can_belong_to_one_sequence_only()
    {
        using var host = new HeadlessHost();
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 1f);
        Tween.Sequence().Append(t);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(t));
        // An endless tween has no finite length to add to the sequence's duration, and it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(-1)));
    }

    [Fact]
    public void A_delay_holds_the_tween_back()
    {
        using var host = new HeadlessHost();
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // The delay takes up these 5 frames with x untouched; the next 3 cover 0.3 of the 0.5 s,
        // which gives 0.6.
        host.RunFrames(5, 0.1f);
        Assert.Equal(0f, x);
        host.RunFrames(3, 0.1f);
        Assert.Equal(0.6f, x, 3);
    }
}

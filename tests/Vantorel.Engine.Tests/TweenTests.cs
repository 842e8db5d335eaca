/*
 * Tests tweens by stepping a headless host with fixed frame times and reading the variables the
 * tweens write. Each test makes its host first, creates tweens through Tween.To with a getter, a
 * setter, an end value and a duration in seconds, then runs frames. Expected values follow from
 * elapsed time divided by duration, mostly with linear easing so the fraction can be read
 * directly. The rest check how tweens end, through completion, a kill, a destroyed target or
 * KillAll, and which callbacks run then.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class TweenTests
{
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
        // Half of the second has passed, and out-quad gives 1 - (1 - 0.5)² = 0.75, so from 0 to 4
        // the value is 3. Had the start been read at creation as 2, it would be 3.5.
        Assert.Equal(4f * 0.75f, v, 3);
        host.RunFrames(5, 0.1f);
        // Compared without a tolerance: the last update must land on the end value itself.
        Assert.Equal(4f, v);
        Assert.False(t.IsActive);
        Assert.True(completed);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 0.5f, 0f, 0f })]
    public void Loops_restart_or_run_back(LoopType type, int loops, float[] samplesAtHalfLoops)
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // Each pass covers one loop of 1 s and samples it halfway. A loop running back also reads
        // 0.5 there, so the midpoints alone don't tell Restart from Yoyo. With two yoyo loops the
        // tween has ended at 0 before the third sample.
        for (int i = 0; i < 3; i++)
        {
            host.RunFrames(5, 0.1f);
            Assert.Equal(samplesAtHalfLoops[i], v, 3);
            host.RunFrames(5, 0.1f);
        }
        // Thirty frames have run by now. Three loops need exactly 30, so one more is added to get
        // past the end even if the summed 0.1 steps fall slightly short. For two loops the formula
        // gives -9, which becomes 0.
        host.RunFrames(Math.Max(0, loops * 10 - 30 + 1), 0.1f);
        Assert.Equal(samplesAtHalfLoops[3], v, 3);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void An_endless_yoyo_never_completes()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        // A loop takes four steps of 0.05 s, so the samples reach both ends. The 100 steps cover 5
        // s, or 25 loops, after which the tween must still be active.
        var t = Tween.To(() => v, x => v = x, 10f, 0.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        // Both start at the opposite end of the range, so they reach 10 and 0 only if the tween
        // really goes there.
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
        host.Time.timeScale = 0f;
        float game = 0f, real = 0f;
        Tween.To(() => game, x => game = x, 1f, 0.5f);
        // SetUpdate(true) puts this tween on real time, so a timeScale of 0 doesn't hold it. The 1
        // s that is run is twice its duration, while the other tween must not move at all.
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
        // Two frames finish A, which lasts 0.1 s, and leave B running. Killing B twice logs one
        // kill, and killing A after it has completed logs nothing more.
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
        // The destroyed target is noticed by the following step, which must kill the tween without
        // writing another value.
        SceneComponent.Destroy(go);
        host.Step(0.1f);
        Assert.True(killed);
        Assert.False(t.IsActive);
        Assert.Equal(before, v);
        // Kill returns how many tweens it stopped; 0 shows that none is still registered for the
        // object.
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
        // Both tweens write the same variable, so only the target can tell them apart.
        var tb = Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(b);
        Assert.Equal(1, host.Tweens.Kill(a));
        Assert.False(ta.IsActive);
        Assert.True(tb.IsActive);
    }

    [Fact]
    public void A_delay_holds_the_tween_back()
    {
        using var host = new HeadlessHost();
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.RunFrames(5, 0.1f);
        Assert.Equal(0f, x);
        // Three frames past the delay are 0.3 s of a 0.5 s tween, hence 0.6.
        host.RunFrames(3, 0.1f);
        Assert.Equal(0.6f, x, 3);
    }

    [Fact]
    public void Kill_all_kills_every_tween_without_completing_it()
    {
        using var host = new HeadlessHost();
        float x = 0f;
        var v = Vector2.Zero;
        var log = new List<string>();
        Tween.To(() => x, n => x = n, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("x done")).OnKill(() => log.Add("x killed"));
        Tween.To(() => v, n => v = n, new Vector2(10, 10), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("v done"));
        float inner = 0f;
        // The sequence and its inner tween cover the nested case: KillAll must stop the inner
        // value without running the sequence's completion.
        var s = Tween.Sequence().Append(Tween.To(() => inner, n => inner = n, 10f, 1f).SetEase(Ease.Linear)).OnComplete(() => log.Add("sequence done"));
        host.RunFrames(3, 0.1f);

        host.Tweens.KillAll();
        // Only the first tween has a kill callback, so one entry means that it ran once and that
        // no completion ran. The log is checked again after ten more frames to catch a late one.
        Assert.Equal(["x killed"], log);
        // Values stay where the kill found them: nothing jumps to its end.
        Assert.Equal(3f, x, 3);
        Assert.Equal(new Vector2(3, 3), v);
        Assert.Equal(3f, inner, 3);
        Assert.False(s.IsActive);
        host.RunFrames(10, 0.1f);
        Assert.Equal(3f, x, 3);
        Assert.Equal(["x killed"], log);
        Assert.Equal(0, host.Tweens.Count);
    }

    /// <summary>
    /// Selects the variant under test: four loops without callbacks, the same with an update
    /// callback, or endless loops. All three must give the same samples.
    /// </summary>
    public enum YoyoPath { Plain, WithCallback, Endless }

    [Theory]
    [InlineData(YoyoPath.Plain)]
    [InlineData(YoyoPath.WithCallback)]
    [InlineData(YoyoPath.Endless)]
    public void A_yoyo_float_runs_forward_on_even_loops_and_back_on_odd_ones(YoyoPath path)
    {
        using var host = new HeadlessHost();
        float v = 0f;
        // A linear tween of 1 s from 0 to 1, sampled a quarter into each loop: forward reads 0.25, back 0.75.
        var t = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(path == YoyoPath.Endless ? -1 : 4, LoopType.Yoyo);
        if (path == YoyoPath.WithCallback) t.OnUpdate(() => { }); // a tween with callbacks takes the stepping's general path
        var samples = new List<float>();
        // Five frames of 0.05 s reach 0.25 s. Each later batch of 20 frames adds exactly one loop,
        // so every sample falls at the same point of its loop.
        host.RunFrames(5, 0.05f);
        samples.Add(v);
        for (int loop = 1; loop < 4; loop++)
        {
            host.RunFrames(20, 0.05f);
            samples.Add(v);
        }
        Assert.Equal([0.25f, 0.75f, 0.25f, 0.75f], samples.Select(x => MathF.Round(x, 3)));
        // This reaches 4.25 s. The endless tween is a quarter into its fifth loop, which runs
        // forward and reads 0.25, while the others stopped at 4 s.
        host.RunFrames(20, 0.05f);
        Assert.Equal(path == YoyoPath.Endless ? 0.25f : 0f, v, 3); // four loops end back at the start
        Assert.Equal(path == YoyoPath.Endless, t.IsActive);
    }
}

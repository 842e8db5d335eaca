/*
 * Runs tweens, sequences and coroutines on a HeadlessHost and checks what they leave behind once
 * they end. The handle tests let one tween or routine finish, start another that takes over the
 * same slot or state object, then call through the old handle and look for any effect on the new
 * one. The rest cover list lengths and allocated bytes, what a routine can wait on, end values and
 * the order of sequence callbacks. Each test builds its host before any tween or object, then
 * moves time on with Step or RunFrames.
 */
using System.Collections;

namespace Vantorel.Engine.Tests;

/// <summary>Reused tween and routine state: stale handles stay harmless, and nothing grows without bound.</summary>
public class HandleAndLifecycleTests
{
    /// <summary>
    /// Adds nothing to SceneComponent; the tests need a concrete component to start routines on.
    /// </summary>
    private sealed class Owner : SceneComponent { }

    [Fact]
    public void A_stale_tween_handle_never_reaches_the_tween_that_reuses_its_slot()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        var old = Tween.To(() => a, v => a = v, 1f, 0.1f);
        // Three frames of 0.05 s make 0.15 s, past the tween's 0.1 s, so it has ended and its slot
        // is free again.
        host.RunFrames(3, 0.05f);
        Assert.False(old.IsActive);

        var fresh = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        Assert.Equal(old.slot, fresh.slot); // the slot was reused: the check below means something
        // Killing, changing and completing through the old handle must all miss, although the slot
        // it names is now in use.
        old.Kill();
        old.SetEase(Ease.InBounce).SetLoops(-1).Pause().SetDelay(5f);
        old.Complete();
        Assert.True(fresh.IsActive);
        Assert.Equal(Ease.Linear, fresh.ease);
        // The stale handle reads 0 here, not the 1 s of the tween now in the slot.
        Assert.Equal(0f, old.duration);
        host.Step(0.05f);
        // Linear over 1 s, so one 0.05 s step gives 0.05. A pause, the 5 s delay or another ease
        // leaking through would give a different value.
        Assert.Equal(0.05f, b, 4);
        // The slots are equal but the handles are not, so equality has to look at more than the
        // slot.
        Assert.NotEqual(old, fresh);
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(); // the empty handle does nothing
    }

    [Fact]
    public void A_tween_in_a_reused_slot_never_has_the_earlier_tween_s_target()
    {
        using var host = new HeadlessHost();
        var card = new GameObject("card");
        float a = 0f, b = 0f;
        int earlierDone = 0;
        var old = Tween.To(() => a, v => a = v, 1f, 0.1f).SetTarget(card).OnComplete(() => earlierDone++);
        host.RunFrames(3, 0.05f);
        Assert.False(old.IsActive);

        // A tween with callbacks of its own, so that it takes pooled extras as the earlier one had.
        bool killed = false;
        var fresh = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => killed = true);
        Assert.Equal(old.slot, fresh.slot);
        Assert.Null(fresh.target);
        // Killing by target returns how many tweens it ended; a target left in the reused slot
        // would make this 1.
        Assert.Equal(0, host.Tweens.Kill(card));
        // Destruction is the other way a leftover target could end the new tween, so the card goes
        // and a frame runs before the tween is checked again.
        SceneComponent.Destroy(card);
        host.Step(0.05f);
        Assert.True(fresh.IsActive);
        Assert.False(killed);
        Assert.Equal(0.05f, b, 4);
        // The earlier callback ran once, at its own tween's end, and the reuse did not bring it
        // back.
        Assert.Equal(1, earlierDone);
    }

    private static IEnumerator Frames(int n)
    {
        // Each null waits one frame: Frames(1) is done after one step and Frames(10) after ten.
        for (int i = 0; i < n; i++) yield return null;
    }

    [Fact]
    public void A_stale_routine_handle_never_stops_the_routine_that_reuses_its_state()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        var old = owner.StartCoroutine(Frames(1));
        host.Step();
        Assert.True(old.IsDone);

        var fresh = owner.StartCoroutine(Frames(10));
        Assert.Same(old.state, fresh.state); // the state was reused
        // Both ways of stopping are tried, through the owner and through the handle itself.
        owner.StopCoroutine(old);
        old.Stop();
        Assert.True(fresh.IsRunning);
        // Both handles share one state object, yet only the current one may report its owner.
        Assert.Null(old.Owner);
        Assert.Same(owner, fresh.Owner);
        host.RunFrames(10);
        Assert.True(fresh.IsDone);
        Assert.True(Routine.Finished.IsDone);
    }

    [Fact]
    public void Ended_tweens_and_routines_leave_their_lists_and_the_engine_allocates_nothing_for_them()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        float x = 0f;
        // The delegates are made once, out here, because a lambda created inside the measured
        // round would count as an allocation.
        Func<float> get = () => x;
        Action<float> set = v => x = v;
        static IEnumerator Short() { yield return null; }

        // Each pass starts three tweens (a plain one, a sequence and its child) and one routine.
        // The 0.15 s run outlasts the longest, the 0.03 s sequence. The iterators come in from the
        // caller because creating them allocates.
        void Round(IEnumerator[] bodies)
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                Tween.To(get, set, 1f, 0.02f);
                Tween.Sequence().Append(Tween.To(get, set, 0f, 0.02f)).AppendInterval(0.01f);
                owner.StartCoroutine(bodies[i]);
            }
            host.RunFrames(3, 0.05f);
        }

        // An unmeasured round first, so that pools and lists have grown to the size the measured
        // rounds need.
        var warm = new IEnumerator[200];
        for (int i = 0; i < warm.Length; i++) warm[i] = Short();
        Round(warm);
        Assert.Equal(0, host.Tweens.Count);
        Assert.Equal(0, host.Routines.Count);
        Assert.Empty(owner.routines!);

        // Six rounds of 200 passes start 3600 tweens in all, 600 at a time, so the slot array can
        // stay within 1024 only if slots come back.
        for (int round = 0; round < 5; round++)
        {
            var bodies = new IEnumerator[200];
            for (int i = 0; i < bodies.Length; i++) bodies[i] = Short();
            // Read after the iterators exist, so their cost is left out. The counter covers this
            // thread alone, so tests running on other threads do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round(bodies);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(0, host.Tweens.Count);
            Assert.Equal(0, host.Routines.Count);
            Assert.Empty(owner.routines!);
        }
        // Slots are reused, not added: three tweens of each round at most, the sequence's children included.
        Assert.True(host.Tweens.cores.Length <= 1024);
    }

    [Fact]
    public void Wait_while_and_a_wait_for_a_tween_hold_the_routine_until_they_release_it()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        bool busy = true;
        float x = 0f;
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitWhile(() => busy);
            log.Add("free");
            yield return Tween.To(() => x, v => x = v, 1f, 0.3f).WaitForCompletion();
            log.Add("tween over");
            // Ten seconds is far longer than the test runs, so only the kill below can release
            // this wait.
            var killed = Tween.To(() => x, v => x = v, 5f, 10f);
            yield return killed; // the handle itself is a wait too
            log.Add("killed one over");
        }
        owner.StartCoroutine(Body());
        host.RunFrames(5, 0.05f);
        Assert.Empty(log);
        busy = false;
        host.Step(0.05f);
        Assert.Equal(["free"], log);
        // Adds 0.15 s to a tween of 0.3 s; the four frames after that bring it to 0.35 s, past its
        // end.
        host.RunFrames(3, 0.05f);
        Assert.Equal(["free"], log); // 0.3 s not over yet
        host.RunFrames(4, 0.05f);
        Assert.Equal(["free", "tween over"], log);
        host.RunFrames(10, 0.05f);
        Assert.Equal(["free", "tween over"], log);
        // A killed tween never completes, yet the routine waiting on it must go on at the next
        // step.
        host.Tweens.KillAll();
        host.Step(0.05f);
        Assert.Equal(["free", "tween over", "killed one over"], log);
    }

    /// <summary>
    /// The columns are start, end, length, ease, time looked at and expected value. InQuad halfway
    /// is 0.5 squared, 0.25, so -2 + 4 * 0.25 = -1. OutQuad halfway is 0.75, so 10 - 7.5 = 2.5.
    /// With equal ends OutBack has no range to overshoot, and the last row looks 3 s after the end,
    /// where the value must hold.
    /// </summary>
    [Theory]
    [InlineData(3f, 7f, 2f, Ease.Linear, 0.5f, 4f)]
    [InlineData(3f, 7f, 2f, Ease.Linear, 1.5f, 6f)]
    [InlineData(-2f, 2f, 0.5f, Ease.InQuad, 0.25f, -1f)]
    [InlineData(10f, 0f, 4f, Ease.OutQuad, 2f, 2.5f)]
    [InlineData(5f, 5f, 3f, Ease.OutBack, 1f, 5f)]
    [InlineData(1f, 3f, 2f, Ease.Linear, 5f, 3f)]
    public void A_tween_runs_from_its_start_to_its_end_over_its_own_length(float from, float to, float seconds, Ease ease, float at, float expected)
    {
        using var host = new HeadlessHost();
        float x = from;
        Tween.To(() => x, v => x = v, to, seconds).SetEase(ease);
        // 0.0625 is exactly 1/16 in binary, so frame times add up without rounding and each time
        // in the table is a whole number of frames, such as 8 for 0.5 s.
        host.RunFrames((int)MathF.Round(at / 0.0625f), 0.0625f);
        Assert.Equal(expected, x, 3);
    }

    [Fact]
    public void A_sequence_reports_each_child_completion_once_and_a_callback_at_its_very_end()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        var log = new List<string>();
        var s = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add($"a done {a}")))
            .Append(Tween.To(() => b, v => b = v, 2f, 0.5f).OnComplete(() => log.Add($"b done {b}")))
            .AppendCallback(() => log.Add("end callback"))
            .OnComplete(() => log.Add("sequence done"));
        // Two children of 0.5 s each; the appended callback adds no length.
        Assert.Equal(1f, s.duration, 4);
        // Eight frames reach exactly 0.5 s, where the first child must already report, with its
        // end value set before its callback runs.
        host.RunFrames(8, 0.0625f);
        Assert.Equal(["a done 1"], log);
        host.RunFrames(8, 0.0625f);
        Assert.Equal(["a done 1", "b done 2", "end callback", "sequence done"], log);
        host.RunFrames(4, 0.0625f);
        Assert.Equal(4, log.Count);
        Assert.False(s.IsActive);
    }

    /// <summary>
    /// Restart passes both callbacks in each of its three loops. Yoyo goes out past "mid" to "end"
    /// at 0.5 s, turns there with a single "end", passes "mid" on the way back and finishes at the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { "mid", "end", "mid", "end", "mid", "end", "done" })]
    [InlineData(LoopType.Yoyo, 2, new[] { "mid", "end", "mid", "done" })]
    public void Sequence_callbacks_fire_on_every_loop_including_at_the_turns(LoopType type, int loops, string[] expected)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        float x = 0f;
        Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 1f, 0.5f))
            .InsertCallback(0.25f, () => log.Add("mid"))
            .AppendCallback(() => log.Add("end"))
            .SetLoops(loops, type)
            .OnComplete(() => log.Add("done"));
        // Frames that do not land on the loop boundaries: 0.5 s loops stepped by 0.09 s.
        host.RunFrames(40, 0.09f);
        // Forty frames make 3.6 s, beyond the 1.5 s or 1 s the loops need, so this also shows that
        // nothing fires after "done".
        Assert.Equal(expected, log);
    }
}

/*
 * Checks coroutines: when they start and resume, what they can wait for, how they end and what
 * happens when they fail. Setup makes a host and an Owner component, a test starts iterators on
 * the owner, then steps the host by fixed frame times and looks at a log or at the handle's
 * IsRunning and IsDone. StartCoroutine itself runs a routine to its first wait, so the first log
 * line appears before any Step. Later steps happen only within host frames.
 */
using System.Collections;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class RoutineTests
{
    internal sealed class Owner : SceneComponent
    {
        public int calls;
        public void Ping() => calls++;
    }

    private static (HeadlessHost host, Owner owner) Setup()
    {
        var host = new HeadlessHost();
        return (host, new GameObject("owner").AddComponent<Owner>());
    }

    /// <summary>
    /// Logs once before and once after a single wait, so a second entry in a log of its own means
    /// that the wait is over.
    /// </summary>
    private static IEnumerator Record(List<string> log, object? wait, string after)
    {
        log.Add("start");
        yield return wait;
        log.Add(after);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        var r = owner.StartCoroutine(Record(log, null, "next"));
        Assert.Equal(new[] { "start" }, log);
        Assert.True(r.IsRunning);
        host.Step();
        Assert.Equal(new[] { "start", "next" }, log);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// At scale 2 a frame of 0.1 s counts as 0.2 s of game time, so the wait passes 0.5 on the
    /// third frame. At scale 0 game time stands still and only the realtime wait ends.
    /// </summary>
    public static TheoryData<string, float, int> WaitCases => new()
    {
        // wait kind, time scale, frames of 0.1 s until it resumes (0: never within 50 frames)
        { "game 0.5s", 1f, 5 },
        { "game 0.5s", 2f, 3 },
        { "game 0.5s", 0f, 0 },
        { "real 0.5s", 0f, 5 },
        { "real 0.5s", 2f, 5 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Timed_waits_follow_the_time_scale_or_ignore_it(string kind, float scale, int expectedFrames)
    {
        var (host, owner) = Setup();
        host.Time.timeScale = scale;
        var log = new List<string>();
        object wait = kind.StartsWith("game") ? new WaitForSeconds(0.5f) : new WaitForSecondsRealtime(0.5f);
        owner.StartCoroutine(Record(log, wait, "done"));
        int frames = 0;
        while (log.Count < 2 && frames < 50)
        {
            host.Step(0.1f);
            frames++;
        }
        // A loop that gives up at 50 frames leaves one log line, which is turned into 0 to match
        // the "never" rows.
        Assert.Equal(expectedFrames, log.Count == 2 ? frames : 0);
    }

    [Fact]
    public void Waits_for_conditions_tweens_and_other_routines()
    {
        var (host, owner) = Setup();
        bool flag = false;
        float value = 0f;
        var log = new List<string>();
        owner.StartCoroutine(Record(log, new WaitUntil(() => flag), "until"));
        var tween = Tween.To(() => value, v => value = v, 1f, 0.3f);
        owner.StartCoroutine(Record(log, tween, "tween"));
        var inner = owner.StartCoroutine(Record(log, new WaitForSeconds(0.45f), "inner"));
        owner.StartCoroutine(Record(log, inner, "after inner"));
        owner.StartCoroutine(Record(log, new WaitWhile(() => !flag), "while"));

        // Tweens step after routines, so the waiting routine resumes on the frame after the tween ends.
        host.RunFrames(4, 0.1f);
        // The 0.3 s tween ends on the third frame and its routine resumes on the fourth. The 0.45
        // s wait needs the fifth.
        Assert.Contains("tween", log);
        Assert.DoesNotContain("inner", log);
        host.RunFrames(1, 0.1f);
        // IndexOf gives -1 for a missing text, so this also fails when "after inner" has not been
        // logged.
        Assert.True(log.IndexOf("inner") < log.IndexOf("after inner"));
        Assert.DoesNotContain("until", log);
        flag = true;
        host.Step(0.1f);
        Assert.Contains("until", log);
        Assert.Contains("while", log);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer 1");
        // Yielding a bare iterator runs it as part of this routine. Its first step comes at once,
        // and when it ends this routine goes on in the same frame, so nesting costs no extra
        // frame.
        yield return Inner(log);
        log.Add("outer 2");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner 1");
        yield return null;
        log.Add("inner 2");
    }

    [Fact]
    public void A_nested_iterator_runs_inline()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        owner.StartCoroutine(Outer(log));
        Assert.Equal(new[] { "outer 1", "inner 1" }, log);
        host.Step();
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, log);
    }

    /// <summary>
    /// Adds one tick at the start and one per frame, so the list length is one more than the frames
    /// it has lived through.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        while (true)
        {
            ticks.Add(1);
            yield return null;
        }
    }

    [Fact]
    public void Stopping_ends_one_or_all_and_is_harmless_when_repeated()
    {
        var (host, owner) = Setup();
        var a = new List<int>();
        var b = new List<int>();
        var ra = owner.StartCoroutine(Forever(a));
        var rb = owner.StartCoroutine(Forever(b));
        host.Step();
        owner.StopCoroutine(ra);
        owner.StopCoroutine(ra);
        host.Step();
        // One tick at the start and one from the first frame. The routine was stopped before the
        // second frame, while b went on to 3.
        Assert.Equal(2, a.Count);
        Assert.Equal(3, b.Count);
        owner.StopAllCoroutines();
        owner.StopCoroutine(rb);
        host.Step();
        Assert.Equal(3, b.Count);
        Assert.True(ra.IsDone && rb.IsDone);
        var other = new GameObject("other").AddComponent<Owner>();
        var rc = owner.StartCoroutine(Forever(new List<int>()));
        other.StopCoroutine(rc); // not its routine
        Assert.True(rc.IsRunning);
    }

    private static IEnumerator WaitThenLog(float seconds, List<float> log)
    {
        yield return new WaitForSeconds(seconds);
        log.Add(seconds);
    }

    [Fact]
    public void Many_routines_of_one_owner_end_in_any_order_and_the_rest_can_still_be_stopped()
    {
        var (host, owner) = Setup();
        var log = new List<float>();
        var waits = new[] { 0.3f, 0.1f, 0.5f, 0.2f, 9f, 0.4f, 8f };
        var handles = waits.Select(w => owner.StartCoroutine(WaitThenLog(w, log))).ToList();
        // Six frames reach 0.6 s, enough for the five short waits but not for 8 and 9. They must
        // log by length and not in the order they were started.
        host.RunFrames(6, 0.1f);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, log);
        owner.StopAllCoroutines();
        Assert.All(handles, h => Assert.True(h.IsDone));
        // Ten more seconds would outlast the 9 s wait, so a log still at five proves that the long
        // ones were stopped.
        host.RunFrames(100, 0.1f);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void Routines_end_with_their_component_and_never_start_on_a_destroyed_one()
    {
        var (host, owner) = Setup();
        var ticks = new List<int>();
        var r = owner.StartCoroutine(Forever(ticks));
        SceneComponent.Destroy(owner.gameObject);
        // Checked before any frame, so the routine must end within the Destroy call itself.
        Assert.True(r.IsDone);
        host.Step();
        Assert.Single(ticks);

        // On a destroyed component the call still returns a handle, but one that is already done,
        // and the iterator's first step does not run. Stopping that handle is allowed.
        var late = owner.StartCoroutine(Forever(ticks));
        Assert.True(late.IsDone);
        Assert.Single(ticks);
        owner.StopCoroutine(late);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_after_game_seconds_and_can_be_cancelled()
    {
        var (host, owner) = Setup();
        owner.Invoke(nameof(Owner.Ping), 0.5f);
        Assert.True(owner.IsInvoking(nameof(Owner.Ping)));
        host.RunFrames(4, 0.1f);
        // After 0.4 s the call is not yet due; the fifth frame reaches 0.5 s and makes it.
        Assert.Equal(0, owner.calls);
        host.RunFrames(1, 0.1f);
        Assert.Equal(1, owner.calls);

        owner.Invoke(nameof(Owner.Ping), 0.2f);
        owner.CancelInvoke(nameof(Owner.Ping));
        host.RunFrames(5, 0.1f);
        Assert.Equal(1, owner.calls);
        // An unknown method name is refused at the call and not when the delay runs out.
        Assert.Throws<ArgumentException>(() => owner.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_ends_the_routine_and_is_logged()
    {
        var (host, owner) = Setup();
        static IEnumerator Bad() { yield return 42; }
        var r = owner.StartCoroutine(Bad());
        // No frame has run: the bad value is met in the first step, inside StartCoroutine, which
        // logs the error instead of throwing it to the caller. The log source takes the iterator's
        // name.
        Assert.True(r.IsDone);
        var entry = Assert.Single(host.Log.Recent);
        Assert.Equal(LogLevel.Error, entry.level);
        Assert.Equal("routine Bad", entry.source);
        Assert.IsType<InvalidOperationException>(entry.exception);
    }

    /// <summary>
    /// Odd turns wait in real time and even turns in game time, each 0.25 s longer than the last.
    /// Starting from zero, the routine resumes at 0.25, 0.75, 1.5 and 2.5 s.
    /// </summary>
    private static IEnumerator VaryingWaits(List<double> resumed, int count)
    {
        var clock = GameHost.Current.Time;
        for (int i = 1; i <= count; i++)
        {
            yield return i % 2 == 0 ? Waits.Seconds(0.25f * i) : Waits.Realtime(0.25f * i);
            resumed.Add(Math.Round(clock.unscaledTime, 3));
        }
    }

    [Fact]
    public void Pooled_waits_keep_their_own_length_and_allocate_nothing_once_warm()
    {
        var (host, owner) = Setup();
        var a = new List<double>();
        var b = new List<double>();
        owner.StartCoroutine(VaryingWaits(a, 4));
        owner.StartCoroutine(VaryingWaits(b, 2));
        // 0.0625 is a sixteenth and exact in binary, so the sums carry no rounding error. 41
        // frames reach 2.5625 s, just past the last wait.
        host.RunFrames(41, 0.0625f);
        Assert.Equal([0.25, 0.75, 1.5, 2.5], a);
        Assert.Equal([0.25, 0.75], b);

        static IEnumerator Loop() { while (true) yield return Waits.Seconds(0.01f); }
        owner.StartCoroutine(Loop());
        // These frames warm things up, so that what is allocated on first use is not counted
        // below. The 0.01 s wait is shorter than a frame, so the loop keeps taking new waits.
        host.RunFrames(5, 0.05f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(50, 0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_pooled_wait_yielded_twice_ends_its_routine_with_an_error()
    {
        var (host, owner) = Setup();
        static IEnumerator Twice()
        {
            var w = Waits.Seconds(0.1f);
            yield return w;
            // The first wait is over when the routine gets here, so yielding the same object again
            // is an error that ends the routine.
            yield return w;
        }
        var r = owner.StartCoroutine(Twice());
        host.RunFrames(5, 0.05f);
        Assert.True(r.IsDone);
        Assert.Contains("yielded twice", Assert.Single(host.Log.Recent).exception!.Message);
    }

    private static IEnumerator Counting(List<string> log, string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name} {i}");
            yield return null;
        }
        log.Add($"{name} end");
    }

    /// <summary>
    /// The first yield puts the nested start inside a host frame, which is the case under test, and
    /// not inside the outer StartCoroutine call.
    /// </summary>
    private static IEnumerator Starter(Owner owner, List<string> log)
    {
        yield return null;
        log.Add("starter starts it");
        owner.StartCoroutine(Counting(log, "inner", 2));
        log.Add("starter goes on");
        yield return null;
        log.Add("starter next");
    }

    [Fact]
    public void A_routine_started_inside_another_s_step_runs_its_first_step_at_once_and_the_next_in_the_next_frame()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        owner.StartCoroutine(Starter(owner, log));
        owner.StartCoroutine(Counting(log, "later", 3)); // started before the pass: it steps after the starter
        log.Clear();

        host.Step();
        // The inner routine takes its first step in the middle of the starter's, but gets no
        // second step in this frame.
        Assert.Equal(["starter starts it", "inner 0", "starter goes on", "later 1"], log);
        log.Clear();
        // In the next frame it takes its second step, after the routines that were running before it.
        host.Step();
        Assert.Equal(["starter next", "later 2", "inner 1"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["later end", "inner end"], log);
        // Finished routines leave the host's list, the one started during a pass included.
        Assert.Equal(0, host.Routines.Count);
    }
}

/*
 * Checks that the tween runner stays correct when its set of tweens changes while it is stepping
 * them. In each test a very short tween finishes in the first frame, and its completion callback
 * starts, kills or completes others in the middle of the pass. A tween started there can be killed
 * at once but is first stepped in the next frame.
 */
namespace Vantorel.Engine.Tests;

/// <summary>Tweens started, killed and completed from inside other tweens' callbacks.</summary>
public class TweenCallbackTests
{
    [Fact]
    public void Tweens_started_by_a_completion_that_grows_the_runner_are_all_stepped_to_their_end()
    {
        using var host = new HeadlessHost();
        var spawned = new float[64];
        var longOnes = new float[10];
        int longEnded = 0;
        Tween.To(() => 0f, _ => { }, 1f, 0.01f).OnComplete(() =>
        {
            for (int i = 0; i < spawned.Length; i++)
            {
                // A for loop has one variable for all its turns, so the lambdas need their own
                // copy; with i they would index past the end once the loop is over.
                int k = i;
                Tween.To(() => spawned[k], v => spawned[k] = v, 1f, 0.5f).SetEase(Ease.Linear);
            }
        });
        for (int i = 0; i < longOnes.Length; i++)
        {
            int k = i;
            Tween.To(() => longOnes[k], v => longOnes[k] = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => longEnded++);
        }
        host.RunFrames(3, 0.1f);
        Assert.All(longOnes, v => Assert.Equal(0.3f, v, 3)); // the tenth among them too
        // The spawned tweens need 5 frames from frame 2 on and the long ones 10 in all, so 13
        // frames end both. OnKill also runs on a normal end, which is why it can count the ten.
        host.RunFrames(10, 0.1f);
        Assert.Equal(10, longEnded);
        Assert.All(spawned, v => Assert.Equal(1f, v));
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void A_callback_can_kill_complete_and_start_tweens_during_the_pass()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f, c = 0f, d = 0f;
        var later = Tween.To(() => b, v => b = v, 1f, 10f).SetEase(Ease.Linear);
        var toComplete = Tween.To(() => c, v => c = v, 5f, 10f);
        var events = new List<string>();
        later.OnKill(() => events.Add("later killed"));
        toComplete.OnComplete(() => events.Add("completed"));
        Tween started = default;
        Tween.To(() => a, v => a = v, 1f, 0.05f).OnComplete(() =>
        {
            // Both tweens would last 10 s, so their events after a single frame can come only from
            // these two calls.
            later.Kill();
            toComplete.Complete();
            started = Tween.To(() => d, v => d = v, 1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => events.Add("started done"));
        });
        host.Step(0.1f);
        Assert.Equal(["later killed", "completed"], events);
        Assert.Equal(5f, c);
        Assert.Equal(0f, d); // a tween started during the pass waits for the next frame
        Assert.True(started.IsActive);
        host.Step(0.1f);
        Assert.Equal(0.5f, d, 3);
        host.Step(0.1f);
        Assert.Equal(1f, d);
        Assert.Equal(["later killed", "completed", "started done"], events);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void Killing_by_target_reaches_a_tween_started_during_the_pass()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("t");
        float x = 0f;
        Tween inner = default;
        // -1 tells a callback that did not run from a kill that found nothing, which would give 0.
        int killedByTarget = -1;
        Tween.To(() => 0f, _ => { }, 1f, 0.01f).OnComplete(() =>
        {
            inner = Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(target);
            killedByTarget = host.Tweens.Kill(target);
        });
        host.Step(0.05f);
        Assert.Equal(1, killedByTarget);
        Assert.False(inner.IsActive);
    }
}

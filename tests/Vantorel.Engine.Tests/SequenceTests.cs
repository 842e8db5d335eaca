/*
 * Checks how a sequence lays its tweens and callbacks on one timeline, and how it ends by
 * completing or by being killed. The tests build a sequence on a fresh host, run frames of 0.1 s
 * and compare the tweened values and a log of callbacks at chosen moments. Linear easing is set
 * where values are read midway, so that half the time gives half the value.
 */
namespace Vantorel.Engine.Tests;

/// <summary>Sequences: the timeline of their tweens and callbacks, and how they end.</summary>
public class SequenceTests
{
    [Fact]
    public void A_sequence_appends_joins_inserts_and_calls_back_in_order()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f, c = 0f;
        var log = new List<string>();
        var s = Tween.Sequence();
        s.Append(Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")));
        s.Join(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear));
        s.AppendCallback(() => log.Add("callback"));
        s.AppendInterval(0.5f);
        s.Append(Tween.To(() => c, v => c = v, 1f, 1f).SetEase(Ease.Linear));
        s.OnComplete(() => log.Add("sequence done"));
        // a runs from 0 to 1 s with b beside it for the first half. The callback falls at 1 s, the
        // interval lasts until 1.5 and c ends at 2.5.
        Assert.Equal(2.5f, s.duration, 4);

        host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(1f, b, 3);
        Assert.Equal(0f, c);
        // 1.5 s have now passed, exactly where c begins, so it is still 0.
        host.RunFrames(10, 0.1f);
        Assert.Equal(new[] { "a done", "callback" }, log);
        Assert.Equal(0f, c, 3);
        host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, c, 3);
        // One frame more than the 2.5 s needs, so rounding in the summed frame times cannot leave
        // the end unreached.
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
        // This tween is new and belongs to no sequence, so the refusal comes from SetLoops(-1)
        // alone.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(-1)));
    }

    [Fact]
    public void Killing_a_sequence_ends_its_children_with_their_kill_callbacks_and_leaves_their_values_where_they_were()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        var log = new List<string>();
        var first = Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => log.Add("first killed")).OnComplete(() => log.Add("first done"));
        var second = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => log.Add("second killed"));
        var s = Tween.Sequence().Append(first).Append(second).OnKill(() => log.Add("sequence killed"));
        host.RunFrames(5, 0.1f);
        Assert.Equal(0.5f, a, 3);

        s.Kill();
        // The running child and the one not yet begun both end, each with its own kill callback, once.
        Assert.Equal(["first killed", "second killed", "sequence killed"], log);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        // Two more seconds would carry both tweens to their ends if either were still running.
        host.RunFrames(20, 0.1f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b);
        Assert.Equal(3, log.Count);
        Assert.Equal(0, host.Tweens.Count);
    }
}

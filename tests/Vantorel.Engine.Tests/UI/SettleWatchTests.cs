using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>The UI counts as settled after some frames in a row with no layout pass and no real-time tween on its way to an end.</summary>
public class SettleWatchTests
{
    private sealed class World : IDisposable
    {
        public readonly UiFixture f = new();
        public readonly SettleWatch watch;
        public readonly RectTransform box;

        public World()
        {
            watch = SettleWatch.Install(f.host);
            box = UiFixture.Image("Box", f.root, Vector2.Zero, new Vector2(100, 100)).rectTransform;
            Assert.True(f.host.StepUntil(() => watch.Settled, 60), "a page with nothing moving settles");
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>A tween of each kind and how long it holds the page unsettled (0: not at all). The game's clock runs: a game-time tween moves and still does not count.</summary>
    public static TheoryData<string, Func<RectTransform, Tween>, float> TweenCases => new()
    {
        { "in real time", rt => rt.TweenAnchorPosX(200f, 0.5f).SetUpdate(true), 0.5f },
        { "with a delay", rt => rt.TweenAnchorPosX(200f, 0.2f).SetDelay(0.3f).SetUpdate(true), 0.5f },
        { "looping three times", rt => rt.TweenAnchorPosX(200f, 0.1f).SetLoops(3, LoopType.Yoyo).SetUpdate(true), 0.3f },
        { "a sequence", rt => Tween.Sequence().Append(rt.TweenAnchorPosX(200f, 0.25f)).Append(rt.TweenAnchorPosY(50f, 0.25f)).SetUpdate(true), 0.5f },
        { "looping for ever", rt => rt.TweenAnchorPosX(200f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true), 0f },
        { "a sequence looping for ever", rt => Tween.Sequence().Append(rt.TweenAnchorPosX(200f, 0.5f)).SetLoops(-1, LoopType.Restart).SetUpdate(true), 0f },
        { "paused", rt => rt.TweenAnchorPosX(200f, 0.5f).SetUpdate(true).Pause(), 0f },
        { "in game time", rt => rt.TweenAnchorPosX(200f, 0.5f), 0f },
    };

    [Theory]
    [MemberData(nameof(TweenCases))]
    public void A_real_time_tween_on_its_way_to_an_end_keeps_the_page_unsettled_until_it_has_ended(string _, Func<RectTransform, Tween> start, float seconds)
    {
        using var w = new World();
        var tween = start(w.box);
        bool holds = seconds > 0f;
        w.f.host.Step();
        Assert.Equal(!holds, w.watch.Settled);
        if (!holds)
        {
            Assert.True(tween.IsActive, "the tween still runs, and the page counts as settled all the same");
            return;
        }
        Assert.Equal(1, w.watch.EndingTweens);
        // The rest of the tween at 60 frames a second (the frame it ends in is quiet already), then the quiet frames.
        int frames = 0;
        while (!w.watch.Settled && frames < 200)
        {
            w.f.host.Step();
            frames++;
        }
        Assert.False(tween.IsActive);
        int left = (int)MathF.Round(seconds * 60f) - 2 + SettleWatch.DefaultQuietFrames;
        Assert.InRange(frames, left - 1, left + 1);
    }

    [Fact]
    public void A_layout_pass_starts_the_quiet_frames_again_and_a_move_that_needs_none_does_not()
    {
        using var w = new World();
        w.box.anchoredPosition = new Vector2(40, 40);
        w.f.host.Step();
        Assert.True(w.watch.Settled, "a move by position lays nothing out");

        w.box.sizeDelta = new Vector2(120, 100);
        w.f.host.Step();
        Assert.False(w.watch.Settled);
        Assert.True(w.watch.LaidOut > 0);
        Assert.Contains("objects laid out", w.watch.Describe());
        w.f.host.RunFrames(SettleWatch.DefaultQuietFrames - 1);
        Assert.False(w.watch.Settled);
        w.f.host.Step();
        Assert.True(w.watch.Settled);
    }

    [Fact]
    public void Installed_twice_it_is_one_watch_after_the_ui()
    {
        using var f = new UiFixture();
        var watch = SettleWatch.Install(f.host);
        Assert.Same(watch, SettleWatch.Install(f.host));
        var systems = f.host.Systems.ToList();
        Assert.True(systems.IndexOf(f.ui) < systems.IndexOf(watch));
    }
}

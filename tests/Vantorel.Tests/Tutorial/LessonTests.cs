using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Tutorial;

/// <summary>The tutorial's lesson played through by the pointer, from its first step to normal play.</summary>
public class LessonTests
{
    /// <summary>The row's target as the page shows it now, or nothing while it is not there yet.</summary>
    private static GameObject? TargetNow(LessonWorld w, LessonRow row)
    {
        try { return row.Target?.Invoke(w); }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or KeyNotFoundException or ArgumentOutOfRangeException) { return null; }
    }

    /// <summary>Steps until the lesson waits on the row: its step, with its target (or with none).</summary>
    internal static void Reach(LessonWorld w, LessonRow row, bool settle = true, int frames = 60 * 60)
    {
        bool there() => w.Step == row.Step && (row.Target == null ? w.Guide.Target == null : TargetNow(w, row) is { } t && w.Guide.Target == t);
        Assert.True(w.host.StepUntil(there, frames), $"the lesson never reached {row}; it is at {w.Step}, pointing at {w.Guide.Target?.name}");
        if (settle && row.Glides) w.Settle();
    }

    /// <summary>Plays the lesson by the pointer, acting as soon as each step is there, up to the first row of <paramref name="until"/> (to the end when none).</summary>
    internal static void PlayThrough(LessonWorld w, string? until = null)
    {
        foreach (var row in Lesson.Rows())
        {
            Reach(w, row);
            if (row.Step == until) return;
            var step = w.Guide.Current;
            row.Act(w);
            if (step != null) Assert.True(w.host.StepUntil(() => w.Guide.Current != step, 60), $"the step {row} did not end when it was done");
            row.Then(w);
        }
        Assert.True(w.host.StepUntil(() => !w.Guide.IsRunning, 60), "the lesson never ended");
    }

    /// <summary>
    /// A hand comes to rest on the target (one flying in gets a second to arrive): centred on it, and
    /// living on it or on the top layer as the row says.
    /// </summary>
    internal static void AssertHandOn(LessonWorld w, LessonRow row, GameObject target)
    {
        var top = GameManager.Instance.topCanva!;
        bool on(ClickHand h)
        {
            // On an award card the hand points at the card's picture, above its title.
            var aimed = target.GetComponent<UpgradAward>()?.image?.rectTransform ?? target.GetComponent<RectTransform>()!;
            var centre = aimed.worldRect.center;
            bool placed = Vector2.Distance(h.rectTransform.worldRect.center, centre) < 2f;
            bool lives = row.Follows ? h.gameObject.IsDescendantOf(target) : h.gameObject.Parent == top;
            return placed && lives && !h.IsVanishing;
        }
        Assert.True(w.host.StepUntil(() => w.Hands().Any(on), 90), $"no hand rests on {target.name} at {row}: {string.Join(", ", w.Hands().Select(h => h.rectTransform.worldRect.center))} for {target.GetComponent<RectTransform>()!.worldRect.center}");
    }

    [Fact]
    public void The_whole_lesson_played_by_the_pointer_teaches_each_control_and_ends_in_normal_play()
    {
        using var w = new LessonWorld();
        string before = "";
        foreach (var row in Lesson.Rows())
        {
            Reach(w, row);
            Assert.True(w.Guide.Prompt!.IsShown, $"no caption at {row}");
            Assert.Contains(row.Says, w.Caption);
            Assert.NotEqual(before, w.Caption);
            before = w.Caption;
            // The caption takes no pointer, and it covers nothing the step wants clicked.
            var card = w.Guide.Prompt!.card!;
            var hits = new List<RaycastResult>();
            UISystem.current.RaycastAll(card.worldRect.center, hits);
            Assert.DoesNotContain(hits, h => h.gameObject!.IsDescendantOf(w.Guide.Prompt.gameObject));
            if (row.Target is { } find)
            {
                var target = find(w);
                Assert.False(card.worldRect.Overlaps(LessonWorld.Seen(target)), $"the caption covers the target of {row}");
                var step = w.Guide.Current!;
                bool hint = row.Hint;
                if (hint)
                {
                    Assert.True(w.host.StepUntil(() => step.isGuided, 120), $"no hint at {row}");
                    AssertHandOn(w, row, target);
                }
                else Assert.False(step.isGuided);
                row.Act(w);
                Assert.True(w.host.StepUntil(() => w.Guide.Current != step, 60), $"the step {row} did not end when it was done");
                Assert.Equal(hint, step.isGuided);
            }
            else row.Act(w);
            row.Then(w);
        }

        // Normal play: the lock, the keys and the caption are the player's again, and people come.
        Assert.True(w.host.StepUntil(() => w.Step == "EndGuid", 60));
        Assert.False(w.Guide.IsRunning);
        Assert.False(w.building.isGuideRunning);
        Assert.Null(w.Guide.Prompt);
        Assert.False(w.Page.GetComponentInChildren<OperationPanelUI>()!.keysLocked);
        Assert.True(GameManager.Instance.isOnGame);
        // The floors' people come at once: before, the lesson's passenger was the only one.
        Assert.True(w.building.Humans.Count > 1, "nobody came into the building after the lesson");
        // The last card says the lesson is over and what comes next, over the view, taking no pointer.
        var end = w.Guide.endCard!;
        Assert.True(end.IsShown);
        Assert.Equal(Strings.Get(GuideManager.EndTitle.key), end.card!.gameObject.FindDeep("Title")!.GetComponent<Text>()!.text);
        Assert.Equal(Strings.Get(GuideManager.EndBody.key), end.card.gameObject.FindDeep("Body")!.GetComponent<Text>()!.text);
        w.host.RunSeconds(1.5f);
        Assert.Empty(w.Hands());
        var under = new List<RaycastResult>();
        UISystem.current.RaycastAll(end.card.worldRect.center, under);
        Assert.DoesNotContain(under, h => h.gameObject!.IsDescendantOf(end.card.gameObject));
        // It goes by itself, also with the game paused (it counts real time).
        w.host.TapKey(Key.Space);
        w.host.RunSeconds(GuideManager.EndSeconds - 1.5f + Theme.settle + 0.1f);
        Assert.False(end.IsShown);
    }

    /// <summary>What the player's actions change in the model: it must not change while they do nothing.</summary>
    private static string Snapshot(LessonWorld w) => string.Join(" | ",
        w.added.Count,
        string.Join(",", w.building.elevators.Select(e => $"{e.ID}:{e.scheduleManager.mode}:{w.Held(e.upgradManager, w.Acceleration)}:{e.isTracked}")),
        w.building.floors.Count,
        w.Held(w.building.upgradManager, w.Acceleration),
        w.building.operationPanel.targetElevator?.ID,
        w.host.Time.timeScale);

    [Fact]
    public void A_player_who_waits_sees_each_hint_after_its_delay_in_real_time_and_only_the_script_moves_on_by_itself()
    {
        using var w = new LessonWorld();
        const float frame = 1f / 60f;
        foreach (var row in Lesson.Rows())
        {
            Reach(w, row, settle: false);
            if (row.Target == null)
            {
                row.Act(w);
                row.Then(w);
                continue;
            }
            var step = w.Guide.Current!;
            var target = w.Guide.Target;
            // The hint comes after its delay, counted in real seconds from the step's start, and not a
            // frame or two sooner (the first step started while the page was still opening).
            Assert.Equal(row.Delay, step.maxTime);
            double started = w.RealTime - step.waittingTime;
            double gameStarted = w.host.Time.time - step.waittingTime * w.host.Time.timeScale;
            if (w.RealTime < started + row.Delay - 2 * frame)
            {
                Assert.False(step.isGuided, $"{row}: a hint before its delay");
                w.host.RunSeconds((float)(started + row.Delay - 2 * frame - w.RealTime));
                Assert.False(step.isGuided, $"{row}: a hint before its delay");
            }
            Assert.True(w.host.StepUntil(() => step.isGuided, 60), $"{row}: no hint after its delay");
            Assert.InRange(w.RealTime - started, row.Delay - frame, row.Delay + 3 * frame);

            if (row.Step == "ClickAccelerate")
            {
                // The new car comes twenty game seconds after the last floor's stop, clicked or not.
                Assert.True(w.host.StepUntil(() => w.Step == "NewElevator", 60 * 30));
                Assert.InRange(w.host.Time.time - gameStarted, 20.0 - 2 * frame, 20.0 + 3 * frame);
                Assert.Equal(1f, w.Page.OpenAward!.TimeScaleFound);
                // The speed-up lapses with its hand: only the award's step points now.
                Assert.True(w.host.StepUntil(() => !step.IsListening, 5), "the speed-up still waits beside the award");
                w.host.Step();
                Assert.DoesNotContain(w.Hands(), h => h.rectTransform.worldRect.Overlaps(LessonWorld.Seen(target!)));
                continue;
            }

            // Waiting moves nothing on.
            var before = Snapshot(w);
            w.host.RunSeconds(3f);
            Assert.Same(step, w.Guide.Current);
            Assert.Same(target, w.Guide.Target);
            Assert.Equal(before, Snapshot(w));

            if (row.Step == "TargetFloor")
            {
                // The lesson's passenger runs out of patience: one anger, and the lesson goes on.
                var p = w.Guide.LessonPassenger!;
                Assert.True(w.host.StepUntil(() => !p.IsWaiting, 60 * 90), "the passenger never ran out of patience");
                w.host.RunSeconds(0.5f);
                Assert.Equal(1, BottomMenu.instance!.AngryCount);
                Assert.True(GameManager.Instance.isOnGame);
                Assert.Same(step, w.Guide.Current);
            }
            if (row.Glides) w.Settle();
            row.Act(w);
            Assert.True(w.host.StepUntil(() => w.Guide.Current != step, 60), $"the step {row} did not end when it was done");
            row.Then(w);
        }
        Assert.True(w.host.StepUntil(() => !w.Guide.IsRunning, 60));
        Assert.Equal(1, w.building.arrivePassengerCount);
    }
}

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
    internal static void Reach(LessonWorld w, LessonRow row, int frames = 60 * 60)
    {
        bool there() => w.Step == row.Step && (row.Target == null ? w.Guide.Target == null : TargetNow(w, row) is { } t && w.Guide.Target == t);
        Assert.True(w.host.StepUntil(there, frames), $"the lesson never reached {row}; it is at {w.Step}, pointing at {w.Guide.Target?.name}");
        if (row.Glides) w.Settle();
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
            var centre = target.GetComponent<RectTransform>()!.worldRect.center;
            bool placed = Vector2.Distance(h.rectTransform.worldRect.center, centre) < 2f;
            bool lives = row.Follows ? h.gameObject.IsDescendantOf(target) : h.gameObject.Parent == top;
            return placed && lives && !h.IsVanishing;
        }
        Assert.True(w.host.StepUntil(() => w.Hands().Any(on), 90), $"no hand rests on {target.name} at {row}");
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
            if (row.Target is { } find)
            {
                var target = find(w);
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
        w.host.RunSeconds(1.5f);
        Assert.Empty(w.Hands());
    }
}

/*
 * Drives the lesson's script through a fresh LessonWorld per test, stepping the host frame by
 * frame and reading the guide's current step, target and passenger. LessonTests.Reach and
 * PlayThrough bring the lesson to a chosen step; each test then upsets the usual course and checks
 * where the script goes. Waits are bounded by frame counts, so a stuck script fails its test
 * instead of hanging it.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.BuildingPage;

namespace Vantorel.Tests.Tutorial;

/// <summary>How the script moves on: paused, with a step's target gone, and with stops the car has already.</summary>
public class LessonScriptTests
{
    [Fact]
    public void Paused_the_hints_still_come_and_the_clicks_still_count_but_the_delivery_waits_for_the_game()
    {
        using var w = new LessonWorld();
        w.host.TapKey(Key.Space);
        Assert.Equal(0f, w.host.Time.timeScale);
        foreach (var row in Lesson.Rows().TakeWhile(r => r.Step != "WaitPassenegrToTarget"))
        {
            LessonTests.Reach(w, row);
            // A row with no target is only waited for; its action is not run here, so the script
            // must move on by itself.
            if (row.Target == null) continue;
            // Held before acting, because the step's end is seen as Guide.Current becoming another
            // object.
            var step = w.Guide.Current!;
            Assert.True(w.host.StepUntil(() => step.isGuided, 60), $"no hint at {row} while paused");
            LessonTests.AssertHandOn(w, row, row.Target(w));
            row.Act(w);
            Assert.True(w.host.StepUntil(() => w.Guide.Current != step, 60), $"the step {row} did not end while paused");
        }
        Assert.Equal(0f, w.host.Time.timeScale);
        var p = w.Guide.LessonPassenger!;
        Assert.True(w.host.StepUntil(() => w.Step == "WaitPassenegrToTarget", 60));
        w.host.RunSeconds(5f);
        Assert.NotSame(p.target, p.room);
        // Five seconds of frames at time scale 0 must not use up the passenger's patience either.
        Assert.Equal(0f, p.waittingTime);
        Assert.Equal("WaitPassenegrToTarget", w.Step);

        w.host.TapKey(Key.Space);
        Assert.True(w.host.StepUntil(() => w.Step == "UpgradGuid", 60 * 60), "the lesson never went on once the game ran");
        Assert.Same(p.target, p.room);
    }

    [Fact]
    public void A_step_whose_target_is_gone_moves_on_to_the_next()
    {
        using var w = new LessonWorld();
        // Stops on reaching AddFloor, before its action runs, so the deletion step is still ahead.
        LessonTests.PlayThrough(w, "AddFloor");
        // Car B's only stop goes before the step that deletes it comes.
        foreach (var stop in w.B.scheduleManager.Schedules.ToList()) w.B.scheduleManager.RemoveSchedule(stop);
        Assert.True(w.host.StepUntil(() => w.Step == "Click6Floor", 60 * 5), $"the lesson stayed at {w.Step}");
        Assert.Same(Lesson.TrackButtonOf(w, 10), w.Guide.Target);
        // The log entry shows the step was passed over, not completed.
        Assert.Contains(w.host.Log.Recent, e => e.message.Contains("RemoveSchedule"));
    }

    [Fact]
    public void Stops_the_car_has_already_when_the_passenger_comes_skip_the_lessons_that_would_add_them()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, "DeliverGuidStart");
        // Paused, so that the one-way car keeps its stops until the passenger is there.
        w.host.TapKey(Key.Space);
        w.level.Stops(w.A, 1, 6);
        Assert.True(w.host.StepUntil(() => w.Guide.LessonPassenger != null, 60 * 3));
        // Checked with no further frame run, so the stop-adding steps must already be behind when
        // the passenger appears.
        Assert.Equal("WaitPassenegrToTarget", w.Step);
        Assert.Null(w.Guide.Target);
        w.host.TapKey(Key.Space);
        Assert.True(w.host.StepUntil(() => w.Step == "UpgradGuid", 60 * 60), "the lesson never went on after the delivery");
        Assert.Equal(1, w.building.arrivePassengerCount);
    }
}

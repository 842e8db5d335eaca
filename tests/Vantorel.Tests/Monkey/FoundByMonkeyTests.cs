/*
 * Replays two faults as fixed scenarios, without the random player. The first plays the tutorial
 * up to a waiting passenger and runs the model's invariants while the trip goes on; the second
 * loses one game and then saves another in the same process, where static state could leak across.
 */
using Vantorel.Tests.BuildingPage;
using Vantorel.Tests.Shell;
using Vantorel.Tests.Simulation;
using Vantorel.Tests.Tutorial;

namespace Vantorel.Tests.Monkey;

/// <summary>Faults the monkey found, each shown by the shortest way there.</summary>
public class FoundByMonkeyTests
{
    [Fact]
    public void The_lessons_passenger_is_the_trip_of_someone_still_in_the_building_while_it_waits_and_rides()
    {
        using var w = new LessonWorld();
        LessonTests.PlayThrough(w, until: "WaitPassenegrToTarget");
        var p = w.Guide.LessonPassenger!;
        var human = p.human!;
        var checks = new ModelChecks();
        var broken = new List<string>();
        // Stops at delivery or at the first broken rule, so a violation is reported by the
        // empty-list assertion instead of as a timeout. The limit is 3600 frames.
        Assert.True(w.host.StepUntil(() =>
        {
            checks.CheckModel(broken.Add);
            return p.room == p.target || broken.Count > 0;
        }, 60 * 60), "the passenger was never delivered");
        Assert.Empty(broken);
        Assert.False(human.HasLeft);
        Assert.Contains(human, w.building.Humans);
        // Arrival must leave the person in the target room with the finished trip cleared.
        Assert.Same(p.target, human.curRoom);
        Assert.Null(human.curPassenegr);
        Assert.Equal(1, w.building.arrivePassengerCount);
    }

    [Fact]
    public void A_run_saved_by_a_new_game_does_not_count_the_angers_of_a_bar_an_earlier_game_left_behind()
    {
        // An earlier game in this process lost its run and was left with its page up.
        var lost = new PlayedLevel("office");
        // Puts the count straight at the limit; the next line proves the bar sees it, without
        // which the later zero would show nothing.
        lost.building.angryCount = Building.AngryLimit;
        Assert.True(BottomMenu.instance!.IsAngryOver());
        lost.Dispose();

        using var fx = new PageFixture();
        var save = fx.SaveOf(fx.Building("mall"));
        // The mall has had no angers, so a count above zero could only come from the lost office
        // game, and would also threaten CanRebuild.
        Assert.Equal(0, save.angryCount);
        Assert.True(save.CanRebuild());
    }
}

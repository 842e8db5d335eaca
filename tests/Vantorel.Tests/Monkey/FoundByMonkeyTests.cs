using Vantorel.Soak;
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
        Assert.True(w.host.StepUntil(() =>
        {
            checks.CheckModel(broken.Add);
            return p.room == p.target || broken.Count > 0;
        }, 60 * 60), "the passenger was never delivered");
        Assert.Empty(broken);
        Assert.False(human.HasLeft);
        Assert.Contains(human, w.building.Humans);
        Assert.Same(p.target, human.curRoom);
        Assert.Null(human.curPassenegr);
        Assert.Equal(1, w.building.arrivePassengerCount);
    }
}

using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class SoakTests
{
    [Fact]
    public void Ten_days_of_a_building_using_every_action_and_step_keep_every_invariant_at_every_tick()
    {
        using var w = new SoakWorld();
        int floorsAtStart = w.building.floors.Count;
        bool ran = w.RunDays(10);
        Assert.True(ran && w.violations == 0, string.Join("\n", w.firstViolations));

        // The run did what it is meant to exercise.
        Assert.True(w.building.floors.Count >= floorsAtStart + 6, $"{w.building.floors.Count} floors");
        Assert.True(w.deliveriesSeen > 100, $"{w.deliveriesSeen} deliveries");
        Assert.True(w.breakdowns >= 2 && w.repairsEnded >= 2, $"{w.breakdowns} breakdowns, {w.repairsEnded} repairs");
        Assert.True(w.autoRepairs >= 1, "no automatic repair");
        Assert.True(w.weightChanged, "no weight step ran");
        Assert.Contains(w.building.Humans, h => h.data == w.guest); // people brought in by other people
        Assert.Contains(w.building.Humans, h => h.data == w.rider); // a floor flow that runs from day 1
        Assert.True(w.building.passengerCountDic.GetValueOrDefault(w.shopper) > 0);

        // Whatever state the run reached saves as a sound file and rebuilds whole.
        var gm = GameManager.Instance;
        gm.buildingSavaData = new BuildingSavaData(w.building);
        // People on a trip come back on it, unless their patience ran out (they were angry once already);
        // the others run their enter step again and may walk at once.
        static List<(string, string, int)> Trips(Building b) => b.Humans.Where(h => h.curPassenegr is { } p && p.waittingTime < p.patient)
            .Select(h => (h.data.name, h.curRoom.GetID(), h.curPassenegr!.target.floorNum)).ToList();
        // A moment with people on their way, so that the save has trips to bring back.
        Assert.True(w.RunUntil(() => Trips(w.building).Count > 0, 20_000), "nobody set off on a trip");
        gm.buildingSavaData = new BuildingSavaData(w.building);
        var trips = Trips(w.building);
        int people = w.building.Humans.Count;
        Assert.True(SavaData.SaveGame(gm));
        w.Leave();
        var data = SavaData.LoadGame();
        Assert.Empty(Directory.GetFiles(w.host.UserData.Directory, "*.broken-*"));
        var restored = new Building(data!.playerData.buildingSavaData);
        Assert.Equal(trips, Trips(restored));
        Assert.Equal(people, restored.Humans.Count);
        Assert.All(restored.Humans.Where(h => h.curPassenegr != null), h =>
        {
            Assert.Same(h.curRoom, h.curPassenegr!.room);
            Assert.Contains(h.curPassenegr, h.curRoom.Passengers);
        });
        Assert.Equal(w.building.floors.Select(f => f.data), restored.floors.Select(f => f.data));
        // The run goes on from where it was: its score, its waiting and its queue, repeats and groups half-way included.
        Assert.Equal((w.building.arrivePassengerCount, w.building.waittingTime), (restored.arrivePassengerCount, restored.waittingTime));
        Assert.Equal(w.building.actions, restored.actions);
    }
}

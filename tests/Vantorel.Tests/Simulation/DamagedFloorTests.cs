using System.Text.Json.Nodes;
using static Vantorel.Tests.Simulation.DamagedSave;

namespace Vantorel.Tests.Simulation;

/// <summary>A saved building's floors damaged: the others close up, and what stood on them follows (see <see cref="DamagedSave"/>).</summary>
public class DamagedFloorTests
{
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["unknown floor kind"] = new(Edit(r => Saved(r)["floors"]![1]!["dataID"] = "gone"), Kept.Mended, d =>
        {
            var b = Building(d);
            Assert.Equal(new[] { 1, 2, 3, 4 }, b.floors.Select(f => f.floorNum));
            Assert.Equal(new[] { 3, 4 }, b.elevators[0].schedules); // the stop on the dropped floor 2 goes, 4 and 5 close up
            // Those who stood on floor 2 go with it; the rider's trip to 5 is now to 4; the waiter on 3 is now on 2.
            Assert.Equal(new[] { ("A", 4), ("02", 1) }, b.humans.Select(h => (h.roomID, h.passenegr.target)));
        }),
        ["no floors"] = new(Edit(r => Saved(r)["floors"] = new JsonArray()), Kept.Mended, OnlyBuildingDropped),
        ["a floor numbered below 1"] = new(Edit(r => Saved(r)["floors"]![0]!["floorNum"] = -3), Kept.Mended, d => Assert.Equal(1, Building(d).floors[0].floorNum)),
        ["a floor numbered out of order"] = new(Edit(r => Saved(r)["floors"]![4]!["floorNum"] = 9), Kept.Mended, d => Assert.Equal(5, Building(d).floors[4].floorNum)),
        ["a list of upgrades that is null"] = new(Edit(r => Saved(r)["floors"]![4]!["upgrades"] = null), Kept.Mended, d => Assert.Empty(Building(d).floors[4].upgrades)),
    };

    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_floor_is_dropped_or_renumbered_and_the_rest_closes_up(string what) => Check(cases[what]);
}

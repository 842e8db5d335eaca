/*
 * Each case damages one thing about the cars in a sound save, loads the file and states what the
 * loaded building must hold. The table pairs a readable name with a Case, the theory feeds the
 * names in one at a time, and DamagedSave.Check does the writing, loading, logging and rebuilding.
 * All the cases expect Kept.Mended: a warning and a copy aside, but no error.
 */
using System.Text.Json.Nodes;
using static Vantorel.Tests.Simulation.DamagedSave;

namespace Vantorel.Tests.Simulation;

/// <summary>A saved building's cars damaged: dropped cars take their riders, kept ones stand, stop and ride inside the building (see <see cref="DamagedSave"/>).</summary>
public class DamagedCarTests
{
    /// <summary>
    /// Expected values follow from the sound building of five floors with bases 0 to 12. Stops
    /// outside 1 to 5 go, so 3 and 6 leave 3. Heights are held to 0 to 12, so 12.5 gives 12 and
    /// "NaN" gives 0. Car A has three stops, so index 3 is already past the last and falls back to
    /// 0.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["unknown car kind"] = new(Edit(r => Car(r, 0)["dataID"] = "gone"), Kept.Mended, d =>
        {
            // With car A gone, the old B and C move up to indexes 0 and 1. Car letters follow
            // position, so a rider left with room "A" would land in the wrong car.
            var b = Building(d);
            Assert.Equal(new[] { "standard", "fast" }, b.elevators.Select(e => e.dataID));
            Assert.Equal(new[] { 3, 5 }, b.elevators[0].schedules); // the one-way car is "A" now
            Assert.DoesNotContain(b.humans, h => h.roomID is "A" or "B" or "C"); // the rider went with its car
        }),
        ["no car kind left"] = new(Edit(r =>
        {
            foreach (var e in Saved(r)["elevators"]!.AsArray()) e!["dataID"] = "gone";
        }), Kept.Mended, OnlyBuildingDropped),
        ["more cars than shafts"] = new(Edit(r =>
        {
            // A fourth car, a copy of A, with a rider of its own.
            Saved(r)["elevators"]!.AsArray().Add(Car(r, 0).DeepClone());
            // Person 1 is the rider in car A. The clone is needed because a JsonNode can have only
            // one parent, and adding the same node twice throws.
            var rider = Saved(r)["humans"]![1]!.DeepClone();
            rider["roomID"] = "D";
            Saved(r)["humans"]!.AsArray().Add(rider);
        }), Kept.Mended, d =>
        {
            // Only the surplus car and its rider go: the three sound cars and four sound people
            // keep their order.
            var b = Building(d);
            Assert.Equal(new[] { "standard", "standard", "fast" }, b.elevators.Select(e => e.dataID));
            Assert.Equal(new[] { "02", "A", "03", "02" }, b.humans.Select(h => h.roomID)); // the fourth car's rider went with it
        }),
        ["a car that is null"] = new(Edit(r => Saved(r)["elevators"]![1] = null), Kept.Mended, d => Assert.Equal(2, Building(d).elevators.Count)),
        ["a stop on the floor above the top"] = new(Edit(r => Car(r, 1)["schedules"] = new JsonArray(3, 6)), Kept.Mended, d => Assert.Equal(new[] { 3 }, Building(d).elevators[1].schedules)),
        ["a stop at floor 0"] = new(Edit(r => Car(r, 1)["schedules"] = new JsonArray(0, 5)), Kept.Mended, d => Assert.Equal(new[] { 5 }, Building(d).elevators[1].schedules)),
        ["a list of stops that is null"] = new(Edit(r => Car(r, 0)["schedules"] = null), Kept.Mended, d => Assert.Empty(Building(d).elevators[0].schedules)),
        ["a car below the ground"] = new(Edit(r => Car(r, 0)["height"] = -5), Kept.Mended, d => Assert.Equal(0f, Building(d).elevators[0].height)),
        ["a car above the top floor"] = new(Edit(r => Car(r, 0)["height"] = 12.5), Kept.Mended, d => Assert.Equal(12f, Building(d).elevators[0].height)),
        ["a car far above the top floor"] = new(Edit(r => Car(r, 0)["height"] = 1e30), Kept.Mended, d => Assert.Equal(12f, Building(d).elevators[0].height)),
        ["a height that is not a number"] = new(Edit(r => Car(r, 0)["height"] = "NaN"), Kept.Mended, d => Assert.Equal(0f, Building(d).elevators[0].height)),
        ["a stop index below 0"] = new(Edit(r => Car(r, 0)["scheduleIndex"] = -1), Kept.Mended, d => Assert.Equal(0, Building(d).elevators[0].scheduleIndex)),
        ["a stop index equal to the number of stops"] = new(Edit(r => Car(r, 0)["scheduleIndex"] = 3), Kept.Mended, d => Assert.Equal(0, Building(d).elevators[0].scheduleIndex)),
        ["a huge stop index"] = new(Edit(r => Car(r, 0)["scheduleIndex"] = int.MaxValue), Kept.Mended, d => Assert.Equal(0, Building(d).elevators[0].scheduleIndex)),
        ["a stop mode below 0"] = new(Edit(r => Car(r, 1)["scheduleMode"] = -1), Kept.Mended, d => Assert.Equal(1, Building(d).elevators[1].scheduleMode)),
        ["a stop mode of 2"] = new(Edit(r => Car(r, 1)["scheduleMode"] = 2), Kept.Mended, d => Assert.Equal(1, Building(d).elevators[1].scheduleMode)),
        ["a passenger mode of 7"] = new(Edit(r => Car(r, 2)["passenegerMode"] = 7), Kept.Mended, d => Assert.Equal(0, Building(d).elevators[2].passenegerMode)),
    };

    /// <summary>
    /// Only the names are handed to xUnit, since a Case holds delegates; the test looks the case up
    /// again by name.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_car_is_dropped_or_mended_and_the_others_keep_their_letters(string what) => Check(cases[what]);
}

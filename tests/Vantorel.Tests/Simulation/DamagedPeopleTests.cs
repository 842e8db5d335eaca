/*
 * Damages one person or one trip in a sound save and checks who is left after loading. A person
 * whose kind or room cannot be resolved is dropped, while one on a floor whose trip is impossible
 * stays there without it. The named cases run through DamagedSave.Check, which also rebuilds the
 * building and runs it.
 */
using System.Text.Json.Nodes;
using static Vantorel.Tests.Simulation.DamagedSave;

namespace Vantorel.Tests.Simulation;

/// <summary>A saved building's people damaged: dropped, or kept without a trip they cannot make (see <see cref="DamagedSave"/>).</summary>
public class DamagedPeopleTests
{
    /// <summary>
    /// The sound file has four people, so a count of 3 means one was dropped. A target of 0 means
    /// no trip: a rider cannot be without one and goes, but a person on a floor can.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["unknown kind of person"] = new(Edit(r => Saved(r)["humans"]![0]!["dataID"] = "nobody"), Kept.Mended, d => Assert.Equal(3, Building(d).humans.Count)),
        ["unknown room"] = new(Edit(r => Saved(r)["humans"]![1]!["roomID"] = "Q"), Kept.Mended, d => Assert.Equal(3, Building(d).humans.Count)),
        ["room without two digits"] = new(Edit(r => Saved(r)["humans"]![0]!["roomID"] = "2"), Kept.Mended, d => Assert.Equal(3, Building(d).humans.Count)),
        ["a rider without a trip"] = new(Edit(r => Trip(r, 1)["target"] = 0), Kept.Mended, d =>
            Assert.Equal(new[] { "02", "03", "02" }, Building(d).humans.Select(h => h.roomID))),
        ["a trip record that is null"] = new(Edit(r => Saved(r)["humans"]![0]!["passenegr"] = null), Kept.Mended, d =>
            Assert.Equal(0, Building(d).humans[0].passenegr.target)),
        ["a trip to the floor above the top"] = new(Edit(r => Trip(r, 2)["target"] = 6), Kept.Mended, d =>
        {
            // Floor 6 does not exist, so the trip is cleared whole: the saved 50 seconds of
            // waiting return to 0 along with the target.
            var waiter = Building(d).humans[2];
            Assert.Equal(("03", 0, 0f), (waiter.roomID, waiter.passenegr.target, waiter.passenegr.waittingTime));
        }),
        ["a trip to the floor one waits on"] = new(Edit(r => Trip(r, 2)["target"] = 3), Kept.Mended, d =>
        {
            // Target 3 lies within floors 1 to 5 and is refused only because the waiter already
            // stands on 3.
            var waiter = Building(d).humans[2];
            Assert.Equal(("03", 0), (waiter.roomID, waiter.passenegr.target)); // the human stays on its floor, without the trip
        }),
        ["a waiting time below 0"] = new(Edit(r => Trip(r, 2)["waittingTime"] = -8), Kept.Mended, d => Assert.Equal(0f, Building(d).humans[2].passenegr.waittingTime)),
    };

    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_person_or_trip_is_dropped_or_mended(string what) => Check(cases[what]);
}

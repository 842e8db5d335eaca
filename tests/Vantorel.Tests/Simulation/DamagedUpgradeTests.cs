/*
 * Damages upgrade records in a saved game and checks which upgrades the loaded building ends up
 * with. Each dictionary entry joins an edit of the save's JSON, the expected outcome and a check
 * of the building. The theory passes only the entry's name, and Check runs the entry found under
 * it.
 */
using System.Text.Json.Nodes;
using static Vantorel.Tests.Simulation.DamagedSave;

namespace Vantorel.Tests.Simulation;

/// <summary>Saved upgrades damaged; car C's speed slot holds at most 3 (its limit; the kind starts with 1). See <see cref="DamagedSave"/>.</summary>
public class DamagedUpgradeTests
{
    /// <summary>
    /// A count over the limit is cut to it, so 4 and 2,000,000,000 both give 3, while 0 or less
    /// drops the record and leaves accessibility beside it untouched. A second speed record is
    /// dropped, not added to the first: 2 and 1 stay 2.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        ["an unknown upgrade"] = new(Edit(r => Saved(r)["upgrades"]![0]!["dataID"] = "gone"), Kept.Mended, d => Assert.Equal(new[] { "automatic" }, Building(d).upgrades.Select(u => u.dataID))),
        ["an upgrade count above the limit"] = new(Edit(r => Car(r, 2)["upgrades"]![0]!["times"] = 4), Kept.Mended, d =>
            Assert.Equal(new[] { ("speed", 3), ("accessibility", 1) }, Building(d).elevators[2].upgrades.Select(u => (u.dataID, u.times)))),
        ["a huge upgrade count"] = new(Edit(r => Car(r, 2)["upgrades"]![0]!["times"] = 2_000_000_000), Kept.Mended, d => Assert.Equal(3, Building(d).elevators[2].upgrades[0].times)),
        ["an upgrade count of 0"] = new(Edit(r => Car(r, 2)["upgrades"]![0]!["times"] = 0), Kept.Mended, d =>
            Assert.Equal(new[] { "accessibility" }, Building(d).elevators[2].upgrades.Select(u => u.dataID))),
        ["an upgrade count below 0"] = new(Edit(r => Car(r, 2)["upgrades"]![0]!["times"] = -1), Kept.Mended, d =>
            Assert.Equal(new[] { "accessibility" }, Building(d).elevators[2].upgrades.Select(u => u.dataID))),
        ["two bad upgrade records in a row"] = new(Edit(r =>
        {
            // After both inserts at index 0 the list reads speed 0, gone 1, speed 2, accessibility
            // 1. Neighbouring bad records catch a clean-up that skips the next record after
            // removing one, and the dropped speed must not use up the good one's slot.
            var list = Car(r, 2)["upgrades"]!.AsArray();
            list.Insert(0, new JsonObject { ["dataID"] = "gone", ["times"] = 1 });
            list.Insert(0, new JsonObject { ["dataID"] = "speed", ["times"] = 0 });
        }), Kept.Mended, d =>
            Assert.Equal(new[] { ("speed", 2), ("accessibility", 1) }, Building(d).elevators[2].upgrades.Select(u => (u.dataID, u.times)))),
        ["two upgrades for one slot"] = new(Edit(r => Car(r, 2)["upgrades"]!.AsArray().Add(new JsonObject { ["dataID"] = "speed", ["times"] = 1 })), Kept.Mended, d =>
            Assert.Equal(new[] { ("speed", 2), ("accessibility", 1) }, Building(d).elevators[2].upgrades.Select(u => (u.dataID, u.times)))),
        ["an upgrade in a slot the floor does not have"] = new(Edit(r => Saved(r)["floors"]![0]!["upgrades"]!.AsArray().Add(new JsonObject { ["dataID"] = "speed", ["times"] = 1 })), Kept.Mended, d =>
            Assert.Empty(Building(d).floors[0].upgrades)),
    };

    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_upgrade_record_is_dropped_or_capped(string what) => Check(cases[what]);
}

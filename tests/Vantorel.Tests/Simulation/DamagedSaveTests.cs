/*
 * Checks loading at the level of the whole file, from text that is not JSON down to single score
 * entries, and also that valid edge values are left alone. Damaged cases go through
 * DamagedSave.Check, which demands a copy aside and a warning. Sound cases have their own test,
 * which demands the opposite: no copy, nothing logged and the file unchanged. Both tables are
 * keyed by name, and the theories pass only those names.
 */
using System.Text.Json.Nodes;
using Vantorel.Engine;
using static Vantorel.Tests.Simulation.DamagedSave;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// Damaged save files as a whole: nothing readable, a part of the wrong type, and the player's part
/// entry by entry (see <see cref="DamagedSave"/>); and files the game writes itself, which are read as
/// they are.
/// </summary>
public class DamagedSaveTests
{
    /// <summary>
    /// The player's record is read in three parts: unlocked buildings, best scores (buildings with
    /// maxScores), and the running building with its flag. Damage to one part leaves the other two.
    /// Cases that cannot be made by editing a parsed tree work on the raw text. The Replace on
    /// "weeks": 1 relies on the spacing SavaData.ToJson writes; if it matched nothing, Check would
    /// fail because the text had not changed.
    /// </summary>
    private static readonly Dictionary<string, Case> cases = new()
    {
        // Nothing readable.
        ["empty"] = new(_ => "", Kept.Moved, Nothing),
        ["truncated"] = new(t => t[..(t.Length / 2)], Kept.Moved, Nothing),
        ["not JSON"] = new(_ => "VantorelSaveData, but not JSON", Kept.Moved, Nothing),
        ["null"] = new(_ => "null", Kept.Moved, Nothing),
        ["a list, not an object"] = new(_ => "[1, 2, 3]", Kept.Moved, Nothing),
        ["the player's record a number"] = new(Edit(r => r["playerData"] = 7), Kept.Moved, Nothing),
        ["every part of the player's record misshapen"] = new(Edit(r =>
        {
            // One misshapen value in each of the three parts leaves nothing to keep, so the file
            // is moved aside and the load gives null. Any one of these alone would only be a lost
            // part.
            Player(r)["unLockBuilding"] = "all";
            Player(r)["buildings"] = 2;
            Player(r)["isHaveSaveBuilding"] = "yes";
        }), Kept.Moved, Nothing),

        // A wrong type costs the part it is in, and only that part.
        ["a list of scores written as text"] = new(Edit(r => Player(r)["maxScores"] = "lots"), Kept.PartLost, d =>
        {
            // Scores belong to buildings by index, so the readable list of buildings is given up
            // with the unreadable scores.
            var p = PlayerOf(d);
            Assert.Empty(p.buildings);
            Assert.Empty(p.maxScores);
            Assert.Equal(2, p.unLockBuilding.Count);
            Assert.True(p.isHaveSaveBuilding);
        }),
        ["the buildings written as an object"] = new(Edit(r => Player(r)["buildings"] = new JsonObject()), Kept.PartLost, d =>
        {
            // The same pairing the other way round: the scores are intact but have no buildings to
            // belong to.
            Assert.Empty(PlayerOf(d).maxScores);
            Assert.True(PlayerOf(d).isHaveSaveBuilding);
        }),
        ["the unlocked buildings written as null"] = new(Edit(r => Player(r)["unLockBuilding"] = null), Kept.PartLost, d =>
        {
            // Null in place of this list counts as a lost part with an error, whereas a car's null
            // list of stops is mended to an empty one.
            Assert.Empty(PlayerOf(d).unLockBuilding);
            Assert.Equal(new[] { 10, 20 }, PlayerOf(d).maxScores);
            Assert.True(PlayerOf(d).isHaveSaveBuilding);
        }),
        ["a day count written as text"] = new(Edit(r => Saved(r)["days"] = "three"), Kept.PartLost, OnlyBuildingDropped),
        ["a fraction where a floor number belongs"] = new(Edit(r => Saved(r)["floors"]![2]!["floorNum"] = 2.5), Kept.PartLost, OnlyBuildingDropped),
        ["a list of cars written as an object"] = new(Edit(r => Saved(r)["elevators"] = new JsonObject()), Kept.PartLost, OnlyBuildingDropped),
        ["a number too big for its field"] = new(t => t.Replace("\"weeks\": 1", "\"weeks\": 99999999999"), Kept.PartLost, OnlyBuildingDropped),
        ["a stop written as text"] = new(Edit(r => Car(r, 1)["schedules"]![0] = "3"), Kept.PartLost, OnlyBuildingDropped),
        ["the saved-building flag written as text"] = new(Edit(r => Player(r)["isHaveSaveBuilding"] = "yes"), Kept.PartLost, OnlyBuildingDropped),
        ["the running building written as a list"] = new(Edit(r => Player(r)["buildingSavaData"] = new JsonArray()), Kept.PartLost, OnlyBuildingDropped),
        ["a queued action written as a number"] = new(Edit(r => Saved(r)["actions"]!.AsArray().Add(3)), Kept.PartLost, OnlyBuildingDropped),

        // One part readable and every other misshapen: that part is kept, the file stays with a copy aside.
        ["only the unlocked buildings readable"] = new(Edit(r =>
        {
            // The flag alone is enough to lose the running building, even though its own record is
            // still intact.
            Player(r)["buildings"] = 2;
            Player(r)["isHaveSaveBuilding"] = "yes";
        }), Kept.PartLost, d =>
        {
            // The unlocked buildings come back complete, while the scores are empty and the flag
            // reads false.
            var p = PlayerOf(d);
            Assert.Equal(new[] { "tower", "cottage" }, p.unLockBuilding.Select(b => b.name));
            Assert.Empty(p.maxScores);
            Assert.False(p.isHaveSaveBuilding);
        }),
        ["only the best scores readable"] = new(Edit(r =>
        {
            // Unlocked buildings and the flag are spoiled, which leaves buildings and maxScores as
            // the one readable pair.
            Player(r)["unLockBuilding"] = "all";
            Player(r)["isHaveSaveBuilding"] = "yes";
        }), Kept.PartLost, d =>
        {
            var p = PlayerOf(d);
            Assert.Equal(new[] { 10, 20 }, p.maxScores);
            Assert.Empty(p.unLockBuilding);
            Assert.False(p.isHaveSaveBuilding);
        }),
        ["only the running building readable"] = new(Edit(r =>
        {
            // The number in place of the buildings also costs the scores, so only the running
            // building and its flag remain.
            Player(r)["unLockBuilding"] = "all";
            Player(r)["buildings"] = 2;
        }), Kept.PartLost, d =>
        {
            // Building asserts that the flag is still true before it hands back the record.
            Assert.Equal("tower", Building(d).dataID);
            Assert.Empty(PlayerOf(d).maxScores);
            Assert.Empty(PlayerOf(d).unLockBuilding);
        }),

        // The player's part, entry by entry.
        ["unknown building in the scores"] = new(Edit(r => Player(r)["buildings"]![0] = "gone"), Kept.Mended, d =>
        {
            // The score leaves with its building: 10 goes with the unknown entry and 20 stays with
            // cottage. Removing the name alone would shift 10 onto cottage.
            var p = PlayerOf(d);
            Assert.Equal(new[] { "cottage" }, p.buildings.Select(b => b.name));
            Assert.Equal(new[] { 20 }, p.maxScores);
            Assert.True(p.isHaveSaveBuilding);
        }),
        ["a building in the scores written as a number"] = new(Edit(r => Player(r)["buildings"]![1] = 3), Kept.Mended, d =>
            Assert.Equal(new[] { 10 }, PlayerOf(d).maxScores)),
        ["fewer scores than buildings"] = new(Edit(r => Player(r)["maxScores"] = new JsonArray(7)), Kept.Mended, d =>
        {
            // Two buildings and one score make one pair, so cottage is dropped for want of a score
            // and tower takes the 7. A fractional score also drops its pair, but a negative one is
            // raised to 0 and the pair stays.
            Assert.Equal(new[] { "tower" }, PlayerOf(d).buildings.Select(b => b.name));
            Assert.Equal(new[] { 7 }, PlayerOf(d).maxScores);
        }),
        ["a score with a fraction"] = new(Edit(r => Player(r)["maxScores"]![0] = 2.5), Kept.Mended, d =>
            Assert.Equal(new[] { "cottage" }, PlayerOf(d).buildings.Select(b => b.name))),
        ["a score below 0"] = new(Edit(r => Player(r)["maxScores"]![0] = -5), Kept.Mended, d => Assert.Equal(new[] { 0, 20 }, PlayerOf(d).maxScores)),
        ["an unknown unlocked building"] = new(Edit(r => Player(r)["unLockBuilding"]![0] = "gone"), Kept.Mended, d =>
            Assert.Equal(new[] { "cottage" }, PlayerOf(d).unLockBuilding.Select(b => b.name))),
    };

    /// <summary>
    /// Built from the table's keys, so a new entry in cases becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    /// <summary>
    /// Check compares what became of the file and the log with the case's Kept value, then runs the
    /// case's own check on the loaded data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_never_stops_the_game_and_is_kept_aside(string what) => Check(cases[what]);

    /// <summary>Files the game writes itself, at the edges of what it holds: each is read as it is and never set aside.</summary>
    private static readonly Dictionary<string, (Func<string, string> edit, Action<SavaData?> check)> soundCases = new()
    {
        ["as the game wrote it"] = (t => t, d => Assert.Equal(new[] { 4, 5, 2 }, Building(d).elevators[0].schedules)),
        ["a car at the top floor"] = (Edit(r => Car(r, 0)["height"] = 12), d => Assert.Equal(12f, Building(d).elevators[0].height)),
        ["a car on the ground"] = (Edit(r => Car(r, 0)["height"] = 0), d => Assert.Equal(0f, Building(d).elevators[0].height)),
        ["the clock at 23:59"] = (Edit(r =>
        {
            // The last valid minute of the day; one more would be mended and set the file aside.
            Saved(r)["hours"] = 23;
            Saved(r)["seconds"] = 59;
        }), d => Assert.Equal((23, 59), (Building(d).hours, Building(d).seconds))),
        ["the clock at midnight of day 0, week 0"] = (Edit(r =>
        {
            // The lowest value of all four clock fields at once, which must not be taken for
            // missing or damaged.
            Saved(r)["hours"] = 0;
            Saved(r)["seconds"] = 0;
            Saved(r)["days"] = 0;
            Saved(r)["weeks"] = 0;
        }), d => Assert.Equal((0, 0, 0, 0), (Building(d).hours, Building(d).seconds, Building(d).days, Building(d).weeks))),
        ["the loop's last stop as the stop index"] = (Edit(r => Car(r, 0)["scheduleIndex"] = 2), d => Assert.Equal(2, Building(d).elevators[0].scheduleIndex)),
        ["an upgrade count at its slot's limit"] = (Edit(r => Car(r, 2)["upgrades"]![0]!["times"] = 3), d => Assert.Equal(3, Building(d).elevators[2].upgrades[0].times)),
        ["a score of 0"] = (Edit(r => Player(r)["maxScores"]![0] = 0), d => Assert.Equal(new[] { 0, 20 }, PlayerOf(d).maxScores)),
        ["a waiter whose patience ran out"] = (Edit(r => Trip(r, 2)["waittingTime"] = 75), d => Assert.Equal((1, 75f), (Building(d).humans[2].passenegr.target, Building(d).humans[2].passenegr.waittingTime))),
        ["no running building"] = (Edit(r => Player(r)["isHaveSaveBuilding"] = false), d =>
        {
            // The building's record is still in the file here; the false flag by itself means
            // there is no run to continue, and the scores are unaffected.
            ScoresKept(d);
            Assert.False(PlayerOf(d).isHaveSaveBuilding);
        }
        ),
        ["an empty record"] = (_ => "{}", d => Assert.Empty(PlayerOf(d).buildings)),
        ["an empty player's record"] = (_ => """{ "playerData": {} }""", d => Assert.Equal((0, 0, false), (PlayerOf(d).buildings.Count, PlayerOf(d).unLockBuilding.Count, PlayerOf(d).isHaveSaveBuilding))),
        ["a run whose actions have all been taken"] = (Edit(r => Saved(r)["actions"] = new JsonArray()), d => Assert.Empty(Building(d).actions!)),
        ["a run two angers from the end with its award due"] = (Edit(r =>
        {
            // Two is the highest anger count that still loads as a run, since a count of 3 drops
            // the building. The award flag must survive with it.
            Saved(r)["angryCount"] = 2;
            Saved(r)["isAwardDue"] = true;
        }), d => Assert.Equal((2, true), (Building(d).angryCount, Building(d).isAwardDue))),
    };

    /// <summary>
    /// Taken from soundCases, so these names never reach the theory that expects a copy aside.
    /// </summary>
    public static TheoryData<string> SoundCases => new(soundCases.Keys);

    /// <summary>
    /// Check cannot be used here because it requires a changed text, a warning and exactly one copy
    /// aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundCases))]
    public void A_sound_file_is_read_as_it_is_and_never_set_aside(string what)
    {
        // A fresh world for each case gives it its own run, store and log.
        using var w = new SaveWorld();
        // The text is taken from the captured run before Leave, the same order Check follows.
        var text = soundCases[what].edit(SavaData.ToJson(w.Capture()));
        w.Leave();
        var store = w.fx.host.UserData;
        // Written under the name LoadGame reads, so the load below meets this text as the game's
        // own save.
        store.WriteAllText(SavaData.FileName, text);

        var data = SavaData.LoadGame();

        // The case's own check comes first, so a wrong value is reported before any complaint
        // about files or the log.
        soundCases[what].check(data);
        Assert.Empty(Directory.GetFiles(store.Directory, "*.broken-*"));
        // Loading must not rewrite the file, not even with equal content in another layout.
        Assert.Equal(text, store.ReadAllText(SavaData.FileName));
        // These are the log's totals, not only the entries added by the load, so a warning during
        // set-up would fail the test too.
        Assert.Equal((0, 0), (w.fx.host.Log.WarningCount, w.fx.host.Log.ErrorCount));
        // Reading the values is not enough: the record must also be accepted by the Building
        // constructor. Cases without a running building, such as the empty record, skip this step.
        if (data!.playerData.isHaveSaveBuilding) Assert.NotEmpty(new Building(data.playerData.buildingSavaData).floors);
    }
}

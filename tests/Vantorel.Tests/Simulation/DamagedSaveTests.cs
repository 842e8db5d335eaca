/*
 * Feeds altered save files to SavaData.LoadGame and checks what survives. The tables cases and
 * soundCases pair an edit of the file's text with a check of the loaded data, and each has a
 * theory that runs its entries by name. Both theories take the text SavaData.ToJson writes for a
 * running building, edit it, store it under the game's file name and load it. They then compare
 * the log, the file and any copy set aside with what the entry expects, and rebuild the building
 * where one was kept.
 */
using System.Text.Json.Nodes;
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// Damaged save files, one damage at a time, each made from the sound file of <see cref="SaveWorld"/>
/// (floors 1-5, each 3 high, so the top floor's base is 12; cars A loop 4-5-2 with a rider for 5, B
/// one-way 3-5, C closed with speed 2 and accessibility 1; people: one on 02, the rider in A, one
/// waiting on 03 for 1 after 50 of 60 seconds, one on 02; best scores tower 10 and cottage 20).
/// </summary>
public class DamagedSaveTests
{
    /// <summary>What the game does with the file: moves it aside (nothing readable), or keeps it in place with a copy aside.</summary>
    public enum Kept
    {
        /// <summary>Nothing of it can be read: an error, and the file is moved aside.</summary>
        Moved,
        /// <summary>A part cannot be read and is lost: an error, and a copy aside.</summary>
        PartLost,
        /// <summary>Everything was read, some entries dropped or mended: only the copy aside.</summary>
        Mended,
    }

    /// <summary>How a case damages the sound file's text, what becomes of the file, and what the game keeps of it.</summary>
    private sealed record Case(Func<string, string> damage, Kept kept, Action<SavaData?> check);

    /// <summary>
    /// Turns a change to the parsed tree into a change of the file's text. The tree is parsed
    /// afresh on each call, so cases cannot affect one another. The result is written without
    /// indentation; a case that must match the text as the game lays it out works on the string
    /// directly instead.
    /// </summary>
    private static Func<string, string> Edit(Action<JsonNode> edit) => text =>
    {
        var node = JsonNode.Parse(text)!;
        edit(node);
        return node.ToJsonString();
    };

    /// <summary>
    /// These helpers return live nodes of the tree, so an assignment through them ends up in the
    /// text that Edit writes. A missing node makes the next access throw, so an edit aimed at a
    /// renamed field fails loudly.
    /// </summary>
    private static JsonNode Player(JsonNode root) => root["playerData"]!;
    private static JsonNode Saved(JsonNode root) => Player(root)["buildingSavaData"]!;
    /// <summary>
    /// The index follows the order in which the cars are saved: 0 is A, 1 is B and 2 is C.
    /// </summary>
    private static JsonNode Car(JsonNode root, int i) => Saved(root)["elevators"]![i]!;
    /// <summary>
    /// Person 0 stands on 02, 1 rides in A, 2 waits on 03 and 3 stands on 02. The trip record is
    /// there even for those who are not travelling; a target of 0 marks that there is no trip.
    /// </summary>
    private static JsonNode Trip(JsonNode root, int person) => Saved(root)["humans"]![person]!["passenegr"]!;

    private static void Nothing(SavaData? data) => Assert.Null(data);

    /// <summary>
    /// IsType fails on null, so each check that goes through here also proves that the file gave
    /// some data.
    /// </summary>
    private static PlayerData PlayerOf(SavaData? data) => Assert.IsType<SavaData>(data).playerData;

    private static BuildingSavaData Building(SavaData? data)
    {
        var p = PlayerOf(data);
        // The flag says whether a building was kept, so it is checked before the record is handed
        // out; a building dropped by mistake fails here and not at some later detail.
        Assert.True(p.isHaveSaveBuilding);
        return p.buildingSavaData;
    }

    /// <summary>The player's part as it was written.</summary>
    private static void ScoresKept(SavaData? data)
    {
        // Names and scores are two parallel lists joined by index: tower has 10 and cottage has
        // 20. Both are compared in order, because a shift in one list alone would give a building
        // another's score.
        var p = PlayerOf(data);
        Assert.Equal(new[] { "tower", "cottage" }, p.buildings.Select(b => b.name));
        Assert.Equal(new[] { 10, 20 }, p.maxScores);
        Assert.Equal(new[] { "tower", "cottage" }, p.unLockBuilding.Select(b => b.name));
    }

    /// <summary>Only the running building is gone; the best scores and unlocked buildings are kept.</summary>
    private static void OnlyBuildingDropped(SavaData? data)
    {
        ScoresKept(data);
        Assert.False(PlayerOf(data).isHaveSaveBuilding);
    }

    /// <summary>
    /// Keyed by the name the test run shows. Broadly, a value of the wrong JSON type costs the part
    /// that holds it (PartLost), while a readable value that is unknown or out of range is dropped
    /// or corrected on its own (Mended). Corrections go to the nearest valid value or to a default:
    /// a car at 12.5 comes down to the top base 12, and stop index 3 in a loop of three stops
    /// becomes 0. A building left without floors or cars is dropped whole, with the scores kept.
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
            // The record is read in three parts: the unlocked buildings, the scores with their
            // buildings, and the running building. Each assignment here spoils one of them. With
            // no part left the file counts as unreadable and is moved, where one or two losses
            // would have kept it in place.
            Player(r)["unLockBuilding"] = "all";
            Player(r)["buildings"] = 2;
            Player(r)["isHaveSaveBuilding"] = "yes";
        }), Kept.Moved, Nothing),

        // A wrong type costs the part it is in, and only that part.
        ["a list of scores written as text"] = new(Edit(r => Player(r)["maxScores"] = "lots"), Kept.PartLost, d =>
        {
            var p = PlayerOf(d);
            // Only maxScores was spoilt, yet the names go too: the two lists form one part, and
            // names without scores could not be paired again. The other two parts are untouched.
            Assert.Empty(p.buildings);
            Assert.Empty(p.maxScores);
            Assert.Equal(2, p.unLockBuilding.Count);
            Assert.True(p.isHaveSaveBuilding);
        }),
        ["the buildings written as an object"] = new(Edit(r => Player(r)["buildings"] = new JsonObject()), Kept.PartLost, d =>
        {
            // The same pair damaged from the other side: without the building names the readable
            // scores mean nothing and are dropped with them.
            Assert.Empty(PlayerOf(d).maxScores);
            Assert.True(PlayerOf(d).isHaveSaveBuilding);
        }),
        ["the unlocked buildings written as null"] = new(Edit(r => Player(r)["unLockBuilding"] = null), Kept.PartLost, d =>
        {
            // A null list in the player's record costs its part and logs an error, whereas a null
            // list inside the running building, such as a floor's upgrades, is mended to an empty
            // one.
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

        // The player's part, entry by entry.
        ["unknown building in the scores"] = new(Edit(r => Player(r)["buildings"]![0] = "gone"), Kept.Mended, d =>
        {
            var p = PlayerOf(d);
            // The entry is removed from both lists at the same index: "gone" takes the 10 with it,
            // and cottage keeps its own 20.
            Assert.Equal(new[] { "cottage" }, p.buildings.Select(b => b.name));
            Assert.Equal(new[] { 20 }, p.maxScores);
            Assert.True(p.isHaveSaveBuilding);
        }),
        ["a building in the scores written as a number"] = new(Edit(r => Player(r)["buildings"]![1] = 3), Kept.Mended, d =>
            Assert.Equal(new[] { 10 }, PlayerOf(d).maxScores)),
        ["fewer scores than buildings"] = new(Edit(r => Player(r)["maxScores"] = new JsonArray(7)), Kept.Mended, d =>
        {
            // The single score 7 pairs with the first name, tower; cottage has no partner left and
            // is dropped.
            Assert.Equal(new[] { "tower" }, PlayerOf(d).buildings.Select(b => b.name));
            Assert.Equal(new[] { 7 }, PlayerOf(d).maxScores);
        }),
        ["a score with a fraction"] = new(Edit(r => Player(r)["maxScores"]![0] = 2.5), Kept.Mended, d =>
            Assert.Equal(new[] { "cottage" }, PlayerOf(d).buildings.Select(b => b.name))),
        ["a score below 0"] = new(Edit(r => Player(r)["maxScores"]![0] = -5), Kept.Mended, d => Assert.Equal(new[] { 0, 20 }, PlayerOf(d).maxScores)),
        ["an unknown unlocked building"] = new(Edit(r => Player(r)["unLockBuilding"]![0] = "gone"), Kept.Mended, d =>
            Assert.Equal(new[] { "cottage" }, PlayerOf(d).unLockBuilding.Select(b => b.name))),

        // The running building's records.
        ["unknown saved building"] = new(Edit(r => Saved(r)["dataID"] = "demolished"), Kept.Mended, OnlyBuildingDropped),
        ["unknown floor kind"] = new(Edit(r => Saved(r)["floors"]![1]!["dataID"] = "gone"), Kept.Mended, d =>
        {
            // Removing the second of five floors moves those above down by one: 3 becomes 2, 4
            // becomes 3 and 5 becomes 4. Car stops, people's rooms and trip targets all refer to
            // floors by number, so all three must shift in the same way, or people and cars would
            // end up a floor off.
            var b = Building(d);
            Assert.Equal(new[] { 1, 2, 3, 4 }, b.floors.Select(f => f.floorNum));
            Assert.Equal(new[] { 3, 4 }, b.elevators[0].schedules); // the stop on the dropped floor 2 goes, 4 and 5 close up
            // Those who stood on floor 2 go with it; the rider's trip to 5 is now to 4; the waiter on 3 is now on 2.
            Assert.Equal(new[] { ("A", 4), ("02", 1) }, b.humans.Select(h => (h.roomID, h.passenegr.target)));
        }),
        ["unknown car kind"] = new(Edit(r => Car(r, 0)["dataID"] = "gone"), Kept.Mended, d =>
        {
            // A car's letter comes from its place in the list, so without the first car the old B
            // is A and the old C is B.
            var b = Building(d);
            Assert.Equal(new[] { "standard", "fast" }, b.elevators.Select(e => e.dataID));
            // The stops stay 3 and 5, because no floor was removed and car letters play no part in
            // them.
            Assert.Equal(new[] { 3, 5 }, b.elevators[0].schedules); // the one-way car is "A" now
            // The rider's room was "A". Had it been kept with that id, it would now sit in the
            // one-way car, which it never boarded.
            Assert.DoesNotContain(b.humans, h => h.roomID is "A" or "B" or "C"); // the rider went with its car
        }),
        ["no car kind left"] = new(Edit(r =>
        {
            // One unknown car is dropped alone, but with all three gone nothing could carry
            // anyone, so the running building is dropped and the scores stay.
            foreach (var e in Saved(r)["elevators"]!.AsArray()) e!["dataID"] = "gone";
        }), Kept.Mended, OnlyBuildingDropped),
        ["no floors"] = new(Edit(r => Saved(r)["floors"] = new JsonArray()), Kept.Mended, OnlyBuildingDropped),
        ["more cars than shafts"] = new(Edit(r =>
        {
            // A fourth car, a copy of A, with a rider of its own.
            Saved(r)["elevators"]!.AsArray().Add(Car(r, 0).DeepClone());
            // Person 1 is the rider in A. The clone is needed because a JsonNode can have only one
            // parent, and adding the original a second time would throw.
            var rider = Saved(r)["humans"]![1]!.DeepClone();
            // D is the letter of the fourth car, so this rider depends on a car that has no shaft.
            rider["roomID"] = "D";
            Saved(r)["humans"]!.AsArray().Add(rider);
        }), Kept.Mended, d =>
        {
            // The first three cars are kept in their order and the surplus goes from the end, so
            // the letters A to C still mean the same cars.
            var b = Building(d);
            Assert.Equal(new[] { "standard", "standard", "fast" }, b.elevators.Select(e => e.dataID));
            Assert.Equal(new[] { "02", "A", "03", "02" }, b.humans.Select(h => h.roomID)); // the fourth car's rider went with it
        }),
        ["unknown kind of person"] = new(Edit(r => Saved(r)["humans"]![0]!["dataID"] = "nobody"), Kept.Mended, d => Assert.Equal(3, Building(d).humans.Count)),
        ["unknown room"] = new(Edit(r => Saved(r)["humans"]![1]!["roomID"] = "Q"), Kept.Mended, d => Assert.Equal(3, Building(d).humans.Count)),
        ["room without two digits"] = new(Edit(r => Saved(r)["humans"]![0]!["roomID"] = "2"), Kept.Mended, d => Assert.Equal(3, Building(d).humans.Count)),
        ["a rider without a trip"] = new(Edit(r => Trip(r, 1)["target"] = 0), Kept.Mended, d =>
            Assert.Equal(new[] { "02", "03", "02" }, Building(d).humans.Select(h => h.roomID))),
        ["a stop on the floor above the top"] = new(Edit(r => Car(r, 1)["schedules"] = new JsonArray(3, 6)), Kept.Mended, d => Assert.Equal(new[] { 3 }, Building(d).elevators[1].schedules)),
        ["a stop at floor 0"] = new(Edit(r => Car(r, 1)["schedules"] = new JsonArray(0, 5)), Kept.Mended, d => Assert.Equal(new[] { 5 }, Building(d).elevators[1].schedules)),
        ["a trip to the floor above the top"] = new(Edit(r => Trip(r, 2)["target"] = 6), Kept.Mended, d =>
        {
            var waiter = Building(d).humans[2];
            // Floor 6 does not exist in a building of five. The trip is cleared as a whole, with
            // target 0 and the 50 seconds waited set back to 0, but the person stays on 03. A
            // rider without a trip is dropped instead, because it stands on no floor.
            Assert.Equal(("03", 0, 0f), (waiter.roomID, waiter.passenegr.target, waiter.passenegr.waittingTime));
        }),
        ["a trip to the floor one waits on"] = new(Edit(r => Trip(r, 2)["target"] = 3), Kept.Mended, d =>
        {
            var waiter = Building(d).humans[2];
            // The target 3 is the floor the person already stands on, and a trip has to lead to
            // another floor.
            Assert.Equal(("03", 0), (waiter.roomID, waiter.passenegr.target)); // the human stays on its floor, without the trip
        }),
        ["a floor numbered below 1"] = new(Edit(r => Saved(r)["floors"]![0]!["floorNum"] = -3), Kept.Mended, d => Assert.Equal(1, Building(d).floors[0].floorNum)),
        ["a floor numbered out of order"] = new(Edit(r => Saved(r)["floors"]![4]!["floorNum"] = 9), Kept.Mended, d => Assert.Equal(5, Building(d).floors[4].floorNum)),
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
        ["a waiting time below 0"] = new(Edit(r => Trip(r, 2)["waittingTime"] = -8), Kept.Mended, d => Assert.Equal(0f, Building(d).humans[2].passenegr.waittingTime)),
        ["an hour below 0"] = new(Edit(r => Saved(r)["hours"] = -1), Kept.Mended, d => Assert.Equal((23, 45), (Building(d).hours, Building(d).seconds))),
        ["an hour of 24"] = new(Edit(r => Saved(r)["hours"] = 24), Kept.Mended, d => Assert.Equal((0, 45), (Building(d).hours, Building(d).seconds))),
        ["a minute of 60"] = new(Edit(r => Saved(r)["seconds"] = 60), Kept.Mended, d => Assert.Equal((14, 0), (Building(d).hours, Building(d).seconds))),
        ["a minute below 0"] = new(Edit(r => Saved(r)["seconds"] = -1), Kept.Mended, d => Assert.Equal((12, 59), (Building(d).hours, Building(d).seconds))),
        ["a huge minute count"] = new(Edit(r => Saved(r)["seconds"] = int.MaxValue), Kept.Mended, d =>
        {
            // int.MaxValue minutes after 13:00 is 2:07 on some later day.
            long minutes = (13L * 60 + int.MaxValue) % 1440;
            // The field called seconds holds the minute of the hour. In numbers, 780 + 2147483647
            // = 2147484427, which leaves 907 after whole days, or 15:07. The sum is taken as long,
            // because it no longer fits an int.
            Assert.Equal(((int)(minutes / 60), (int)(minutes % 60)), (Building(d).hours, Building(d).seconds));
        }),
        ["a time that mends to midnight: 23:60"] = new(Edit(r =>
        {
            // 23 * 60 + 60 = 1440 is a whole day and so leaves 0:00. The minute has to carry into
            // the hour before the hour wraps, or the result would be 24:00.
            Saved(r)["hours"] = 23;
            Saved(r)["seconds"] = 60;
        }), Kept.Mended, d => Assert.Equal((0, 0), (Building(d).hours, Building(d).seconds))),
        ["a time that mends to midnight: 24:00"] = new(Edit(r =>
        {
            // The same 1440 minutes, this time with the hour itself out of range and the minute
            // valid.
            Saved(r)["hours"] = 24;
            Saved(r)["seconds"] = 0;
        }), Kept.Mended, d => Assert.Equal((0, 0), (Building(d).hours, Building(d).seconds))),
        ["a day below 0"] = new(Edit(r => Saved(r)["days"] = -2), Kept.Mended, d => Assert.Equal((0, 1), (Building(d).days, Building(d).weeks))),
        ["a week below 0"] = new(Edit(r => Saved(r)["weeks"] = -1), Kept.Mended, d => Assert.Equal((3, 0), (Building(d).days, Building(d).weeks))),

        // Upgrades: car C's speed slot holds at most 3 (its limit; the kind starts with 1).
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
            // Both inserts go to the front, so the list reads speed 0, gone 1, speed 2,
            // accessibility 1. Two bad records side by side catch a loop that removes one and then
            // steps over the next.
            var list = Car(r, 2)["upgrades"]!.AsArray();
            list.Insert(0, new JsonObject { ["dataID"] = "gone", ["times"] = 1 });
            // This rejected record names the same slot as the good one further on. It must not
            // claim the slot, or speed 2 would be thrown out as a duplicate.
            list.Insert(0, new JsonObject { ["dataID"] = "speed", ["times"] = 0 });
        }), Kept.Mended, d =>
            Assert.Equal(new[] { ("speed", 2), ("accessibility", 1) }, Building(d).elevators[2].upgrades.Select(u => (u.dataID, u.times)))),
        ["two upgrades for one slot"] = new(Edit(r => Car(r, 2)["upgrades"]!.AsArray().Add(new JsonObject { ["dataID"] = "speed", ["times"] = 1 })), Kept.Mended, d =>
            Assert.Equal(new[] { ("speed", 2), ("accessibility", 1) }, Building(d).elevators[2].upgrades.Select(u => (u.dataID, u.times)))),
        ["an upgrade in a slot the floor does not have"] = new(Edit(r => Saved(r)["floors"]![0]!["upgrades"]!.AsArray().Add(new JsonObject { ["dataID"] = "speed", ["times"] = 1 })), Kept.Mended, d =>
            Assert.Empty(Building(d).floors[0].upgrades)),

        // The run's progress.
        ["a queued action the building does not have"] = new(Edit(r => Saved(r)["actions"]!.AsArray().Insert(0, "demolish")), Kept.Mended, d =>
            Assert.Equal(new[] { "addStore" }, Building(d).actions)),
        ["a queued action that is null"] = new(Edit(r => Saved(r)["actions"]!.AsArray().Add(null)), Kept.Mended, d =>
            Assert.Equal(new[] { "addStore" }, Building(d).actions)),
        ["a queued action written as a number"] = new(Edit(r => Saved(r)["actions"]!.AsArray().Add(3)), Kept.PartLost, OnlyBuildingDropped),
        ["a delivered count below 0"] = new(Edit(r => Saved(r)["arrivePassengerCount"] = -4), Kept.Mended, d => Assert.Equal(0, Building(d).arrivePassengerCount)),
        ["a waiting total that is not a number"] = new(Edit(r => Saved(r)["waittingTime"] = "NaN"), Kept.Mended, d => Assert.Equal(0f, Building(d).waittingTime)),
        ["an anger count below 0"] = new(Edit(r => Saved(r)["angryCount"] = -1), Kept.Mended, d => Assert.Equal(0, Building(d).angryCount)),
        ["a run already lost"] = new(Edit(r => Saved(r)["angryCount"] = 3), Kept.Mended, OnlyBuildingDropped),

        // Records that are null where the game writes a record or a list.
        ["a trip record that is null"] = new(Edit(r => Saved(r)["humans"]![0]!["passenegr"] = null), Kept.Mended, d =>
            Assert.Equal(0, Building(d).humans[0].passenegr.target)),
        ["a list of upgrades that is null"] = new(Edit(r => Saved(r)["floors"]![4]!["upgrades"] = null), Kept.Mended, d => Assert.Empty(Building(d).floors[4].upgrades)),
        ["a car that is null"] = new(Edit(r => Saved(r)["elevators"]![1] = null), Kept.Mended, d => Assert.Equal(2, Building(d).elevators.Count)),
        ["a list of stops that is null"] = new(Edit(r => Car(r, 0)["schedules"] = null), Kept.Mended, d => Assert.Empty(Building(d).elevators[0].schedules)),
    };

    /// <summary>
    /// Hands over the names alone; the test looks up the delegates itself. Strings give each case a
    /// readable line of its own in the test run, and a new entry in the table is picked up without
    /// further changes.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_never_stops_the_game_and_is_kept_aside(string what)
    {
        // Each case gets a world of its own, so the user data folder starts without copies set
        // aside and the counts below belong to this case.
        using var w = new SaveWorld();
        var gm = w.Capture();
        // The text is taken while the building still runs, before Leave. The captured gm is kept,
        // because the last step saves from it again.
        var sound = SavaData.ToJson(gm);
        w.Leave();
        var c = cases[what];
        var text = c.damage(sound);
        // Guards the cases themselves: string.Replace returns its input when it finds no match, so
        // a change in how the game lays out "weeks" would leave a sound file under a damaged name.
        Assert.NotEqual(sound, text);
        var store = w.fx.host.UserData;
        store.WriteAllText(SavaData.FileName, text);
        var log = w.fx.host.Log;
        // Remembers how many entries the log already holds, so that those from building and
        // leaving the world are skipped and only what loading wrote is judged.
        int logged = log.Recent.Count;

        var data = SavaData.LoadGame();

        c.check(data);
        // One copy is expected for all three outcomes, and it must hold the damaged text character
        // for character, before any mending.
        var kept = Assert.Single(Directory.GetFiles(store.Directory, "VantorelSaveData.broken-*.json"));
        Assert.Equal(text, File.ReadAllText(kept));
        var entries = log.Recent.Skip(logged).ToList();
        // One load gives one warning, however many entries it had to drop, and the warning names
        // the copy so that it can be found.
        var warning = Assert.Single(entries, e => e.level == LogLevel.Warning);
        Assert.Contains(Path.GetFileName(kept), warning.message);
        // An error is due exactly when something could not be read, that is for Moved and
        // PartLost; mending alone stays at the warning.
        Assert.Equal(c.kept != Kept.Mended, entries.Any(e => e.level == LogLevel.Error));
        // A moved file leaves nothing under the game's own name, so the next launch does not
        // stumble over it again.
        if (c.kept == Kept.Moved)
        {
            Assert.Null(data);
            Assert.False(store.Exists(SavaData.FileName));
        }
        else
        {
            // A mended file stays where it is, as it was, until the next save replaces it.
            Assert.NotNull(data);
            Assert.Equal(text, store.ReadAllText(SavaData.FileName));
        }

        // The game starts: the kept record is consistent and a saved building rebuilds and runs.
        Assert.Equal(data?.playerData.buildings.Count ?? 0, data?.playerData.maxScores.Count ?? 0);
        // The pattern is false for null data as well, so moved files and dropped buildings skip
        // the rebuild.
        if (data is { playerData.isHaveSaveBuilding: true })
        {
            // Building and running from the mended record shows that its stops, rooms and targets
            // fit together, which comparing single fields would not.
            var b = new Building(data.playerData.buildingSavaData);
            w.fx.StartPlay(b);
            w.fx.Run(3f);
            // There has to be one base height for each floor, since lookups by height depend on
            // the two lists matching.
            Assert.Equal(b.floors.Count, b.heightLis.Count);
        }
        // The next save writes a sound file again.
        Assert.True(SavaData.SaveGame(gm));
        // The new save replaced the damaged text, so this load succeeds, and the count of copies
        // below stays at one: a sound file adds none.
        Assert.NotNull(SavaData.LoadGame());
        Assert.Single(Directory.GetFiles(store.Directory, "VantorelSaveData.broken-*.json"));
    }

    /// <summary>Files the game writes itself, at the edges of what it holds: each is read as it is and never set aside.</summary>
    private static readonly Dictionary<string, (Func<string, string> edit, Action<SavaData?> check)> soundCases = new()
    {
        ["as the game wrote it"] = (t => t, d => Assert.Equal(new[] { 4, 5, 2 }, Building(d).elevators[0].schedules)),
        ["a car at the top floor"] = (Edit(r => Car(r, 0)["height"] = 12), d => Assert.Equal(12f, Building(d).elevators[0].height)),
        ["a car on the ground"] = (Edit(r => Car(r, 0)["height"] = 0), d => Assert.Equal(0f, Building(d).elevators[0].height)),
        ["the clock at 23:59"] = (Edit(r =>
        {
            // 23:59 is the last valid minute of a day. Together with the cases above that wrap at
            // 24:00 and 23:60 it fixes the limit from both sides.
            Saved(r)["hours"] = 23;
            Saved(r)["seconds"] = 59;
        }), d => Assert.Equal((23, 59), (Building(d).hours, Building(d).seconds))),
        ["the clock at midnight of day 0, week 0"] = (Edit(r =>
        {
            // Zero is a proper value in all four fields and must not be taken for a missing one.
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
            // The flag alone is turned off while the building's record stays in the file. That is
            // a valid state: the record is ignored and nothing is reported.
            ScoresKept(d);
            Assert.False(PlayerOf(d).isHaveSaveBuilding);
        }
        ),
        ["an empty record"] = (_ => "{}", d => Assert.Empty(PlayerOf(d).buildings)),
        ["a run whose actions have all been taken"] = (Edit(r => Saved(r)["actions"] = new JsonArray()), d => Assert.Empty(Building(d).actions!)),
        ["a run two angers from the end with its award due"] = (Edit(r =>
        {
            // Three angers end a run, and such a file loses its building, so 2 is the highest
            // count that can be continued. The award still due must survive as well.
            Saved(r)["angryCount"] = 2;
            Saved(r)["isAwardDue"] = true;
        }), d => Assert.Equal((2, true), (Building(d).angryCount, Building(d).isAwardDue))),
    };

    public static TheoryData<string> SoundCases => new(soundCases.Keys);

    [Theory]
    [MemberData(nameof(SoundCases))]
    public void A_sound_file_is_read_as_it_is_and_never_set_aside(string what)
    {
        // The edits here lead to values the game could have written itself. This is the
        // counterpart of the damage test: it catches a reader so strict that it sets good files
        // aside.
        using var w = new SaveWorld();
        var text = soundCases[what].edit(SavaData.ToJson(w.Capture()));
        w.Leave();
        var store = w.fx.host.UserData;
        store.WriteAllText(SavaData.FileName, text);

        var data = SavaData.LoadGame();

        soundCases[what].check(data);
        // The pattern is wider than in the damage test and matches a copy with any name or ending.
        Assert.Empty(Directory.GetFiles(store.Directory, "*.broken-*"));
        // Loading must not rewrite the file, not even to lay it out anew; the edited text has no
        // indentation, so a silent save would show here.
        Assert.Equal(text, store.ReadAllText(SavaData.FileName));
        // The counts cover the whole life of the host, so capturing and leaving the world must
        // also pass without a warning.
        Assert.Equal((0, 0), (w.fx.host.Log.WarningCount, w.fx.host.Log.ErrorCount));
        // The cases without a running building end here, since their record is not meant to be
        // built from.
        if (data!.playerData.isHaveSaveBuilding) Assert.NotEmpty(new Building(data.playerData.buildingSavaData).floors);
    }
}

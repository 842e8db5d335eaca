/*
 * Checks that a run written to the save file comes back the same, that the file keeps its layout,
 * and that a failed save or load leaves an existing file untouched. The usual path is Capture on a
 * SaveWorld, SavaData.SaveGame or ToJson to write, LoadGame to read, and new Building on the
 * record found inside. Leave ends the old building before a new one is built, so values needed
 * from the running state are copied first. Some tests skip the file and pass a BuildingSavaData
 * straight to Building, or write the text of a file by hand. The helpers turn stops, upgrades and
 * set-aside files into plain values, since the old and the rebuilt building share no floors or
 * cars.
 */
using System.Text.Json;
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class SaveFileTests
{
    /// <summary>
    /// Lists the stops as room IDs in the order the schedule holds them, not from the current stop
    /// on; curScheduleIndex has to be checked separately.
    /// </summary>
    private static string[] Stops(Elevator e) => e.scheduleManager.Schedules.Select(s => s.target.GetID()).ToArray();

    /// <summary>
    /// Empty slots hold null and are passed over. Upgrades are keyed by name, so the same name in
    /// two slots of one manager would throw here.
    /// </summary>
    private static Dictionary<string, int> Upgrades(UpgradManager m) =>
        m.slotDic.Values.Where(u => u != null).ToDictionary(u => u!.upgrade.name, u => u!.times);

    /// <summary>
    /// Finds the copies that loading puts aside when it takes a save for damaged. The directory may
    /// not exist yet, and GetFiles would throw on that, so a missing one counts as no copies.
    /// </summary>
    private static string[] KeptAside(SimFixture fx) =>
        Directory.Exists(fx.host.UserData.Directory)
            ? Directory.GetFiles(fx.host.UserData.Directory, "VantorelSaveData.broken-*.json")
            : Array.Empty<string>();

    [Fact]
    public void A_running_building_comes_back_from_the_file_as_it_was_with_its_score_and_queue_and_its_wear_afresh()
    {
        using var w = new SaveWorld();
        var before = w.building;
        var gm = w.Capture();
        Assert.True(SavaData.SaveGame(gm));
        // ToList reads the values now. Left as a lazy query, it would look at the cars only after
        // Leave has ended their building.
        var saved = before.elevators.Select(e => (e.ID, e.height, e.passenegerMode, e.scheduleManager.mode)).ToList();
        // The restored building lists its people in the same order, so a person's index here finds
        // the same person again in b.Humans further down.
        var people = before.Humans.ToList();
        w.Leave();

        var data = SavaData.LoadGame();
        Assert.NotNull(data);
        Assert.Empty(KeptAside(w.fx)); // a sound file is not taken for a damaged one
        Assert.True(data!.playerData.isHaveSaveBuilding);
        Assert.Equal(w.fx.buildings, data.playerData.buildings); // the library's own records
        Assert.Equal(new[] { 10, 20 }, data.playerData.maxScores);
        var b = new Building(data.playerData.buildingSavaData);

        Assert.Same(w.record, b.data);
        Assert.Equal(new[] { "lobby", "office", "store", "office", "office" }, b.floors.Select(f => f.data.name));
        Assert.Equal(before.heightLis, b.heightLis);
        Assert.Equal(before.floors.Select(f => Upgrades(f.upgradManager)), b.floors.Select(f => Upgrades(f.upgradManager)));
        Assert.Empty(Upgrades(b.floors[3].upgradManager)); // not its kind's starting decoration again
        Assert.Equal(new Dictionary<string, int> { ["speed"] = 2, ["accessibility"] = 1 }, Upgrades(b.elevators[2].upgradManager));
        Assert.Equal(Upgrades(before.upgradManager), Upgrades(b.upgradManager));

        // Heights are compared without a tolerance: a car between two floors must come back from
        // the text at exactly the same float.
        Assert.Equal(saved, b.elevators.Select(e => (e.ID, e.height, e.passenegerMode, e.scheduleManager.mode)));
        Assert.Equal(new[] { "04", "05", "02" }, Stops(b.elevators[0])); // the loop from the stop being served on
        Assert.Equal(new[] { "03", "05" }, Stops(b.elevators[1]));       // the one-way stop on its way, then the rest
        Assert.Equal(new[] { "01" }, Stops(b.elevators[2]));

        Assert.Equal(people.Select(h => (h.data.name, h.curRoom.GetID())), b.Humans.Select(h => (h.data.name, h.curRoom.GetID())));
        var rider = b.Humans[people.IndexOf(w.rider)];
        Assert.Contains(rider.curPassenegr!, b.elevators[0].Passengers);
        // The target has to be a floor of the new building. The file stores a floor number, which
        // is resolved against the rebuilt floors.
        Assert.Same(b.floors[4], rider.curPassenegr!.target);
        var waiter = b.Humans[people.IndexOf(w.waiter)].curPassenegr!;
        Assert.Contains(waiter, b.floors[2].Passengers);
        // The file holds only the waiting time and the target of a trip, so the patience of 60 has
        // to be found again from other data when the passenger is rebuilt.
        Assert.Equal((50f, 60f), (waiter.waittingTime, waiter.patient));
        // A person without a trip is still written with a passenger entry, whose target is 0.
        // Floor numbers start at 1, so 0 must bring back no passenger at all.
        Assert.Null(b.Humans[people.IndexOf(w.stander)].curPassenegr);
        // A car's load is not in the file. It has to be added up again from the riders, or the
        // capacity check would let in too many.
        Assert.Equal(b.elevators[0].Passengers.Sum(p => p.weight), b.elevators[0].weight);

        var clock = TimeManager.Instance;
        Assert.Equal((45, 13, 3, 1), (clock.dayTime.seconds, clock.dayTime.hours, clock.days, clock.weeks));
        Assert.Equal((1, before.waittingTime), (b.arrivePassengerCount, b.waittingTime));
        // Wear is not part of the file either, so each car starts again at 0 with no repair under
        // way.
        Assert.All(b.elevators, e => Assert.Equal((0f, FixState.none), (e.brokenManager.brokenValue, e.brokenManager.fixState)));
        Assert.Equal(before.actions, b.actions);

        // It runs on: the restored car does not break from its first speed sample, the loop carries on.
        w.fx.Run(1f);
        Assert.InRange(b.elevators[0].brokenManager.brokenValue, 0f, 0.01f);
        Assert.True(w.fx.host.StepUntil(() => b.arrivePassengerCount >= 1, 60 * 30));
    }

    /// <summary>
    /// Saves, rebuilds and saves again without going through JSON, to show that nothing drifts from
    /// one round to the next.
    /// </summary>
    [Fact]
    public void A_loop_saved_again_and_again_keeps_its_stops_and_a_waiting_passenger_keeps_its_waiting_time()
    {
        using var w = new SaveWorld();
        var first = new BuildingSavaData(w.building);
        w.Leave();
        var b = new Building(first);
        var second = new BuildingSavaData(b);
        // The first capture writes the loop starting at the stop being served. The rebuilt car
        // must then stand at the start of that list, or the second capture would turn it once more
        // and give another order than 4, 5, 2.
        Assert.Equal(first.elevators[0].schedules, second.elevators[0].schedules);
        Assert.Equal(new[] { 4, 5, 2 }, second.elevators[0].schedules);

        // 50 of 60 seconds waited: angry after 10 more seconds at coefficient 1 (the store floor has none).
        var waiter = b.floors[2].Passengers.Single();
        Assert.Equal(10f, waiter.LastTime(), 3);
        // With 10 seconds left, 9.8 seconds leave the passenger waiting with 0.2 to go. The next
        // 0.4 carry it past its patience and end the wait.
        w.fx.Run(9.8f);
        Assert.True(waiter.IsWaiting);
        w.fx.Run(0.4f);
        Assert.False(waiter.IsWaiting);
    }

    /// <summary>
    /// Pins the names and also the order of the keys, so renaming, moving or adding a saved member
    /// fails here and has to be a deliberate change to the file.
    /// </summary>
    [Fact]
    public void The_file_has_the_layout_key_for_key_with_rooms_as_two_digits_and_buildings_by_name()
    {
        using var w = new SaveWorld();
        var text = SavaData.ToJson(w.Capture());
        using var doc = JsonDocument.Parse(text);
        // EnumerateObject gives the properties in the order of the text, which is what makes the
        // comparison sensitive to order.
        string Keys(JsonElement e) => string.Join(",", e.EnumerateObject().Select(p => p.Name));
        var root = doc.RootElement;
        Assert.Equal("playerData,version", Keys(root));
        Assert.Equal(1, root.GetProperty("version").GetDouble());
        var player = root.GetProperty("playerData");
        Assert.Equal("isHaveSaveBuilding,buildingSavaData,unLockBuilding,buildings,maxScores", Keys(player));
        // GetRawText keeps the line breaks and indentation of the pretty-printed file, so they are
        // stripped before comparing. Buildings appear as bare names, not as whole records.
        Assert.Equal("[\"tower\",\"cottage\"]", player.GetProperty("buildings").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        var building = player.GetProperty("buildingSavaData");
        // The run's progress comes after the building's first members, so that older files read as before.
        Assert.Equal("dataID,upgrades,elevators,floors,humans,weeks,days,hours,seconds,arrivePassengerCount,waittingTime,angryCount,actions,isAwardDue,recorder", Keys(building));
        Assert.Equal("version,floors,cars,firstHour,lastHour,hours,hourly,ringNewestTick,ring,waits,cases", Keys(building.GetProperty("recorder")));
        Assert.Equal("[\"addStore\"]", building.GetProperty("actions").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal("dataID,height,upgrades,passenegerMode,scheduleMode,schedules,scheduleIndex", Keys(building.GetProperty("elevators")[0]));
        Assert.Equal("dataID,floorNum,upgrades", Keys(building.GetProperty("floors")[0]));
        Assert.Equal("dataID,times", Keys(building.GetProperty("upgrades")[0]));
        var humans = building.GetProperty("humans").EnumerateArray().ToList();
        Assert.Equal("dataID,roomID,patternIndex,targets,passenegr", Keys(humans[0]));
        Assert.Equal("waittingTime,target", Keys(humans[0].GetProperty("passenegr")));
        // A person in a car has the car's letter as room, a person on a floor its number in two
        // digits.
        Assert.Contains(humans, h => h.GetProperty("roomID").GetString() == "A");
        Assert.Contains(humans, h => h.GetProperty("roomID").GetString() == "03");
        var standing = humans.First(h => h.GetProperty("roomID").GetString() == "02");
        // A person who is only standing has a passenger entry with both numbers 0, rather than
        // null or a missing key.
        Assert.Equal("0,0", $"{standing.GetProperty("passenegr").GetProperty("waittingTime").GetDouble()},{standing.GetProperty("passenegr").GetProperty("target").GetInt32()}");
        // A floor without upgrades writes an empty list. That lets loading tell it from a new
        // floor, which gets its kind's starting decoration.
        Assert.Equal("[]", building.GetProperty("floors")[3].GetProperty("upgrades").GetRawText());
        Assert.Equal(1, building.GetProperty("elevators")[1].GetProperty("scheduleMode").GetInt32() + 1); // one-way is 0
        Assert.Contains("\n", text); // pretty-printed
        Assert.DoesNotContain("$type", text);
    }

    /// <summary>
    /// Writes the same state through the compiled contracts and through reflection and compares the
    /// whole text, so a member, name or order that differs between the two shows up.
    /// </summary>
    [Fact]
    public void The_compiled_contracts_write_the_file_exactly_as_reflection_does()
    {
        using var w = new SaveWorld();
        var gm = w.Capture();
        var reflected = JsonRecords.CreateReflectionOptions(strict: false);
        // The converter that writes buildings by name is added by hand here, as the reflection
        // options would otherwise not match what ToJson puts out for them.
        reflected.Converters.Add(new BuildingDataNameConverter());
        var expected = JsonRecords.Serialize(new SavaData { playerData = new PlayerData(gm) }, reflected);
        Assert.Equal(expected, SavaData.ToJson(gm));
    }

    /// <summary>A file in the layout an earlier build of the game wrote (its lists compacted onto single lines).</summary>
    private const string WrittenBefore = """
        {
            "playerData": {
                "isHaveSaveBuilding": true,
                "buildingSavaData": {
                    "dataID": "tower",
                    "upgrades": [ { "dataID": "capacity", "times": 2 } ],
                    "elevators": [
                        { "dataID": "standard", "height": 2.5002666, "upgrades": [], "passenegerMode": 0, "scheduleMode": 1, "schedules": [ 2, 1 ], "scheduleIndex": 1 },
                        { "dataID": "fast", "height": 0, "upgrades": [ { "dataID": "speed", "times": 2 } ], "passenegerMode": 1, "scheduleMode": 0, "schedules": [], "scheduleIndex": 0 }
                    ],
                    "floors": [
                        { "dataID": "lobby", "floorNum": 1, "upgrades": [] },
                        { "dataID": "office", "floorNum": 2, "upgrades": [ { "dataID": "decoration", "times": 1 } ] }
                    ],
                    "humans": [
                        { "dataID": "worker", "roomID": "A", "patternIndex": 0, "targets": [], "passenegr": { "waittingTime": 2.75, "target": 1 } },
                        { "dataID": "worker", "roomID": "02", "patternIndex": 0, "targets": [], "passenegr": { "waittingTime": 12.5, "target": 1 } },
                        { "dataID": "worker", "roomID": "01", "patternIndex": 0, "targets": [], "passenegr": { "waittingTime": 0, "target": 0 } }
                    ],
                    "weeks": 1,
                    "days": 3,
                    "hours": 13,
                    "seconds": 45
                },
                "unLockBuilding": [ "tower" ],
                "buildings": [ "tower", "cottage" ],
                "maxScores": [ 10, 20 ]
            },
            "version": 1
        }
        """;

    /// <summary>
    /// The older layout has no run progress and no recorder. Reading it must neither log a warning
    /// nor put the file aside, and each missing value must fall back to that of a fresh run.
    /// </summary>
    [Fact]
    public void A_file_written_by_an_earlier_build_reads_whole_and_rebuilds()
    {
        using var w = new SaveWorld();
        // The world is kept for its library, which the names in the file refer to, while its own
        // building has to be gone before another is rebuilt.
        w.Leave();
        w.fx.host.UserData.WriteAllText(SavaData.FileName, WrittenBefore);

        var data = SavaData.LoadGame();

        Assert.Empty(KeptAside(w.fx));
        Assert.Equal((0, 0), (w.fx.host.Log.WarningCount, w.fx.host.Log.ErrorCount));
        var p = data!.playerData;
        Assert.Equal(new[] { w.record }, p.unLockBuilding);
        Assert.Equal(w.fx.buildings, p.buildings);
        Assert.Equal(new[] { 10, 20 }, p.maxScores);
        var b = new Building(p.buildingSavaData);
        Assert.Equal(new[] { "lobby", "office" }, b.floors.Select(f => f.data.name));
        // The stops keep the order of the file and the index is kept beside them. Index 1 of 02,
        // 01 means the car is serving floor 01.
        Assert.Equal(new[] { "02", "01" }, Stops(b.elevators[0]));
        Assert.Equal(1, b.elevators[0].scheduleManager.curScheduleIndex);
        Assert.Equal(new Dictionary<string, int> { ["speed"] = 2 }, Upgrades(b.elevators[1].upgradManager));
        Assert.Equal(PassenegerMode.forbidden, b.elevators[1].passenegerMode);
        Assert.Equal(new Dictionary<string, int> { ["capacity"] = 2 }, Upgrades(b.upgradManager));
        var rider = Assert.Single(b.elevators[0].Passengers);
        // The file's target 1 is a floor number counted from 1, so it becomes floors[0].
        Assert.Equal((2.75f, b.floors[0]), (rider.waittingTime, rider.target));
        var waiter = Assert.Single(b.floors[1].Passengers);
        Assert.Equal(12.5f, waiter.waittingTime);
        Assert.Equal(3, b.Humans.Count);
        var clock = TimeManager.Instance;
        Assert.Equal((45, 13, 3, 1), (clock.dayTime.seconds, clock.dayTime.hours, clock.days, clock.weeks));
        // Without the run's progress in the file, the run starts again from 0 with its actions from the first.
        Assert.Null(p.buildingSavaData.actions);
        Assert.Equal((0, 0f, false), (b.arrivePassengerCount, b.waittingTime, b.isAwardDue));
        // A missing list of actions leaves null, which means the whole script is queued. An empty
        // list would mean that no action is left to run.
        Assert.Equal(w.record.actions, b.actions);
        // The status bar is added after the building is rebuilt and takes its count from the run,
        // here 0 because the file has none.
        Assert.Equal(0, new GameObject("Bar").AddComponent<BottomMenu>().AngryCount);
        Assert.True(RunSaver.CanContinue(data));
    }

    [Fact]
    public void No_file_gives_nothing_and_a_type_tag_in_the_file_is_never_read()
    {
        using var w = new SaveWorld();
        Assert.Null(SavaData.LoadGame());
        var text = SavaData.ToJson(w.Capture());
        // Puts a type tag at the root and another inside playerData, each naming a class that does
        // not belong there. The searched text must match the writer's spacing exactly, or no tag
        // gets in and the test proves nothing.
        text = text.Replace("\"playerData\": {", "\"$type\": \"Vantorel.GameManager\", \"playerData\": { \"$type\": \"Vantorel.Building\",");
        w.fx.host.UserData.WriteAllText(SavaData.FileName, text);
        var data = SavaData.LoadGame();
        // IsType accepts the exact class only, so an object built from the tag would fail here.
        Assert.IsType<PlayerData>(data!.playerData);
        Assert.True(data.playerData.isHaveSaveBuilding);
        Assert.Empty(KeptAside(w.fx));
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_it_and_leaves_the_old_file_whole()
    {
        using var w = new SaveWorld();
        var gm = w.Capture();
        Assert.True(SavaData.SaveGame(gm));
        // The path and the old text are taken while the working store is in place, before the host
        // is given another one.
        var path = SavaData.savePath;
        var old = File.ReadAllText(path);
        // The data directory turns out to be a file: nothing can be written next to the save.
        var blocked = Path.Combine(w.fx.host.UserData.Directory, "blocked");
        File.WriteAllText(blocked, "");
        var saveTo = w.fx.host.UserData;
        // A directory cannot be made beneath a plain file, so the save fails with a real
        // IOException without any change to permissions.
        w.fx.host.UserData = new UserDataStore(Path.Combine(blocked, "inner"));
        int errors = w.fx.host.Log.ErrorCount;
        Assert.False(SavaData.SaveGame(gm));
        // The working store is put back before the checks, which look in its directory for the old
        // file and for temporary files left over.
        w.fx.host.UserData = saveTo;
        Assert.Equal(old, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(w.fx.host.UserData.Directory, "*.tmp"));
        // The failure is logged with its reason, at error level.
        Assert.Equal(errors + 1, w.fx.host.Log.ErrorCount);
        var entry = w.fx.host.Log.Recent.Last();
        Assert.Equal(LogLevel.Error, entry.level);
        Assert.Contains("could not be written", entry.message);
        Assert.IsAssignableFrom<IOException>(entry.exception);
    }

    /// <summary>
    /// The fault lies in the designer data and not in the save, so loading must return null and
    /// keep the player's file byte for byte, instead of putting it aside as damaged.
    /// </summary>
    [Fact]
    public void A_load_with_designer_data_that_cannot_load_gives_nothing_logs_why_and_leaves_the_file_alone()
    {
        using var w = new SaveWorld();
        // The text is made while the library still loads, so the save itself is sound.
        var text = SavaData.ToJson(w.Capture());
        w.Leave();
        // A store whose building library cannot be read.
        var assets = Directory.CreateTempSubdirectory("vantorel-broken-assets").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "Data", "Library"));
        // The record is valid JSON, but all is a number where a list of buildings belongs, so it
        // parses and then fails to load.
        File.WriteAllText(Path.Combine(assets, "Data", "Library", "BuildingLibrary.json"), """{ "all": 5 }""");
        // The second host has the broken assets but shares the first one's user data, so KeptAside
        // on the first fixture still looks in the right directory.
        using var bare = new HeadlessHost(assets, userData: w.fx.host.UserData);
        // Without the reset, the library already loaded for the first host would be used and the
        // broken record would never be read.
        Library.Reset();
        bare.UserData.WriteAllText(SavaData.FileName, text);

        Assert.Null(SavaData.LoadGame());

        // The store names the record that cannot be read; the save says what became of the file.
        Assert.Contains(bare.Log.Recent, e => e.level == LogLevel.Error && e.message.Contains("Data/Library/BuildingLibrary.json"));
        // Single requires exactly one error about the save file; the store's own error about the
        // library record is checked separately above.
        var error = Assert.Single(bare.Log.Recent, e => e.level == LogLevel.Error && e.message.Contains("save file"));
        Assert.Contains("could not be loaded", error.message);
        Assert.IsType<AssetLoadException>(error.exception);
        Assert.Equal(text, bare.UserData.ReadAllText(SavaData.FileName));
        Assert.Empty(KeptAside(w.fx));
        // This directory was made by the test itself and not by the fixture, so it is removed
        // here.
        Directory.Delete(assets, recursive: true);
    }
}

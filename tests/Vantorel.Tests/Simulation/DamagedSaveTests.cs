using System.Text.Json.Nodes;
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

public class DamagedSaveTests
{
    /// <summary>How a case damages the sound file's text, and what the game keeps of it.</summary>
    private sealed record Case(Func<string, string> damage, Action<SavaData?> check);

    private static Func<string, string> Edit(Action<JsonNode> edit) => text =>
    {
        var node = JsonNode.Parse(text)!;
        edit(node);
        return node.ToJsonString();
    };

    private static JsonNode Saved(JsonNode root) => root["playerData"]!["buildingSavaData"]!;

    private static void Nothing(SavaData? data) => Assert.Null(data);

    private static PlayerData Player(SavaData? data) => Assert.IsType<SavaData>(data).playerData;

    private static BuildingSavaData Building(SavaData? data)
    {
        var p = Player(data);
        Assert.True(p.isHaveSaveBuilding);
        return p.buildingSavaData;
    }

    private static readonly Dictionary<string, Case> cases = new()
    {
        ["empty"] = new(_ => "", Nothing),
        ["truncated"] = new(t => t[..(t.Length / 2)], Nothing),
        ["not JSON"] = new(_ => "VantorelSaveData, but not JSON", Nothing),
        ["null"] = new(_ => "null", Nothing),
        ["a list, not an object"] = new(_ => "[1, 2, 3]", Nothing),
        ["wrong type for a list"] = new(Edit(r => r["playerData"]!["maxScores"] = "lots"), Nothing),
        ["wrong type for a number"] = new(Edit(r => Saved(r)["days"] = "three"), Nothing),
        ["number too big for its field"] = new(t => t.Replace("\"weeks\": 1", "\"weeks\": 99999999999"), Nothing),
        ["unknown building in the scores"] = new(Edit(r =>
        {
            r["playerData"]!["buildings"] = new JsonArray("gone", "cottage");
            r["playerData"]!["maxScores"] = new JsonArray(5, 9);
        }), d =>
        {
            var p = Player(d);
            Assert.Equal(new[] { "cottage" }, p.buildings.Select(b => b.name));
            Assert.Equal(new[] { 9 }, p.maxScores);
            Assert.True(p.isHaveSaveBuilding);
        }),
        ["fewer scores than buildings"] = new(Edit(r => r["playerData"]!["maxScores"] = new JsonArray(7)), d =>
        {
            var p = Player(d);
            Assert.Equal(new[] { "tower" }, p.buildings.Select(b => b.name));
            Assert.Equal(new[] { 7 }, p.maxScores);
        }),
        ["unknown saved building"] = new(Edit(r => Saved(r)["dataID"] = "demolished"), d =>
        {
            var p = Player(d);
            Assert.False(p.isHaveSaveBuilding);
            Assert.Equal(new[] { 10, 20 }, p.maxScores); // the scores stay
            Assert.Equal(2, p.unLockBuilding.Count);
        }),
        ["unknown floor kind"] = new(Edit(r => Saved(r)["floors"]![1]!["dataID"] = "gone"), d =>
        {
            var b = Building(d);
            Assert.Equal(new[] { 1, 2, 3, 4 }, b.floors.Select(f => f.floorNum));
            Assert.Equal(new[] { 3, 4 }, b.elevators[0].schedules); // the stop on the dropped floor 2 goes, 4 and 5 close up
            // Those who stood on floor 2 go with it; the rider's trip to 5 is now to 4; the waiter on 3 is now on 2.
            Assert.Equal(new[] { ("A", 4), ("02", 1) }, b.humans.Select(h => (h.roomID, h.passenegr.target)));
        }),
        ["unknown car kind"] = new(Edit(r => Saved(r)["elevators"]![0]!["dataID"] = "gone"), d =>
        {
            var b = Building(d);
            Assert.Equal(new[] { "standard", "fast" }, b.elevators.Select(e => e.dataID));
            Assert.Equal(new[] { 3, 5 }, b.elevators[0].schedules); // the one-way car is "A" now
            Assert.DoesNotContain(b.humans, h => h.roomID is "A" or "B" or "C"); // the rider went with its car
        }),
        ["no car kind left"] = new(Edit(r =>
        {
            foreach (var e in Saved(r)["elevators"]!.AsArray()) e!["dataID"] = "gone";
        }), d => Assert.False(Player(d).isHaveSaveBuilding)),
        ["no floors"] = new(Edit(r => Saved(r)["floors"] = new JsonArray()), d => Assert.False(Player(d).isHaveSaveBuilding)),
        ["unknown kind of person"] = new(Edit(r => Saved(r)["humans"]![0]!["dataID"] = "nobody"), d => Assert.Equal(3, Building(d).humans.Count)),
        ["unknown upgrade"] = new(Edit(r => Saved(r)["upgrades"]![0]!["dataID"] = "gone"), d => Assert.Equal(new[] { "automatic" }, Building(d).upgrades.Select(u => u.dataID))),
        ["unknown room"] = new(Edit(r => Saved(r)["humans"]![1]!["roomID"] = "Q"), d => Assert.Equal(3, Building(d).humans.Count)),
        ["room without two digits"] = new(Edit(r => Saved(r)["humans"]![0]!["roomID"] = "2"), d => Assert.Equal(3, Building(d).humans.Count)),
        ["floor numbers beyond the floors"] = new(Edit(r =>
        {
            Saved(r)["elevators"]![0]!["schedules"] = new JsonArray(2, 99, 0, -4);
            foreach (var h in Saved(r)["humans"]!.AsArray())
                if ((int)h!["passenegr"]!["target"]! == 1) h["passenegr"]!["target"] = 6;
        }), d =>
        {
            var b = Building(d);
            Assert.Equal(new[] { 2 }, b.elevators[0].schedules);
            Assert.DoesNotContain(b.humans, h => h.passenegr.target > 5);
        }),
        ["negative numbers"] = new(Edit(r =>
        {
            var s = Saved(r);
            s["floors"]![0]!["floorNum"] = -3;
            s["elevators"]![0]!["height"] = -5;
            s["elevators"]![0]!["scheduleIndex"] = -1;
            s["elevators"]![1]!["scheduleMode"] = -1;
            s["elevators"]![2]!["upgrades"]![0]!["times"] = -1;
            s["hours"] = -1;
            s["days"] = -2;
            s["humans"]![1]!["passenegr"]!["waittingTime"] = -8;
            r["playerData"]!["maxScores"]![0] = -5;
        }), d =>
        {
            var b = Building(d);
            Assert.Equal(1, b.floors[0].floorNum);
            Assert.Equal(0f, b.elevators[0].height);
            Assert.Equal(1, b.elevators[1].scheduleMode);
            Assert.Equal(new[] { "accessibility" }, b.elevators[2].upgrades.Select(u => u.dataID));
            Assert.Equal((23, 0), (b.hours, b.days));
            Assert.All(b.humans, h => Assert.True(h.passenegr.waittingTime >= 0));
            Assert.Equal(0, Player(d).maxScores[0]);
        }),
        ["huge numbers"] = new(Edit(r =>
        {
            var s = Saved(r);
            s["seconds"] = int.MaxValue;
            s["elevators"]![0]!["height"] = 1e30;
            s["elevators"]![0]!["scheduleIndex"] = int.MaxValue;
            s["elevators"]![0]!["passenegerMode"] = 7;
            s["elevators"]![2]!["upgrades"]![0]!["times"] = 2_000_000_000;
            s["upgrades"]![0]!["times"] = 2_000_000_000;
        }), d =>
        {
            var b = Building(d);
            Assert.Equal(12f, b.elevators[0].height); // the top floor's base
            Assert.Equal((0, 0), (b.elevators[0].scheduleIndex, b.elevators[0].passenegerMode));
            Assert.Equal(3, b.elevators[2].upgrades[0].times); // the most the slot can hold
            Assert.InRange(b.seconds, 0, 59);
            Assert.InRange(b.hours, 0, 23);
        }),
        ["a height that is not a number"] = new(Edit(r => Saved(r)["elevators"]![0]!["height"] = "NaN"), d => Assert.Equal(0f, Building(d).elevators[0].height)),
        ["records that are null"] = new(Edit(r =>
        {
            var s = Saved(r);
            s["humans"]![0]!["passenegr"] = null;
            s["floors"]![4]!["upgrades"] = null;
            s["elevators"]![1] = null;
            r["playerData"]!["unLockBuilding"] = null;
        }), d =>
        {
            var b = Building(d);
            Assert.Equal(2, b.elevators.Count);
            Assert.Empty(Player(d).unLockBuilding);
        }),
    };

    public static TheoryData<string> Cases => new(cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_never_stops_the_game_and_is_kept_aside(string what)
    {
        var w = new SaveWorld();
        var gm = w.Capture();
        var sound = SavaData.ToJson(gm);
        w.Leave();
        var text = cases[what].damage(sound);
        Assert.NotEqual(sound, text);
        var store = w.fx.host.UserData;
        store.WriteAllText(SavaData.FileName, text);

        var data = SavaData.LoadGame();

        cases[what].check(data);
        var kept = Directory.GetFiles(store.Directory, "VantorelSaveData.broken-*.json");
        Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
        Assert.False(store.Exists(SavaData.FileName));
        // The game starts: the kept record is consistent and a saved building rebuilds and runs.
        Assert.Equal(data?.playerData.buildings.Count ?? 0, data?.playerData.maxScores.Count ?? 0);
        if (data is { playerData.isHaveSaveBuilding: true })
        {
            var b = new Building(data.playerData.buildingSavaData);
            w.fx.StartPlay(b);
            w.fx.Run(3f);
            Assert.Equal(b.floors.Count, b.heightLis.Count);
        }
        // The next save writes a sound file again.
        Assert.True(SavaData.SaveGame(gm));
        Assert.NotNull(SavaData.LoadGame());
        Assert.Single(Directory.GetFiles(store.Directory, "VantorelSaveData.broken-*.json"));
    }
}

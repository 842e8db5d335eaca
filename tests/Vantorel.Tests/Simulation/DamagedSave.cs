using System.Text.Json.Nodes;
using Vantorel.Engine;

namespace Vantorel.Tests.Simulation;

/// <summary>
/// Damaged save files, one damage at a time, each made from the sound file of <see cref="SaveWorld"/>
/// (floors 1-5, each 3 high, so the top floor's base is 12; cars A loop 4-5-2 with a rider for 5, B
/// one-way 3-5, C closed with speed 2 and accessibility 1; people: one on 02, the rider in A, one
/// waiting on 03 for 1 after 50 of 60 seconds, one on 02; best scores tower 10 and cottage 20): the
/// helpers that damage it and look at what was read, and the check every damaged file goes through.
/// </summary>
internal static class DamagedSave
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
    public sealed record Case(Func<string, string> damage, Kept kept, Action<SavaData?> check);

    public static Func<string, string> Edit(Action<JsonNode> edit) => text =>
    {
        var node = JsonNode.Parse(text)!;
        edit(node);
        return node.ToJsonString();
    };

    public static JsonNode Player(JsonNode root) => root["playerData"]!;
    public static JsonNode Saved(JsonNode root) => Player(root)["buildingSavaData"]!;
    public static JsonNode Car(JsonNode root, int i) => Saved(root)["elevators"]![i]!;
    public static JsonNode Trip(JsonNode root, int person) => Saved(root)["humans"]![person]!["passenegr"]!;

    public static void Nothing(SavaData? data) => Assert.Null(data);

    public static PlayerData PlayerOf(SavaData? data) => Assert.IsType<SavaData>(data).playerData;

    public static BuildingSavaData Building(SavaData? data)
    {
        var p = PlayerOf(data);
        Assert.True(p.isHaveSaveBuilding);
        return p.buildingSavaData;
    }

    /// <summary>The player's part as it was written.</summary>
    public static void ScoresKept(SavaData? data)
    {
        var p = PlayerOf(data);
        Assert.Equal(new[] { "tower", "cottage" }, p.buildings.Select(b => b.name));
        Assert.Equal(new[] { 10, 20 }, p.maxScores);
        Assert.Equal(new[] { "tower", "cottage" }, p.unLockBuilding.Select(b => b.name));
    }

    /// <summary>Only the running building is gone; the best scores and unlocked buildings are kept.</summary>
    public static void OnlyBuildingDropped(SavaData? data)
    {
        ScoresKept(data);
        Assert.False(PlayerOf(data).isHaveSaveBuilding);
    }

    /// <summary>
    /// Writes the damaged file and starts the game on it: it never stops the game, the file is kept
    /// aside as the case says, what was read is what the case expects, a kept building rebuilds and
    /// runs, and the next save writes a sound file again.
    /// </summary>
    public static void Check(Case c)
    {
        using var w = new SaveWorld();
        var gm = w.Capture();
        var sound = SavaData.ToJson(gm);
        w.Leave();
        var text = c.damage(sound);
        Assert.NotEqual(sound, text);
        var store = w.fx.host.UserData;
        store.WriteAllText(SavaData.FileName, text);
        var log = w.fx.host.Log;
        int logged = log.Recent.Count;

        var data = SavaData.LoadGame();

        c.check(data);
        var kept = Assert.Single(Directory.GetFiles(store.Directory, "VantorelSaveData.broken-*.json"));
        Assert.Equal(text, File.ReadAllText(kept));
        var entries = log.Recent.Skip(logged).ToList();
        var warning = Assert.Single(entries, e => e.level == LogLevel.Warning);
        Assert.Contains(Path.GetFileName(kept), warning.message);
        Assert.Equal(c.kept != Kept.Mended, entries.Any(e => e.level == LogLevel.Error));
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

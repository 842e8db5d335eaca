/*
 * Holds the compiled JSON contracts to what reflection does when designer records are read. One
 * test loads the same root records through a store with the compiled context and a store without
 * it, and compares both written back as text. Another scans the game's assembly for record kinds
 * and asks the context for a contract for each. The last writes broken records to a temporary
 * folder and expects an error that names the file and the fault.
 */
using System.Text.Json.Serialization.Metadata;
using Vantorel.Engine;

namespace Vantorel.Tests.Content;

/// <summary>The game's compiled JSON contracts read the designer data exactly as reflection does, and as strictly.</summary>
public class GameJsonTests
{
    /// <summary>
    /// Starting points of the comparison, as asset paths without extension. Records are compared
    /// only if a root leads to them, so a new library has to be added here to be covered.
    /// </summary>
    private static readonly (string path, Type type)[] roots =
    {
        ("Data/Library/PassengerLibrary", typeof(PassengerLibrary)),
        ("Data/Library/UpgradeLibrary", typeof(UpgradeLibrary)),
        ("Data/Library/ElevatorLibrary", typeof(ElevatorLibrary)),
        ("Data/Library/FloorLibrary", typeof(FloorLibrary)),
        ("Data/Library/BuildingLibrary", typeof(BuildingLibrary)),
        (UpgradAwardData.Path, typeof(UpgradAwardData)),
        ("Data/Audio/SoundDatabase", typeof(SoundDatabase)),
    };

    [Fact]
    public void The_shipped_records_read_through_the_compiled_contracts_as_through_reflection()
    {
        var compiled = new AssetStore(ShippedData.AssetRoot, GameJsonContext.Default);
        var reflected = new AssetStore(ShippedData.AssetRoot);
        foreach (var (path, type) in roots)
        {
            // Written back with the store's own options (records by path), every field of every record reached shows.
            var a = System.Text.Json.JsonSerializer.Serialize(compiled.Load(path, type), type, compiled.DataOptions);
            var b = System.Text.Json.JsonSerializer.Serialize(reflected.Load(path, type), type, reflected.DataOptions);
            Assert.Equal(b, a);
            // Two equally empty results would also be equal, so the text must be longer than a
            // bare "{}" or a few blank fields.
            Assert.True(a.Length > 40, $"{path}: {a}");
        }
    }

    [Fact]
    public void Every_record_kind_of_the_game_and_every_save_record_has_a_compiled_contract()
    {
        var game = typeof(GameJsonContext).Assembly;
        // Abstract kinds and open generics are left out, as no record is an instance of them. The
        // save records are listed by name, so a new one must be added here.
        var kinds = game.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(DataAsset).IsAssignableFrom(t))
            .Concat(new[] { typeof(SavaData), typeof(PlayerData), typeof(BuildingSavaData), typeof(ElevatorSavaData), typeof(FloorSavaData), typeof(HumanSavaData), typeof(PassengerSavaData), typeof(UpgradSaveData) })
            .ToList();
        // Assert.All passes on an empty list, so three known kinds first prove that the scan found
        // something.
        Assert.Contains(typeof(BuildingData), kinds);
        Assert.Contains(typeof(CreateFloor_BuildingAction), kinds);
        Assert.Contains(typeof(UIPageLibrary), kinds);
        var options = JsonRecords.CreateOptions(GameJsonContext.Default);
        // Typed as the interface because the lookup that takes options belongs to it; it returns
        // null for a type without a contract.
        IJsonTypeInfoResolver context = GameJsonContext.Default;
        Assert.All(kinds, t => Assert.True(context.GetTypeInfo(t, options) != null, $"{t.Name} has no compiled contract"));
    }

    public static TheoryData<string, string, string, string> BrokenRecords => new()
    {
        // path, its text, the kind asked for, what the message must name besides the file
        { "Data/Floor/bad", """{ "capacity": 4, "capcity": 3 }""", nameof(FloorData), "capcity" },
        { "Data/Floor/bad", """{ "capacity": "many" }""", nameof(FloorData), "$.capacity" },
        { "Data/Floor/bad", """{ "passengerFlow": [ { "passenger": "Data/Passenger/nobody" } ] }""", nameof(FloorData), "Data/Passenger/nobody" },
        { "Data/Action/bad", """{ "$type": "Fly_BuildingAction" }""", nameof(BuildingAction), "Fly_BuildingAction" },
        { "Data/Building/bad", """{ "startTime": { "hours": 7.5 } }""", nameof(BuildingData), "$.startTime.hours" },
        { "Data/Building/bad", """{ "floors": { "first": "Data/Floor/first" } }""", nameof(BuildingData), "floors" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void Compiled_contracts_still_refuse_a_broken_record_naming_the_file_and_the_field(string path, string text, string kind, string named)
    {
        var root = Directory.CreateTempSubdirectory("vantorel-records").FullName;
        try
        {
            var file = Path.Combine(root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
            Directory.CreateDirectory(Path.Combine(root, "Data", "Floor"));
            // This record exists so that the last case fails on the shape of "floors" and not on a
            // missing file.
            File.WriteAllText(Path.Combine(root, "Data", "Floor", "first.json"), "{}");
            var store = new AssetStore(root, GameJsonContext.Default);
            var type = typeof(GameJsonContext).Assembly.GetType("Vantorel.Model." + kind)!;

            var e = Assert.Throws<AssetLoadException>(() => store.Load(path, type));

            Assert.Contains(path + ".json", e.Message);
            Assert.Contains(named, e.Message);
        }
        finally
        {
            // Runs even when an assertion throws, so no temporary folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}

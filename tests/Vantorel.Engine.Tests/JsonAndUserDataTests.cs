using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class JsonAndUserDataTests
{
    public sealed class SaveRecord
    {
        public string building = "office";
        public int score;
        public List<int> floors = new();
        public string? note;
        public float speed = 1.5f;
    }

    private static readonly System.Text.Json.JsonSerializerOptions compiled = JsonRecords.CreateOptions(TestJsonContext.Default);

    [Fact]
    public void Records_are_written_pretty_in_declaration_order_with_every_field()
    {
        var text = JsonRecords.Serialize(new SaveRecord { score = 3, floors = { 1, 2 } }, compiled);
        var keys = new[] { "\"building\"", "\"score\"", "\"floors\"", "\"note\"", "\"speed\"" };
        var positions = keys.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        Assert.All(positions, p => Assert.True(p >= 0));
        Assert.Equal(positions.Order(), positions);
        Assert.Contains("\"note\": null", text);
        Assert.Contains('\n', text);
    }

    [Fact]
    public void Reading_keeps_defaults_for_missing_members_and_refuses_unknown_ones()
    {
        var back = JsonRecords.Deserialize<SaveRecord>("""{ "score": 7 }""", compiled)!;
        Assert.Equal(7, back.score);
        Assert.Equal("office", back.building);
        Assert.Equal(1.5f, back.speed);
        Assert.Throws<System.Text.Json.JsonException>(() => JsonRecords.Deserialize<SaveRecord>("""{ "score": 7, "cheat": true }""", compiled));
        var lenient = JsonRecords.CreateOptions(TestJsonContext.Default, strict: false);
        Assert.Equal(7, JsonRecords.Deserialize<SaveRecord>("""{ "score": 7, "cheat": true }""", lenient)!.score);
    }

    public sealed class UnlistedRecord
    {
        public int score;
    }

    [Fact]
    public void A_kind_the_compiled_contracts_lack_is_refused_by_name_with_no_reflection_to_fall_back_on()
    {
        var e = Assert.Throws<NotSupportedException>(() => JsonRecords.Deserialize<UnlistedRecord>("""{ "score": 7 }""", compiled));
        Assert.Contains(nameof(UnlistedRecord), e.Message);
        Assert.Throws<NotSupportedException>(() => JsonRecords.Serialize(new UnlistedRecord(), compiled));
    }

    private static UserDataStore TempStore() => new(Path.Combine(Path.GetTempPath(), "vantorel-user-" + Guid.NewGuid().ToString("N")));

    [Fact]
    public void Writing_replaces_the_old_file_and_leaves_no_temporary_file()
    {
        var store = TempStore();
        Assert.Null(store.ReadAllText("save.json"));
        store.WriteAllText("save.json", "first");
        store.WriteAllText("save.json", "second");
        Assert.Equal("second", store.ReadAllText("save.json"));
        Assert.Equal(new[] { "save.json" }, Directory.GetFiles(store.Directory).Select(Path.GetFileName));
        Directory.Delete(store.Directory, true);
    }

    [Fact]
    public void Temporary_files_left_by_dead_writers_go_and_the_rest_stay()
    {
        var store = TempStore();
        store.WriteAllText("save.json", "whole");
        // A writer that has ended: a child process, waited for.
        using var ended = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true"))!;
        ended.WaitForExit();
        using var running = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30"))!;
        try
        {
            string Temp(int pid, string file = "save.json") => Path.Combine(store.Directory, $".{file}.{pid}.{Guid.NewGuid():N}.tmp");
            var dead = Temp(ended.Id);
            var live = Temp(running.Id);
            var mine = Temp(Environment.ProcessId);
            var other = Temp(ended.Id, "settings.json");
            var odd = Path.Combine(store.Directory, ".save.json.notapid.tmp");
            foreach (var f in new[] { dead, live, mine, other, odd }) File.WriteAllText(f, "half");

            Assert.Equal(1, store.RemoveLeftoverTemporaries("save.json"));
            Assert.False(File.Exists(dead));
            Assert.All(new[] { live, mine, other, odd }, f => Assert.True(File.Exists(f), f));
            Assert.Equal("whole", store.ReadAllText("save.json"));
            Assert.Equal(0, new UserDataStore(store.Directory + "-missing").RemoveLeftoverTemporaries("save.json"));
        }
        finally
        {
            running.Kill();
            running.WaitForExit();
            Directory.Delete(store.Directory, true);
        }
    }

    [Fact]
    public void A_damaged_file_is_kept_under_a_new_name()
    {
        var store = TempStore();
        store.WriteAllText("save.json", "{ broken");
        var when = new DateTime(2026, 12, 23, 4, 5, 6);
        Assert.Equal("save.broken-20261223-040506.json", store.MoveAside("save.json", when));
        store.WriteAllText("save.json", "{ broken again");
        Assert.Equal("save.broken-20261223-040506-2.json", store.MoveAside("save.json", when));
        Assert.False(store.Exists("save.json"));
        Assert.Null(store.MoveAside("save.json", when));
        Assert.Equal("{ broken", File.ReadAllText(Path.Combine(store.Directory, "save.broken-20261223-040506.json")));
        Directory.Delete(store.Directory, true);
    }

    [Fact]
    public void A_mended_file_is_copied_under_the_same_kind_of_name_and_stays_in_place()
    {
        var store = TempStore();
        var when = new DateTime(2026, 12, 23, 4, 5, 6);
        Assert.Null(store.CopyAside("save.json", when));
        store.WriteAllText("save.json", "{ mended }");
        Assert.Equal("save.broken-20261223-040506.json", store.CopyAside("save.json", when));
        Assert.Equal("save.broken-20261223-040506-2.json", store.CopyAside("save.json", when));
        Assert.Equal("{ mended }", store.ReadAllText("save.json"));
        Assert.Equal("{ mended }", File.ReadAllText(Path.Combine(store.Directory, "save.broken-20261223-040506-2.json")));
        // A later move does not overwrite the copies either.
        Assert.Equal("save.broken-20261223-040506-3.json", store.MoveAside("save.json", when));
        Assert.Equal(3, Directory.GetFiles(store.Directory, "save.broken-*").Length);
        Directory.Delete(store.Directory, true);
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/save.json")]
    [InlineData("")]
    [InlineData("..")]
    public void Only_plain_file_names_are_accepted(string name)
    {
        Assert.Throws<ArgumentException>(() => TempStore().PathOf(name));
    }

    [Fact]
    public void The_data_directory_follows_the_override_variable()
    {
        var previous = Environment.GetEnvironmentVariable(UserDataStore.OverrideVariable);
        try
        {
            Environment.SetEnvironmentVariable(UserDataStore.OverrideVariable, "/tmp/vantorel-override");
            Assert.Equal("/tmp/vantorel-override", UserDataStore.ForCurrentUser().Directory);
            Environment.SetEnvironmentVariable(UserDataStore.OverrideVariable, null);
            var dir = UserDataStore.ResolveDirectory("Vantorel");
            Assert.EndsWith("Vantorel", dir);
            if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is null)
                Assert.EndsWith(Path.Combine(".local", "share", "Vantorel"), dir);
        }
        finally
        {
            Environment.SetEnvironmentVariable(UserDataStore.OverrideVariable, previous);
        }
    }
}

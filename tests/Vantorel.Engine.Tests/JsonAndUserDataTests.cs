/*
 * Covers how records turn into JSON and how a UserDataStore keeps them on disk. The JSON tests
 * share one set of strict options built from compiled contracts. The store tests each work in a
 * fresh folder under the temp path and delete it at the end; they cover replacing a file, clearing
 * leftovers of interrupted writes, setting damaged files aside under dated names, and refusing
 * whatever is not an ordinary file. Several of them start Unix commands or make symbolic links.
 */
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class JsonAndUserDataTests
{
    /// <summary>
    /// The initial values matter: reading a text that lacks a member must leave "office" and 1.5 as
    /// they are, and the null note must still be written out.
    /// </summary>
    public sealed class SaveRecord
    {
        public string building = "office";
        public int score;
        public List<int> floors = new();
        public string? note;
        public float speed = 1.5f;
    }

    /// <summary>
    /// Strict unless told otherwise, so a member the record does not have is an error when read
    /// with these options.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions compiled = JsonRecords.CreateOptions(TestJsonContext.Default);

    [Fact]
    public void Records_are_written_pretty_in_declaration_order_with_every_field()
    {
        var text = JsonRecords.Serialize(new SaveRecord { score = 3, floors = { 1, 2 } }, compiled);
        var keys = new[] { "\"building\"", "\"score\"", "\"floors\"", "\"note\"", "\"speed\"" };
        var positions = keys.Select(k => text.IndexOf(k, StringComparison.Ordinal)).ToArray();
        Assert.All(positions, p => Assert.True(p >= 0));
        // The positions equal their own sorted copy only if the keys appear in the text in the
        // order listed above.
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
        // The same text that was just refused is read here, with the unknown member ignored.
        var lenient = JsonRecords.CreateOptions(TestJsonContext.Default, strict: false);
        Assert.Equal(7, JsonRecords.Deserialize<SaveRecord>("""{ "score": 7, "cheat": true }""", lenient)!.score);
    }

    /// <summary>
    /// Must stay out of TestJsonContext, or the test below has nothing to refuse.
    /// </summary>
    public sealed class UnlistedRecord
    {
        public int score;
    }

    [Fact]
    public void A_kind_the_compiled_contracts_lack_is_refused_by_name_with_no_reflection_to_fall_back_on()
    {
        var e = Assert.Throws<NotSupportedException>(() => JsonRecords.Deserialize<UnlistedRecord>("""{ "score": 7 }""", compiled));
        // The message has to name the type, so that whoever forgot to list it can see which one is
        // missing.
        Assert.Contains(nameof(UnlistedRecord), e.Message);
        Assert.Throws<NotSupportedException>(() => JsonRecords.Serialize(new UnlistedRecord(), compiled));
    }

    /// <summary>
    /// A new Guid for each call keeps tests that run side by side out of each other's folders.
    /// </summary>
    private static UserDataStore TempStore() => new(Path.Combine(Path.GetTempPath(), "vantorel-user-" + Guid.NewGuid().ToString("N")));

    [Fact]
    public void Writing_replaces_the_old_file_and_leaves_no_temporary_file()
    {
        var store = TempStore();
        // A missing file reads as null, not as an error. The folder need not exist either; the
        // first write makes it.
        Assert.Null(store.ReadAllText("save.json"));
        store.WriteAllText("save.json", "first");
        store.WriteAllText("save.json", "second");
        Assert.Equal("second", store.ReadAllText("save.json"));
        Assert.Equal(new[] { "save.json" }, Directory.GetFiles(store.Directory).Select(Path.GetFileName));
        // Bytes as they are: the same file as the text written.
        store.WriteAllBytes("save.json", System.Text.Encoding.UTF8.GetBytes("third, 第三"));
        Assert.Equal("third, 第三", store.ReadAllText("save.json"));
        store.WriteAllText("other.json", "third, 第三");
        // Comparing raw bytes also shows that writing text puts no byte order mark in front, since
        // GetBytes gives none.
        Assert.Equal(File.ReadAllBytes(store.PathOf("other.json")), File.ReadAllBytes(store.PathOf("save.json")));
        Assert.Empty(Directory.GetFiles(store.Directory, "*.tmp"));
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
        // Sleeps far longer than the test needs, so its process id belongs to a living writer
        // throughout; the finally block ends it.
        using var running = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30"))!;
        try
        {
            // Builds the temporary name the store looks for: a dot, the file's name, the writer's
            // process id, a Guid and ".tmp".
            string Temp(int pid, string file = "save.json") => Path.Combine(store.Directory, $".{file}.{pid}.{Guid.NewGuid():N}.tmp");
            var dead = Temp(ended.Id);
            var live = Temp(running.Id);
            var mine = Temp(Environment.ProcessId);
            var other = Temp(ended.Id, "settings.json");
            var odd = Path.Combine(store.Directory, ".save.json.notapid.tmp");
            foreach (var f in new[] { dead, live, mine, other, odd }) File.WriteAllText(f, "half");

            // Only one of the five goes. The others have a running writer, this process as the
            // writer, another file's name, or no process id to check.
            Assert.Equal(1, store.RemoveLeftoverTemporaries("save.json"));
            Assert.False(File.Exists(dead));
            Assert.All(new[] { live, mine, other, odd }, f => Assert.True(File.Exists(f), f));
            Assert.Equal("whole", store.ReadAllText("save.json"));
            // A folder that does not exist counts as nothing to remove and must not throw.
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
        // The time is passed in and goes into the new name down to the second, so the test can
        // expect exact names.
        var when = new DateTime(2026, 12, 23, 4, 5, 6);
        Assert.Equal("save.broken-20261223-040506.json", store.MoveAside("save.json", when));
        store.WriteAllText("save.json", "{ broken again");
        // The same second gives the same name, so a number is added and the first copy is not
        // overwritten.
        Assert.Equal("save.broken-20261223-040506-2.json", store.MoveAside("save.json", when));
        Assert.False(store.Exists("save.json"));
        // Nothing is left at the name to move, which gives null.
        Assert.Null(store.MoveAside("save.json", when));
        Assert.Equal("{ broken", File.ReadAllText(Path.Combine(store.Directory, "save.broken-20261223-040506.json")));
        Directory.Delete(store.Directory, true);
    }

    [Fact]
    public void A_mended_file_is_copied_once_for_each_content_and_stays_in_place()
    {
        var store = TempStore();
        var when = new DateTime(2026, 12, 23, 4, 5, 6);
        Assert.Null(store.CopyAside("save.json", when));
        store.WriteAllText("save.json", "{ mended }");
        Assert.Equal("save.broken-20261223-040506.json", store.CopyAside("save.json", when));
        // Mended again at the next start, unchanged: the copy there stands for it.
        Assert.Equal("save.broken-20261223-040506.json", store.CopyAside("save.json", when.AddMinutes(1)));
        Assert.Equal("{ mended }", store.ReadAllText("save.json"));
        store.WriteAllText("save.json", "{ mended otherwise }");
        // New content within the same second gets a copy of its own, numbered 2.
        Assert.Equal("save.broken-20261223-040506-2.json", store.CopyAside("save.json", when));
        Assert.Equal("{ mended otherwise }", File.ReadAllText(Path.Combine(store.Directory, "save.broken-20261223-040506-2.json")));
        // A later move does not overwrite the copies either; one of a content kept already only goes.
        Assert.Equal("save.broken-20261223-040506-2.json", store.MoveAside("save.json", when));
        Assert.False(store.Exists("save.json"));
        store.WriteAllText("save.json", "{ unreadable }");
        Assert.Equal("save.broken-20261223-040506-3.json", store.MoveAside("save.json", when));
        Assert.Equal(3, Directory.GetFiles(store.Directory, "save.broken-*").Length);
        Directory.Delete(store.Directory, true);
    }

    [Fact]
    public void At_most_a_handful_of_copies_are_kept_the_oldest_going_first()
    {
        var store = TempStore();
        var first = new DateTime(2026, 12, 23, 4, 5, 6);
        // Named by the time they were kept, not made in that order: the oldest by name goes first.
        int[] minutes = [3, 1, 4, 0, 2, 6, 5];
        var kept = new List<string>();
        foreach (int m in minutes)
        {
            store.WriteAllText("save.json", $"{{ mended {m} }}");
            kept.Add(store.CopyAside("save.json", first.AddMinutes(m))!);
        }
        Assert.Equal(UserDataStore.KeptAsideLimit, store.KeptAside("save.json").Count);
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }.Select(m => $"save.broken-{first.AddMinutes(m):yyyyMMdd-HHmmss}.json"), store.KeptAside("save.json"));
        // The one just made stays even when its time is the oldest (a clock set back).
        store.WriteAllText("save.json", "{ from a clock set back }");
        // This makes six, and by name the new one is the oldest, yet it must survive; the next
        // oldest goes in its place.
        var back = store.MoveAside("save.json", first.AddDays(-1))!;
        Assert.Contains(back, store.KeptAside("save.json"));
        Assert.Equal(UserDataStore.KeptAsideLimit, store.KeptAside("save.json").Count);
        Assert.DoesNotContain(kept[4], store.KeptAside("save.json")); // minute 2, now the oldest of the others
        // Files of other names, and ones whose names the store did not give, are left alone.
        File.WriteAllText(Path.Combine(store.Directory, "save.broken-by-hand.json"), "mine");
        File.WriteAllText(Path.Combine(store.Directory, "other.broken-20200101-000000.json"), "other");
        store.WriteAllText("save.json", "{ one more }");
        // Another copy makes the store trim again, now with the two foreign names in the folder.
        store.CopyAside("save.json", first.AddHours(1));
        Assert.True(File.Exists(Path.Combine(store.Directory, "save.broken-by-hand.json")));
        Assert.True(File.Exists(Path.Combine(store.Directory, "other.broken-20200101-000000.json")));
        Directory.Delete(store.Directory, true);
    }

    /// <summary>What can stand at a save's path besides a file, made for real (a named pipe needs Unix).</summary>
    public static TheoryData<string> NotFiles => OperatingSystem.IsWindows() ? new() { "directory" } : new() { "directory", "named pipe", "link to /dev/zero", "link to nowhere", "link to a directory" };

    /// <summary>
    /// Puts one of the listed kinds at the path. The parent folder must exist and the path must be
    /// free.
    /// </summary>
    private static void MakeAt(string path, string what)
    {
        switch (what)
        {
            case "directory": Directory.CreateDirectory(path); break;
            case "named pipe":
                // .NET has no call that makes a named pipe in the file system, so the Unix command
                // does it, and its exit code is checked so that a failed setup is not taken for a
                // result.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The target is never created, which leaves the link dangling.
            case "link to nowhere": File.CreateSymbolicLink(path, path + ".gone"); break;
            case "link to a directory": File.CreateSymbolicLink(path, Path.GetTempPath()); break;
        }
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Anything_but_an_ordinary_file_is_neither_read_nor_replaced_and_stays_as_it_is(string what)
    {
        var store = TempStore();
        // Made by hand, because no write has gone through the store yet to create it.
        Directory.CreateDirectory(store.Directory);
        var path = store.PathOf("save.json");
        MakeAt(path, what);
        var kind = store.KindOf("save.json");
        // Links are judged by what they lead to, so a link to a directory counts as a directory; a
        // pipe, a device and a dangling link are all Other.
        Assert.Equal(what is "directory" or "link to a directory" ? UserFileKind.Directory : UserFileKind.Other, kind);

        // On a thread of its own, so that a read that opened a pipe fails the test instead of hanging it.
        var reading = Task.Run(() => Record.Exception(() => store.ReadAllText("save.json")));
        // Opening a pipe with no writer would block, and /dev/zero has no end, so a read that
        // tried would run into this limit.
        var thrown = await reading.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(kind, Assert.IsType<NotAFileException>(thrown).Found);
        Assert.Throws<NotAFileException>(() => store.WriteAllText("save.json", "{}"));
        Assert.Throws<NotAFileException>(() => store.WriteAllBytes("save.json", "{}"u8.ToArray()));
        // The check ahead of a write must give the same refusal as the write itself.
        Assert.Throws<NotAFileException>(() => store.CheckWritable("save.json"));
        Assert.Equal(UserDataStore.ProblemOf(new NotAFileException(path, kind)), kind == UserFileKind.Directory ? WriteProblem.DirectoryInTheWay : WriteProblem.OtherInTheWay);
        // Setting aside does not throw here as reading and writing do; it returns null and leaves
        // the thing in place.
        Assert.Null(store.CopyAside("save.json", DateTime.Now));
        Assert.Null(store.MoveAside("save.json", DateTime.Now));
        Assert.Equal(kind, store.KindOf("save.json"));
        // The refused writes must not leave a half-made temporary file behind.
        Assert.Empty(Directory.GetFiles(store.Directory, "*.tmp"));
        Assert.Empty(Directory.GetFiles(store.Directory, "save.broken-*"));
        Assert.NotEqual("a file", store.Describe("save.json"));
        if (what == "named pipe") Assert.Equal("a named pipe", store.Describe("save.json"));
        if (what == "link to /dev/zero") Assert.Equal("a link to a device", store.Describe("save.json"));
        // A link to a directory takes the other branch: File.Delete removes the link and leaves
        // the temp folder it points to.
        if (what == "directory") Directory.Delete(path);
        else File.Delete(path);
        Directory.Delete(store.Directory, true);
    }

    [Fact]
    public void A_link_to_an_ordinary_file_is_read_through()
    {
        var store = TempStore();
        Directory.CreateDirectory(store.Directory);
        var real = Path.Combine(store.Directory, "elsewhere.json");
        File.WriteAllText(real, "{ \"score\": 3 }");
        File.CreateSymbolicLink(store.PathOf("save.json"), real);
        Assert.Equal(UserFileKind.File, store.KindOf("save.json"));
        Assert.Equal("{ \"score\": 3 }", store.ReadAllText("save.json"));
        // Passes by not throwing; a link to an ordinary file counts as writable.
        store.CheckWritable("save.json");
        Directory.Delete(store.Directory, true);
    }

    /// <summary>
    /// A step up, a subfolder, an empty name and the parent folder itself: none may become a path
    /// in the store.
    /// </summary>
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
        // Environment variables belong to the whole process, so the earlier value is kept and put
        // back even if an assertion fails.
        var previous = Environment.GetEnvironmentVariable(UserDataStore.OverrideVariable);
        try
        {
            Environment.SetEnvironmentVariable(UserDataStore.OverrideVariable, "/tmp/vantorel-override");
            Assert.Equal("/tmp/vantorel-override", UserDataStore.ForCurrentUser().Directory);
            // Setting null removes the variable, so what follows sees the ordinary location.
            Environment.SetEnvironmentVariable(UserDataStore.OverrideVariable, null);
            var dir = UserDataStore.ResolveDirectory("Vantorel");
            Assert.EndsWith("Vantorel", dir);
            // The default under the home folder is expected only when XDG_DATA_HOME is unset,
            // since that variable moves the base folder elsewhere.
            if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("XDG_DATA_HOME") is null)
                Assert.EndsWith(Path.Combine(".local", "share", "Vantorel"), dir);
        }
        finally
        {
            Environment.SetEnvironmentVariable(UserDataStore.OverrideVariable, previous);
        }
    }
}

/*
 * Checks how an AssetStore turns the files under a root folder into objects: JSON records that
 * refer to each other, sprites, clips, materials and templates. The record classes are the shapes
 * the JSON is read into. Each test writes its files into a TempAssets folder, opens a store on it,
 * loads by path without extension, and compares instances, fields or the error thrown; disposing
 * the TempAssets deletes the folder. Store chooses between the compiled contracts of
 * TestJsonContext and the store's default ones, so that some theories run through both.
 * TemplateFieldTests borrows Compiled, but reaches the store through a HeadlessHost.
 */
using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests;

public class FloorRecord : DataAsset
{
    public int capacity;
    public float height = 1f;
    public List<KindRecord> kinds = new();
    public Color tint = Color.white;
}

public class IconRecord : DataAsset
{
    public Sprite? icon;
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public Material? material;
}

/// <summary>
/// Refers to a FloorRecord whose kinds can refer back here, which is how the tests get circular
/// data. In the JSON each of these references is a path string, not a nested object.
/// </summary>
public class KindRecord : DataAsset
{
    public string title = "";
    public FloorRecord? home;
    public StepRecord? step;
    public StepRecord[] steps = Array.Empty<StepRecord>();
}

/// <summary>
/// The $type value picks the subclass: "Walk" gives a WalkStep and "Wait" a WaitStep. The base is
/// abstract, so a record with no tag, or with an unknown one such as "Fly", has no class to become
/// and its load has to fail.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(WalkStep), "Walk")]
[JsonDerivedType(typeof(WaitStep), "Wait")]
public abstract class StepRecord : DataAsset
{
    public float probability = 1f;
}

public class WalkStep : StepRecord
{
    public FloorRecord? target;
}

public class WaitStep : StepRecord
{
    public float seconds;
}

/// <summary>
/// Owns one folder under the system's temp path, with a fresh Guid in its name so that tests
/// running side by side don't share files. The folder comes into being with the first write, and
/// Dispose removes the whole tree.
/// </summary>
public sealed class TempAssets : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vantorel-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Takes a path relative to Root, makes the folders missing on the way and replaces a file
    /// already there. It returns this, so a test can lay out its files in one chain.
    /// </summary>
    public TempAssets Write(string path, string text)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public TempAssets WriteBytes(string path, byte[] bytes)
    {
        var file = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    public void Dispose()
    {
        // The folder is missing when nothing was written, and Directory.Delete would throw on
        // that.
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}

/// <summary>
/// Numbered from 0 in this order, so north is 0, east 1, south 2 and west 3. The enum test reads
/// these numbers as well as the names, so a new order would break it.
/// </summary>
public enum Facing { north, east, south, west }

public class SignRecord : DataAsset
{
    public Facing facing;
    public Facing? maybe;
    public List<Facing> turns = new();
}

/// <summary>
/// Not covered by the compiled contracts; one test relies on that to see the load fail.
/// </summary>
public class UnlistedRecord : DataAsset
{
    public int capacity;
}

public class AssetStoreTests
{
    /// <summary>A store on the tests' compiled contracts, as the game makes its own.</summary>
    internal static AssetStore Compiled(string root) => new(root, TestJsonContext.Default);

    /// <summary>
    /// Without the second argument the store uses its default contracts. Theories pass both values,
    /// to hold the two ways to the same results.
    /// </summary>
    private static AssetStore Store(string root, bool compiled) => compiled ? Compiled(root) : new AssetStore(root);

    /// <summary>
    /// Five records with circles among them: the office lists the worker, whose home is the office,
    /// and the worker's step walks to that same office. In pause.json the $type stands after
    /// another property, so a reader that accepts the tag only in first place would fail on it.
    /// </summary>
    private static TempAssets GoodData() => new TempAssets()
        .Write("Data/Floor/office.json", """{ "capacity": 6, "height": 1.5, "kinds": ["Data/Kind/worker", "Data/Kind/visitor"], "tint": { "r": 1, "g": 0.5, "b": 0, "a": 1 } }""")
        .Write("Data/Kind/worker.json", """{ "title": "上班族", "home": "Data/Floor/office", "step": "Data/Step/goHome", "steps": ["Data/Step/goHome", "Data/Step/pause"] }""")
        .Write("Data/Kind/visitor.json", """{ "title": "visitor" }""")
        .Write("Data/Step/goHome.json", """{ "$type": "Walk", "probability": 0.5, "target": "Data/Floor/office" }""")
        .Write("Data/Step/pause.json", """{ "probability": 1, "$type": "Wait", "seconds": 3 }""");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Records_load_with_their_names_shared_references_and_type_tags(bool compiled)
    {
        using var data = GoodData();
        var store = Store(data.Root, compiled);
        var worker = store.Load<KindRecord>("Data/Kind/worker");
        var office = store.Load<FloorRecord>("Data/Floor/office");

        // The JSON holds no name: it is the last part of the asset path.
        Assert.Equal("worker", worker.name);
        Assert.Equal("Data/Kind/worker", worker.assetPath);
        Assert.Equal("上班族", worker.title);
        // Same, not Equal: one path stands for one instance, whether another record names it or
        // the test loads it directly. The office was already needed when the worker was loaded,
        // and the later Load must return that object.
        Assert.Same(office, worker.home);
        Assert.Same(worker, office.kinds[0]);
        Assert.Equal(6, office.capacity);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), office.tint);
        var walk = Assert.IsType<WalkStep>(worker.step);
        Assert.Same(office, walk.target);
        Assert.Same(walk, worker.steps[0]);
        var wait = Assert.IsType<WaitStep>(worker.steps[1]);
        Assert.Equal(3f, wait.seconds);
        Assert.Same(wait, store.Load<StepRecord>("Data/Step/pause"));
        // The list is expected in path order and without extensions, whatever order the records
        // were loaded in.
        Assert.Equal(new[] { "Data/Floor/office", "Data/Kind/visitor", "Data/Kind/worker", "Data/Step/goHome", "Data/Step/pause" },
            store.ListRecords("Data"));
    }

    /// <summary>
    /// Each row breaks bad.json in one way or points it at a faulty or missing record. The set is
    /// added once for each kind of contract, so eight cases make sixteen rows.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> BrokenCases()
    {
        var cases = new TheoryData<string, string, string, string, bool>();
        // file, its text, the file the error must name, a fragment of the message; through both kinds of contract
        foreach (bool compiled in new[] { true, false })
        {
            cases.Add("Data/Kind/bad.json", """{ "title": "x", "colour": 3 }""", "Data/Kind/bad.json", "colour", compiled);
            cases.Add("Data/Kind/bad.json", """{ "title": 12 }""", "Data/Kind/bad.json", "$.title", compiled);
            cases.Add("Data/Kind/bad.json", """{ "home": "Data/Floor/nowhere" }""", "Data/Kind/bad.json", "Data/Floor/nowhere", compiled);
            // The load is asked for bad.json, but the fault is in the step it refers to, so the
            // message must name odd.json.
            cases.Add("Data/Kind/bad.json", """{ "step": "Data/Step/odd" }""", "Data/Step/odd.json", "Fly", compiled);
            cases.Add("Data/Kind/bad.json", """{ "step": "Data/Step/untagged" }""", "Data/Step/untagged.json", "$type", compiled);
            // The closing brace is missing, so the text ends inside the object and there is no
            // field to name.
            cases.Add("Data/Kind/bad.json", """{ "title": "x" """, "Data/Kind/bad.json", "bad.json", compiled);
            // The reference is written as a nested object; only a path is accepted there.
            cases.Add("Data/Kind/bad.json", """{ "home": { "capacity": 2 } }""", "Data/Kind/bad.json", "path", compiled);
            // A single string stands where a list of paths is expected, so the field itself is at
            // fault and odd.json is not the file to name.
            cases.Add("Data/Kind/bad.json", """{ "steps": "Data/Step/odd" }""", "Data/Kind/bad.json", "$.steps", compiled);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Broken_records_fail_naming_the_file_and_the_field(string file, string text, string namedFile, string fragment, bool compiled)
    {
        // The step files are laid out for every row, but a row needs one only when its own text
        // leads there.
        using var data = new TempAssets()
            .Write(file, text)
            .Write("Data/Step/odd.json", """{ "$type": "Fly" }""")
            .Write("Data/Step/untagged.json", """{ "probability": 1 }""")
            .Write("Data/Step/loop.json", """{ "$type": "Walk", "target": "Data/Floor/loopFloor" }""")
            .Write("Data/Floor/loopFloor.json", """{ "kinds": ["Data/Kind/loopKind"] }""")
            .Write("Data/Kind/loopKind.json", """{ "step": "Data/Step/loop" }""");
        var store = Store(data.Root, compiled);
        // Takes off the five characters of ".json", since records are loaded without extension:
        // "Data/Kind/bad.json" becomes "Data/Kind/bad".
        var error = Assert.ThrowsAny<Exception>(() => store.Load<KindRecord>(file[..^5]));
        // ThrowsAny lets every exception type through, so this narrows it to the store's own two
        // and shows the type and message of any other.
        Assert.True(error is AssetLoadException or AssetNotFoundException, error.GetType().Name + ": " + error.Message);
        Assert.Contains(namedFile, error.Message);
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void An_asset_that_cannot_be_read_is_logged_once_naming_the_file_and_the_field_and_still_thrown()
    {
        using var data = new TempAssets()
            .Write("Data/Kind/a.json", """{ "home": "Data/Floor/b" }""")
            .Write("Data/Floor/b.json", """{ "capacity": "many" }""")
            .Write("Data/Kind/c.json", """{ "title": 3 }""")
            .WriteBytes("Sprites/notpng.png", System.Text.Encoding.ASCII.GetBytes("not a picture"));
        // The store is handed to a host because the test reads the errors from the host's log.
        using var host = new HeadlessHost(Compiled(data.Root));
        var store = host.Assets;

        // A broken record read through another one: one error, naming the broken file and its field.
        var thrown = Assert.Throws<AssetLoadException>(() => store.Load<KindRecord>("Data/Kind/a"));
        // Two records were being read when the floor failed. The error passes out through a.json,
        // yet it must be logged only once.
        var entry = Assert.Single(host.Log.Recent);
        Assert.Equal(LogLevel.Error, entry.level);
        Assert.Contains("Data/Floor/b.json", entry.message);
        Assert.Contains("$.capacity", entry.message);
        Assert.Same(thrown, entry.exception);

        // TryLoad of a broken record fails and logs too; of a missing one, it is quiet.
        Assert.Throws<AssetLoadException>(() => store.TryLoad<KindRecord>("Data/Kind/c"));
        Assert.Contains("$.title", host.Log.Recent.Last().message);
        Assert.Null(store.TryLoad<KindRecord>("Data/Kind/nobody"));
        Assert.Throws<AssetLoadException>(() => store.Load<Sprite>("Sprites/notpng"));
        Assert.Contains("Sprites/notpng", host.Log.Recent.Last().message);
        // The broken floor, the broken title and the false picture make three; the quiet TryLoad
        // of the missing kind added none.
        Assert.Equal(3, host.Log.ErrorCount);

        // Asked for by Load, a missing asset is an error as well.
        Assert.Throws<AssetNotFoundException>(() => store.Load<KindRecord>("Data/Kind/nobody"));
        Assert.Contains("Data/Kind/nobody.json", host.Log.Recent.Last().message);
        // The same missing path that TryLoad passed over in silence makes the fourth error when
        // Load asks for it, and none of these was logged as a warning.
        Assert.Equal((4, 0), (host.Log.ErrorCount, host.Log.WarningCount));
    }

    [Fact]
    public void Records_that_refer_to_each_other_in_a_circle_share_instances()
    {
        // The circle runs from the step to the floor, on to the kind, and from there back to both.
        // The kind's references therefore point to records whose own reading isn't finished, and
        // they must get those same instances, not second copies or an endless load.
        using var data = new TempAssets()
            .Write("Data/Step/loop.json", """{ "$type": "Walk", "target": "Data/Floor/loopFloor" }""")
            .Write("Data/Floor/loopFloor.json", """{ "kinds": ["Data/Kind/loopKind"] }""")
            .Write("Data/Kind/loopKind.json", """{ "step": "Data/Step/loop", "home": "Data/Floor/loopFloor" }""");
        var store = Compiled(data.Root);
        var step = Assert.IsType<WalkStep>(store.Load<StepRecord>("Data/Step/loop"));
        var kind = step.target!.kinds[0];
        Assert.Same(step, kind.step);
        Assert.Same(step.target, kind.home);
        Assert.Equal("loop", step.name);
    }

    [Fact]
    public void A_failed_load_leaves_nothing_half_read_behind()
    {
        // a.json names b ahead of its broken title, and b refers back to a. If b stayed loaded
        // after the failure, its kinds would hold a record that was never read to the end.
        using var data = new TempAssets()
            .Write("Data/Kind/a.json", """{ "home": "Data/Floor/b", "title": 5 }""")
            .Write("Data/Floor/b.json", """{ "kinds": ["Data/Kind/a"] }""");
        var store = Compiled(data.Root);
        Assert.Throws<AssetLoadException>(() => store.Load<KindRecord>("Data/Kind/a"));
        Assert.False(store.IsLoaded("Data/Kind/a"));
        Assert.False(store.IsLoaded("Data/Floor/b"));
        // Starting from the other end fails too, since b still leads to the broken a. A leftover
        // from the first attempt would let this load succeed.
        Assert.Throws<AssetLoadException>(() => store.Load<FloorRecord>("Data/Floor/b"));
    }

    [Fact]
    public void Missing_assets_fail_clearly_and_try_load_gives_nothing()
    {
        using var data = GoodData();
        var store = Compiled(data.Root);
        var e = Assert.Throws<AssetNotFoundException>(() => store.Load<KindRecord>("Data/Kind/nobody"));
        Assert.Contains("Data/Kind/nobody.json", e.Message);
        Assert.Null(store.TryLoad<KindRecord>("Data/Kind/nobody"));
        Assert.Null(store.TryLoad<Sprite>("Sprites/none"));
        // A path that climbs above the root and an empty path both end as not found.
        Assert.Throws<AssetNotFoundException>(() => store.Load<KindRecord>("../outside"));
        Assert.Throws<AssetNotFoundException>(() => store.Load<KindRecord>(""));
        // This file exists, but its title is no field of FloorRecord. That makes it a load error
        // and not a missing asset.
        Assert.Throws<AssetLoadException>(() => store.Load<FloorRecord>("Data/Kind/worker"));
    }

    [Fact]
    public void A_record_that_references_a_broken_one_fails_when_loaded_not_later()
    {
        using var data = new TempAssets()
            .Write("Data/Kind/a.json", """{ "home": "Data/Floor/b" }""")
            .Write("Data/Floor/b.json", """{ "capacity": "many" }""");
        var store = Compiled(data.Root);
        var e = Assert.Throws<AssetLoadException>(() => store.Load<KindRecord>("Data/Kind/a"));
        // File and Field point at the broken floor itself, not at a.json and its home field,
        // through which it was reached.
        Assert.Equal("Data/Floor/b.json", e.File);
        Assert.Equal("$.capacity", e.Field);
    }

    /// <summary>
    /// Makes just the start of a PNG: 8 bytes of signature, 4 of chunk length, 4 for the name IHDR,
    /// 13 of header and 4 of checksum, 33 in all. Width goes to offset 16 and height to 20, both
    /// big-endian as the format demands. The other bytes stay zero and no picture data follows, so
    /// a sprite's size has to be read from the header alone.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Fact]
    public void Sprites_clips_and_materials_load_by_path()
    {
        // The wav is three bytes that hold no sound, so loading a clip must not depend on decoding
        // it.
        using var data = new TempAssets()
            .WriteBytes("Sprites/panel.png", Png(48, 32))
            .WriteBytes("Sprites/panel@2x.png", Png(96, 64))
            .Write("Sprites/panel.sprite.json", """{ "border": [12, 10, 12, 14] }""")
            .WriteBytes("Audio/chime.wav", new byte[] { 1, 2, 3 })
            .Write("Material/UIGrow.material.json", """{ "shader": "UIGlow", "floats": { "_Glow": 0 } }""")
            .Write("Sprites/notpng.png", "hello, this is text and not a picture");
        var store = Compiled(data.Root);

        var sprite = store.Load<Sprite>("Sprites/panel");
        Assert.Equal((48, 32), (sprite.width, sprite.height));
        Assert.NotNull(sprite.file2x);
        Assert.Equal(new System.Numerics.Vector4(12, 10, 12, 14), sprite.border);
        Assert.Same(sprite, store.Load<Sprite>("Sprites/panel"));
        Assert.EndsWith("chime.wav", store.Load<AudioClip>("Audio/chime").file);
        Assert.Throws<AssetLoadException>(() => store.Load<Sprite>("Sprites/notpng"));

        var shared = store.Load<Material>("Material/UIGrow");
        Assert.Equal("UIGlow", shared.shader);
        Assert.True(shared.HasProperty("_Glow"));
        // A copy must not write back into the material the store shares: after SetFloat the copy
        // has 10 for _Glow, while the shared one keeps 0.
        var own = new Material(shared) { enableInstancing = false };
        own.SetFloat("_Glow", 10f);
        Assert.Equal(0f, shared.GetFloat("_Glow"));
        Assert.Equal(10f, own.GetFloat("_Glow"));
    }

    [Fact]
    public void Records_name_pictures_sounds_and_materials_by_path()
    {
        // One clip is a wav and the other an ogg, while the record names both without extension,
        // so the store has to find the right file itself.
        using var data = new TempAssets()
            .WriteBytes("Sprites/car.png", Png(64, 64))
            .WriteBytes("Audio/a.wav", new byte[] { 1 })
            .WriteBytes("Audio/b.ogg", new byte[] { 1 })
            .Write("Material/UIGrow.material.json", """{ "shader": "UIGlow", "floats": { "_Glow": 0 } }""")
            .Write("Data/icon.json", """{ "icon": "Sprites/car", "clips": ["Audio/a", "Audio/b"], "material": "Material/UIGrow" }""")
            .Write("Data/bad.json", """{ "icon": "Sprites/none" }""");
        var store = Compiled(data.Root);
        var record = store.Load<IconRecord>("Data/icon");
        Assert.Same(store.Load<Sprite>("Sprites/car"), record.icon);
        Assert.Equal(new[] { "a", "b" }, record.clips.Select(c => c.name));
        Assert.Same(store.Load<Material>("Material/UIGrow"), record.material);
        // PathOf goes the other way, from the loaded instance back to its path.
        Assert.Equal("Sprites/car", store.PathOf(record.icon!));
        // The missing sprite counts here as a fault of the record that names it. Hence a load
        // error with the record's field, and not the AssetNotFoundException that a missing asset
        // gives when asked for directly.
        var e = Assert.Throws<AssetLoadException>(() => store.Load<IconRecord>("Data/bad"));
        Assert.Contains("Sprites/none", e.Message);
        Assert.Equal("$.icon", e.Field);
    }

    [Fact]
    public void Enums_read_by_name_or_number_and_are_written_by_name()
    {
        // The good record mixes the forms: "south" by name, 1 for east in the nullable field, and
        // a list with "west" by name and 0 for north.
        using var data = new TempAssets()
            .Write("Data/Sign/a.json", """{ "facing": "south", "maybe": 1, "turns": ["west", 0] }""")
            .Write("Data/Sign/b.json", """{ "facing": "up" }""")
            .Write("Data/Sign/c.json", """{ "facing": "2" }""");
        var store = Compiled(data.Root);
        var sign = store.Load<SignRecord>("Data/Sign/a");
        Assert.Equal((Facing.south, Facing.east), (sign.facing, sign.maybe));
        Assert.Equal(new[] { Facing.west, Facing.north }, sign.turns);
        var text = JsonRecords.Serialize(sign, store.DataOptions);
        Assert.Contains("\"facing\": \"south\"", text);
        Assert.Contains("\"west\"", text);
        // A name the enum lacks, or a number written as a string, fails naming the field and what it may be.
        var e = Assert.Throws<AssetLoadException>(() => store.Load<SignRecord>("Data/Sign/b"));
        Assert.Equal("$.facing", e.Field);
        Assert.Contains("north, east, south, west", e.Message);
        Assert.Equal("$.facing", Assert.Throws<AssetLoadException>(() => store.Load<SignRecord>("Data/Sign/c")).Field);
    }

    [Fact]
    public void A_record_kind_without_a_compiled_contract_fails_naming_the_kind_and_the_file()
    {
        using var data = new TempAssets().Write("Data/Unlisted/a.json", """{ "capacity": 2 }""");
        var store = Compiled(data.Root);
        // The JSON is well formed and fits the class. Only the contract is lacking, so the message
        // must name the type as well as the file.
        var e = Assert.Throws<AssetLoadException>(() => store.Load<UnlistedRecord>("Data/Unlisted/a"));
        Assert.Contains("Data/Unlisted/a.json", e.Message);
        Assert.Contains(nameof(UnlistedRecord), e.Message);
        Assert.False(store.IsLoaded("Data/Unlisted/a"));
    }

    [Fact]
    public void Records_made_in_code_can_be_registered_and_referenced()
    {
        using var data = new TempAssets().Write("Data/Kind/guest.json", """{ "home": "Data/Floor/lobby" }""");
        var store = Compiled(data.Root);
        var lobby = new FloorRecord { capacity = 3 };
        // Puts the object under a path that has no file and names it after the path's last part.
        // This comes before the guest is loaded, because a reference that can't be resolved fails
        // the load.
        store.Register("Data/Floor/lobby", lobby);
        Assert.Equal("lobby", lobby.name);
        Assert.Same(lobby, store.Load<KindRecord>("Data/Kind/guest").home);
    }
}

/// <summary>
/// The converter lets a record field of this type hold a template's path in the JSON. The component
/// is then looked up on that template, and written back as the path.
/// </summary>
[JsonConverter(typeof(TemplateComponentPath))]
public sealed class PageMarker : SceneComponent
{
    public int number;
}

public class PageBookRecord : DataAsset
{
    public PageMarker? page;
}

public class TemplateFieldTests
{
    [Fact]
    public void A_record_field_names_a_component_on_a_template_by_the_template_path()
    {
        using var data = new TempAssets().Write("Data/Book/pages.json", """{ "page": "Templates/Page" }""");
        using var host = new HeadlessHost(AssetStoreTests.Compiled(data.Root));
        int builds = 0;
        // The marker sits on a child, so finding it takes a search below the template's root. The
        // counter shows that the factory runs once, although both the record's field and the
        // direct load further down need the template.
        host.Assets.RegisterTemplate("Templates/Page", () =>
        {
            builds++;
            var root = GameObject.CreateTemplate("Page");
            var child = GameObject.CreateChild(root, "Inner");
            child.AddComponent<PageMarker>().number = 7;
            return root;
        });
        var book = host.Assets.Load<PageBookRecord>("Data/Book/pages");
        Assert.NotNull(book.page);
        Assert.Equal(7, book.page!.number);
        Assert.True(book.page.gameObject.IsTemplate);
        // The marker's parent is the very object that the path loads, so the field points into the
        // shared template and not into a copy.
        Assert.Same(book.page.gameObject.Parent, host.Assets.Load<GameObject>("Templates/Page"));
        Assert.Equal(1, builds);
        // Written back, the field is the template's path again.
        Assert.Contains("\"page\": \"Templates/Page\"", JsonRecords.Serialize(book, host.Assets.DataOptions));
    }

    /// <summary>
    /// The rows are a path under which nothing is registered, a template without the component, and
    /// a value that isn't a string.
    /// </summary>
    [Theory]
    [InlineData("""{ "page": "Templates/Nothing" }""", "Templates/Nothing")]
    [InlineData("""{ "page": "Templates/Empty" }""", "has no PageMarker")]
    [InlineData("""{ "page": 3 }""", "expected the path of a template")]
    public void A_template_field_that_names_nothing_usable_fails_naming_the_file_and_the_field(string text, string message)
    {
        using var data = new TempAssets().Write("Data/Book/pages.json", text);
        using var host = new HeadlessHost(AssetStoreTests.Compiled(data.Root));
        // Registered for every row, though only the second names it: the template exists but
        // carries no PageMarker.
        host.Assets.RegisterTemplate("Templates/Empty", () => GameObject.CreateTemplate("Empty"));
        var e = Assert.Throws<AssetLoadException>(() => host.Assets.Load<PageBookRecord>("Data/Book/pages"));
        Assert.Contains("Data/Book/pages.json", e.Message);
        Assert.Contains("page", e.Message);
        Assert.Contains(message, e.Message);
    }
}

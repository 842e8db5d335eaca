using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantorel.Engine;

/// <summary>
/// Loads assets by path, relative to a root directory and without extension: data records
/// ("Data/Floor/office" → Data/Floor/office.json), sprites (.png, with an optional @2x variant and an
/// optional .sprite.json beside it for the nine-slice border), sound clips (.ogg or .wav), materials
/// (.material.json) and templates (registered by code). Every asset is loaded once and shared.
/// </summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> templateBuilders = new(StringComparer.Ordinal);
    private readonly List<string> loadedInBatch = new();
    private string? pendingRoot;
    private int loadDepth;
    private readonly JsonSerializerOptions dataOptions;
    private readonly PathReference pathReference;
    private readonly PathList pathList;
    private readonly PathArray pathArray;
    // The engine's own files beside the assets (a picture's border, a material), strict like records.
    private static readonly JsonSerializerOptions sidecarOptions = JsonRecords.CreateOptions(EngineJsonContext.Default);

    public string Root { get; }

    /// <param name="root">The directory that holds the assets.</param>
    /// <param name="contracts">The game's compiled JSON contracts (a source-generated context), the only ones records are read with.</param>
    public AssetStore(string root, IJsonTypeInfoResolver contracts)
    {
        Root = Path.GetFullPath(root);
        dataOptions = JsonRecords.CreateOptions(contracts, strict: true);
        // Enums by name (or number); a component by its template's path, its own members never read or written.
        dataOptions.Converters.Add(new EnumByName());
        dataOptions.Converters.Add(new TemplateComponentPath(this));
        pathReference = new PathReference(this);
        pathList = new PathList(this);
        pathArray = new PathArray(this);
        dataOptions.TypeInfoResolver = dataOptions.TypeInfoResolver!.WithAddedModifier(UseReferencesForRecords).WithAddedModifier(PublishRecordsEarly);
    }

    /// <summary>A store whose record contracts are made by reflection, for tests and tools with record kinds of their own.</summary>
    [RequiresUnreferencedCode("Reflection reads members that trimming may remove; the game passes its compiled contracts.")]
    [RequiresDynamicCode("Reflection contracts make code at run time; the game passes its compiled contracts.")]
    public AssetStore(string root) : this(root, new DefaultJsonTypeInfoResolver())
    {
    }

    /// <summary>The options records are read with (records referenced by path), for tools and tests.</summary>
    public JsonSerializerOptions DataOptions => dataOptions;

    public T Load<T>(string path) where T : class => (T)Load(path, typeof(T));

    /// <summary>Like <see cref="Load{T}"/>, but nothing when no asset has that path. A broken asset still fails.</summary>
    public T? TryLoad<T>(string path) where T : class
    {
        // Only the asset asked for may be missing. If a template's builder asks for another path
        // that is missing, the paths differ and the exception goes on. A malformed path also goes
        // on: Normalize throws again inside the filter, and a filter that throws counts as false.
        try
        {
            return (T)Load(path, typeof(T), missingIsAnError: false);
        }
        catch (AssetNotFoundException e) when (e.AssetPath == Normalize(path))
        {
            return null;
        }
    }

    /// <summary>
    /// The asset under <paramref name="path"/>, loaded on first use. An asset that cannot be read, or is
    /// missing, is logged as an error (naming the file and the field) and thrown.
    /// </summary>
    public object Load(string path, Type type) => Load(path, type, missingIsAnError: true);

    // Loads nest (a record loads the records it names); only the outermost one logs, once per failure.
    private int openLoads;

    /// <summary>
    /// missingIsAnError affects only the logging: a missing asset is thrown either way, and TryLoad
    /// turns it into null. Other exceptions, such as a builder's InvalidOperationException, pass
    /// through without a log entry here.
    /// </summary>
    private object Load(string path, Type type, bool missingIsAnError)
    {
        // Read before the increment takes effect, so it is true only for the call that found no
        // other load open. The finally block undoes the increment on failure too; otherwise later
        // failures would no longer be logged.
        bool outermost = openLoads++ == 0;
        try
        {
            return LoadOnce(path, type);
        }
        catch (AssetLoadException e) when (outermost)
        {
            Logger.Current.Error($"An asset cannot be read: {e.Message}", e);
            throw;
        }
        catch (AssetNotFoundException e) when (outermost && missingIsAnError)
        {
            Logger.Current.Error($"An asset is missing: {e.Message}", e);
            throw;
        }
        finally
        {
            openLoads--;
        }
    }

    private object LoadOnce(string path, Type type)
    {
        path = Normalize(path);
        if (cache.TryGetValue(path, out var cached))
        {
            // A path loaded as one kind cannot be loaded as another: after "UI/panel" was loaded
            // as a Sprite, asking for it as a Material ends here. A request for a base type of the
            // cached asset is fine.
            if (!type.IsInstanceOfType(cached))
                throw new AssetLoadException(path, null, $"is a {cached.GetType().Name}, not a {type.Name}");
            return cached;
        }
        object asset;
        // Records match by base class, since each game defines its own kinds; the other kinds must
        // match exactly. Any other type can only be served from the cache, after Register.
        if (typeof(DataAsset).IsAssignableFrom(type)) asset = LoadRecord(path, type);
        else if (type == typeof(Sprite)) asset = LoadSprite(path);
        else if (type == typeof(AudioClip)) asset = LoadClip(path);
        else if (type == typeof(Material)) asset = LoadMaterial(path);
        else if (type == typeof(GameObject)) asset = BuildTemplate(path);
        else throw new AssetNotFoundException(path, $"{path}: no {type.Name} is registered under this path");
        // For a record this usually stores again the instance that was published at its creation.
        // For the other kinds it is the first entry, so one whose loader threw is not cached and
        // is tried afresh next time.
        cache[path] = asset;
        return asset;
    }

    /// <summary>Puts an asset made in code under a path (pictures made at start-up, test records).</summary>
    public void Register(string path, object asset)
    {
        // An asset already under the path is replaced for later loads, while objects that hold the
        // earlier one keep it.
        path = Normalize(path);
        if (asset is DataAsset record)
        {
            // A name set in code is kept here, while a record read from a file is always named
            // after its path.
            if (string.IsNullOrEmpty(record.name)) record.name = NameOf(path);
            record.assetPath = path;
        }
        cache[path] = asset;
    }

    /// <summary>Registers the code that builds a template; it runs on the first load of the path.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build) => templateBuilders[Normalize(path)] = build;

    /// <summary>Every asset of a kind loaded so far (a template once it was built), in no set order.</summary>
    public IEnumerable<T> Loaded<T>() where T : class
    {
        foreach (var asset in cache.Values.ToArray())
            if (asset is T t) yield return t;
    }

    /// <summary>
    /// Also true for a record still being read, since it enters the cache before its fields are
    /// filled.
    /// </summary>
    public bool IsLoaded(string path) => cache.ContainsKey(Normalize(path));

    /// <summary>The paths of the record files under a folder ("Data/Floor"), sorted.</summary>
    public IReadOnlyList<string> ListRecords(string folder)
    {
        var dir = Path.Combine(Root, Normalize(folder));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // The results have the form Load expects: "Data/Floor/office.json" under the root becomes
        // "Data/Floor/office". Sidecar and material files also end in .json and are left out
        // because they are not records. Slashes are unified before sorting, so the order does not
        // depend on the platform's separator.
        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".sprite.json", StringComparison.Ordinal) && !f.EndsWith(".material.json", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Root, f)[..^".json".Length].Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    internal static string Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new AssetNotFoundException(path ?? "", "An asset path is empty.");
        // "UI\panel/" becomes "UI/panel". Letter case is kept, so "ui/panel" is a different key.
        var p = path.Replace('\\', '/').Trim('/');
        // The rooted check looks at the path as given, because the trim above has already taken a
        // leading slash off p. An empty segment, as in "UI//panel", is refused too; it would give
        // one file a second key.
        if (Path.IsPathRooted(path) || p.Split('/').Any(s => s is ".." or "." or ""))
            throw new AssetNotFoundException(path, $"'{path}' is not a path inside the asset store.");
        return p;
    }

    /// <summary>
    /// "Data/Floor/office" gives "office". Without a slash LastIndexOf returns -1, the start
    /// becomes 0 and the whole path is the name.
    /// </summary>
    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    private string FileOf(string path, string extension) => Path.Combine(Root, path + extension);

    // ---- records ----

    private object LoadRecord(string path, Type type)
    {
        var file = FileOf(path, ".json");
        var shown = path + ".json";
        if (!File.Exists(file)) throw new AssetNotFoundException(path, $"{shown}: no such record (a {type.Name} was expected)");
        loadDepth++;
        var outerPending = pendingRoot;
        pendingRoot = path;
        try
        {
            if (!dataOptions.TryGetTypeInfo(type, out var contract))
                throw new AssetLoadException(shown, null, $"no compiled JSON contract describes a {type.Name} record (the game's JSON context lacks it)");
            object? record;
            try
            {
                var text = File.ReadAllText(file);
                record = JsonSerializer.Deserialize(text, contract);
            }
            catch (JsonException e)
            {
                throw new AssetLoadException(shown, string.IsNullOrEmpty(e.Path) ? null : e.Path, CleanMessage(e.Message), e);
            }
            catch (NotSupportedException e)
            {
                throw new AssetLoadException(shown, null, $"a {type.Name} record needs a \"$type\" tag naming its kind ({e.Message})", e);
            }
            if (record is not DataAsset asset || !type.IsInstanceOfType(record))
                throw new AssetLoadException(shown, null, $"does not hold a {type.Name} record");
            asset.name = NameOf(path);
            asset.assetPath = path;
            return asset;
        }
        catch
        {
            // A record that failed must not stay half-read in the cache, nor anything read along with it.
            if (loadDepth == 1)
            {
                foreach (var p in loadedInBatch) cache.Remove(p);
                loadedInBatch.Clear();
            }
            throw;
        }
        finally
        {
            pendingRoot = outerPending;
            if (--loadDepth == 0) loadedInBatch.Clear();
        }
    }

    /// <summary>
    /// Records may refer to each other in a circle (a floor kind lists the people who list it as home):
    /// a record is cached the moment it is created, before its fields are read, so a reference back to
    /// it finds the same instance.
    /// </summary>
    private void PublishRecordsEarly(JsonTypeInfo info)
    {
        // A type without a creation delegate, such as an abstract kind, has nothing to wrap; the
        // concrete kind named by the tag has its own contract and is hooked there.
        if (!typeof(DataAsset).IsAssignableFrom(info.Type) || info.CreateObject == null) return;
        var create = info.CreateObject;
        info.CreateObject = () =>
        {
            var obj = create();
            // Only the first record created for a file takes the path; clearing it keeps any later
            // object from replacing that entry. Name and path are set at once, so a record that
            // meets this one halfway through a circle can already identify it.
            if (pendingRoot != null && obj is DataAsset asset)
            {
                asset.name = NameOf(pendingRoot);
                asset.assetPath = pendingRoot;
                cache[pendingRoot] = asset;
                loadedInBatch.Add(pendingRoot);
                pendingRoot = null;
            }
            return obj;
        };
    }

    private static string CleanMessage(string message)
    {
        // The serializer appends its own location; the exception already names the field.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        // For "... System.Int32. Path: $.price | ..." only the text before " Path: " is kept. A
        // message without that marker, such as those thrown by ReadPath, is returned whole.
        return cut > 0 ? message[..cut] : message;
    }

    private void UseReferencesForRecords(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in info.Properties)
        {
            var t = property.PropertyType;
            if (IsNamedByPath(t)) property.CustomConverter = pathReference;
            else if (pathArray.CanConvert(t)) property.CustomConverter = pathArray;
            else if (pathList.CanConvert(t)) property.CustomConverter = pathList;
        }
    }

    /// <summary>Records, pictures, sounds and materials are named inside records by their paths.</summary>
    private static bool IsNamedByPath(Type t) =>
        typeof(DataAsset).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(Material);

    /// <summary>
    /// Sprites, clips and materials do not carry their path, so ReadPath notes it here for writing
    /// records back. Keys compare by identity, so two equal-looking assets keep separate paths.
    /// </summary>
    private readonly Dictionary<object, string> pathsOfPlainAssets = new(ReferenceEqualityComparer.Instance);

    internal object ReadPath(ref Utf8JsonReader reader, Type type)
    {
        var what = typeof(DataAsset).IsAssignableFrom(type) ? $"a {type.Name} record" : $"a {type.Name}";
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected the path of {what}, found {reader.TokenType}");
        var path = reader.GetString()!;
        try
        {
            var asset = Load(path, type);
            if (asset is not DataAsset) pathsOfPlainAssets[asset] = Normalize(path);
            return asset;
        }
        catch (AssetNotFoundException e)
        {
            throw new JsonException($"refers to '{path}', which does not exist ({e.Message})");
        }
    }

    /// <summary>The path an asset was loaded from, if it came from this store.</summary>
    public string? PathOf(object asset)
    {
        if (asset is DataAsset record) return record.assetPath;
        if (pathsOfPlainAssets.TryGetValue(asset, out var p)) return p;
        // Reached by templates and by assets loaded or registered directly and not through a
        // record. It walks the whole cache, so its cost grows with the number of loaded assets.
        foreach (var (path, cached) in cache)
            if (ReferenceEquals(cached, asset)) return path;
        return null;
    }

    /// <summary>
    /// A component on a template, named by the template's path: the first component of the field's
    /// kind on the template's root or below it.
    /// </summary>
    internal SceneComponent ReadTemplateComponent(ref Utf8JsonReader reader, Type type)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"expected the path of a template with a {type.Name}, found {reader.TokenType}");
        var path = reader.GetString()!;
        GameObject template;
        try
        {
            template = (GameObject)Load(path, typeof(GameObject));
        }
        catch (AssetNotFoundException e)
        {
            throw new JsonException($"refers to the template '{path}', which does not exist ({e.Message})");
        }
        foreach (var component in template.GetComponentsInChildren<SceneComponent>(includeInactive: true))
            if (type.IsInstanceOfType(component)) return component;
        throw new JsonException($"refers to the template '{path}', which has no {type.Name}");
    }

    /// <summary>
    /// One path, read as the asset of the field's kind. Records, pictures, sounds and materials have no
    /// common base but object, and one converter serves them all: the serializer casts what it reads
    /// to the field's kind, so nothing is made for each kind at run time.
    /// </summary>
    private sealed class PathReference(AssetStore store) : JsonConverter<object>
    {
        public override bool HandleNull => false;
        public override bool CanConvert(Type typeToConvert) => IsNamedByPath(typeToConvert);
        public override object Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => store.ReadPath(ref reader, typeToConvert);
        public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options) => writer.WriteStringValue(store.PathOf(value));
    }

    /// <summary>A list of paths; the list itself is made by the field's own contract.</summary>
    private sealed class PathList(AssetStore store) : JsonConverter<IList>
    {
        public override bool CanConvert(Type typeToConvert) =>
            typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(List<>) && IsNamedByPath(typeToConvert.GetGenericArguments()[0]);

        public override IList Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var element = typeToConvert.GetGenericArguments()[0];
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list of paths of {element.Name} assets");
            var make = options.GetTypeInfo(typeToConvert).CreateObject ?? throw new JsonException($"a {typeToConvert.Name} cannot be made");
            var list = (IList)make();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                list.Add(reader.TokenType == JsonTokenType.Null ? null : store.ReadPath(ref reader, element));
            return list;
        }

        public override void Write(Utf8JsonWriter writer, IList value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var a in value)
                if (a == null) writer.WriteNullValue(); else writer.WriteStringValue(store.PathOf(a));
            writer.WriteEndArray();
        }
    }

    /// <summary>An array of paths.</summary>
    private sealed class PathArray(AssetStore store) : JsonConverter<Array>
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsArray && typeToConvert.GetArrayRank() == 1 && IsNamedByPath(typeToConvert.GetElementType()!);

        public override Array Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var element = typeToConvert.GetElementType()!;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected a list of paths of {element.Name} assets");
            var items = new List<object?>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                items.Add(reader.TokenType == JsonTokenType.Null ? null : store.ReadPath(ref reader, element));
            var array = Array.CreateInstanceFromArrayType(typeToConvert, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }

        public override void Write(Utf8JsonWriter writer, Array value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var a in value)
                if (a == null) writer.WriteNullValue(); else writer.WriteStringValue(store.PathOf(a));
            writer.WriteEndArray();
        }
    }

    // ---- sprites, clips, materials, templates ----

    internal sealed class SpriteSidecar
    {
        public float[]? border = null;
    }

    private Sprite LoadSprite(string path)
    {
        var file = FileOf(path, ".png");
        if (!File.Exists(file)) throw new AssetNotFoundException(path, $"{path}.png: no such picture");
        var (w, h) = Sprite.ReadPngSize(file);
        var sprite = new Sprite(NameOf(path), w, h, file);
        var file2x = FileOf(path, "@2x.png");
        if (File.Exists(file2x)) sprite.file2x = file2x;
        var sidecar = FileOf(path, ".sprite.json");
        if (File.Exists(sidecar))
        {
            SpriteSidecar? meta;
            try
            {
                meta = JsonRecords.Deserialize<SpriteSidecar>(File.ReadAllText(sidecar), sidecarOptions);
            }
            catch (JsonException e)
            {
                throw new AssetLoadException(path + ".sprite.json", e.Path, CleanMessage(e.Message), e);
            }
            if (meta?.border is { } b)
            {
                if (b.Length != 4) throw new AssetLoadException(path + ".sprite.json", "$.border", "needs four numbers: left, bottom, right, top");
                sprite.border = new Vector4(b[0], b[1], b[2], b[3]);
            }
        }
        return sprite;
    }

    private AudioClip LoadClip(string path)
    {
        // When both files exist, the .ogg is taken.
        foreach (var ext in new[] { ".ogg", ".wav" })
        {
            var file = FileOf(path, ext);
            if (File.Exists(file)) return new AudioClip(NameOf(path), file);
        }
        throw new AssetNotFoundException(path, $"{path}: no such sound (.ogg or .wav)");
    }

    internal sealed class MaterialFile
    {
        public string shader = "";
        public Dictionary<string, float> floats = new();
        public bool enableInstancing = true;
    }

    private Material LoadMaterial(string path)
    {
        var file = FileOf(path, ".material.json");
        if (!File.Exists(file)) throw new AssetNotFoundException(path, $"{path}.material.json: no such material");
        MaterialFile? m;
        try
        {
            m = JsonRecords.Deserialize<MaterialFile>(File.ReadAllText(file), sidecarOptions);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(path + ".material.json", e.Path, CleanMessage(e.Message), e);
        }
        if (m == null || string.IsNullOrWhiteSpace(m.shader))
            throw new AssetLoadException(path + ".material.json", "$.shader", "a material needs a shader name");
        return new Material(NameOf(path), m.shader, m.floats) { enableInstancing = m.enableInstancing };
    }

    private GameObject BuildTemplate(string path)
    {
        if (!templateBuilders.TryGetValue(path, out var build))
            throw new AssetNotFoundException(path, $"{path}: no template is registered under this path");
        var template = build();
        if (!template.IsTemplate) throw new InvalidOperationException($"{path}: the builder made a live object, not a template.");
        TemplateCheck.Check(path, template);
        return template;
    }
}

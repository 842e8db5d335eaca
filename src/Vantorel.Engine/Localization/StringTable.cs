using System.Text.Json;

namespace Vantorel.Engine;

/// <summary>
/// The texts of one language by key, read from a JSON object: each member a key and its text, or,
/// for a sentence about a count, an object of the language's plural forms ({"one": …, "other": …}).
/// It is read strictly: anything else, an empty text, a badly made placeholder or a plural form
/// the language does not have fails the load naming the file and the key.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, StringEntry> entries;

    /// <summary>The language's tag, e.g. "en" or "zh-Hans".</summary>
    public string Language { get; }

    public IReadOnlyDictionary<string, StringEntry> Entries => entries;

    private StringTable(string language, Dictionary<string, StringEntry> entries)
    {
        Language = language;
        this.entries = entries;
    }

    public bool TryGet(string key, out StringEntry entry) => entries.TryGetValue(key, out entry!);

    /// <summary>The table in the file at <paramref name="path"/>, for <paramref name="language"/>.</summary>
    public static StringTable Load(string path, string language)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetLoadException(path, null, $"the string table cannot be read ({e.Message})", e);
        }
        return Parse(bytes, path, language);
    }

    /// <summary>The table held in <paramref name="json"/>; <paramref name="file"/> names it in errors.</summary>
    public static StringTable Parse(ReadOnlySpan<byte> json, string file, string language)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(file, null, $"the string table is not JSON ({e.Message})", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new AssetLoadException(file, null, "a string table is one JSON object of keys and texts");
            var forms = PluralRules.FormsOf(language);
            var entries = new Dictionary<string, StringEntry>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var key = member.Name;
                if (entries.ContainsKey(key)) throw new AssetLoadException(file, key, "the key comes twice");
                StringEntry entry;
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        entry = new StringEntry(CheckText(file, key, member.Value.GetString()!));
                        break;
                    case JsonValueKind.Object:
                        var byForm = new Dictionary<string, string>(StringComparer.Ordinal);
                        foreach (var form in member.Value.EnumerateObject())
                        {
                            if (!forms.Contains(form.Name))
                                throw new AssetLoadException(file, key, $"'{form.Name}' is not a plural form of {language} (its forms: {string.Join(", ", forms)})");
                            if (form.Value.ValueKind != JsonValueKind.String)
                                throw new AssetLoadException(file, key, $"the form '{form.Name}' is not a text");
                            byForm[form.Name] = CheckText(file, key, form.Value.GetString()!);
                        }
                        foreach (var form in forms)
                            if (!byForm.ContainsKey(form)) throw new AssetLoadException(file, key, $"the plural form '{form}' is missing");
                        entry = new StringEntry(byForm);
                        break;
                    default:
                        throw new AssetLoadException(file, key, "a text is a string, or an object of plural forms");
                }
                entries.Add(key, entry);
            }
            return new StringTable(language, entries);
        }
    }

    private static string CheckText(string file, string key, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new AssetLoadException(file, key, "the text is empty");
        if (TextTemplate.Check(text) is { } wrong) throw new AssetLoadException(file, key, wrong);
        return text;
    }
}

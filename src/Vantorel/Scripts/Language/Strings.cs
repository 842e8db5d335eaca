using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// Every text a player reads, by key, in the language chosen (Chinese or English): the current
/// host's <see cref="Localizer"/> over the two string tables of Assets/Strings. The tables are read
/// once for the process, strictly; the language is each host's own.
/// </summary>
public static class Strings
{
    public const string Chinese = "zh-Hans";
    public const string English = "en";

    /// <summary>The game's languages, the first the fallback and the default.</summary>
    public static readonly string[] Languages = [Chinese, English];

    /// <summary>The folder of the string tables, under the assets' root.</summary>
    public const string Folder = "Strings";

    private static readonly object gate = new();
    private static IReadOnlyList<StringTable>? shipped;

    /// <summary>The tables in the assets next to the game, read on first use.</summary>
    public static IReadOnlyList<StringTable> Shipped
    {
        get
        {
            lock (gate)
                return shipped ??= LoadTables(Path.Combine(AppContext.BaseDirectory, "Assets"));
        }
    }

    /// <summary>Reads both tables from <paramref name="assetRoot"/>; a missing or damaged one fails naming its file.</summary>
    public static IReadOnlyList<StringTable> LoadTables(string assetRoot)
    {
        var tables = Languages.Select(l => StringTable.Load(Path.Combine(assetRoot, Folder, l + ".json"), l)).ToList();
        lock (gate) shipped ??= tables;
        return tables;
    }

    /// <summary>The current host's localizer, given the shipped tables on first use.</summary>
    public static Localizer Current => GameHost.HasCurrent ? Of(GameHost.Current) : NoHost;

    // Outside any host (a tool, a test of a text alone): the tables in the default language.
    private static Localizer NoHost
    {
        get
        {
            lock (gate)
            {
                if (noHost == null)
                {
                    noHost = new Localizer();
                    noHost.Use(Shipped);
                }
                return noHost;
            }
        }
    }

    private static Localizer? noHost;

    /// <summary><paramref name="host"/>'s localizer, given the shipped tables on first use.</summary>
    public static Localizer Of(GameHost host)
    {
        var localizer = host.Services.Get<Localizer>();
        if (!localizer.HasTables) localizer.Use(Shipped);
        return localizer;
    }

    /// <summary>The language the texts are shown in now.</summary>
    public static string Language => Current.Language;

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key) => Current.Get(key);

    /// <summary>A designer record's text: that of its key, or <paramref name="asWritten"/> for a record made without one (in code).</summary>
    public static string Record(string key, string asWritten) => string.IsNullOrEmpty(key) ? asWritten : Get(key);

    /// <summary>The text of <paramref name="key"/> with its placeholders filled.</summary>
    public static string Format(string key, params ReadOnlySpan<(string name, string value)> values) => Current.Format(key, values);

    /// <summary>The text of <paramref name="key"/> in the plural form of <paramref name="count"/>, "{count}" and the other placeholders filled.</summary>
    public static string Plural(string key, long count, params ReadOnlySpan<(string name, string value)> values) => Current.Plural(key, count, values);

    /// <summary>The language's name as its speakers write it, for the settings' choice.</summary>
    public static string NativeName(string language) => language == English ? "English" : "中文";

    /// <summary>The language of the game's first start: the system's when it is one of ours, else Chinese.</summary>
    public static string FirstStartLanguage() => SystemLanguage.Detect() ?? Chinese;
}

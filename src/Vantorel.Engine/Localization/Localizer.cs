namespace Vantorel.Engine;

/// <summary>
/// The texts the player reads, in the language chosen: a string table per language, the current
/// one, and an event when it changes, so that every page and window open can show the new
/// language at once. A key the current table lacks falls back to the first table's text, and
/// then to the key itself (the tests keep the tables whole, so neither is seen in play).
/// </summary>
public sealed class Localizer
{
    private IReadOnlyList<StringTable> tables = [];
    private StringTable? current;

    /// <summary>The current language's tag; the first table's until one is chosen.</summary>
    public string Language => current?.Language ?? "";

    /// <summary>The languages there are tables for, the first being the fallback.</summary>
    public IEnumerable<string> Languages => tables.Select(t => t.Language);

    public IReadOnlyList<StringTable> Tables => tables;

    /// <summary>Raised after the language has changed.</summary>
    public event Action? Changed;

    public bool HasTables => tables.Count > 0;

    /// <summary>Gives the localizer its tables, the first the fallback; the language becomes the first's unless it has one of the new tables.</summary>
    public void Use(IReadOnlyList<StringTable> all)
    {
        if (all.Count == 0) throw new ArgumentException("A localizer needs at least one string table.", nameof(all));
        var keep = current?.Language;
        tables = all;
        current = all.FirstOrDefault(t => t.Language == keep) ?? all[0];
    }

    /// <summary>Whether there is a table for <paramref name="language"/>.</summary>
    public bool Has(string language) => tables.Any(t => t.Language == language);

    /// <summary>Shows every text in <paramref name="language"/> from now on; false, and nothing changes, when there is no table for it.</summary>
    public bool SetLanguage(string language)
    {
        var table = tables.FirstOrDefault(t => t.Language == language);
        if (table == null) return false;
        if (ReferenceEquals(table, current)) return true;
        current = table;
        Changed?.Invoke();
        return true;
    }

    private StringEntry? Find(string key)
    {
        if (current != null && current.TryGet(key, out var entry)) return entry;
        foreach (var table in tables)
            if (table.TryGet(key, out entry)) return entry;
        return null;
    }

    /// <summary>Whether any table has <paramref name="key"/>.</summary>
    public bool Knows(string key) => Find(key) != null;

    /// <summary>The text of <paramref name="key"/> as it stands (placeholders and all).</summary>
    public string Get(string key) => Find(key)?.For(PluralRules.Other) ?? key;

    /// <summary>The text of <paramref name="key"/> with its placeholders filled.</summary>
    public string Format(string key, params ReadOnlySpan<(string name, string value)> values) =>
        TextTemplate.Format(Get(key), values);

    /// <summary>
    /// The text of <paramref name="key"/> in the plural form that <paramref name="count"/> takes in
    /// the current language, its placeholders filled ("{count}" among them, written as a whole number).
    /// </summary>
    public string Plural(string key, long count, params ReadOnlySpan<(string name, string value)> values)
    {
        var entry = Find(key);
        if (entry == null) return key;
        var text = entry.For(PluralRules.Select(Language, count));
        var list = new (string, string)[values.Length + 1];
        list[0] = ("count", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        values.CopyTo(list.AsSpan(1));
        return TextTemplate.Format(text, list);
    }
}

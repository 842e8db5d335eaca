namespace Vantorel.Engine;

/// <summary>
/// One text of a string table: a plain text, or a text by plural form ("one", "other") for a
/// sentence about a count.
/// </summary>
public sealed class StringEntry
{
    /// <summary>The text, for an entry without plural forms.</summary>
    public string? Text { get; }

    /// <summary>The text by plural form, for an entry about a count.</summary>
    public IReadOnlyDictionary<string, string>? Forms { get; }

    public StringEntry(string text) => Text = text;

    public StringEntry(IReadOnlyDictionary<string, string> forms) => Forms = forms;

    public bool IsPlural => Forms != null;

    /// <summary>Every text of the entry: the one, or each form's.</summary>
    public IEnumerable<string> Texts => Forms?.Values ?? [Text!];

    /// <summary>The text for <paramref name="form"/>; a plain entry has the same text for every form.</summary>
    public string For(string form) =>
        Forms == null ? Text! : Forms.TryGetValue(form, out var t) ? t : Forms.TryGetValue(PluralRules.Other, out var other) ? other : Forms.Values.First();
}

namespace Vantorel.Engine;

/// <summary>
/// Which plural form a count takes in a language, as the Unicode CLDR rules give them for whole
/// numbers: Chinese has one form ("other"), English two ("one" for 1, "other" for the rest).
/// A language without rules here uses "other" alone.
/// </summary>
public static class PluralRules
{
    public const string One = "one";
    public const string Other = "other";

    /// <summary>The forms a table in <paramref name="language"/> must give a plural text, in CLDR's order.</summary>
    public static IReadOnlyList<string> FormsOf(string language) => HasOne(language) ? [One, Other] : [Other];

    /// <summary>The form <paramref name="count"/> takes in <paramref name="language"/>.</summary>
    public static string Select(string language, long count) => HasOne(language) && count == 1 ? One : Other;

    private static bool HasOne(string language) =>
        language.Equals("en", StringComparison.OrdinalIgnoreCase) || language.StartsWith("en-", StringComparison.OrdinalIgnoreCase);
}

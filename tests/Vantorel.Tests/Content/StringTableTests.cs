/*
 * Compares the Chinese and English string tables with each other, with the string literals in the
 * game's source, and with the shipped records. The tables are read once from the asset folder and
 * shared by the tests. The code check scans the source files for literals shaped like a key, while
 * the record checks build a host first, since that fills the Library they read.
 */
using System.Text.RegularExpressions;
using Vantorel.Engine;
using Vantorel.Tests.Rendering;

namespace Vantorel.Tests.Content;

/// <summary>
/// The two string tables say the same things: the same keys both ways, the same placeholders per
/// key, each language's plural forms; every key the code and the designer data name is in both; and
/// the texts the game shows in Chinese stay those of the records.
/// </summary>
public class StringTableTests
{
    private static readonly IReadOnlyList<StringTable> tables = Strings.LoadTables(ShippedData.AssetRoot);
    /// <summary>
    /// Single throws when the language is missing or was loaded twice, so both faults show in any
    /// test that reads the table.
    /// </summary>
    private static StringTable Zh => tables.Single(t => t.Language == Strings.Chinese);
    private static StringTable En => tables.Single(t => t.Language == Strings.English);

    /// <summary>
    /// Takes the placeholders of all forms of an entry, once each and sorted, so the two languages
    /// may use them in a different order or number.
    /// </summary>
    private static IEnumerable<string> Placeholders(StringEntry e) =>
        e.Texts.SelectMany(TextTemplate.Placeholders).Distinct().Order(StringComparer.Ordinal);

    [Fact]
    public void Both_tables_have_the_same_keys_and_placeholders_and_each_its_languages_plural_forms()
    {
        Assert.Equal(Zh.Entries.Keys.Order(StringComparer.Ordinal), En.Entries.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, zh) in Zh.Entries)
        {
            var en = En.Entries[key];
            Assert.True(Placeholders(zh).SequenceEqual(Placeholders(en)),
                $"'{key}': Chinese has {{{string.Join("}, {", Placeholders(zh))}}}, English {{{string.Join("}, {", Placeholders(en))}}}");
            Assert.Equal(zh.IsPlural, en.IsPlural);
            if (zh.IsPlural)
            {
                // Chinese has the one form "other", English needs "one" and "other"; a form too
                // many fails as well as one too few.
                Assert.Equal(["other"], zh.Forms!.Keys);
                Assert.Equal(["one", "other"], en.Forms!.Keys.Order(StringComparer.Ordinal));
                Assert.Contains("count", Placeholders(zh));
            }
            foreach (var text in zh.Texts.Concat(en.Texts)) Assert.False(string.IsNullOrWhiteSpace(text), $"'{key}' is empty");
        }
    }

    /// <summary>Literals of the game's code shaped like a key of the tables (a table's first part, a dot, more parts).</summary>
    private static IEnumerable<(string key, string file)> KeysInCode()
    {
        // The part before the first dot, such as "upgrade" from "upgrade.stray.name". A key
        // without a dot would make the range throw.
        var prefixes = Zh.Entries.Keys.Select(k => k[..k.IndexOf('.')]).ToHashSet(StringComparer.Ordinal);
        // Needs a lower-case first letter and at least one dotted part. A file name can fit this
        // shape too, which is why the prefix is also compared.
        var shape = new Regex(@"^[a-z][A-Za-z]*(\.[A-Za-z0-9]+)+$");
        var src = Path.Combine(ShippedData.RepoRoot(), "src", "Vantorel");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output, so that just the source itself is scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            foreach (var literal in CSharpStrings.Literals(File.ReadAllText(file)))
                if (shape.IsMatch(literal) && prefixes.Contains(literal[..literal.IndexOf('.')]))
                    yield return (literal, Path.GetRelativePath(ShippedData.RepoRoot(), file));
        }
    }

    [Fact]
    public void Every_key_the_code_names_is_in_both_tables()
    {
        var used = KeysInCode().ToList();
        // If the scan stopped finding literals, nothing would be missing and the test would pass
        // on an empty list.
        Assert.True(used.Count > 50, $"the scan found only {used.Count} keys in the code");
        var missing = used.Where(u => !Zh.Entries.ContainsKey(u.key) || !En.Entries.ContainsKey(u.key)).Select(u => $"{u.key} ({u.file})").ToList();
        Assert.True(missing.Count == 0, "Keys missing from a table: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_shipped_record_names_its_texts_by_keys_whose_Chinese_is_the_records_own()
    {
        using var host = ShippedData.NewHost();
        Assert.NotEmpty(Library.upgraddeLibrary.all);
        foreach (var u in Library.upgraddeLibrary.all)
        {
            Assert.Equal(u.ID, Zh.Entries[u.nameKey].Text);
            Assert.Equal(u.describe, Zh.Entries[u.describeKey].Text);
        }
        foreach (var p in Library.passengerDataLibrary.all)
            Assert.Equal(p.ID, Zh.Entries[p.nameKey].Text);
        Assert.NotEmpty(Library.buildingLibrary.all);
        foreach (var b in Library.buildingLibrary.all)
        {
            Assert.Equal(b.buildingName, Zh.Entries[b.nameKey].Text);
            Assert.Equal(b.tip, Zh.Entries[b.tipKey].Text);
        }
    }

    [Fact]
    public void A_record_naming_a_key_the_tables_lack_is_refused_when_the_libraries_load()
    {
        using var host = ShippedData.NewHost();
        // No table holds this key, and the message must name both the key and the language that
        // lacks it.
        var record = new Upgrad { name = "stray", nameKey = "upgrade.stray.name" };
        var e = Assert.Throws<DesignerDataException>(() => new DesignerDataCheck(null).RequireTextKey(record, "nameKey", record.nameKey));
        Assert.Contains("upgrade.stray.name", e.Message);
        Assert.Contains("zh-Hans", e.Message);
    }
}

/*
 * Collects the characters of C# literals, JSON string values and an optional text file, and checks
 * them against both font faces and the list of glyphs to be drawn into atlases. ShownCharacters
 * does the collecting, with CSharpStrings for code and Strings for JSON, and keeps one place of
 * origin per character for the failure messages. The other tests check what this rests on: that
 * FontFile reads the faces' tables properly and that the literal scanner finds the right text.
 */
using System.Text;
using System.Text.Json;
using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.Rendering;

/// <summary>Every character that the game's code and data can put on screen is in the shipped font and in the window's glyph atlases.</summary>
public class FontCoverageTests
{
    private static string RepoRoot() => Content.ShippedData.RepoRoot();

    private static string Assets => Path.Combine(RepoRoot(), "src", "Vantorel", "Assets");

    /// <summary>
    /// Build output under obj and bin is left out. The separators on both sides make the filter
    /// match whole folder names, so a folder named cabin would stay in.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string pattern) =>
        Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src"), pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>Characters of every string the game can show, with where each was first seen.</summary>
    private static Dictionary<int, string> ShownCharacters()
    {
        var found = new Dictionary<int, string>();
        void Add(string text, string where)
        {
            // Runes and not chars, so a character outside the basic plane counts as one code point
            // instead of two surrogates. TryAdd keeps the first place when a character turns up
            // again.
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune) && rune.Value != ' ') found.TryAdd(rune.Value, where);
        }
        foreach (var file in SourceFiles("*.cs"))
            foreach (var literal in CSharpStrings.Literals(File.ReadAllText(file)))
                Add(literal, Path.GetRelativePath(RepoRoot(), file));
        foreach (var file in SourceFiles("*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // Strings is lazy and reads from the document, so it has to be used up before the
            // document is disposed at the end of this block.
            foreach (var s in Strings(doc.RootElement)) Add(s, Path.GetRelativePath(RepoRoot(), file));
        }
        var fixedTexts = Path.Combine(RepoRoot(), "tools", "font", "game-texts.txt");
        if (File.Exists(fixedTexts)) Add(File.ReadAllText(fixedTexts), "tools/font/game-texts.txt");
        return found;
    }

    /// <summary>
    /// Recurses through arrays and objects down to the string values. Numbers, booleans and nulls
    /// yield nothing.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray())
                    foreach (var s in Strings(x)) yield return s;
                break;
            case JsonValueKind.Object:
                // Only the values are followed; property names are not collected.
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Strings(p.Value)) yield return s;
                break;
        }
    }

    /// <summary>
    /// Names at most 20 characters to keep the message readable. The keys come from runes, so they
    /// are never surrogates, which ConvertFromUtf32 would reject.
    /// </summary>
    private static string Describe(IEnumerable<KeyValuePair<int, string>> missing) =>
        string.Join(", ", missing.Take(20).Select(m => $"'{char.ConvertFromUtf32(m.Key)}' (U+{m.Key:X4}, {m.Value})"));

    [Fact]
    public void Every_shown_character_is_in_the_font_and_in_the_atlases()
    {
        var font = FontFile.Load(Path.Combine(Assets, GameFont.FontFile));
        var bold = FontFile.Load(Path.Combine(Assets, GameFont.BoldFontFile));
        var atlased = GameFont.Characters(Assets).ToHashSet();
        var shown = ShownCharacters();
        // If the scan found nothing, the three checks of shown characters below would pass without
        // testing anything.
        Assert.Contains(shown.Keys, c => c > 0x2E80); // the scan sees the game's Chinese texts

        var notInFont = shown.Where(c => !font.Has(c.Key)).ToList();
        Assert.True(notInFont.Count == 0, $"The font lacks {Describe(notInFont)}: run tools/font/make-font.sh.");
        var notInBold = shown.Where(c => !bold.Has(c.Key)).ToList();
        Assert.True(notInBold.Count == 0, $"The bold face lacks {Describe(notInBold)}: run tools/font/make-font.sh.");
        var notAtlased = shown.Where(c => !atlased.Contains(c.Key)).ToList();
        Assert.True(notAtlased.Count == 0, $"The glyph list lacks {Describe(notAtlased)}: run tools/glyphs/collect_glyphs.py.");
        // The opposite direction: a listed character without a glyph in the regular face could not
        // be drawn into its atlas.
        var listedButMissing = atlased.Where(c => !font.Has(c)).ToList();
        Assert.True(listedButMissing.Count == 0, $"The glyph list names characters the font lacks: {string.Join(" ", listedButMissing.Select(char.ConvertFromUtf32))}");
    }

    [Theory]
    [InlineData(GameFont.FontFile)]
    [InlineData(GameFont.BoldFontFile)]
    public void Font_tables_read_as_the_face_describes_them(string face)
    {
        var font = FontFile.Load(Path.Combine(Assets, face));
        Assert.Equal(1000, font.unitsPerEm);
        Assert.True(font.Codepoints.Count > 4000);
        Assert.True(font.Has('A') && font.Has('电') && font.Has('，') && !font.Has(0x0E01)); // no Thai
        // Digits share one width, so changing numbers do not jitter; a Chinese character is one em wide.
        var digit = font.Advance('0');
        // Compares 1 to 9 with the width of 0, which covers all ten digits.
        Assert.All("123456789", d => Assert.Equal(digit, font.Advance(d)));
        // Advance is measured in ems, so 1 equals the 1000 units asserted above.
        Assert.Equal(1f, font.Advance('梯'));
        Assert.True(font.Advance('i') < font.Advance('W'));
        // Both weights share one line box, so the renderer places lines of either weight alike.
        var regular = FontFile.Load(Path.Combine(Assets, GameFont.FontFile));
        // For the regular face this compares equal readings of one file; the bold case is the one
        // that can tell the faces apart.
        Assert.Equal((regular.ascender, regular.descender, regular.lineGap), (font.ascender, font.descender, font.lineGap));
    }

    [Theory]
    [InlineData("var a = \"电梯\"; // \"注释\"", "电梯")]
    [InlineData("x = @\"C:\\路\"\"径\"; /* \"否\" */", "C:\\路\"径")]
    [InlineData("y = $\"第{n:D2}层\";", "第{n:D2}层")]
    [InlineData("z = \"\\u4E58\\t客\";", "乘\t客")]
    [InlineData("w = \"\"\"\n  原始 \"引号\"\n  \"\"\"; c = '人';", "\n  原始 \"引号\"\n  |人")]
    public void String_literals_are_found_in_code(string code, string expected)
    {
        // The separator shows where one literal ends and the next begins, so the number and order
        // of the literals are checked along with their text.
        Assert.Equal(expected, string.Join("|", CSharpStrings.Literals(code)));
    }
}

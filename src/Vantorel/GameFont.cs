/*
 * Loads the two font files under the asset root and pairs them with one sorted set of code points
 * for the font to hold.
 */
using System.Text;
using Vantorel.Engine.Raylib;

namespace Vantorel;

/// <summary>The game's font, regular and bold, and the characters its atlases hold: printable ASCII and those listed in Fonts/glyphs.txt.</summary>
public static class GameFont
{
    public const string FontFile = "Fonts/NotoSansCJKsc-Regular.ttf";
    public const string BoldFontFile = "Fonts/NotoSansCJKsc-Bold.ttf";
    public const string GlyphList = "Fonts/glyphs.txt";

    public static RaylibFont Load(string assetRoot)
    {
        // The namespace is spelled out because the constant FontFile hides the type of that name.
        var regular = Engine.Raylib.FontFile.Load(Path.Combine(assetRoot, FontFile));
        var bold = Engine.Raylib.FontFile.Load(Path.Combine(assetRoot, BoldFontFile));
        return new RaylibFont(regular, Characters(assetRoot), bold);
    }

    public static IEnumerable<int> Characters(string assetRoot)
    {
        var list = Path.Combine(assetRoot, GlyphList);
        var extra = File.Exists(list) ? File.ReadAllText(list) : "";
        // 95 values from 32 run to 126, space to tilde.
        var set = new SortedSet<int>(Enumerable.Range(32, 95));
        // Runes join surrogate pairs into one code point. Line breaks are skipped; U+3000 is white
        // space too, but is let through.
        foreach (var rune in extra.EnumerateRunes())
            if (!Rune.IsControl(rune) && !Rune.IsWhiteSpace(rune) || rune.Value == 0x3000) set.Add(rune.Value);
        return set;
    }
}

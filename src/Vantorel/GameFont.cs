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
        var regular = Read(assetRoot, FontFile);
        var bold = Read(assetRoot, BoldFontFile);
        return new RaylibFont(regular, Characters(assetRoot), bold);
    }

    /// <summary>A face of the font; one that is missing or cannot be read throws, naming its file.</summary>
    private static Engine.Raylib.FontFile Read(string assetRoot, string file)
    {
        var path = Path.Combine(assetRoot, file);
        try
        {
            return Engine.Raylib.FontFile.Load(path);
        }
        catch (Exception e)
        {
            // A damaged file fails anywhere in its tables (a read past its end, say): all of it is one fault of that file.
            throw new AssetLoadException(path, null, e is FileNotFoundException or DirectoryNotFoundException ? "the font file is missing" : $"the font file cannot be read ({e.Message})", e);
        }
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

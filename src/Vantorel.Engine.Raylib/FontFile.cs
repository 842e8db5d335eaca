/*
 * Parses the font's big-endian tables once, in the constructor, and answers coverage and width
 * queries from memory afterwards. The table directory gives the offsets of head, hhea, hmtx and
 * cmap; the metrics are read first, then ReadCmap picks one character map and fills glyphOf.
 * Advance joins the two results, going from codepoint to glyph index to advance. RaylibFont
 * measures text with these numbers and hands the same bytes in data to the rasteriser.
 */
using System.Buffers.Binary;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// What we need to know of an OpenType or TrueType font without rasterising it: which characters it
/// has (cmap), their advance widths (hmtx) and the vertical metrics (head, hhea). Used to measure
/// text exactly and to prove that the game's strings are covered.
/// </summary>
public sealed class FontFile
{
    private readonly Dictionary<int, ushort> glyphOf = new();
    private readonly ushort[] advances;

    public int unitsPerEm { get; }
    public int ascender { get; }
    public int descender { get; }
    public int lineGap { get; }
    public byte[] data { get; }

    public IReadOnlyCollection<int> Codepoints => glyphOf.Keys;

    public FontFile(byte[] data)
    {
        this.data = data;
        var d = data.AsSpan();
        int font = 0;
        if (d.Length >= 16 && d[..4].SequenceEqual("ttcf"u8)) font = (int)U32(d, 12); // a collection: its first face
        int tables = U16(d, font + 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at
            // font + 44.
            int rec = font + 12 + 16 * i;
            var tag = d.Slice(rec, 4);
            // Table offsets count from the start of the data, even inside a collection, so font is
            // not added.
            int offset = (int)U32(d, rec + 8);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
            else if (tag.SequenceEqual("cmap"u8)) cmap = offset;
        }
        // Must come before the reads below, which would otherwise use -1 as a base offset.
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("The font lacks one of the head, hhea, hmtx and cmap tables.");
        unitsPerEm = U16(d, head + 18);
        // These three are signed: 0xFF38 read as a descender is -200, and AscentDescent relies on
        // that sign when it subtracts.
        ascender = (short)U16(d, hhea + 4);
        descender = (short)U16(d, hhea + 6);
        lineGap = (short)U16(d, hhea + 8);
        int metrics = U16(d, hhea + 34);
        advances = new ushort[metrics];
        // Each entry is four bytes; only the leading advance is kept and the side bearing after it
        // is skipped.
        for (int i = 0; i < metrics; i++) advances[i] = U16(d, hmtx + 4 * i);
        ReadCmap(d, cmap);
    }

    public static FontFile Load(string path) => new(File.ReadAllBytes(path));

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width in em (1 = the font size).</summary>
    public float Advance(int codepoint)
    {
        // A character the font lacks is measured as glyph 0. Glyphs past the end of the table
        // share the last advance: with 3 entries, glyph 10 uses advances[2].
        if (!glyphOf.TryGetValue(codepoint, out var gid)) gid = 0;
        if (advances.Length == 0) return 0f;
        return advances[Math.Min(gid, advances.Length - 1)] / (float)unitsPerEm;
    }

    /// <summary>The height from the highest ascent to the lowest descent, in em.</summary>
    public float AscentDescent => (ascender - descender) / (float)unitsPerEm;

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // Strictly greater, so the first of equally ranked maps wins and an unsupported one
            // (-1) is never chosen.
            if (rank > bestRank) (best, bestRank) = (sub, rank);
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        if (U16(d, best) == 12) ReadFormat12(d, best); else ReadFormat4(d, best);
    }

    private void ReadFormat4(ReadOnlySpan<byte> d, int t)
    {
        int segs = U16(d, t + 6) / 2;
        // The extra 2 skips a padding word after the end codes. With t = 0 and 2 segments the
        // arrays start at 14, 20, 24 and 28.
        int ends = t + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = (short)U16(d, deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(d, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int gid;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (range == 0) gid = (c + delta) & 0xFFFF;
                else
                {
                    // The range value is relative to its own position in the table, hence rangeAt
                    // as the base.
                    int at = rangeAt + range + 2 * (c - start);
                    gid = U16(d, at);
                    if (gid != 0) gid = (gid + delta) & 0xFFFF;
                }
                // Glyph 0 means missing, so it is left out and Has answers false.
                if (gid != 0) glyphOf[c] = (ushort)gid;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> d, int t)
    {
        long groups = U32(d, t + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = t + 16 + (int)(12 * g);
            long start = U32(d, rec), end = U32(d, rec + 4), gid = U32(d, rec + 8);
            // Glyphs run in step with characters: a group from 0x4E00 at glyph 500 maps 0x4E02 to
            // 502.
            for (long c = start; c <= end; c++) glyphOf[(int)c] = (ushort)(gid + (c - start));
        }
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}

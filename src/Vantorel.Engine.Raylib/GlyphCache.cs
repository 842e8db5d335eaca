using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The rasterised glyph pages kept on disk, so that a later start with the same font files, glyphs
/// and sizes reads them instead of rasterising again. One file per key, named by it; the key is a
/// hash of the format, both faces' bytes, the glyph list, the pixel heights and the rasteriser, and
/// the file's header carries the whole key again. A file that is damaged (cut short, its checksum
/// wrong), of another format or of another key is passed over and written anew. The format is
/// versioned: a change of what a page holds (its channels, its packing) raises
/// <see cref="FormatVersion"/>, which changes every key, so old files are simply rebuilt.
/// </summary>
public sealed class GlyphCache
{
    public const string OverrideVariable = "VANTOREL_CACHE_DIR";

    /// <summary>
    /// Raised whenever what a cache file holds, or how, changes. 2: the pages in memory have one
    /// channel, coverage, as the file stores them (1: grey and alpha in memory, coverage alone on disk).
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>The files of older keys kept beside the newest ones (a window seen at a few sizes).</summary>
    public const int KeptFiles = 4;

    private static ReadOnlySpan<byte> Magic => "VTGLYPHS"u8;
    private const int KeyLength = 32;

    public string Directory { get; }

    public GlyphCache(string directory) => Directory = Path.GetFullPath(directory);

    /// <summary>The per-user cache directory of this platform, or the override of <see cref="OverrideVariable"/>.</summary>
    public static GlyphCache ForCurrentUser(string appName = "Vantorel") => new(ResolveDirectory(appName, Environment.GetEnvironmentVariable));

    /// <summary>
    /// <c>$VANTOREL_CACHE_DIR</c> if set, else <c>$XDG_CACHE_HOME/appName</c> or <c>~/.cache/appName</c>
    /// (Linux), <c>%LOCALAPPDATA%\appName</c> (Windows), <c>~/Library/Caches/appName</c> (macOS).
    /// </summary>
    public static string ResolveDirectory(string appName, Func<string, string?> environment)
    {
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Caches", appName);
        var xdg = environment("XDG_CACHE_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(baseDir, appName);
    }

    /// <summary>The key of one set of atlases: everything the pages' pixels depend on.</summary>
    public static byte[] KeyOf(FontFile regular, FontFile bold, IReadOnlyList<int> codepoints, IReadOnlyList<int> pixelHeights, int pageWidth, int padding) =>
        KeyOf(FormatVersion, regular, bold, codepoints, pixelHeights, pageWidth, padding);

    /// <summary>The key a format made: an older one's, for the tests of its files.</summary>
    internal static byte[] KeyOf(int formatVersion, FontFile regular, FontFile bold, IReadOnlyList<int> codepoints, IReadOnlyList<int> pixelHeights, int pageWidth, int padding)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var number = new byte[4];
        void Add(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, v);
            hash.AppendData(number);
        }
        Add(formatVersion);
        // The rasteriser is the window library's: another version may draw the glyphs differently.
        hash.AppendData(Encoding.UTF8.GetBytes(typeof(Raylib_cs.Raylib).Assembly.GetName().Version?.ToString() ?? "?"));
        Add(pageWidth);
        Add(padding);
        Add(regular.data.Length);
        hash.AppendData(SHA256.HashData(regular.data));
        Add(ReferenceEquals(bold, regular) ? 0 : bold.data.Length);
        if (!ReferenceEquals(bold, regular)) hash.AppendData(SHA256.HashData(bold.data));
        Add(codepoints.Count);
        foreach (var c in codepoints) Add(c);
        Add(pixelHeights.Count);
        foreach (var h in pixelHeights) Add(h);
        return hash.GetHashAndReset();
    }

    /// <summary>The file of a key.</summary>
    public string FileOf(byte[] key) => Path.Combine(Directory, $"glyphs-{Convert.ToHexStringLower(key.AsSpan(0, 12))}.bin");

    /// <summary>
    /// The atlases stored under <paramref name="key"/>, or nothing, with <paramref name="why"/> saying
    /// why (no file yet, or what was wrong with it). Never throws.
    /// </summary>
    internal RaylibFont.Prepared? TryRead(byte[] key, int pageWidth, IReadOnlyList<float> fontSizes, out string why)
    {
        var file = FileOf(key);
        byte[] bytes;
        try
        {
            if (!File.Exists(file))
            {
                why = "no cached glyphs yet";
                return null;
            }
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the cache file could not be read ({e.Message})";
            return null;
        }
        try
        {
            return Parse(bytes, key, pageWidth, fontSizes, out why);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException or OverflowException)
        {
            why = $"the cache file is damaged ({e.Message})";
            return null;
        }
    }

    private static RaylibFont.Prepared? Parse(byte[] bytes, byte[] key, int pageWidth, IReadOnlyList<float> fontSizes, out string why)
    {
        var r = new Reader(bytes);
        if (bytes.Length < Magic.Length + 8 || !r.Bytes(Magic.Length).SequenceEqual(Magic))
        {
            why = "the cache file is not a glyph cache";
            return null;
        }
        int version = r.Int();
        if (version != FormatVersion)
        {
            why = $"the cache file is of format {version}, not {FormatVersion}";
            return null;
        }
        if (!r.Bytes(KeyLength).SequenceEqual(key))
        {
            why = "the cache file holds the glyphs of another font, glyph list or size";
            return null;
        }
        int length = r.Int();
        if (length != bytes.Length)
        {
            why = $"the cache file is cut short ({bytes.Length} bytes of {length})";
            return null;
        }
        ulong sum = r.ULong();
        if (Checksum(bytes.AsSpan(r.At)) != sum)
        {
            why = "the cache file is damaged (its checksum does not match)";
            return null;
        }
        var prepared = new RaylibFont.Prepared { FontSizes = fontSizes.ToArray() };
        prepared.whiteUv = new Vector2(r.Float(), r.Float());
        int pageCount = Count(r.Int(), 64);
        var heights = new int[pageCount];
        for (int p = 0; p < pageCount; p++)
        {
            int height = Count(r.Int(), 1 << 16);
            prepared.pages.Add((r.Bytes(pageWidth * height).ToArray(), height));
            heights[p] = height;
        }
        int atlasCount = Count(r.Int(), 256);
        for (int a = 0; a < atlasCount; a++)
        {
            var atlas = new FontAtlas(r.Int(), (FontWeight)r.Int());
            int glyphs = Count(r.Int(), 1 << 20);
            for (int g = 0; g < glyphs; g++)
            {
                int codepoint = r.Int();
                int page = r.Int();
                if ((uint)page >= (uint)pageCount) throw new InvalidDataException($"a glyph on page {page} of {pageCount}");
                atlas.glyphs[codepoint] = new FontAtlas.Glyph(page, new Vector2(r.Float(), r.Float()), new Vector2(r.Float(), r.Float()),
                    new Vector2(r.Float(), r.Float()), new Vector2(r.Float(), r.Float()));
            }
            prepared.atlases.Add(atlas);
        }
        if (r.At != bytes.Length) throw new InvalidDataException("bytes after the last atlas");
        why = "read from the cache";
        return prepared;
    }

    private static int Count(int n, int most) => n >= 0 && n <= most ? n : throw new InvalidDataException($"a count of {n}");

    /// <summary>
    /// Stores atlases under their key: written to a temporary file that then replaces the old one, so
    /// a game ended mid-write leaves no half file; the oldest files beyond <see cref="KeptFiles"/> go.
    /// Null when written, else why not. Never throws.
    /// </summary>
    internal string? Write(byte[] key, int pageWidth, RaylibFont.Prepared prepared)
    {
        var file = FileOf(key);
        var temporary = Path.Combine(Directory, $".{Path.GetFileName(file)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize(key, pageWidth, prepared);
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, file, overwrite: true);
            RemoveOld(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(temporary)) File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the next write's clean-up.
            }
            return $"the glyph cache could not be written to {Directory} ({e.Message})";
        }
    }

    private static byte[] Serialize(byte[] key, int pageWidth, RaylibFont.Prepared prepared)
    {
        var w = new MemoryStream();
        w.Write(Magic);
        Int(w, FormatVersion);
        w.Write(key);
        long lengthAt = w.Position;
        Int(w, 0);
        long sumAt = w.Position;
        ULong(w, 0);
        long bodyAt = w.Position;
        Float(w, prepared.whiteUv.X);
        Float(w, prepared.whiteUv.Y);
        Int(w, prepared.pages.Count);
        foreach (var (pixels, height) in prepared.pages)
        {
            Int(w, height);
            w.Write(pixels.AsSpan(0, pageWidth * height));
        }
        Int(w, prepared.atlases.Count);
        foreach (var atlas in prepared.atlases)
        {
            Int(w, atlas.pixelHeight);
            Int(w, (int)atlas.weight);
            Int(w, atlas.glyphs.Count);
            foreach (var (codepoint, g) in atlas.glyphs)
            {
                Int(w, codepoint);
                Int(w, g.page);
                foreach (var v in new[] { g.uvMin, g.uvMax, g.size, g.offset })
                {
                    Float(w, v.X);
                    Float(w, v.Y);
                }
            }
        }
        var bytes = w.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan((int)lengthAt), bytes.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan((int)sumAt), Checksum(bytes.AsSpan((int)bodyAt)));
        return bytes;
    }

    /// <summary>Removes this cache's files beyond the newest few, and temporary files of writers that have ended.</summary>
    private void RemoveOld(string kept)
    {
        var files = new DirectoryInfo(Directory).GetFiles("glyphs-*.bin").OrderByDescending(f => f.LastWriteTimeUtc).ToList();
        foreach (var old in files.Skip(KeptFiles))
            if (old.FullName != kept) old.Delete();
        foreach (var tmp in new DirectoryInfo(Directory).GetFiles(".glyphs-*.tmp"))
            if (tmp.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-10)) tmp.Delete();
    }

    /// <summary>A quick 64-bit checksum (not a cryptographic one): damage anywhere changes it.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong prime = 0x100000001B3UL;
        ulong h = 0xCBF29CE484222325UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var word in words) h = BitOperations.RotateLeft((h ^ word) * prime, 29);
        foreach (var b in data[(words.Length * 8)..]) h = (h ^ b) * prime;
        return h ^ (ulong)data.Length;
    }

    private static void Int(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        s.Write(b);
    }

    private static void ULong(Stream s, ulong v)
    {
        Span<byte> b = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, v);
        s.Write(b);
    }

    private static void Float(Stream s, float v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, v);
        s.Write(b);
    }

    /// <summary>Reads little-endian numbers from a file's bytes; running past the end throws.</summary>
    private ref struct Reader(byte[] bytes)
    {
        private readonly byte[] bytes = bytes;
        public int At { get; private set; }

        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (n < 0 || At + n > bytes.Length) throw new InvalidDataException("it ends early");
            var span = bytes.AsSpan(At, n);
            At += n;
            return span;
        }

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
    }
}

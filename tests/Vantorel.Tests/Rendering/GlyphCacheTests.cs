using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.Rendering;

/// <summary>
/// The glyph cache: a second start with the same font, glyphs and sizes reads the pages the first
/// one rasterised and stored, exactly as they were; a cache file that is damaged or not this font's
/// is passed over, the pages rasterised again and the file made anew. Rasterising needs no window.
/// </summary>
public sealed class GlyphCacheTests : IDisposable
{
    private const string Glyphs = "电梯Lift 08:15";
    private static readonly float[] Sizes = [18f, 28f];

    private readonly string root = Directory.CreateTempSubdirectory("vantorel-glyph-cache").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static FontFile Face(string file) => FontFile.Load(Path.Combine(Content.ShippedData.AssetRoot, file));

    /// <summary>A font as the game makes it (regular and bold faces), over a handful of glyphs, with a cache in <paramref name="directory"/>.</summary>
    private static RaylibFont Font(string directory, string glyphs = Glyphs) =>
        new(Face(GameFont.FontFile), glyphs.EnumerateRunes().Select(r => r.Value), Face(GameFont.BoldFontFile)) { Cache = new GlyphCache(directory) };

    /// <summary>Prepares the atlases and waits for their write to the cache, if any.</summary>
    private static RaylibFont.Prepared Prepare(RaylibFont font, float[]? sizes = null)
    {
        var prepared = font.Prepare(sizes ?? Sizes);
        Assert.Null(prepared.Stored?.GetAwaiter().GetResult());
        return prepared;
    }

    private static void AssertSame(RaylibFont.Prepared expected, RaylibFont.Prepared actual)
    {
        Assert.Equal(expected.FontSizes, actual.FontSizes);
        Assert.Equal(expected.WhiteUv, actual.WhiteUv);
        Assert.Equal(expected.Pages.Select(p => p.height), actual.Pages.Select(p => p.height));
        for (int p = 0; p < expected.Pages.Count; p++) Assert.True(expected.Pages[p].pixels.AsSpan().SequenceEqual(actual.Pages[p].pixels), $"page {p} differs");
        Assert.Equal(expected.Atlases.Select(a => (a.pixelHeight, a.weight)), actual.Atlases.Select(a => (a.pixelHeight, a.weight)));
        for (int a = 0; a < expected.Atlases.Count; a++)
            Assert.Equal(expected.Atlases[a].glyphs.OrderBy(g => g.Key), actual.Atlases[a].glyphs.OrderBy(g => g.Key));
    }

    private string OnlyFile() => Assert.Single(Directory.GetFiles(root, "glyphs-*.bin"));

    [Fact]
    public void A_second_start_reads_the_pages_the_first_rasterised_exactly_as_they_were()
    {
        var first = Prepare(Font(root));
        Assert.False(first.FromCache);
        Assert.Contains("no cached glyphs yet", first.Source);
        var file = OnlyFile();
        Assert.Contains(file, first.Source);

        // A new font over the same files: a new process as far as the cache can tell.
        var second = Prepare(Font(root));
        Assert.True(second.FromCache, second.Source);
        Assert.Null(second.Stored);
        Assert.Contains("read from the cache", second.Source);
        AssertSame(first, second);
        // What is read is what rasterising gives, glyph for glyph and pixel for pixel.
        AssertSame(Font(root).Rasterise(Sizes), second);
    }

    [Fact]
    public void Other_sizes_or_another_glyph_list_are_kept_under_keys_of_their_own()
    {
        Prepare(Font(root));
        Prepare(Font(root), [18f, 40f]);
        Prepare(Font(root, Glyphs + "楼"));
        Assert.Equal(3, Directory.GetFiles(root, "glyphs-*.bin").Length);
        Assert.True(Prepare(Font(root), [18f, 40f]).FromCache);
        Assert.True(Prepare(Font(root, Glyphs + "楼")).FromCache);
    }

    [Fact]
    public void Only_the_newest_files_are_kept()
    {
        for (int i = 0; i < GlyphCache.KeptFiles + 2; i++)
        {
            Prepare(Font(root), [12f + i]);
            // Their times are what tells old from new.
            foreach (var f in Directory.GetFiles(root, "glyphs-*.bin")) File.SetLastWriteTimeUtc(f, File.GetLastWriteTimeUtc(f).AddSeconds(-1));
        }
        Assert.Equal(GlyphCache.KeptFiles, Directory.GetFiles(root, "glyphs-*.bin").Length);
        Assert.True(Prepare(Font(root), [12f + GlyphCache.KeptFiles + 1]).FromCache);
        Assert.False(Prepare(Font(root), [12f]).FromCache);
    }

    public static TheoryData<string, string> Damages => new()
    {
        // what is done to the file, what the log's line says of it
        { "cut short", "cut short" },
        { "cut inside its header", "damaged" },
        { "a wrong header", "not a glyph cache" },
        { "an older format", "of format 0" },
        { "another font's key", "another font" },
        { "a changed pixel", "checksum" },
        { "empty", "not a glyph cache" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_cache_file_is_passed_over_and_made_anew(string damage, string said)
    {
        var made = Prepare(Font(root));
        var file = OnlyFile();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            case "cut inside its header": bytes = bytes[..20]; break;
            case "a wrong header": bytes[0] = (byte)'X'; break;
            case "an older format": BitConverter.TryWriteBytes(bytes.AsSpan(8), 0); break;
            case "another font's key":
                {
                    // The file another glyph list made, put where this font's file belongs.
                    var other = Directory.CreateTempSubdirectory("vantorel-glyph-other").FullName;
                    Prepare(Font(other, "ABC"));
                    bytes = File.ReadAllBytes(Assert.Single(Directory.GetFiles(other, "glyphs-*.bin")));
                    Directory.Delete(other, recursive: true);
                    break;
                }
            case "a changed pixel": bytes[bytes.Length / 3] ^= 0x40; break;
            case "empty": bytes = []; break;
            default: throw new ArgumentException(damage);
        }
        File.WriteAllBytes(file, bytes);

        var again = Prepare(Font(root));
        Assert.False(again.FromCache, again.Source);
        Assert.Contains(said, again.Source);
        AssertSame(made, again);
        // Made anew: the next start reads it.
        Assert.Equal(file, OnlyFile());
        Assert.True(Prepare(Font(root)).FromCache);
    }

    public static TheoryData<string, bool, string?> OlderFiles => new()
    {
        // the file, put where this start's file belongs (else where the older game put it), what the log's line says
        { "format 1, as the game wrote it before its pages had one channel", false, null },
        { "format 1", true, "of format 1, not 2" },
        { "the pages in two channels, grey and alpha, under this format's header and key", true, "damaged" },
    };

    /// <summary>
    /// A cache file of an older layout: format 1 kept each page's coverage alone (its pages had grey
    /// and alpha in memory); <paramref name="twoChannels"/> stores grey and alpha, two bytes a pixel.
    /// Header, length and checksum are whole, so that only the layout tells it apart (little-endian,
    /// as BinaryWriter and the cache both write).
    /// </summary>
    private static byte[] OlderFile(RaylibFont.Prepared made, byte[] key, int version, bool twoChannels)
    {
        var body = new MemoryStream();
        var w = new BinaryWriter(body);
        w.Write(made.WhiteUv.X);
        w.Write(made.WhiteUv.Y);
        w.Write(made.Pages.Count);
        foreach (var (pixels, height) in made.Pages)
        {
            w.Write(height);
            if (!twoChannels) w.Write(pixels);
            else
                foreach (var coverage in pixels)
                {
                    w.Write((byte)255);
                    w.Write(coverage);
                }
        }
        w.Write(made.Atlases.Count);
        foreach (var atlas in made.Atlases)
        {
            w.Write(atlas.pixelHeight);
            w.Write((int)atlas.weight);
            w.Write(atlas.glyphs.Count);
            foreach (var (codepoint, g) in atlas.glyphs)
            {
                w.Write(codepoint);
                w.Write(g.page);
                foreach (var v in new[] { g.uvMin, g.uvMax, g.size, g.offset })
                {
                    w.Write(v.X);
                    w.Write(v.Y);
                }
            }
        }
        w.Flush();
        var file = new MemoryStream();
        var h = new BinaryWriter(file);
        h.Write("VTGLYPHS"u8);
        h.Write(version);
        h.Write(key);
        h.Write(8 + 4 + key.Length + 4 + 8 + (int)body.Length);
        h.Write(GlyphCache.Checksum(body.ToArray()));
        h.Write(body.ToArray());
        h.Flush();
        return file.ToArray();
    }

    [Theory]
    [MemberData(nameof(OlderFiles))]
    public void A_file_of_an_older_layout_is_never_read_as_this_ones_but_made_anew(string older, bool atThisName, string? said)
    {
        var font = Font(root);
        var made = font.Rasterise(Sizes);
        bool two = older.StartsWith("the pages in two channels", StringComparison.Ordinal);
        int version = two ? GlyphCache.FormatVersion : 1;
        var key = font.CacheKey(Sizes, version);
        var cache = new GlyphCache(root);
        var name = atThisName ? cache.FileOf(font.CacheKey(Sizes)) : cache.FileOf(key);
        Directory.CreateDirectory(root);
        File.WriteAllBytes(name, OlderFile(made, key, version, two));

        var again = Prepare(Font(root));
        Assert.False(again.FromCache, again.Source);
        Assert.Contains(said ?? "no cached glyphs yet", again.Source);
        AssertSame(made, again);
        // This format's file is there now, and the next start reads it.
        Assert.True(File.Exists(cache.FileOf(font.CacheKey(Sizes))));
        Assert.True(Prepare(Font(root)).FromCache);
    }

    [Fact]
    public async Task A_cache_that_cannot_be_written_leaves_the_glyphs_rasterised_and_says_why()
    {
        var blocked = Path.Combine(root, "not-a-directory");
        File.WriteAllText(blocked, "a file where the cache directory would be");
        var prepared = Font(blocked).Prepare(Sizes);
        Assert.False(prepared.FromCache);
        Assert.NotEmpty(prepared.Pages);
        var why = await prepared.Stored!;
        Assert.NotNull(why);
        Assert.Contains(blocked, why);
    }

    public static TheoryData<string?, string?, string> Directories => new()
    {
        // VANTOREL_CACHE_DIR, XDG_CACHE_HOME, the directory (~ the home directory)
        { "/tmp/vantorel-own-cache", "/xdg", "/tmp/vantorel-own-cache" },
        { null, "/xdg/cache", "/xdg/cache/Vantorel" },
        { "", "/xdg/cache", "/xdg/cache/Vantorel" },
        { null, "relative/cache", "~/.cache/Vantorel" },
        { null, null, "~/.cache/Vantorel" },
    };

    [Theory]
    [MemberData(nameof(Directories))]
    public void The_cache_lives_in_the_users_cache_directory_unless_overridden(string? own, string? xdg, string expected)
    {
        Assert.True(OperatingSystem.IsLinux(), "the other platforms' directories are the system's own folders");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? Variable(string name) => name switch
        {
            GlyphCache.OverrideVariable => own,
            "XDG_CACHE_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected.Replace("~", home), GlyphCache.ResolveDirectory("Vantorel", Variable));
    }
}

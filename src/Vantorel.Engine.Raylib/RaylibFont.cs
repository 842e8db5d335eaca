using System.Numerics;
using Raylib_cs;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The game's font in its regular and bold faces: measured exactly from each face's own tables (so
/// layout does not depend on the sizes we rasterise), drawn from glyph atlases made at a few pixel
/// sizes per face. Every size of both faces shares a small set of atlas pages, and page 0 holds a
/// white block, so plain quads batch with text of either weight.
/// </summary>
public sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    private const int PageWidth = 4096;
    private const int MaxPageHeight = 4096;
    private const int Padding = 2;

    private readonly FontFile regular;
    private readonly FontFile bold;
    private readonly int[] codepoints;
    private readonly List<FontAtlas> atlases = new();
    private readonly List<Texture2D> pages = new();

    /// <summary>The regular face.</summary>
    public FontFile File => regular;
    public IReadOnlyList<Texture2D> Pages => pages;
    public IReadOnlyList<FontAtlas> Atlases => atlases;

    /// <summary>The centre of the white block on page 0, in texture coordinates.</summary>
    public Vector2 WhiteUv { get; private set; }

    /// <summary>A font of one face, or of a regular and a bold face (without a bold face, bold text is set in the regular one).</summary>
    public RaylibFont(FontFile regular, IEnumerable<int> wanted, FontFile? bold = null)
    {
        this.regular = regular;
        this.bold = bold ?? regular;
        codepoints = wanted.Where(c => regular.Has(c) || this.bold.Has(c)).Distinct().Order().ToArray();
    }

    public int GlyphCount => codepoints.Length;

    public bool HasBold => !ReferenceEquals(bold, regular);

    /// <summary>The face that text of this weight is set in.</summary>
    public FontFile FileOf(FontWeight weight) => weight == FontWeight.Bold ? bold : regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontWeight weight)
    {
        var face = FileOf(weight);
        float w = 0f;
        foreach (var rune in text.EnumerateRunes()) w += face.Advance(rune.Value);
        return w * fontSize;
    }

    public float LineHeight(float fontSize) => (regular.ascender - regular.descender + regular.lineGap) / (float)regular.unitsPerEm * fontSize;

    /// <summary>Pixel height (ascent to descent) that a font size in em needs.</summary>
    public float PixelHeightOf(float fontSize) => fontSize * regular.AscentDescent;

    /// <summary>The smallest atlas of the weight at least as tall as the size asks for, else the weight's largest.</summary>
    public FontAtlas? Pick(float fontSize, FontWeight weight = FontWeight.Regular)
    {
        if (!HasBold) weight = FontWeight.Regular;
        float need = PixelHeightOf(fontSize) - 0.5f;
        FontAtlas? best = null;
        foreach (var a in atlases)
            if (a.weight == weight && a.pixelHeight >= need && (best == null || a.pixelHeight < best.pixelHeight)) best = a;
        if (best == null)
            foreach (var a in atlases)
                if (a.weight == weight && (best == null || a.pixelHeight > best.pixelHeight)) best = a;
        return best;
    }

    /// <summary>Atlases rasterised and packed into page bitmaps, not yet on the graphics card.</summary>
    public sealed class Prepared
    {
        internal readonly List<FontAtlas> atlases = new();
        internal readonly List<(byte[] pixels, int height)> pages = new();
        internal Vector2 whiteUv;
        /// <summary>The font sizes (em, in window pixels) these atlases were made for.</summary>
        public IReadOnlyList<float> FontSizes { get; init; } = Array.Empty<float>();
        /// <summary>True when they were read from the glyph cache rather than rasterised.</summary>
        public bool FromCache { get; internal set; }
        /// <summary>Where they came from, for the log ("read from the cache …", "rasterised in … ms …").</summary>
        public string Source { get; internal set; } = "rasterised";
        /// <summary>Their write to the glyph cache, when they were rasterised with one: null once written, else why not.</summary>
        public Task<string?>? Stored { get; internal set; }
        /// <summary>
        /// The pages' pixels (coverage, one byte a pixel, <see cref="PageWidth"/> wide), for tests and
        /// the cache; empty once <see cref="Upload"/> has sent them to the graphics card.
        /// </summary>
        public IReadOnlyList<(byte[] pixels, int height)> Pages => pages;
        public IReadOnlyList<FontAtlas> Atlases => atlases;
        public Vector2 WhiteUv => whiteUv;

        /// <summary>The same atlases over the same pixel arrays, in lists of their own.</summary>
        internal Prepared Copy()
        {
            var copy = new Prepared { FontSizes = FontSizes, FromCache = FromCache, Source = Source, whiteUv = whiteUv };
            copy.atlases.AddRange(atlases);
            copy.pages.AddRange(pages);
            return copy;
        }
    }

    /// <summary>The width of every atlas page, in pixels.</summary>
    public const int PageWidthPixels = PageWidth;

    /// <summary>
    /// Where rasterised pages are kept between starts: with one, <see cref="Prepare"/> (and so
    /// <see cref="Build"/>) reads the pages a start before made for the same font, glyphs and sizes.
    /// </summary>
    public GlyphCache? Cache { get; set; }

    /// <summary>Rasterises the glyphs of each face at these font sizes (em, in window pixels), or reads them from the cache; drops earlier atlases.</summary>
    public void Build(IEnumerable<float> fontSizes) => Upload(Prepare(fontSizes));

    /// <summary>
    /// The atlases for these font sizes: read from <see cref="Cache"/> when it holds them, else
    /// rasterised (see <see cref="Rasterise"/>) and written to the cache on another thread
    /// (<see cref="Prepared.Stored"/>). Like rasterising, it needs no graphics call.
    /// </summary>
    public Prepared Prepare(IEnumerable<float> fontSizes)
    {
        var sizes = fontSizes.ToArray();
        if (Cache is not { } cache) return Rasterise(sizes);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var key = CacheKey(sizes);
        var cached = cache.TryRead(key, PageWidth, sizes, out var why);
        if (cached != null)
        {
            cached.FromCache = true;
            cached.Source = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"read from the cache {cache.FileOf(key)} in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
            return cached;
        }
        var made = Rasterise(sizes);
        made.Source = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"rasterised in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms ({why}) and stored in {cache.FileOf(key)}");
        // The write keeps the pages it writes, so that the upload can let go of them meanwhile.
        var kept = made.Copy();
        made.Stored = Task.Run(() => cache.Write(key, PageWidth, kept));
        return made;
    }

    /// <summary>The glyph cache's key of the atlases for these font sizes, in this format of the cache's (or an older one's).</summary>
    internal byte[] CacheKey(IEnumerable<float> sizes, int formatVersion = GlyphCache.FormatVersion) =>
        GlyphCache.KeyOf(formatVersion, regular, bold, codepoints, HeightsOf(sizes), PageWidth, Padding);

    /// <summary>The pixel heights (ascent to descent) rasterised for these font sizes, each once, smallest first.</summary>
    private List<int> HeightsOf(IEnumerable<float> sizes) =>
        sizes.Select(s => Math.Max(6, (int)MathF.Ceiling(PixelHeightOf(s) - 0.01f))).Distinct().Order().ToList();

    /// <summary>
    /// The slow half of a build, done on the processor alone (no graphics call), so it may run on
    /// another thread while the window opens: the glyph bitmaps of every size and weight, packed
    /// into pages.
    /// </summary>
    public Prepared Rasterise(IEnumerable<float> fontSizes)
    {
        var sizes = fontSizes.ToArray();
        var result = new Prepared { FontSizes = sizes };
        var heights = HeightsOf(sizes);
        var packer = new Packer();
        var white = packer.Place(4, 4);
        FontWeight[] weights = HasBold ? [FontWeight.Regular, FontWeight.Bold] : [FontWeight.Regular];
        // A dozen sizes and weights of a CJK subset: each job only reads the font file, so they run
        // side by side; the order of the atlases stays the same.
        var jobs = weights.SelectMany(w => heights.Select(h => (weight: w, height: h))).ToArray();
        var results = new nint[jobs.Length];
        Parallel.For(0, jobs.Length, j =>
        {
            var face = FileOf(jobs[j].weight);
            fixed (byte* data = face.data)
            fixed (int* cps = codepoints)
                results[j] = (nint)Raylib_cs.Raylib.LoadFontData(data, face.data.Length, jobs[j].height, cps, codepoints.Length, FontType.Default);
        });
        var rendered = new List<(FontAtlas atlas, nint infos, int count)>();
        for (int j = 0; j < jobs.Length; j++)
            if (results[j] != 0) rendered.Add((new FontAtlas(jobs[j].height, jobs[j].weight), results[j], codepoints.Length));
        GlyphInfo Info(int r, int i) => ((GlyphInfo*)rendered[r].infos)[i];
        // Place every bitmap, tallest first, on shelves across shared pages.
        var order = new List<(int r, int i)>();
        for (int r = 0; r < rendered.Count; r++)
            for (int i = 0; i < rendered[r].count; i++) order.Add((r, i));
        order.Sort((x, y) => Info(y.r, y.i).Image.Height.CompareTo(Info(x.r, x.i).Image.Height));
        var places = new (int page, int x, int y)[order.Count];
        for (int k = 0; k < order.Count; k++)
        {
            var img = Info(order[k].r, order[k].i).Image;
            places[k] = packer.Place(img.Width, img.Height);
        }
        int pageCount = packer.PageCount;
        var buffers = new byte[pageCount][];
        // One byte a pixel, the glyph's coverage: the UI's shader takes it as alpha over white, so the
        // tint colour shows through unchanged (half the memory of grey and alpha, grey always white).
        for (int p = 0; p < pageCount; p++) buffers[p] = new byte[PageWidth * packer.HeightOf(p)];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) buffers[0][(white.y + y) * PageWidth + white.x + x] = 255;
        for (int k = 0; k < order.Count; k++)
        {
            var (r, i) = order[k];
            var (page, px, py) = places[k];
            var info = Info(r, i);
            var img = info.Image;
            var src = (byte*)img.Data;
            var dst = buffers[page];
            for (int y = 0; y < img.Height; y++)
            {
                new ReadOnlySpan<byte>(src + y * img.Width, img.Width).CopyTo(dst.AsSpan((py + y) * PageWidth + px));
            }
            float ph = packer.HeightOf(page);
            rendered[r].atlas.glyphs[info.Value] = new FontAtlas.Glyph(page,
                new Vector2(px / (float)PageWidth, py / ph),
                new Vector2((px + img.Width) / (float)PageWidth, (py + img.Height) / ph),
                new Vector2(img.Width, img.Height), new Vector2(info.OffsetX, info.OffsetY));
        }
        foreach (var (atlas, infos, count) in rendered)
        {
            Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)infos, count);
            result.atlases.Add(atlas);
        }
        for (int p = 0; p < pageCount; p++) result.pages.Add((buffers[p], packer.HeightOf(p)));
        result.whiteUv = new Vector2((white.x + 2f) / PageWidth, (white.y + 2f) / packer.HeightOf(0));
        return result;
    }

    /// <summary>
    /// The fast half of a build, on the window's thread: the pages go to the graphics card and the
    /// atlases are used from now on. The prepared pages' pixels are let go of (the graphics card has
    /// its copy, and a page is megabytes), so a prepared set is uploaded once.
    /// </summary>
    public void Upload(Prepared prepared)
    {
        UnloadPages();
        atlases.Clear();
        atlases.AddRange(prepared.atlases);
        foreach (var (pixels, height) in prepared.pages) pages.Add(MakePage(pixels, height));
        prepared.pages.Clear();
        WhiteUv = prepared.whiteUv;
        Uploads++;
    }

    /// <summary>Sets of pages sent to the graphics card so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// True when the pages are sent as grey and alpha (grey always white), as a shader that reads a
    /// texture's colour and alpha as they are needs them: Raylib's default one, which the renderer
    /// falls back on when the driver refuses its own. Otherwise (the default) a page has the one
    /// channel of coverage, which the UI's shader reads as alpha.
    /// </summary>
    public bool TwoChannelPages { get; private set; }

    /// <summary>From now on the pages have grey and alpha; those on the graphics card are read back and sent again so.</summary>
    public void UseTwoChannelPages()
    {
        if (TwoChannelPages) return;
        TwoChannelPages = true;
        for (int p = 0; p < pages.Count; p++)
        {
            var old = pages[p];
            var image = Raylib_cs.Raylib.LoadImageFromTexture(old);
            var coverage = new byte[old.Width * old.Height];
            new ReadOnlySpan<byte>(image.Data, coverage.Length).CopyTo(coverage);
            Raylib_cs.Raylib.UnloadImage(image);
            Raylib_cs.Raylib.UnloadTexture(old);
            pages[p] = MakePage(coverage, old.Height);
        }
    }

    private Texture2D MakePage(byte[] coverage, int height)
    {
        Texture2D tex;
        if (!TwoChannelPages)
        {
            fixed (byte* bytes = coverage)
                tex = Raylib_cs.Raylib.LoadTextureFromImage(new Image { Data = bytes, Width = PageWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
        }
        else
        {
            var pairs = new ushort[coverage.Length];
            for (int i = 0; i < coverage.Length; i++) pairs[i] = BitConverter.IsLittleEndian ? (ushort)(0x00FF | coverage[i] << 8) : (ushort)(0xFF00 | coverage[i]);
            fixed (ushort* bytes = pairs)
                tex = Raylib_cs.Raylib.LoadTextureFromImage(new Image { Data = bytes, Width = PageWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose() => UnloadPages();

    private void UnloadPages()
    {
        foreach (var t in pages) Raylib_cs.Raylib.UnloadTexture(t);
        pages.Clear();
    }

    /// <summary>Characters that text in the game may use: printable ASCII and every other character the font file carries.</summary>
    public static IEnumerable<int> GameCharacters(FontFile file) =>
        Enumerable.Range(32, 95).Concat(file.Codepoints.Where(c => c > 126 && !char.IsControl((char)Math.Min(c, 0xFFFF))));

    /// <summary>Shelf packing over pages of a fixed width; a page grows in height as shelves are added.</summary>
    private sealed class Packer
    {
        private readonly List<int> heights = new() { 0 };
        private int shelfX, shelfY, shelfH;

        public int PageCount => heights.Count;

        public int HeightOf(int page) => Math.Max(16, NextPow2(heights[page]));

        public (int page, int x, int y) Place(int w, int h)
        {
            int pw = w + Padding, ph = h + Padding;
            if (shelfX + pw > PageWidth)
            {
                shelfY += shelfH;
                shelfX = 0;
                shelfH = 0;
            }
            if (shelfY + ph > MaxPageHeight)
            {
                heights.Add(0);
                shelfX = shelfY = shelfH = 0;
            }
            var at = (heights.Count - 1, shelfX + 1, shelfY + 1);
            shelfX += pw;
            shelfH = Math.Max(shelfH, ph);
            heights[^1] = Math.Max(heights[^1], shelfY + shelfH + 1);
            return at;
        }

        private static int NextPow2(int v)
        {
            int p = 1;
            while (p < v) p <<= 1;
            return p;
        }
    }
}

using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Engine.Raylib;

/// <summary>A picture's place on the atlas; kept up to date when the page grows and everything moves.</summary>
internal sealed class AtlasEntry(int index)
{
    public readonly int index = index;
    public AtlasCell cell;
    /// <summary>The entry's slot in the glow shader's table of pictures (-1 until it first glows).</summary>
    public int glowSlot = -1;
}

/// <summary>
/// The game's pictures on one texture (see <see cref="AtlasPage"/>), read from their files on first
/// use and uploaded, with their mipmaps, before the frame that first shows them is drawn. A 4 × 4
/// white block comes first, for plain boxes that glow.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    private readonly AtlasPage page = new();
    private readonly Dictionary<string, AtlasEntry?> byFile = new(StringComparer.Ordinal);
    private readonly List<AtlasEntry> entries = new();
    private Texture2D texture;
    private bool dirty;
    private int uploadedLayout = -1;
    // Pictures placed since the last upload, and the page's small levels kept to mend the mipmaps
    // for them alone (see AtlasMipUpdate).
    private readonly List<int> placedSince = new();
    private readonly AtlasMipUpdate mipUpdate = new();

    public PictureAtlas()
    {
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        White = Add(white, 4, 4);
    }

    public AtlasEntry White { get; }

    public Texture2D Texture => texture;

    public int Size => page.Size;

    /// <summary>Uploads done so far (each one a whole page with its mipmaps).</summary>
    public int Uploads { get; private set; }

    /// <summary>Updates done so far that sent only the rectangles new pictures changed, at every level.</summary>
    public int RegionUpdates { get; private set; }

    /// <summary>The picture of a file, read and placed on first use; null when it cannot be read.</summary>
    public AtlasEntry? For(string file)
    {
        if (byFile.TryGetValue(file, out var known)) return known;
        // Read beforehand under its full name (see Place)?
        if (byFile.TryGetValue(Path.GetFullPath(file), out known))
        {
            byFile[file] = known;
            return known;
        }
        var picture = DecodedPicture.Read(file);
        var entry = picture == null ? null : Add(picture.rgba, picture.width, picture.height);
        byFile[file] = entry;
        return entry;
    }

    /// <summary>Places a picture read beforehand, under its file's full name; one placed already is left.</summary>
    public void Place(DecodedPicture picture)
    {
        var file = Path.GetFullPath(picture.file);
        if (byFile.ContainsKey(file)) return;
        byFile[file] = Add(picture.rgba, picture.width, picture.height);
    }

    private AtlasEntry Add(byte[] rgba, int width, int height)
    {
        int index = page.Add(rgba, width, height);
        var entry = new AtlasEntry(index) { cell = page[index] };
        entries.Add(entry);
        if (page.Layout != uploadedLayout)
            foreach (var e in entries) e.cell = page[e.index];
        placedSince.Add(index);
        dirty = true;
        return entry;
    }

    private bool moved;

    /// <summary>True once after the cells moved (the glow table must be sent again), false until they move again.</summary>
    public bool TakeMoved()
    {
        bool was = moved;
        moved = false;
        return was;
    }

    // The page with its mipmaps made before the upload (on another thread), while no picture came since.
    private Mipmapped? madeAhead;

    /// <summary>
    /// An atlas of pictures read beforehand, with the page's mipmaps already made: all of it work for
    /// the processor alone, so that it is done on another thread while the window opens, and the
    /// upload before the first frame only sends the pixels.
    /// </summary>
    public static PictureAtlas MadeAhead(IEnumerable<DecodedPicture> pictures)
    {
        var atlas = new PictureAtlas();
        foreach (var p in pictures) atlas.Place(p);
        atlas.madeAhead = new Mipmapped(atlas.page, atlas.entries.Count);
        StartupTrace.Mark("picture atlas made");
        return atlas;
    }

    /// <summary>
    /// Sends the page to the graphics card if pictures were added since the last upload: only what
    /// they changed, at each level, when the page kept its layout (a picture first shown in play, a
    /// 2× icon say, then costs its own few kilobytes and not the whole page made and sent in that
    /// frame); the whole page when it is the first upload or the page grew.
    /// </summary>
    public void Upload()
    {
        if (!dirty) return;
        dirty = false;
        if (texture.Id != 0 && page.Layout == uploadedLayout && mipUpdate.Ready(page.Size) && UpdateRegions())
        {
            placedSince.Clear();
            return;
        }
        placedSince.Clear();
        moved |= page.Layout != uploadedLayout;
        uploadedLayout = page.Layout;
        var pixels = madeAhead is { } ahead && ahead.pictures == entries.Count ? ahead : new Mipmapped(page, entries.Count);
        if (madeAhead != pixels) madeAhead?.Dispose();
        madeAhead = null;
        if (texture.Id != 0) RL.UnloadTexture(texture);
        unsafe
        {
            var image = new Image { Data = (void*)pixels.data, Width = page.Size, Height = page.Size, Mipmaps = pixels.levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = RL.LoadTextureFromImage(image);
            // The small levels are kept from the upload's own memory before it goes, so that later
            // pictures can be sent as regions.
            if (texture.Id != 0) mipUpdate.Reset(new ReadOnlySpan<byte>((void*)pixels.data, pixels.bytes), page.Size);
            else mipUpdate.Clear();
        }
        // The graphics card has its copy, a third more than the page: freed at once rather than
        // kept, or left to the collector, until a picture first shown in play makes another.
        pixels.Dispose();
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        Uploads++;
    }

    private bool UpdateRegions()
    {
        foreach (int index in placedSince)
        {
            var regions = mipUpdate.Update(page, page.Footprint(index));
            if (!TextureRegions.Send(texture.Id, regions, mipUpdate.Data))
            {
                // Mended in memory but not sent: the whole page goes instead, and is kept again from it.
                mipUpdate.Clear();
                return false;
            }
        }
        RegionUpdates++;
        return true;
    }

    /// <summary>
    /// The page with its mipmaps in memory of the C library's own, freed as soon as it is uploaded
    /// (megabytes that would otherwise lie on the collector's large-object heap until its next full
    /// collection, rare in play).
    /// </summary>
    private sealed unsafe class Mipmapped : IDisposable
    {
        public nint data;
        public readonly int levels, pictures, bytes;

        public Mipmapped(AtlasPage page, int pictures)
        {
            this.pictures = pictures;
            bytes = page.MipmappedBytes(out levels);
            data = (nint)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
            page.WriteMipmaps(new Span<byte>((void*)data, bytes));
        }

        public void Dispose()
        {
            if (data == 0) return;
            System.Runtime.InteropServices.NativeMemory.Free((void*)data);
            data = 0;
        }
    }

    /// <summary>Texture coordinates of a point of a cell given in picture coordinates (0, 0 bottom-left; 1, 1 top-right).</summary>
    public Vector2 Uv(in AtlasCell cell, Vector2 t)
    {
        float s = page.Size;
        return new Vector2((cell.x + t.X * cell.width) / s, (cell.y + (1f - t.Y) * cell.height) / s);
    }

    /// <summary>A cell's corners in texture coordinates: top-left, then bottom-right.</summary>
    public Vector4 UvRect(in AtlasCell cell)
    {
        float s = page.Size;
        return new Vector4(cell.x / s, cell.y / s, (cell.x + cell.width) / s, (cell.y + cell.height) / s);
    }

    public void Dispose()
    {
        madeAhead?.Dispose();
        madeAhead = null;
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
    }
}

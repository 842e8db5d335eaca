namespace Vantorel.Engine.Raylib;

/// <summary>One rectangle of one level of the atlas to send again: its pixels are <c>Data[offset..]</c>, rows of <c>width</c>.</summary>
public readonly record struct MipRegion(int level, int x, int y, int width, int height, int offset);

/// <summary>
/// What a picture placed on a page already uploaded changes in the page and its smaller copies, so
/// that only those rectangles are sent again, and not the whole page made and sent in the frame that
/// first shows the picture. The large levels' rectangles are made from the page composed over the changed area alone; the
/// small levels (<see cref="TailSize"/> pixels wide and less) each depend on ever more of the page,
/// so their pixels are kept here from the last whole upload and mended in place. The result is,
/// pixel for pixel, what <see cref="AtlasPage.WithMipmaps"/> would give for the whole page.
/// </summary>
public sealed class AtlasMipUpdate
{
    public const int TailSize = 256;

    private byte[] tail = Array.Empty<byte>();
    private int pageSize;
    private byte[] data = Array.Empty<byte>();
    private readonly List<MipRegion> regions = new();

    /// <summary>The pixels of the regions given by the last <see cref="Update"/>.</summary>
    public ReadOnlySpan<byte> Data => data;

    /// <summary>Whether a page of this size has its small levels kept, so that <see cref="Update"/> may be used.</summary>
    public bool Ready(int size) => size == pageSize && tail.Length > 0;

    /// <summary>
    /// Keeps the small levels of a whole page with its mipmaps (as <see cref="AtlasPage.WriteMipmaps"/>
    /// lays them out), read from the upload's memory before it is freed.
    /// </summary>
    public void Reset(ReadOnlySpan<byte> mipmapped, int size)
    {
        pageSize = size;
        int small = 0;
        for (int s = Math.Min(size, TailSize); s >= 1; s /= 2) small += s * s * 4;
        if (tail.Length != small) tail = new byte[small];
        mipmapped[^small..].CopyTo(tail);
    }

    /// <summary>Forgets the kept levels (the page grew or was let go of).</summary>
    public void Clear()
    {
        pageSize = 0;
        tail = Array.Empty<byte>();
    }

    /// <summary>
    /// The rectangles of every level that change when the page's pixels in <paramref name="area"/>
    /// changed, with their new pixels in <see cref="Data"/>; the small levels kept are mended too.
    /// </summary>
    public IReadOnlyList<MipRegion> Update(AtlasPage page, AtlasCell area)
    {
        int size = page.Size;
        if (!Ready(size)) throw new InvalidOperationException("The page's small levels are not kept for its size.");
        regions.Clear();
        // Levels wider than the tail are made from the page's pixels, over the area widened to a
        // block of the first small level's pixels, so that each level's rectangle is whole.
        int large = 0;
        while (size >> large > TailSize) large++;
        int block = 1 << large;
        int x0 = area.x / block * block, y0 = area.y / block * block;
        int x1 = Math.Min(size, (area.x + area.width + block - 1) / block * block);
        int y1 = Math.Min(size, (area.y + area.height + block - 1) / block * block);
        int w = x1 - x0, h = y1 - y0;
        int need = 0;
        for (int l = 0; l <= large; l++) need += (w >> l) * (h >> l) * 4;
        int tailRegions = 0;
        for (int s = Math.Min(size, TailSize); s >= 1; s /= 2) tailRegions += Math.Min(s, w / block + 2) * Math.Min(s, h / block + 2) * 4;
        if (data.Length < need + tailRegions) data = new byte[need + tailRegions];
        // The page over the widened area alone, composed from the pictures that reach into it: the
        // page keeps no pixels of its own.
        page.Compose(new AtlasCell(x0, y0, w, h), data.AsSpan(0, w * h * 4));
        int offset = 0;
        regions.Add(new MipRegion(0, x0, y0, w, h, 0));
        for (int l = 1; l <= large; l++)
        {
            int pw = w >> (l - 1), ph = h >> (l - 1);
            int next = offset + pw * ph * 4;
            AtlasPage.Halve(data.AsSpan(offset, pw * ph * 4), pw, data.AsSpan(next, (pw / 2) * (ph / 2) * 4), pw / 2, 0, 0, pw / 2, ph / 2);
            offset = next;
            regions.Add(new MipRegion(l, x0 >> l, y0 >> l, pw / 2, ph / 2, offset));
        }
        // The first small level's rectangle is the last one made above; the smaller ones are made
        // from the level above, kept whole here, each over the rectangle that changed in it.
        int levelSize = size >> large, from = 0;
        int rx0 = x0 >> large, ry0 = y0 >> large, rx1 = x1 >> large, ry1 = y1 >> large;
        var kept = tail.AsSpan();
        for (int y = ry0; y < ry1; y++) data.AsSpan(offset + (y - ry0) * (rx1 - rx0) * 4, (rx1 - rx0) * 4).CopyTo(kept.Slice(from + (y * levelSize + rx0) * 4));
        int write = offset + (rx1 - rx0) * (ry1 - ry0) * 4;
        int level = large;
        while (levelSize > 1)
        {
            int half = levelSize / 2, to = from + levelSize * levelSize * 4;
            rx0 /= 2;
            ry0 /= 2;
            rx1 = (rx1 + 1) / 2;
            ry1 = (ry1 + 1) / 2;
            level++;
            AtlasPage.Halve(kept.Slice(from, levelSize * levelSize * 4), levelSize, kept.Slice(to, half * half * 4), half, rx0, ry0, rx1, ry1);
            int rw = rx1 - rx0;
            for (int y = ry0; y < ry1; y++) kept.Slice(to + (y * half + rx0) * 4, rw * 4).CopyTo(data.AsSpan(write + (y - ry0) * rw * 4));
            regions.Add(new MipRegion(level, rx0, ry0, rw, ry1 - ry0, write));
            write += rw * (ry1 - ry0) * 4;
            from = to;
            levelSize = half;
        }
        return regions;
    }
}

namespace Vantorel.Engine.Raylib;

/// <summary>Where a picture sits on an atlas page, in pixels from the page's top-left corner.</summary>
public readonly record struct AtlasCell(int x, int y, int width, int height);

/// <summary>
/// Pictures packed side by side on one square RGBA page, so that a screen of icons, cars and figures
/// draws in one batch. Each picture starts at a multiple of <see cref="Align"/> pixels, and its edge
/// pixels are repeated <see cref="Gutter"/> pixels outward: the page's smaller copies (its mipmaps,
/// made by averaging 2 × 2 blocks) then never mix a picture with its neighbour down to a sixteenth of
/// its size, and a stretched edge samples its own colour, as a picture on a texture of its own does.
/// A full page doubles its size and places everything again. Pure arithmetic; the renderer uploads it.
/// </summary>
public sealed class AtlasPage
{
    public const int Align = 16;
    public const int Gutter = 8;
    public const int MaxSize = 8192;

    private readonly List<(byte[] rgba, int width, int height)> pictures = new();
    private readonly List<AtlasCell> cells = new();
    private int shelfX, shelfY, shelfHeight;

    public AtlasPage(int size = 1024) => Resize(size);

    /// <summary>Width and height of the page in pixels (a power of two).</summary>
    public int Size { get; private set; }

    /// <summary>
    /// The page's pixels, RGBA, rows from the top, composed anew from the pictures (the page keeps
    /// only the pictures and their cells: the composed page is wanted only to be uploaded, and
    /// <see cref="WriteMipmaps"/> composes it straight into the upload's memory).
    /// </summary>
    public byte[] ComposePixels()
    {
        var pixels = new byte[Size * Size * 4];
        Compose(pixels);
        return pixels;
    }

    /// <summary>Changes each time the page grew and every cell moved.</summary>
    public int Layout { get; private set; }

    public int Count => cells.Count;

    public AtlasCell this[int index] => cells[index];

    /// <summary>The pixels picture <paramref name="index"/> wrote: its cell with the gutter, out to the alignment.</summary>
    public AtlasCell Footprint(int index)
    {
        var c = cells[index];
        int x = c.x - Gutter, y = c.y - Gutter;
        return new AtlasCell(x, y, Math.Min(Span(c.width), Size - x), Math.Min(Span(c.height), Size - y));
    }

    /// <summary>Places a picture (RGBA, rows from the top) and returns its index; the page grows when it is full.</summary>
    public int Add(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("A picture needs its size and 4 bytes per pixel.");
        if (Span(width) > MaxSize || Span(height) > MaxSize) throw new ArgumentException($"A {width} × {height} picture does not fit on an atlas page.");
        pictures.Add((rgba, width, height));
        cells.Add(default);
        int index = cells.Count - 1;
        if (TryPlace(width, height, out var cell))
        {
            Place(index, cell);
            return index;
        }
        // Full: a page twice the size, with everything placed again (tallest first packs tighter).
        do
        {
            if (Size * 2 > MaxSize)
            {
                pictures.RemoveAt(index);
                cells.RemoveAt(index);
                throw new InvalidOperationException("The pictures do not fit on the largest atlas page.");
            }
            Resize(Size * 2);
        }
        while (!PlaceAll());
        return index;
    }

    private static int Span(int length) => RoundUp(length + 2 * Gutter);

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

    /// <summary>Shelf packing: left to right along a shelf as tall as its tallest picture, shelves downward.</summary>
    private bool TryPlace(int width, int height, out AtlasCell cell)
    {
        int w = Span(width), h = Span(height);
        if (shelfX + w > Size)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfX + w > Size || shelfY + h > Size)
        {
            cell = default;
            return false;
        }
        cell = new AtlasCell(shelfX + Gutter, shelfY + Gutter, width, height);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    private void Resize(int size)
    {
        Size = size;
        shelfX = shelfY = shelfHeight = 0;
        Layout++;
    }

    /// <summary>Places every picture again on a grown page, tallest first; false when they still do not fit.</summary>
    private bool PlaceAll()
    {
        var order = Enumerable.Range(0, pictures.Count).OrderByDescending(i => pictures[i].height).ToArray();
        var placed = new AtlasCell[pictures.Count];
        foreach (int i in order)
        {
            if (!TryPlace(pictures[i].width, pictures[i].height, out var cell)) return false;
            placed[i] = cell;
        }
        for (int i = 0; i < placed.Length; i++) Place(i, placed[i]);
        return true;
    }

    private void Place(int index, AtlasCell cell) => cells[index] = cell;

    /// <summary>The page: every picture copied into its cell, in the order they came, its edges repeated into the gutter; nothing elsewhere.</summary>
    private void Compose(Span<byte> dst) => Compose(new AtlasCell(0, 0, Size, Size), dst);

    /// <summary>
    /// The part of the page in <paramref name="area"/>, into <paramref name="dst"/> in rows of the
    /// area's width: what <see cref="ComposePixels"/> holds there, made from the pictures that reach
    /// into it alone, so that a picture placed in play needs its own few kilobytes and not the page.
    /// </summary>
    public void Compose(AtlasCell area, Span<byte> dst)
    {
        if (area.x < 0 || area.y < 0 || area.width < 0 || area.height < 0 || area.x + area.width > Size || area.y + area.height > Size)
            throw new ArgumentOutOfRangeException(nameof(area), "The area lies outside the page.");
        if (dst.Length < area.width * area.height * 4) throw new ArgumentException("The area needs 4 bytes per pixel.", nameof(dst));
        dst[..(area.width * area.height * 4)].Clear();
        for (int i = 0; i < pictures.Count; i++) Copy(i, area, dst);
    }

    /// <summary>Copies the part of picture <paramref name="index"/> and its gutter that lies in <paramref name="area"/>.</summary>
    private void Copy(int index, AtlasCell area, Span<byte> dst)
    {
        var cell = cells[index];
        var (src, w, h) = pictures[index];
        int ax1 = area.x + area.width, ay1 = area.y + area.height;
        // The picture with its gutter, cut to the area (and so to the page).
        int x0 = Math.Max(cell.x - Gutter, area.x), x1 = Math.Min(cell.x + w + Gutter, ax1);
        int y0 = Math.Max(cell.y - Gutter, area.y), y1 = Math.Min(cell.y + h + Gutter, ay1);
        if (x0 >= x1 || y0 >= y1) return;
        for (int py = y0; py < y1; py++)
        {
            int sy = Math.Clamp(py - cell.y, 0, h - 1);
            var row = dst.Slice(((py - area.y) * area.width + x0 - area.x) * 4, (x1 - x0) * 4);
            var line = src.AsSpan(sy * w * 4, w * 4);
            int px = x0, d = 0;
            // The left gutter, the picture's row in one copy, the right gutter.
            for (; px < Math.Min(cell.x, x1); px++, d += 4) line[..4].CopyTo(row[d..]);
            int inside = Math.Min(cell.x + w, x1) - px;
            if (inside > 0)
            {
                line.Slice((px - cell.x) * 4, inside * 4).CopyTo(row[d..]);
                px += inside;
                d += inside * 4;
            }
            for (; px < x1; px++, d += 4) line[^4..].CopyTo(row[d..]);
        }
    }

    /// <summary>
    /// The page and its smaller copies down to 1 × 1, one after the other (the layout the graphics
    /// library uploads mipmaps from), in a new array. Each pixel of a smaller copy averages a 2 × 2
    /// block, weighted by alpha, so transparent neighbours do not darken a picture's edge.
    /// </summary>
    public byte[] WithMipmaps(out int levels)
    {
        var all = new byte[MipmappedBytes(out levels)];
        WriteMipmaps(all);
        return all;
    }

    /// <summary>The bytes of the page with its smaller copies, and how many levels they are.</summary>
    public int MipmappedBytes(out int levels)
    {
        int total = 0;
        levels = 0;
        for (int s = Size; s >= 1; s /= 2)
        {
            total += s * s * 4;
            levels++;
        }
        return total;
    }

    /// <summary>Writes what <see cref="WithMipmaps"/> gives into <paramref name="all"/>, of <see cref="MipmappedBytes"/> bytes.</summary>
    public void WriteMipmaps(Span<byte> all)
    {
        if (all.Length != MipmappedBytes(out _)) throw new ArgumentException("The page with its mipmaps needs another length.", nameof(all));
        Compose(all[..(Size * Size * 4)]);
        int from = 0, size = Size;
        while (size > 1)
        {
            int half = size / 2;
            int to = from + size * size * 4;
            Halve(all.Slice(from, size * size * 4), size, all.Slice(to, half * half * 4));
            from = to;
            size = half;
        }
    }

    /// <summary>One smaller copy: each pixel the alpha-weighted average of a 2 × 2 block of a square picture.</summary>
    public static void Halve(ReadOnlySpan<byte> src, int size, Span<byte> dst) =>
        Halve(src, size, dst, size / 2, 0, 0, size / 2, size / 2);

    /// <summary>
    /// Part of a smaller copy: the pixels from (<paramref name="x0"/>, <paramref name="y0"/>) up to
    /// (<paramref name="x1"/>, <paramref name="y1"/>) of <paramref name="dst"/>, rows of
    /// <paramref name="dstWidth"/> pixels, each from its 2 × 2 block of <paramref name="src"/>, rows of
    /// <paramref name="srcWidth"/>. A whole copy is the same call over every pixel, so a part made
    /// again after a picture came is exactly what the whole copy would hold there.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> src, int srcWidth, Span<byte> dst, int dstWidth, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            var top = src.Slice(2 * y * srcWidth * 4, srcWidth * 4);
            var bottom = src.Slice((2 * y + 1) * srcWidth * 4, srcWidth * 4);
            var row = dst.Slice(y * dstWidth * 4, dstWidth * 4);
            for (int x = x0; x < x1; x++)
            {
                int a = 8 * x, d = 4 * x;
                int a0 = top[a + 3], a1 = top[a + 7], b0 = bottom[a + 3], b1 = bottom[a + 7];
                int alpha = a0 + a1 + b0 + b1;
                row[d + 3] = (byte)((alpha + 2) >> 2);
                if (alpha == 0 || alpha == 4 * 255)
                {
                    // Empty or opaque, as nearly all of a page is: the weighted average is the plain one
                    // ((255 S + 510) / 1020 is (S + 2) / 4), with no division to make.
                    for (int c = 0; c < 3; c++)
                        row[d + c] = (byte)((top[a + c] + top[a + 4 + c] + bottom[a + c] + bottom[a + 4 + c] + 2) >> 2);
                }
                else
                {
                    for (int c = 0; c < 3; c++)
                        row[d + c] = (byte)((top[a + c] * a0 + top[a + 4 + c] * a1 + bottom[a + c] * b0 + bottom[a + 4 + c] * b1 + alpha / 2) / alpha);
                }
            }
        }
    }
}

/*
 * Checks how AtlasPage packs RGBA pictures into a square page and shrinks that page into mipmaps.
 * Solid and Ramp build test pictures whose colours give away where a pixel came from; tests add
 * them, look up the cell by the index Add returned, and read bytes back from the composed page or
 * the mipmap chain. Cells are positions in the current layout, so they must be looked up again
 * once the page has grown. The last two tests call Halve directly, on hand-worked values and then
 * against a plain recomputation of the average.
 */
using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.Rendering;

public class AtlasPageTests
{
    /// <summary>
    /// Since all pixels are alike, averaging the picture with itself gives the same colour back, so
    /// a changed value in a mipmap means something else was mixed in. Opaque unless an alpha is
    /// passed.
    /// </summary>
    private static byte[] Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            px[i * 4] = r;
            px[i * 4 + 1] = g;
            px[i * 4 + 2] = b;
            px[i * 4 + 3] = a;
        }
        return px;
    }

    /// <summary>A picture whose every pixel differs: red is x, green is y, blue marks the picture.</summary>
    private static byte[] Ramp(int w, int h, byte mark)
    {
        // The byte casts wrap at 256, so pixels are distinct only up to 256 by 256; the largest
        // side used here is 100.
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = (byte)x;
                px[i + 1] = (byte)y;
                px[i + 2] = mark;
                px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>
    /// Takes the page's side in pixels and reads row by row from the first byte, so it suits the
    /// full-size level only.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) At(byte[] page, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (page[i], page[i + 1], page[i + 2], page[i + 3]);
    }

    [Fact]
    public void Pictures_keep_their_pixels_in_aligned_cells_apart_with_their_edges_repeated_around_them()
    {
        var page = new AtlasPage(256);
        var sizes = new[] { (40, 30), (17, 64), (100, 9), (5, 5), (64, 64) };
        // Marks start at 1, so blue tells a picture from zeroed bytes. Cells are read straight
        // after their own add, which holds only while no later add grows the page and moves
        // earlier pictures.
        var cells = sizes.Select((s, k) => page[page.Add(Ramp(s.Item1, s.Item2, (byte)(k + 1)), s.Item1, s.Item2)]).ToArray();
        for (int k = 0; k < cells.Length; k++)
        {
            var c = cells[k];
            Assert.Equal(sizes[k], (c.width, c.height));
            Assert.Equal(0, (c.x - AtlasPage.Gutter) % AtlasPage.Align);
            Assert.Equal(0, (c.y - AtlasPage.Gutter) % AtlasPage.Align);
            for (int j = 0; j < cells.Length; j++)
            {
                if (j == k) continue;
                var o = cells[j];
                // Two cells are clear of each other if they are separated on at least one axis,
                // with a gutter counted on both sides. Gutters may touch, hence <= and not <.
                bool apart = c.x + c.width + AtlasPage.Gutter <= o.x - AtlasPage.Gutter || o.x + o.width + AtlasPage.Gutter <= c.x - AtlasPage.Gutter
                    || c.y + c.height + AtlasPage.Gutter <= o.y - AtlasPage.Gutter || o.y + o.height + AtlasPage.Gutter <= c.y - AtlasPage.Gutter;
                Assert.True(apart, $"cells {k} and {j} overlap with their gutters");
            }
            Assert.Equal(((byte)0, (byte)0, (byte)(k + 1), (byte)255), At(page.ComposePixels(), page.Size, c.x, c.y));
            // The far corner of a ramp holds its own coordinates: for the 40 by 30 picture, (39,
            // 29, 1).
            Assert.Equal(((byte)(c.width - 1), (byte)(c.height - 1), (byte)(k + 1), (byte)255), At(page.ComposePixels(), page.Size, c.x + c.width - 1, c.y + c.height - 1));
            // The gutter repeats the nearest edge pixel, the corner included.
            Assert.Equal(At(page.ComposePixels(), page.Size, c.x, c.y), At(page.ComposePixels(), page.Size, c.x - AtlasPage.Gutter, c.y - AtlasPage.Gutter));
            // Column 3, or the last one in a narrower picture, checks the gutter below an edge
            // away from the corners.
            Assert.Equal(At(page.ComposePixels(), page.Size, c.x + Math.Min(3, c.width - 1), c.y + c.height - 1), At(page.ComposePixels(), page.Size, c.x + Math.Min(3, c.width - 1), c.y + c.height - 1 + AtlasPage.Gutter));
        }
    }

    [Fact]
    public void A_full_page_doubles_and_every_picture_moves_with_its_pixels()
    {
        var page = new AtlasPage(64);
        int layout = page.Layout;
        var first = page.Add(Ramp(40, 40, 1), 40, 40);
        Assert.Equal(64, page.Size);
        var second = page.Add(Ramp(30, 20, 2), 30, 20);
        Assert.Equal(128, page.Size);
        // Layout changes when pictures move, which tells a holder of old cells to read them again;
        // the indices stay valid, as the loop below relies on.
        Assert.NotEqual(layout, page.Layout);
        foreach (var (index, w, h, mark) in new[] { (first, 40, 40, 1), (second, 30, 20, 2) })
        {
            var c = page[index];
            Assert.Equal((w, h), (c.width, c.height));
            Assert.Equal(((byte)7, (byte)5, (byte)mark, (byte)255), At(page.ComposePixels(), page.Size, c.x + 7, c.y + 5));
        }
        // A picture as wide as the largest page leaves no room for its gutters, so it is refused.
        Assert.Throws<ArgumentException>(() => page.Add(Solid(AtlasPage.MaxSize, 4, 1, 2, 3), AtlasPage.MaxSize, 4));
    }

    [Fact]
    public void Smaller_copies_never_mix_a_picture_with_its_neighbour_down_to_a_sixteenth()
    {
        var page = new AtlasPage(128);
        var red = page[page.Add(Solid(24, 24, 255, 0, 0), 24, 24)];
        var blue = page[page.Add(Solid(24, 24, 0, 0, 255), 24, 24)];
        var all = page.WithMipmaps(out int levels);
        Assert.Equal(8, levels); // 128 down to 1
        // Levels lie one after another, largest first: level 0 takes 128 * 128 * 4 = 65536 bytes,
        // so level 1 starts there with side 64.
        int offset = 0, size = page.Size;
        for (int level = 0; level <= 4; level++)
        {
            int scale = 1 << level;
            foreach (var (cell, want) in new[] { (red, (255, 0, 0)), (blue, (0, 0, 255)) })
            {
                // The picture with its gutter, at this level's scale.
                for (int y = (cell.y - AtlasPage.Gutter) / scale; y < (cell.y + cell.height + AtlasPage.Gutter) / scale; y++)
                    for (int x = (cell.x - AtlasPage.Gutter) / scale; x < (cell.x + cell.width + AtlasPage.Gutter) / scale; x++)
                    {
                        // Alpha is compared too because the weighted average hides empty page in
                        // the colour: three opaque red pixels and a clear one stay pure red, but
                        // alpha falls to (765 + 2) / 4 = 191.
                        int i = offset + (y * size + x) * 4;
                        Assert.True((all[i], all[i + 1], all[i + 2], all[i + 3]) == ((byte)want.Item1, (byte)want.Item2, (byte)want.Item3, (byte)255),
                            $"level {level} at ({x}, {y}) is ({all[i]}, {all[i + 1]}, {all[i + 2]}, {all[i + 3]})");
                    }
            }
            offset += size * size * 4;
            size /= 2;
        }
    }

    [Fact]
    public void A_picture_added_later_is_mipmapped_straight_into_the_upload_memory_with_nothing_allocated_as_a_page_made_with_it_from_the_start()
    {
        var page = new AtlasPage(128);
        page.Add(Solid(24, 24, 255, 0, 0), 24, 24);
        // Sized for the page as it is now, so the second picture must fit without growing the
        // page.
        var upload = new byte[page.MipmappedBytes(out _)];
        page.WriteMipmaps(upload);
        page.Add(Solid(30, 12, 0, 160, 80), 30, 12);
        // A picture first drawn in play (an award card's icon) costs the game thread no array of the page's size.
        page.WriteMipmaps(upload);
        // The write just before keeps one-time allocations out of the measurement; the counter
        // covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        page.WriteMipmaps(upload);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Same pictures in the same order, so the placement matches and the bytes can be compared
        // whole. Equality also shows that the repeated writes left nothing stale in the buffer.
        var fresh = new AtlasPage(128);
        fresh.Add(Solid(24, 24, 255, 0, 0), 24, 24);
        fresh.Add(Solid(30, 12, 0, 160, 80), 30, 12);
        Assert.Equal(fresh.WithMipmaps(out _), upload);
    }

    [Fact]
    public void Averaging_weighs_by_alpha_so_transparent_pixels_do_not_darken_an_edge()
    {
        // One opaque orange pixel among three transparent black ones.
        byte[] src = [255, 128, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var dst = new byte[4];
        AtlasPage.Halve(src, 2, dst);
        // Alpha is (255 + 2) / 4 = 64, while the colour stays that of the only pixel with weight;
        // a plain average would give red 64.
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, dst);
        // All transparent: colour is the plain average.
        byte[] clear = [200, 0, 0, 0, 100, 0, 0, 0, 0, 40, 0, 0, 0, 0, 0, 0];
        AtlasPage.Halve(clear, 2, dst);
        // Red is (200 + 100 + 2) / 4 = 75 and green (40 + 2) / 4 = 10, both rounded down by
        // integer division.
        Assert.Equal(new byte[] { 75, 10, 0, 0 }, dst);
    }

    [Fact]
    public void Every_pixel_of_a_smaller_copy_is_the_rounded_alpha_weighted_average_of_its_block()
    {
        // Blocks of every kind a page holds: empty, opaque, and edges mixing the two with partial alpha.
        const int size = 64;
        var random = new Random(7);
        var src = new byte[size * size * 4];
        for (int i = 0; i < size * size; i++)
        {
            // Kind 0 stays all zero, 1 is opaque, 2 has colour but no alpha, and 3 has a random
            // alpha. The fixed seed repeats the same blocks on each run.
            int kind = random.Next(4);
            if (kind == 0) continue;
            for (int c = 0; c < 3; c++) src[i * 4 + c] = (byte)random.Next(256);
            src[i * 4 + 3] = kind switch { 1 => 255, 2 => 0, _ => (byte)random.Next(256) };
        }
        // Half the side in both directions at 4 bytes a pixel comes to size * size bytes.
        var dst = new byte[size * size];
        AtlasPage.Halve(src, size, dst);
        for (int y = 0; y < size / 2; y++)
            for (int x = 0; x < size / 2; x++)
            {
                int[] block = [((2 * y) * size + 2 * x) * 4, ((2 * y) * size + 2 * x + 1) * 4, ((2 * y + 1) * size + 2 * x) * 4, ((2 * y + 1) * size + 2 * x + 1) * 4];
                int alpha = block.Sum(p => src[p + 3]);
                int d = (y * size / 2 + x) * 4;
                Assert.Equal((alpha + 2) / 4, dst[d + 3]);
                for (int c = 0; c < 3; c++)
                {
                    // With no alpha in the block the weights sum to zero, so the plain average
                    // avoids dividing by zero. Otherwise half the divisor is added first, to round
                    // to nearest.
                    int want = alpha == 0
                        ? (block.Sum(p => src[p + c]) + 2) / 4
                        : (block.Sum(p => src[p + c] * src[p + 3]) + alpha / 2) / alpha;
                    Assert.True(want == dst[d + c], $"({x}, {y}) channel {c}: {dst[d + c]}, not {want}");
                }
            }
    }
}

using Vantorel.Engine.Raylib;

namespace Vantorel.Tests.Rendering;

public class AtlasMipUpdateTests
{
    /// <summary>Noise with soft alpha, so that both ways of averaging (plain and alpha-weighted) are used.</summary>
    private static byte[] Noise(int w, int h, int seed)
    {
        var random = new Random(seed);
        var px = new byte[w * h * 4];
        random.NextBytes(px);
        for (int i = 3; i < px.Length; i += 4)
            px[i] = (i / 4 % 3) switch { 0 => 255, 1 => 0, _ => px[i] };
        return px;
    }

    /// <summary>Writes each region of an update into a copy of the page's mipmaps as they were, level by level.</summary>
    private static void Apply(byte[] mipmapped, int size, AtlasMipUpdate update, IReadOnlyList<MipRegion> regions)
    {
        foreach (var r in regions)
        {
            int levelStart = 0, s = size;
            for (int l = 0; l < r.level; l++)
            {
                levelStart += s * s * 4;
                s /= 2;
            }
            Assert.InRange(r.x + r.width, 1, s);
            Assert.InRange(r.y + r.height, 1, s);
            for (int y = 0; y < r.height; y++)
                update.Data.Slice(r.offset + y * r.width * 4, r.width * 4).CopyTo(mipmapped.AsSpan(levelStart + ((r.y + y) * s + r.x) * 4));
        }
    }

    [Theory]
    // A page no larger than the kept levels, one larger by a level, and one several levels larger;
    // pictures small and large, some on a new shelf, several placed between two updates.
    [InlineData(256, new[] { 10, 30 }, 1)]
    [InlineData(512, new[] { 48, 5, 64 }, 1)]
    [InlineData(1024, new[] { 128, 64, 64, 33 }, 2)]
    [InlineData(2048, new[] { 128, 128, 96, 200, 17 }, 3)]
    public void Updated_regions_give_the_mipmaps_of_the_whole_page(int size, int[] sides, int perUpdate)
    {
        var page = new AtlasPage(size);
        for (int i = 0; i < 6; i++) page.Add(Noise(40 + 7 * i, 24 + 5 * i, i), 40 + 7 * i, 24 + 5 * i);
        var uploaded = page.WithMipmaps(out _);
        var update = new AtlasMipUpdate();
        update.Reset(uploaded, page.Size);
        int layout = page.Layout;
        for (int i = 0; i < sides.Length; i += perUpdate)
        {
            var added = new List<int>();
            for (int j = i; j < Math.Min(sides.Length, i + perUpdate); j++)
                added.Add(page.Add(Noise(sides[j], sides[j] / 2 + 3, 100 + j), sides[j], sides[j] / 2 + 3));
            Assert.Equal(layout, page.Layout);
            foreach (int index in added) Apply(uploaded, page.Size, update, update.Update(page, page.Footprint(index)));
            Assert.True(uploaded.AsSpan().SequenceEqual(page.WithMipmaps(out _)), $"the page differs after picture {i}");
        }
    }

    [Fact]
    public void A_footprint_holds_the_picture_and_its_gutter_on_the_alignment()
    {
        var page = new AtlasPage(256);
        page.Add(Noise(20, 20, 1), 20, 20);
        int index = page.Add(Noise(33, 10, 2), 33, 10);
        var cell = page[index];
        var area = page.Footprint(index);
        Assert.Equal(0, area.x % AtlasPage.Align);
        Assert.Equal(0, area.y % AtlasPage.Align);
        Assert.True(area.x <= cell.x - AtlasPage.Gutter && area.x + area.width >= cell.x + cell.width + AtlasPage.Gutter);
        Assert.True(area.y <= cell.y - AtlasPage.Gutter && area.y + area.height >= cell.y + cell.height + AtlasPage.Gutter);
    }

    [Fact]
    public void An_update_needs_the_kept_levels_of_the_same_page_size()
    {
        var page = new AtlasPage(256);
        int index = page.Add(Noise(8, 8, 1), 8, 8);
        var update = new AtlasMipUpdate();
        Assert.Throws<InvalidOperationException>(() => update.Update(page, page.Footprint(index)));
        update.Reset(new AtlasPage(512).WithMipmaps(out _), 512);
        Assert.Throws<InvalidOperationException>(() => update.Update(page, page.Footprint(index)));
    }

    [Theory]
    // The whole page, an area cutting through pictures and their gutters, one at the page's corner,
    // one holding nothing but empty page, and an empty area.
    [InlineData(0, 0, 256, 256)]
    [InlineData(13, 29, 101, 47)]
    [InlineData(200, 220, 56, 36)]
    [InlineData(240, 0, 16, 8)]
    [InlineData(50, 50, 0, 0)]
    public void A_composed_area_is_that_part_of_the_whole_page(int x, int y, int width, int height)
    {
        var page = new AtlasPage(256);
        for (int i = 0; i < 9; i++) page.Add(Noise(20 + 5 * i, 20 + 3 * i, i), 20 + 5 * i, 20 + 3 * i);
        Assert.Equal(256, page.Size);
        var whole = page.ComposePixels();
        var part = new byte[width * height * 4 + 8];
        Array.Fill(part, (byte)0xAB);
        page.Compose(new AtlasCell(x, y, width, height), part);
        for (int row = 0; row < height; row++)
            Assert.True(part.AsSpan(row * width * 4, width * 4).SequenceEqual(whole.AsSpan(((y + row) * 256 + x) * 4, width * 4)), $"row {row} differs");
        // Nothing written past the area's own bytes.
        Assert.All(part[(width * height * 4)..], b => Assert.Equal(0xAB, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => page.Compose(new AtlasCell(200, 0, 57, 1), part));
    }

    [Fact]
    public void A_picture_added_in_play_is_sent_as_regions_with_no_array_of_the_page_s_size()
    {
        var page = new AtlasPage(2048);
        for (int i = 0; i < 6; i++) page.Add(Noise(300, 200, i), 300, 200);
        int pageBytes = page.Size * page.Size * 4;
        // The upload's memory stands outside the managed heap, as the native memory freed after the upload does.
        var uploaded = new byte[page.MipmappedBytes(out _)];
        page.WriteMipmaps(uploaded);
        var update = new AtlasMipUpdate();
        update.Reset(uploaded, page.Size);
        var icons = Enumerable.Range(0, 3).Select(i => Noise(96, 96, 50 + i)).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int first = page.Add(icons[0], 96, 96);
        update.Update(page, page.Footprint(first));
        long firstCost = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(firstCost, 0, pageBytes / 16);

        // Its buffer kept, the next picture of that size costs nothing on the game thread but its place on the page.
        int second = page.Add(icons[1], 96, 96);
        before = GC.GetAllocatedBytesForCurrentThread();
        update.Update(page, page.Footprint(second));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Draws text through RaylibRenderer in a real window, reads the screen back and judges the pixels.
 * One test measures the ink of a regular and a bold line against what GameFont measures; the other
 * draws the same list with two renderers and compares the pictures byte by byte. Both follow one
 * order: open the window, load and build the font, make the renderer, draw, capture, and close the
 * window in the finally block. Ink and Drawn walk Width by Height pixels, so the captured image
 * has to be that size.
 */
using System.Numerics;
using Raylib_cs;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Tests.EndToEnd;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Tests.Rendering;

/// <summary>The renderer's text in a real window: each weight drawn from its own face's atlas.</summary>
[Collection(SerialTests.Name)]
public class TextRenderingTests
{
    private const int Width = 720, Height = 200;
    /// <summary>
    /// Chinese characters, Latin letters and digits in one line, so a weight's atlas has to supply
    /// glyphs of several scripts.
    /// </summary>
    private const string Sample = "电梯 Lift 08:15";

    /// <summary>Dark pixels of one band of the picture, and the columns of the first and last of them.</summary>
    private static (int ink, int left, int right) Ink(Image image, int top, int bottom)
    {
        // These starting values lose to the first dark pixel found. A band without ink returns (0,
        // int.MaxValue, -1), which the range checks on the left edge reject.
        int ink = 0, left = int.MaxValue, right = -1;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                // Red alone decides, which is enough for black text on white, where the channels
                // are equal. Antialiased edge pixels lighter than the middle do not count.
                if (c.R > 128) continue;
                ink++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        return (ink, left, right);
    }

    [WindowFact]
    public void Bold_lines_are_drawn_from_the_bold_atlas_heavier_and_as_much_wider_as_they_measure()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window comes before the font, because Raylib needs its graphics context to create
        // textures.
        RL.InitWindow(Width, Height, "text");
        try
        {
            Assert.True(RL.IsWindowReady(), "the test window opened");
            // Declared inside the try, so the renderer and then the font are disposed before the
            // finally block closes the window and its graphics context goes.
            using var font = GameFont.Load(Content.ShippedData.AssetRoot);
            const float size = 40f;
            font.Build([size]);
            // Each weight must be picked as itself. If bold fell back to regular, the comparison
            // of ink below would compare a face with itself.
            Assert.Equal(FontWeight.Regular, font.Pick(size, FontWeight.Regular)!.weight);
            Assert.Equal(FontWeight.Bold, font.Pick(size, FontWeight.Bold)!.weight);

            // The same line in both weights: regular in the top half, bold in the bottom half.
            var list = new DrawList();
            // The list's y grows upward while image rows count down: origin 180 puts the regular
            // line in rows 0 to 99, and origin 80 puts the bold one in rows 100 to 199.
            foreach (var (weight, top) in new[] { (FontWeight.Regular, Height), (FontWeight.Bold, Height / 2) })
            {
                // Taken by ref so that the assignments reach the command in the list and not a
                // local copy.
                ref var c = ref list.Add(DrawKind.Text);
                c.text = Sample;
                c.origin = new Vector2(20, top - 20);
                c.fontSize = size;
                c.fontWeight = weight;
                c.color = Vantorel.Engine.Color.black;
            }
            using var renderer = new RaylibRenderer(font);
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
            renderer.Draw(list, RL.GetScreenWidth(), RL.GetScreenHeight());
            // Raylib batches its drawing, so the batch is flushed before the screen is read;
            // otherwise the capture could miss the text. The capture also has to precede
            // EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.EndDrawing();
            // Two lines in two weights must still go out in one draw call, so a change of weight
            // may not split the batch.
            Assert.Equal(1, renderer.DrawCalls);

            var regular = Ink(image, 0, Height / 2);
            var bold = Ink(image, Height / 2, Height);
            // The image is unmanaged memory, freed only after both bands have been read.
            RL.UnloadImage(image);
            Assert.True(regular.ink > 500, $"the regular line is drawn ({regular.ink} dark pixels)");
            Assert.True(bold.ink > regular.ink * 1.25f, $"the bold line is heavier: {bold.ink} dark pixels against {regular.ink}");
            // The pen starts at x = 20; the six pixels of room allow for the blank space before
            // the first glyph's ink.
            Assert.InRange(regular.left, 20, 26);
            Assert.InRange(bold.left, 20, 26);
            // Both lines end on the same glyph, so their ink ends differ by the difference of their widths.
            float grows = font.MeasureWidth(Sample, size, FontWeight.Bold) - font.MeasureWidth(Sample, size, FontWeight.Regular);
            // This gives the next check its force: with more than 4 pixels of growth its lower
            // bound is above 1, so a bold line laid out with the regular widths, a difference of
            // 0, would fail.
            Assert.True(grows > 4f, $"bold measures wider ({grows:0.#} pixels more)");
            Assert.InRange(bold.right - regular.right, grows - 3f, grows + 3f);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>The window's pixels, RGB, rows from the top, of whatever the renderer drew over white.</summary>
    private static byte[] Drawn(RaylibRenderer renderer, DrawList list)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        renderer.Draw(list, RL.GetScreenWidth(), RL.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        // Three bytes a pixel, alpha left out. Pixel x = 5, y = 2 starts at (2 * 720 + 5) * 3 =
        // 4335.
        var rgb = new byte[Width * Height * 3];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                int at = (y * Width + x) * 3;
                (rgb[at], rgb[at + 1], rgb[at + 2]) = (c.R, c.G, c.B);
            }
        RL.UnloadImage(image);
        return rgb;
    }

    [WindowFact]
    public void One_channel_glyph_pages_draw_text_pixel_for_pixel_as_grey_and_alpha_pages_did()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "text");
        try
        {
            Assert.True(RL.IsWindowReady(), "the test window opened");
            using var font = GameFont.Load(Content.ShippedData.AssetRoot);
            // Sizes 18 and 40 have atlases of their own; the 25.3 line below has none and must be
            // scaled.
            font.Build([18f, 40f]);
            Assert.Equal(PixelFormat.UncompressedGrayscale, font.Pages[0].Format);
            // Lines at an atlas's own size and scaled from one, in both weights, opaque and see-through,
            // and a plain box from the page's white block.
            var list = new DrawList();
            (string text, float size, FontWeight weight, Vantorel.Engine.Color color, int top)[] lines =
            [
                (Sample, 40f, FontWeight.Regular, Vantorel.Engine.Color.black, Height - 10),
                (Sample, 40f, FontWeight.Bold, Vantorel.Engine.Color.FromHex("#2F80ED"), Height - 60),
                ("楼层 12 · 乘客 0.75", 18f, FontWeight.Regular, new Vantorel.Engine.Color(0.75f, 0.2f, 0.1f, 0.6f), Height - 110),
                ("电梯 Lift 23:59", 25.3f, FontWeight.Bold, Vantorel.Engine.Color.FromHex("#1E2A38"), Height - 140),
            ];
            foreach (var (text, size, weight, color, top) in lines)
            {
                ref var c = ref list.Add(DrawKind.Text);
                c.text = text;
                c.origin = new Vector2(20.4f, top);
                c.fontSize = size;
                c.fontWeight = weight;
                c.color = color;
            }
            ref var box = ref list.Add(DrawKind.Quad);
            (box.bottomLeft, box.topLeft, box.topRight, box.bottomRight) = (new(600, 20), new(600, 60), new(700, 60), new(700, 20));
            box.color = new Vantorel.Engine.Color(0.1f, 0.5f, 0.3f, 0.8f);
            box.fillAmount = 1f;

            // The one-channel picture has to be taken first, because making the plain renderer
            // turns this same font's pages into two channels.
            byte[] oneChannel;
            using (var renderer = new RaylibRenderer(font))
            {
                // Without this check a failed shader would leave two plain pictures to compare,
                // and they would agree without proving anything.
                Assert.True(renderer.Shaded, "the UI's shaders were made");
                oneChannel = Drawn(renderer, list);
            }
            // Raylib's default shader, as when a driver refuses the UI's: the pages are sent again as
            // grey (always white) and alpha, the layout every page had before, and read as they are.
            byte[] twoChannels;
            using (var renderer = new RaylibRenderer(font, null, plain: true))
            {
                Assert.True(font.TwoChannelPages);
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, font.Pages[0].Format);
                twoChannels = Drawn(renderer, list);
            }
            // Two blank pictures would match as well, so the first must hold dark bytes.
            Assert.True(oneChannel.Count(b => b < 128) > 1000, "the text is drawn");
            int differ = 0;
            // There is no tolerance: one level of difference in one channel counts. Counting
            // instead of stopping at the first lets a failure tell how far the pictures are apart.
            for (int i = 0; i < oneChannel.Length; i++)
                if (oneChannel[i] != twoChannels[i]) differ++;
            Assert.Equal(0, differ);
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}

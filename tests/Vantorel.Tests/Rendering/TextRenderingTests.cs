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
    private const string Sample = "电梯 Lift 08:15";

    /// <summary>Dark pixels of one band of the picture, and the columns of the first and last of them.</summary>
    private static (int ink, int left, int right) Ink(Image image, int top, int bottom)
    {
        int ink = 0, left = int.MaxValue, right = -1;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = RL.GetImageColor(image, x, y);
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
        RL.InitWindow(Width, Height, "text");
        try
        {
            Assert.True(RL.IsWindowReady(), "the test window opened");
            using var font = GameFont.Load(Content.ShippedData.AssetRoot);
            const float size = 40f;
            font.Build([size]);
            Assert.Equal(FontWeight.Regular, font.Pick(size, FontWeight.Regular)!.weight);
            Assert.Equal(FontWeight.Bold, font.Pick(size, FontWeight.Bold)!.weight);

            // The same line in both weights: regular in the top half, bold in the bottom half.
            var list = new DrawList();
            foreach (var (weight, top) in new[] { (FontWeight.Regular, Height), (FontWeight.Bold, Height / 2) })
            {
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
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.EndDrawing();
            Assert.Equal(1, renderer.DrawCalls);

            var regular = Ink(image, 0, Height / 2);
            var bold = Ink(image, Height / 2, Height);
            RL.UnloadImage(image);
            Assert.True(regular.ink > 500, $"the regular line is drawn ({regular.ink} dark pixels)");
            Assert.True(bold.ink > regular.ink * 1.25f, $"the bold line is heavier: {bold.ink} dark pixels against {regular.ink}");
            Assert.InRange(regular.left, 20, 26);
            Assert.InRange(bold.left, 20, 26);
            // Both lines end on the same glyph, so their ink ends differ by the difference of their widths.
            float grows = font.MeasureWidth(Sample, size, FontWeight.Bold) - font.MeasureWidth(Sample, size, FontWeight.Regular);
            Assert.True(grows > 4f, $"bold measures wider ({grows:0.#} pixels more)");
            Assert.InRange(bold.right - regular.right, grows - 3f, grows + 3f);
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}

using System.Diagnostics;
using System.Numerics;

namespace Vantorel.Tests.EndToEnd;

/// <summary>Starts the built game in a real window, lets it write a screenshot, and looks at the pixels.</summary>
public class GalleryWindowTests
{
    private static (int exitCode, string output) RunGame(params string[] args)
    {
        var dir = AppContext.BaseDirectory;
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(dir, "Vantorel.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within a minute.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static void AssertColor(PngImage png, int x, int y, string hex, int tolerance, string what)
    {
        var want = Vantorel.Engine.Color.FromHex(hex).ToBytes();
        var got = png[x, y];
        bool close = Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance;
        Assert.True(close, $"{what} at ({x}, {y}) should be {hex}, is #{got.r:X2}{got.g:X2}{got.b:X2}");
    }

    [WindowFact]
    public void The_gallery_opens_a_1280_by_720_window_and_draws_its_widgets()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        var shot = Path.Combine(Path.GetTempPath(), $"vantorel-gallery-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output) = RunGame("--gallery", "--screenshot", shot, "--frames", "30");
            Assert.True(code == 0, $"The game exited with {code}: {output}");
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.width, png.height));
            // The page background shows in the corner.
            AssertColor(png, 2, 717, "#F5F3EE", 2, "the page background");

            // Gallery positions are at 1920 x 1080, y down; the window shows them at 2/3.
            const float s = 1280f / 1920f;
            (int, int) At(Vector2 reference) => ((int)MathF.Round(reference.X * s), (int)MathF.Round(reference.Y * s));
            void Expect(Vector2 reference, string hex, string what, int tolerance = 6)
            {
                var (x, y) = At(reference);
                AssertColor(png, x, y, hex, tolerance, what);
            }
            Vector2 Tile(int i, float u, float v) => WidgetGallery.TileCentre(i) + new Vector2((u - 0.5f) * WidgetGallery.TileSize, (v - 0.5f) * WidgetGallery.TileSize);

            Expect(Tile(0, 0.5f, 0.5f), "#2F80ED", "the plain image");
            Expect(Tile(1, 0.25f, 0.5f), "#27AE60", "the filled part of the horizontal fill");
            Expect(Tile(1, 0.85f, 0.5f), "#D8DEE6", "the empty part of the horizontal fill");
            Expect(Tile(2, 0.5f, 0.85f), "#F2994A", "the filled (bottom) part of the vertical fill");
            Expect(Tile(2, 0.5f, 0.2f), "#D8DEE6", "the empty (top) part of the vertical fill");
            Expect(Tile(3, 0.75f, 0.25f), "#2F80ED", "the radial fill's first quarter (top right, clockwise)");
            Expect(Tile(3, 0.25f, 0.2f), "#D8DEE6", "the radial fill's unfilled last part (top left)");

            // Glow: brighter than the plain image, and a halo of its colour where the plain image has only the card.
            var (gx, gy) = At(Tile(4, 0.5f, 0.5f));
            var (px, py) = At(Tile(0, 0.5f, 0.5f));
            Assert.True(png[gx, gy].r > png[px, py].r + 25, "the glowing image is brighter than the plain one");
            var (hx, hy) = At(Tile(4, 0.5f, 1f) + new Vector2(0, 6));
            var (nx, ny) = At(Tile(0, 0.5f, 1f) + new Vector2(0, 6));
            AssertColor(png, nx, ny, "#FFFFFF", 3, "the card below the plain image");
            var halo = png[hx, hy];
            Assert.True(halo.b - halo.r > 40, $"a blue halo below the glowing image, found #{halo.r:X2}{halo.g:X2}{halo.b:X2}");

            Expect(WidgetGallery.ButtonCentre(0) - new Vector2(100, 0), "#2F80ED", "the start button");
            Expect(WidgetGallery.FaderCentre(0) - new Vector2(115, 0), "#2F80ED", "the opaque group");
            Expect(WidgetGallery.FaderCentre(2) - new Vector2(115, 0), "#C1D9FA", "the group at alpha 0.3 over the card", 8);
            // A button under a non-interactable group shows disabled: the accent at 45 % over the card.
            Expect(WidgetGallery.fadersCard + WidgetGallery.lockedGroup + new Vector2(12, 48 + 28), "#A1C6F7", "the button of the non-interactable group", 8);

            // The scroll view: the first row's car dot is drawn; the ninth row's lies below the viewport (and the card) and is clipped.
            var rowDot = WidgetGallery.scrollCard + new Vector2(32 + 12 + 452, 88 + 12 + 24);
            Expect(rowDot, "#2F80ED", "the first row's car dot");
            Expect(rowDot + new Vector2(0, 8 * 56), "#F5F3EE", "the page below the scroll view (the ninth row's dot is clipped)");

            // The slider at 60: the accent fill left of the knob, the empty track right of it, the knob's white centre.
            var slider = WidgetGallery.controlsCard + WidgetGallery.sliderAt;
            float knob = WidgetGallery.sliderSize.Y;
            var knobCentre = slider + new Vector2(knob / 2 + 0.6f * (WidgetGallery.sliderSize.X - knob), knob / 2);
            Expect(slider + new Vector2(100, knob / 2), "#2F80ED", "the slider's fill");
            Expect(slider + new Vector2(WidgetGallery.sliderSize.X - 40, knob / 2), "#D8DEE6", "the slider's empty track");
            Expect(knobCentre, "#FFFFFF", "the centre of the slider's knob", 10);
            Expect(knobCentre + new Vector2(12, 0), "#2F80ED", "the ring of the slider's knob", 10);

            // The scroll view's indicator: the thumb at the top of its track, the track below it.
            Expect(WidgetGallery.scrollCard + new Vector2(544, 88 + 100), "#5B6B7F", "the scroll indicator's thumb", 10);
            Expect(WidgetGallery.scrollCard + new Vector2(544, 88 + 400), "#D8DEE6", "the scroll indicator's track", 10);

            // The display label: dark ink strokes where its Chinese characters are drawn, none beside it.
            int Ink(Vector2 from, Vector2 to)
            {
                var (x0, y0) = At(from);
                var (x1, y1) = At(to);
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (png[x, y].r < 90 && png[x, y].b < 110) n++;
                return n;
            }
            var label = WidgetGallery.labelsCard + new Vector2(32, 72);
            Assert.True(Ink(label + new Vector2(0, 8), label + new Vector2(136, 84)) > 400, "the Chinese characters of the display label are drawn");
            Assert.Equal(0, Ink(label + new Vector2(560, 8), label + new Vector2(800, 84)));
        }
        finally
        {
            File.Delete(shot);
        }
    }
}

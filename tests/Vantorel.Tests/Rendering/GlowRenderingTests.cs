using System.Numerics;
using Raylib_cs;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Tests.Content;
using Vantorel.Tests.EndToEnd;
using Material = Vantorel.Engine.Material;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Tests.Rendering;

/// <summary>
/// Glowing pictures in a real window, against a picture of the same scene kept from before the glow
/// got a shader of its own: every pixel must come out the same. The scene has what glows in the
/// game (icons, a car, a nine-slice frame, a plain box, a picture cut by a clip) beside the plain
/// pictures, boxes and text drawn next to them, so that neither kind leaks into the other.
/// Set VANTOREL_RECORD_GLOW=1 to write the reference again (only after a change meant to alter the glow).
/// </summary>
[Collection(SerialTests.Name)]
public class GlowRenderingTests
{
    private const int Width = 640, Height = 360;

    private static string Reference => Path.Combine(ShippedData.RepoRoot(), "tests", "Vantorel.Tests", "Rendering", "Fixtures", "glow-reference.png");

    private static Sprite Picture(string path, Vector4 border = default)
    {
        var file = Path.Combine(ShippedData.AssetRoot, "Sprites", path + ".png");
        var png = PngImage.Read(file);
        var (w, h) = (png.width, png.height);
        var large = Path.Combine(ShippedData.AssetRoot, "Sprites", path + "@2x.png");
        return new Sprite(path, w, h, file) { file2x = File.Exists(large) ? large : null, border = border };
    }

    private static void Quad(DrawList list, Vector2 at, Vector2 size, Sprite? sprite, Vantorel.Engine.Color color, Material? material, float sliceScale = 0f)
    {
        ref var q = ref list.Add(DrawKind.Quad);
        q.bottomLeft = at;
        q.topLeft = at + new Vector2(0, size.Y);
        q.topRight = at + size;
        q.bottomRight = at + new Vector2(size.X, 0);
        q.sprite = sprite;
        q.color = color;
        q.material = material;
        q.fillAmount = 1f;
        if (sprite != null && sprite.HasBorder && sliceScale > 0f)
        {
            q.slice = sprite.border;
            q.sliceScale = sliceScale;
        }
    }

    private static Material Glow(float value)
    {
        var m = new Material("UIGrow", GlowShader.Name);
        m.SetFloat(GlowShader.Property, value);
        return m;
    }

    private static DrawList Scene()
    {
        var anger = Picture("icons/anger");
        var car = Picture("building/car");
        var frame = Picture("building/shaft-frame", new Vector4(10, 10, 10, 10));
        var card = Picture("ui/card", new Vector4(16, 16, 16, 16));
        var ink = Vantorel.Engine.Color.FromHex("#1E2A38");
        var accent = Vantorel.Engine.Color.FromHex("#2F80ED");
        var danger = Vantorel.Engine.Color.FromHex("#C0392B");
        var list = new DrawList();
        // A plain card behind it all, and a line of text, drawn as usual.
        Quad(list, new Vector2(16, 16), new Vector2(608, 328), card, Vantorel.Engine.Color.white, null, 0.5f);
        ref var t = ref list.Add(DrawKind.Text);
        t.text = "光 Glow 08:15";
        t.origin = new Vector2(40, 330);
        t.fontSize = 22f;
        t.color = ink;
        // Icons at full glow and half glow, at the 1x and 2x pictures' sizes and larger.
        Quad(list, new Vector2(48, 200), new Vector2(64, 64), anger, danger, Glow(10f));
        Quad(list, new Vector2(150, 200), new Vector2(32, 32), anger, danger, Glow(5f));
        Quad(list, new Vector2(250, 180), new Vector2(128, 128), anger, accent, Glow(10f));
        // The same icon without glow, through the glow material at zero and with no material.
        Quad(list, new Vector2(420, 200), new Vector2(64, 64), anger, ink, Glow(0f));
        Quad(list, new Vector2(520, 200), new Vector2(64, 64), anger, ink, null);
        // A car glowing, a nine-slice frame glowing, a plain box glowing and one that does not.
        Quad(list, new Vector2(48, 60), new Vector2(72, 96), car, Vantorel.Engine.Color.FromHex("#D55E00"), Glow(8f));
        Quad(list, new Vector2(160, 50), new Vector2(120, 110), frame, ink, Glow(10f), 1f);
        Quad(list, new Vector2(320, 80), new Vector2(60, 40), null, accent, Glow(10f));
        Quad(list, new Vector2(320, 40), new Vector2(60, 24), null, accent, null);
        // A glowing icon cut by a clip, and text inside the same clip.
        ref var push = ref list.Add(DrawKind.PushClip);
        push.clipMin = new Vector2(420, 40);
        push.clipMax = new Vector2(600, 130);
        Quad(list, new Vector2(440, 100), new Vector2(64, 64), anger, danger, Glow(10f));
        ref var t2 = ref list.Add(DrawKind.Text);
        t2.text = "电梯 A";
        t2.origin = new Vector2(520, 140);
        t2.fontSize = 28f;
        t2.fontWeight = FontWeight.Bold;
        t2.color = ink;
        list.Add(DrawKind.PopClip);
        return list;
    }

    [WindowFact]
    public void Glowing_pictures_draw_pixel_for_pixel_as_the_reference()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "VANTOREL_REQUIRE_WINDOW=1, but there is no display to open the window on.");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(Width, Height, "glow");
        try
        {
            Assert.True(RL.IsWindowReady(), "the test window opened");
            using var font = GameFont.Load(ShippedData.AssetRoot);
            font.Build([22f, 28f]);
            var list = Scene();
            using var renderer = new RaylibRenderer(font);
            byte[] pixels = [];
            // The second frame is the one compared: the first places the pictures on the atlas.
            for (int frame = 0; frame < 2; frame++)
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(0xF5, 0xF3, 0xEE, 0xFF));
                renderer.Draw(list, RL.GetScreenWidth(), RL.GetScreenHeight());
                Rlgl.DrawRenderBatchActive();
                if (frame == 1) pixels = Screen();
                RL.EndDrawing();
            }
            var shot = PngImage.FromPixels(Width, Height, pixels);
            if (Environment.GetEnvironmentVariable("VANTOREL_RECORD_GLOW") == "1")
            {
                shot.Write(Reference);
                return;
            }
            Assert.True(File.Exists(Reference), $"the reference picture {Reference} is there");
            var want = PngImage.Read(Reference);
            Assert.Equal((Width, Height), (want.width, want.height));
            int differ = 0, first = -1;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var a = shot[x, y];
                    var b = want[x, y];
                    if ((a.r, a.g, a.b) == (b.r, b.g, b.b)) continue;
                    if (differ++ == 0) first = y * Width + x;
                }
            if (differ > 0)
            {
                var seen = Path.Combine(Path.GetTempPath(), "glow-seen.png");
                shot.Write(seen);
                Assert.Fail($"{differ} pixels differ from the reference, the first at ({first % Width}, {first / Width}); the picture drawn is {seen}");
            }
            // The scene does glow: just left of the big blue icon the card is tinted blue.
            int halo = 0;
            for (int y = 100; y < 130; y++)
                for (int x = 250; x < 260; x++)
                    if (shot[x, y].b > shot[x, y].r + 8) halo++;
            Assert.True(halo > 20, $"the big icon has a halo ({halo} tinted pixels beside it)");
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>The window's pixels, top row first, 4 bytes each.</summary>
    private static byte[] Screen()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var bytes = new byte[Width * Height * 4];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    int i = (y * Width + x) * 4;
                    bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = 255;
                }
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Bench;

/// <summary>
/// 2,000 quads and 200 labels at 1280 × 720, drawn by the engine's renderer and, in the same window,
/// by a plain Raylib-cs loop. Needs a display (run it under xvfb-run on a machine without one).
/// </summary>
public static class RenderBench
{
    private const int Quads = 2_000;
    private const int Labels = 200;
    private const int Warmup = 60;
    private const int Frames = 600;
    private static readonly string[] Words = ["Lobby 01 大堂", "电梯 A 12/16", "等待 03:45", "Office 07", "乘客 042", "Deliveries 128"];

    private readonly record struct Item(bool label, Vector2 at, Vector2 size, Color color, string text, float fontSize);

    /// <summary>Writes the scene into the draw list every frame, as the UI does.</summary>
    private sealed class Scene(Item[] items) : IHostSystem
    {
        public void BeforeUpdate(GameHost host) { }

        public void AfterUpdate(GameHost host)
        {
            var list = host.DrawList;
            list.Clear();
            float wobble = MathF.Sin((float)host.Time.unscaledTime) * 2f;
            foreach (var it in items)
            {
                if (it.label)
                {
                    ref var t = ref list.Add(DrawKind.Text);
                    t.text = it.text;
                    t.origin = it.at + new Vector2(wobble, 0f);
                    t.fontSize = it.fontSize;
                    t.color = it.color;
                }
                else
                {
                    ref var q = ref list.Add(DrawKind.Quad);
                    var p = it.at + new Vector2(wobble, 0f);
                    q.bottomLeft = p;
                    q.topLeft = p + new Vector2(0, it.size.Y);
                    q.topRight = p + it.size;
                    q.bottomRight = p + new Vector2(it.size.X, 0);
                    q.color = it.color;
                    q.fillAmount = 1f;
                }
            }
        }
    }

    private static Item[] MakeItems()
    {
        var random = new System.Random(7);
        var items = new List<Item>();
        Color[] palette = [Color.FromHex("#FFFFFF"), Color.FromHex("#D8DEE6"), Color.FromHex("#2F80ED"), Color.FromHex("#27AE60"), Color.FromHex("#F2994A")];
        // Ten quads, then a label: panels and the text on them, interleaved as a page is.
        for (int i = 0, label = 0; i < Quads; i++)
        {
            var at = new Vector2(random.Next(0, 1240), random.Next(0, 690));
            items.Add(new Item(false, at, new Vector2(random.Next(8, 120), random.Next(8, 60)), palette[i % palette.Length], "", 0f));
            if (i % 10 == 9 && label < Labels)
            {
                var lat = new Vector2(random.Next(0, 1150), random.Next(20, 720));
                items.Add(new Item(true, lat, Vector2.Zero, Color.FromHex("#1E2A38"), Words[label % Words.Length], label % 2 == 0 ? 14.67f : 18.67f));
                label++;
            }
        }
        return items.ToArray();
    }

    public static void Run()
    {
        var items = MakeItems();
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var fontPath = Path.Combine(assets, "Fonts", "NotoSansCJKsc-Regular.ttf");
        var fontFile = FontFile.Load(fontPath);
        var wanted = Enumerable.Range(32, 95).Concat(string.Concat(Words).EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();

        var host = new GameHost(new AssetStore(assets));
        host.AddSystem(new Scene(items));
        var font = new RaylibFont(fontFile, wanted);
        var options = new DesktopOptions { vsync = false, capFrameRate = false, background = Color.FromHex("#F5F3EE"), fontSizes = [22f, 28f] };
        using var app = new DesktopApp(host, font, options);
        if (!app.Open()) throw new InvalidOperationException("No window: run the render bench with a display (xvfb-run).");

        for (int i = 0; i < Warmup; i++) app.RunFrame();
        double cpu = 0;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            app.RunFrame();
            cpu += app.LastCpuMilliseconds;
        }
        double fps = Frames / wall.Elapsed.TotalSeconds;
        int drawCalls = app.Renderer!.DrawCalls;
        double engineCpu = cpu / Frames;

        double rawCpu = RawLoop(items, fontPath, wanted, font);
        // Raylib starts a new batch entry at every switch between its shape texture and a font texture,
        // and flushes mid-frame when the entries run out; drawn sorted by texture it does neither.
        var sorted = items.Where(i => !i.label).Concat(items.Where(i => i.label)).ToArray();
        double rawSortedCpu = RawLoop(sorted, fontPath, wanted, font);

        Report.Figure("render.cpu_frame_ms", engineCpu);
        Report.Figure("render.fps", fps);
        Report.Figure("render.raw_cpu_frame_ms", rawCpu);
        Report.Figure("render.overhead_ratio", engineCpu / rawCpu);
        Report.Figure("render.raw_sorted_cpu_frame_ms", rawSortedCpu);
        Report.Figure("render.overhead_ratio_vs_sorted", engineCpu / rawSortedCpu);
        Report.Figure("render.draw_calls", drawCalls);
    }

    /// <summary>The same rectangles and labels through Raylib's own drawing calls, with no engine.</summary>
    private static double RawLoop(Item[] items, string fontPath, int[] codepoints, RaylibFont engineFont)
    {
        // One Raylib font per label size, rasterised at the same pixel heights the engine uses.
        var sizes = items.Where(i => i.label).Select(i => i.fontSize).Distinct().ToArray();
        var fonts = sizes.ToDictionary(s => s, s => RL.LoadFontEx(fontPath, (int)MathF.Ceiling(engineFont.PixelHeightOf(s)), codepoints, codepoints.Length));
        foreach (var f in fonts.Values) RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
        double cpu = 0;
        for (int frame = 0; frame < Warmup + Frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            float wobble = MathF.Sin((float)RL.GetTime()) * 2f;
            int h = RL.GetScreenHeight();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0xF5, 0xF3, 0xEE, 0xFF));
            foreach (var it in items)
            {
                var (r, g, b, a) = it.color.ToBytes();
                var color = new Raylib_cs.Color(r, g, b, a);
                if (it.label)
                {
                    var f = fonts[it.fontSize];
                    RL.DrawTextEx(f, it.text, new Vector2(it.at.X + wobble, h - it.at.Y), engineFont.PixelHeightOf(it.fontSize), 0f, color);
                }
                else
                {
                    RL.DrawRectangleRec(new Raylib_cs.Rectangle(it.at.X + wobble, h - it.at.Y - it.size.Y, it.size.X, it.size.Y), color);
                }
            }
            if (frame >= Warmup) cpu += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            RL.EndDrawing();
        }
        foreach (var f in fonts.Values) RL.UnloadFont(f);
        return cpu / Frames;
    }
}

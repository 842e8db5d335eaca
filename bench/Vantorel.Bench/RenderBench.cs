using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vantorel.Bench;

/// <summary>
/// 2,000 quads and 200 labels (a third of them bold) at 1280 × 720, drawn by the engine's renderer
/// and, in the same window, by a plain Raylib-cs loop. Both are timed from the start of the frame to
/// the end of its submission, the batch's flush included (not the buffer swap), and each figure is
/// the median frame of rounds that alternate the two loops. The plain loop draws every shape first,
/// then the labels of each face and size together, the fastest order it has: in the page's
/// interleaved order Raylib starts a new batch entry at each switch between its shape texture and a
/// font texture and flushes when they run out, which the engine avoids by keeping shapes and the
/// glyphs of both faces on one texture. Needs a display (run it under xvfb-run on a machine without
/// one). The quick mode plays 2 rounds of 30 frames.
/// </summary>
public static class RenderBench
{
    private const int Quads = 2_000;
    private const int Labels = 200;
    private static int Warmup => BenchOptions.Pick(30, 10);
    private static int Rounds => BenchOptions.Pick(6, 2);
    private static int FramesPerRound => BenchOptions.Pick(100, 30);
    private static readonly string[] Words = ["Lobby 01 大堂", "电梯 A 12/16", "等待 03:45", "Office 07", "乘客 042", "Deliveries 128"];

    private readonly record struct Item(bool label, Vector2 at, Vector2 size, Color color, string text, float fontSize, FontWeight weight);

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
                    t.fontWeight = it.weight;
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
            items.Add(new Item(false, at, new Vector2(random.Next(8, 120), random.Next(8, 60)), palette[i % palette.Length], "", 0f, FontWeight.Regular));
            if (i % 10 == 9 && label < Labels)
            {
                var lat = new Vector2(random.Next(0, 1150), random.Next(20, 720));
                // Every third label is a bold heading.
                var weight = label % 3 == 2 ? FontWeight.Bold : FontWeight.Regular;
                items.Add(new Item(true, lat, Vector2.Zero, Color.FromHex("#1E2A38"), Words[label % Words.Length], label % 2 == 0 ? 14.67f : 18.67f, weight));
                label++;
            }
        }
        return items.ToArray();
    }

    public static void Run()
    {
        var items = MakeItems();
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var fontPaths = new Dictionary<FontWeight, string>
        {
            [FontWeight.Regular] = Path.Combine(assets, "Fonts", "NotoSansCJKsc-Regular.ttf"),
            [FontWeight.Bold] = Path.Combine(assets, "Fonts", "NotoSansCJKsc-Bold.ttf"),
        };
        var wanted = Enumerable.Range(32, 95).Concat(string.Concat(Words).EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();

        // A data directory of its own, so the bench never writes into the player's log.
        var data = new UserDataStore(Path.Combine(Path.GetTempPath(), "vantorel-render-bench"));
        var host = new GameHost(new AssetStore(assets), userData: data);
        host.AddSystem(new Scene(items));
        var font = new RaylibFont(FontFile.Load(fontPaths[FontWeight.Regular]), wanted, FontFile.Load(fontPaths[FontWeight.Bold]));
        var options = new DesktopOptions { vsync = false, capFrameRate = false, background = Color.FromHex("#F5F3EE"), fontSizes = [22f, 28f] };
        using var app = new DesktopApp(host, font, options);
        if (!app.Open()) throw new InvalidOperationException("No window: run the render bench with a display (xvfb-run).");
        var shapesThenText = items.Where(i => !i.label).Concat(items.Where(i => i.label).OrderBy(i => (i.weight, i.fontSize))).ToArray();
        using var raw = new RawLoop(shapesThenText, fontPaths, wanted, font);

        // Rounds of each loop in turn, so that a busy spell of the machine weighs on both alike.
        var engineTimes = new List<double>();
        var rawTimes = new List<double>();
        double engineWall = 0;
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < Warmup; i++) app.RunFrame();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < FramesPerRound; i++)
            {
                app.RunFrame();
                engineTimes.Add(app.LastCpuMilliseconds);
            }
            engineWall += Stopwatch.GetElapsedTime(start).TotalSeconds;
            for (int i = 0; i < Warmup; i++) raw.Frame();
            for (int i = 0; i < FramesPerRound; i++) rawTimes.Add(raw.Frame());
        }
        int drawCalls = app.Renderer!.DrawCalls;
        double engineCpu = Median(engineTimes), rawCpu = Median(rawTimes);

        Report.Figure("render.cpu_frame_ms", engineCpu);
        Report.Figure("render.fps", Rounds * FramesPerRound / engineWall);
        Report.Figure("render.raw_cpu_frame_ms", rawCpu);
        Report.Figure("render.overhead_ratio", engineCpu / rawCpu);
        Report.Figure("render.draw_calls", drawCalls);
        RasterRatio(app, raw);
    }

    private const int RasterRounds = 5;
    private const int RasterSlices = 12;
    private const int RasterSliceFrames = 10;

    /// <summary>
    /// Whole frames a second, the buffer swap included (where a software renderer finishes its
    /// rasterising): the engine's renderer against the plain loop drawing the same quads with
    /// Raylib's default shader. Each round alternates the two loops in slices of a few frames, so
    /// that both see the same spells of a busy machine; the best round of each gives the ratio.
    /// </summary>
    private static void RasterRatio(DesktopApp app, RawLoop raw)
    {
        double bestEngine = 0, bestRaw = 0;
        for (int i = 0; i < Warmup; i++)
        {
            app.RunFrame();
            raw.Frame();
        }
        for (int round = 0; round < RasterRounds; round++)
        {
            double engineSeconds = 0, rawSeconds = 0;
            for (int slice = 0; slice < RasterSlices; slice++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < RasterSliceFrames; i++) app.RunFrame();
                engineSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
                start = Stopwatch.GetTimestamp();
                for (int i = 0; i < RasterSliceFrames; i++) raw.Frame();
                rawSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            }
            bestEngine = Math.Max(bestEngine, RasterSlices * RasterSliceFrames / engineSeconds);
            bestRaw = Math.Max(bestRaw, RasterSlices * RasterSliceFrames / rawSeconds);
        }
        Report.Figure("render.raster_fps", bestEngine);
        Report.Figure("render.raw_raster_fps", bestRaw);
        Report.Figure("render.raster_ratio", bestEngine / bestRaw);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>The same rectangles and labels through Raylib's own drawing calls, with no engine.</summary>
    private sealed class RawLoop : IDisposable
    {
        private readonly Item[] items;
        private readonly RaylibFont engineFont;
        private readonly Dictionary<(FontWeight, float), Raylib_cs.Font> fonts = new();

        public RawLoop(Item[] items, Dictionary<FontWeight, string> fontPaths, int[] codepoints, RaylibFont engineFont)
        {
            this.items = items;
            this.engineFont = engineFont;
            // One Raylib font per weight and label size, rasterised at the same pixel heights the engine uses.
            foreach (var key in items.Where(i => i.label).Select(i => (i.weight, i.fontSize)).Distinct())
            {
                var f = RL.LoadFontEx(fontPaths[key.weight], (int)MathF.Ceiling(engineFont.PixelHeightOf(key.fontSize)), codepoints, codepoints.Length);
                RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
                fonts[key] = f;
            }
        }

        /// <summary>One frame; returns the milliseconds from its start to the end of its submission.</summary>
        public double Frame()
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
                    var f = fonts[(it.weight, it.fontSize)];
                    RL.DrawTextEx(f, it.text, new Vector2(it.at.X + wobble, h - it.at.Y), engineFont.PixelHeightOf(it.fontSize), 0f, color);
                }
                else
                {
                    RL.DrawRectangleRec(new Raylib_cs.Rectangle(it.at.X + wobble, h - it.at.Y - it.size.Y, it.size.X, it.size.Y), color);
                }
            }
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            RL.EndDrawing();
            return ms;
        }

        public void Dispose()
        {
            foreach (var f in fonts.Values) RL.UnloadFont(f);
        }
    }
}

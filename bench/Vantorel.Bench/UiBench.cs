using System.Diagnostics;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Bench;

/// <summary>
/// A page of 2,000 widgets (400 rows of a frame, a button, a label, an icon and a filled bar, in a
/// vertical list inside a scroll view) under a scaled canvas; one steady frame is pointer events
/// with a raycast, the widgets' updates, layout and the draw-list build, with the pointer moving.
/// The quick mode times 200 frames instead of 2,000.
/// </summary>
public static class UiBench
{
    private const int Rows = 400;

    public static void Run()
    {
        var host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        UISystem.Install(host, new FixedWidthFontMetrics());
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.gameObject.AddComponent<CanvasScaler>();
        var icon = new Sprite("icon", 32, 32);
        var frameSprite = new Sprite("frame", 64, 64) { border = new Vector4(8, 8, 8, 8) };

        var viewImage = RectTransform.Create("View", canvas.rectTransform, Vector2.Zero, Vector2.One, Vector2.Zero).gameObject.AddComponent<Image>();
        var view = viewImage.gameObject.AddComponent<ScrollRect>();
        view.horizontal = false;
        var content = RectTransform.Create("Content", viewImage.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        view.content = content;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        column.spacing = 4;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;

        int widgets = 0;
        for (int i = 0; i < Rows; i++)
        {
            var row = RectTransform.Create("Row" + i, content);
            var frame = row.gameObject.AddComponent<Image>();
            frame.sprite = frameSprite;
            frame.type = ImageType.Sliced;
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
            var line = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            line.padding = new RectOffset(8, 8, 6, 6);
            line.spacing = 8;
            line.childForceExpandWidth = false;

            var button = RectTransform.Create("Button", row).gameObject.AddComponent<Image>();
            button.gameObject.AddComponent<LayoutElement>().preferredWidth = 120;
            button.gameObject.AddComponent<Button>().onClick.AddListener(() => { });
            var label = RectTransform.Create("Label", row).gameObject.AddComponent<Text>();
            label.text = $"第{i + 1:D2}层 Floor {i + 1}";
            label.fontSize = 22;
            label.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
            var iconImage = RectTransform.Create("Icon", row).gameObject.AddComponent<Image>();
            iconImage.sprite = icon;
            iconImage.preserveAspect = true;
            var bar = RectTransform.Create("Bar", row).gameObject.AddComponent<Image>();
            bar.type = ImageType.Filled;
            bar.fillAmount = (i % 10) / 10f;
            bar.gameObject.AddComponent<LayoutElement>().preferredWidth = 200;
            widgets += 5;
        }

        // Warm up: first layouts, text caches, lists grown to size.
        for (int i = 0; i < BenchOptions.Pick(300, 30); i++) Frame(host, i);

        int frames = BenchOptions.Pick(2_000, 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) Frame(host, i);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Report.Figure("ui.widgets", widgets);
        Report.Figure("ui.draw_commands", host.DrawList.Count);
        Report.Figure("ui.frame_ms", elapsed.TotalMilliseconds / frames);
        Report.Figure("ui.alloc_bytes_per_frame", (after - before) / (double)frames);
    }

    /// <summary>A frame with the pointer sweeping across the rows, so hover changes and the raycast has work.</summary>
    private static void Frame(HeadlessHost host, int i)
    {
        host.MovePointer(new Vector2(100 + (i * 7) % 1700, 100 + (i * 13) % 900));
        host.Step();
    }
}

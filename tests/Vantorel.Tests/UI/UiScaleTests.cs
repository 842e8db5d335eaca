using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.UI;

/// <summary>
/// The player's UI scale: from 100 to 150 per cent, never so large that the window divided by it is
/// smaller than 1000 × 600 (the pages' smallest layout), taken at once and again when the window's
/// size changes; and at the largest scale each window allows, every page and window still fits:
/// nothing runs off the window, no label runs out of its box, and no two texts overlap.
/// </summary>
public class UiScaleTests
{
    [Theory]
    [InlineData(1280, 720, 150, 1.2f)]
    [InlineData(1280, 720, 110, 1.1f)]
    [InlineData(2560, 1440, 150, 1.5f)]
    [InlineData(1920, 1080, 130, 1.3f)]
    [InlineData(1000, 800, 150, 1f)]
    [InlineData(1600, 600, 150, 1f)]
    [InlineData(640, 360, 120, 1f)]
    [InlineData(2560, 1440, 90, 1f)]
    [InlineData(2560, 1440, 400, 1.5f)]
    public void The_scale_is_the_setting_capped_where_the_window_would_fall_below_1000_by_600(int width, int height, int percent, float expected)
    {
        Assert.Equal(expected, UiScale.Applied(percent, width, height), 3);
        float applied = UiScale.Applied(percent, width, height);
        if (applied > 1f) Assert.True(width / applied >= 999.9f && height / applied >= 599.9f);
    }

    [Fact]
    public void A_new_scale_is_drawn_at_once_kept_and_capped_again_when_the_window_changes()
    {
        using var world = new ShellWorld();
        var manager = world.Launch();
        var host = world.host;
        static float Smallest(HeadlessHost host)
        {
            float smallest = float.MaxValue;
            foreach (ref readonly var c in host.DrawList.Commands)
                if (c.kind == DrawKind.Text && !string.IsNullOrEmpty(c.text)) smallest = MathF.Min(smallest, c.fontSize);
            return smallest;
        }
        host.Step();
        float before = Smallest(host);
        Assert.Equal(Theme.minimumScale, before / Theme.small, 2);
        manager.uiScale = 150;
        host.Step();
        // 1280 × 720 allows 120 %: the smallest text grows by as much, at once.
        Assert.Equal(1.2f, UISystem.For(host).userScale, 3);
        Assert.Equal(before * 1.2f, Smallest(host), 1);
        Assert.True(manager.settings.IsChanged);
        Assert.Equal(150, manager.settings.uiScale);
        Assert.Equal(150, (int)System.Text.Json.Nodes.JsonNode.Parse(manager.settings.ToJson())!["uiScale"]!);
        host.Screen.ReportSize(2560, 1440, false);
        host.Step();
        host.Step();
        Assert.Equal(1.5f, UISystem.For(host).userScale, 3);
        host.Screen.ReportSize(1000, 800, false);
        host.Step();
        host.Step();
        Assert.Equal(1f, UISystem.For(host).userScale, 3);
        // The canvas's own policy holds there again: the smallest scale, two thirds of the reference.
        Assert.Equal(Theme.minimumScale, Smallest(host) / Theme.small, 2);
        Assert.Equal(150, manager.uiScale);
    }

    /// <summary>Widths like the game's font: a Chinese character a whole em, other characters a little over half of one.</summary>
    private sealed class FontLikeMetrics : IFontMetrics
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontWeight weight)
        {
            float w = 0f;
            foreach (var ch in text) w += ch >= '\u2E80' ? 1f : ":.,·' ".Contains(ch) ? 0.28f : weight == FontWeight.Bold ? 0.6f : 0.56f;
            return w * fontSize;
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var view in SmallestTextTests.Views)
            foreach (var (w, h) in SmallestTextTests.Sizes) data.Add(view, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void At_the_largest_scale_the_window_allows_every_page_fits(string view, int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        var metrics = new FontLikeMetrics();
        UISystem.For(world.host).fontMetrics = metrics;
        GameManager.Instance.launchUiScale = UiScale.Largest;
        SmallestTextTests.Open(world, view);
        Assert.Equal(UiScale.Applied(UiScale.Largest, width, height), UISystem.For(world.host).userScale, 3);
        var commands = world.host.DrawList.Commands;
        var problems = new List<string>();

        // Texts outside every clip stay inside the window; texts on top (after the last quad that
        // covers the whole window, a modal's backdrop) do not overlap one another.
        var boxes = new List<(string text, Rect box)>();
        int depth = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.kind == DrawKind.PushClip) depth++;
            else if (c.kind == DrawKind.PopClip) depth--;
            else if (c.kind == DrawKind.Quad && c.color.a > 0.3f && c.bottomLeft.X <= 0 && c.bottomLeft.Y <= 0 && c.topRight.X >= width && c.topRight.Y >= height) boxes.Clear();
            if (c.kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.text) || c.color.a < 0.5f) continue;
            float textWidth = metrics.MeasureWidth(c.text, c.fontSize, c.fontWeight);
            var box = new Rect(c.origin.X, c.origin.Y - c.fontSize * 1.2f, textWidth, c.fontSize * 1.2f);
            if (depth == 0 && (box.xMin < -1 || box.xMax > width + 1 || box.yMin < -1 || box.yMax > height + 1))
                problems.Add($"\"{c.text.Replace('\n', ' ')}\" runs off the window ({box.xMin:0}..{box.xMax:0}, {box.yMin:0}..{box.yMax:0})");
            boxes.Add((c.text, box));
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].box;
                var b = boxes[j].box;
                // Line boxes a little taller than their glyphs may touch; overlapping glyphs may not.
                float dx = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.xMin, b.xMin);
                float dy = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.yMin, b.yMin);
                if (dx > 2f && dy > MathF.Min(a.height, b.height) * 0.4f) problems.Add($"\"{boxes[i].text.Replace('\n', ' ')}\" and \"{boxes[j].text.Replace('\n', ' ')}\" overlap");
            }

        // A one-line label shown in full fits its own box.
        foreach (var root in world.host.Scene.Roots)
            foreach (var label in root.GetComponentsInChildren<Text>())
            {
                if (string.IsNullOrWhiteSpace(label.text) || label.horizontalOverflow != HorizontalWrapMode.Overflow || label.color.a < 0.5f) continue;
                if (!RectTransformUtility.IsVisibleInClips(label.rectTransform)) continue;
                var box = label.rectTransform.worldRect;
                float widest = label.text.Split('\n').Max(line => metrics.MeasureWidth(line, label.fontSize, label.fontWeight));
                float needed = widest * (box.width / MathF.Max(1e-3f, label.rectTransform.rect.width));
                if (needed > box.width + 1f) problems.Add($"\"{label.text.Replace('\n', ' ')}\" needs {needed:0} pixels in a box of {box.width:0}");
            }

        Assert.True(problems.Count == 0, $"the {view} view at {width}×{height} and {UISystem.For(world.host).userScale:0.00}×: " + string.Join("; ", problems.Distinct()));
        Assert.Equal(0, world.host.Log.ErrorCount + world.host.Log.WarningCount);
    }
}

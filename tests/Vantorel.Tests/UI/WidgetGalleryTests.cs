/*
 * Drives the widget gallery without a window: NewGallery builds it in a HeadlessHost, the tests
 * feed it pointer input and run frames, then read component state or the host's draw list. Objects
 * are found by path below Gallery/Frame, so renaming one in the gallery breaks the tests that name
 * it. Interaction tests run without installing a font, while the layout and weight tests install
 * the real one, whose widths they compare. Rectangles and pointer positions share window pixels
 * with y pointing up, which lets an object's centre be clicked directly.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.Raylib;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;

namespace Vantorel.Tests.UI;

/// <summary>The gallery's widgets driven by the pointer, headless, at 1280 × 720, and its layout at other window shapes.</summary>
public class WidgetGalleryTests
{
    /// <summary>The game's own font, measured from its tables (no window needed).</summary>
    private static readonly Lazy<RaylibFont> realFont = new(() => GameFont.Load(ShippedData.AssetRoot));

    /// <summary>
    /// The order matters: the font goes in before the widgets are built, so that they are measured
    /// with it, and one frame runs last so that positions and the draw list are ready when a test
    /// starts.
    /// </summary>
    private static HeadlessHost NewGallery(int width = 1280, int height = 720, bool realMetrics = false)
    {
        var host = new HeadlessHost(ShippedData.AssetRoot, width, height);
        if (realMetrics) UISystem.Install(host, realFont.Value);
        WidgetGallery.Build(host);
        host.Step();
        return host;
    }

    /// <summary>
    /// Throws with the full path instead of returning null, so a renamed or missing object fails
    /// here and not as a null reference later in the test.
    /// </summary>
    private static GameObject Object(HeadlessHost host, string path) =>
        host.Find("Gallery/Frame/" + path) ?? throw new InvalidOperationException($"no object at Gallery/Frame/{path}");

    private static Vector2 Centre(HeadlessHost host, string path) => Object(host, path).GetComponent<RectTransform>()!.worldRect.center;

    private static Text Status(HeadlessHost host) => Object(host, "Controls/Status").GetComponent<Text>()!;

    /// <summary>
    /// Press and release are sent apart to show that the press alone changes the look but not the
    /// status text; the click counts on release. The 0.3 second runs give the colour and scale
    /// changes time to finish, as the assertions compare end values.
    /// </summary>
    [Fact]
    public void Hover_brightens_a_button_a_press_darkens_and_shrinks_it_and_a_click_runs_it()
    {
        var host = NewGallery();
        var button = Object(host, "Controls/Button0");
        var image = button.GetComponent<Image>()!;
        var rt = button.GetComponent<RectTransform>()!;
        Assert.Equal(Theme.accent, image.color);

        host.MovePointer(Centre(host, "Controls/Button0"));
        host.RunSeconds(0.3f);
        Assert.Equal(Theme.Lighten(Theme.accent, Theme.hoverLighten), image.color);

        host.PressMouse();
        host.RunSeconds(0.3f);
        Assert.Equal(Theme.Darken(Theme.accent, Theme.pressDarken), image.color);
        Assert.Equal(Theme.pressScale, rt.localScale.X, 3);
        Assert.Equal("点一下按钮 click a button", Status(host).text);

        host.ReleaseMouse();
        host.RunSeconds(0.3f);
        Assert.Equal("开始 Start ×01", Status(host).text);
        Assert.Equal(1f, rt.localScale.X, 3);
        host.Click(Centre(host, "Controls/Button0"));
        Assert.Equal("开始 Start ×02", Status(host).text);

        host.MovePointer(new Vector2(2, 2));
        host.RunSeconds(0.3f);
        Assert.Equal(Theme.accent, image.color);
    }

    /// <summary>
    /// Covers both ways of being disabled: the button itself, and a group around it. Colours are
    /// compared as bytes, so tiny float differences do not fail the test, and the face is checked
    /// again after the click to show that the pointer left no tint.
    /// </summary>
    [Theory]
    [InlineData("Controls/Button2")]
    [InlineData("Faders/Locked/Button")]
    public void A_disabled_button_or_one_under_a_non_interactable_group_shows_pale_with_a_readable_label_and_ignores_clicks(string path)
    {
        var host = NewGallery();
        var image = Object(host, path).GetComponent<Image>()!;
        var label = Object(host, path + "/Text").GetComponent<Text>()!;
        Assert.Equal(Theme.disabledFace.ToBytes(), image.color.ToBytes());
        Assert.Equal(Theme.disabledInk.ToBytes(), label.color.ToBytes());
        Assert.True(Theme.ContrastRatio(label.color, image.color) >= 4.5f);

        host.Click(Centre(host, path));
        host.RunSeconds(0.3f);
        Assert.Equal("点一下按钮 click a button", Status(host).text);
        Assert.Equal(Theme.disabledFace.ToBytes(), image.color.ToBytes());
    }

    [Fact]
    public void A_toggle_flips_and_hides_its_check_mark_but_not_under_a_non_interactable_group()
    {
        var host = NewGallery();
        var music = Object(host, "Controls/Toggle0").GetComponent<Toggle>()!;
        var locked = Object(host, "Faders/Locked/Toggle").GetComponent<Toggle>()!;
        Assert.True(music.isOn);
        Assert.True(music.graphic!.enabled);
        // It looks like a checkbox: a check mark in a box whose outline reads on the card.
        Assert.Equal("check", ((Image)music.graphic).sprite!.name);
        var outline = Object(host, "Controls/Toggle0/Box/Outline").GetComponent<Image>()!;
        Assert.True(Theme.ContrastRatio(outline.color, Theme.panel) >= 3f);
        Assert.True(Theme.ContrastRatio(music.graphic.color, Theme.panel) >= 3f);

        // The box and then the label text are clicked: off by the first, on again by the second,
        // so both must act as targets.
        host.Click(Centre(host, "Controls/Toggle0/Box"));
        Assert.False(music.isOn);
        Assert.False(music.graphic.enabled);
        host.Click(Centre(host, "Controls/Toggle0/Text"));
        Assert.True(music.isOn);

        host.Click(Centre(host, "Faders/Locked/Toggle/Box"));
        Assert.True(locked.isOn);
    }

    [Fact]
    public void Glowing_images_draw_through_their_own_copy_of_the_glow_material_and_the_pulse_runs_while_paused()
    {
        var host = NewGallery();
        // The shared asset's value is checked before and after the pulse runs: an image writing to
        // it instead of to its own copy would change other images that use the material.
        var shared = host.Assets.Load<Material>("Material/UIGrow");
        var glow = Object(host, "Images/Tile4").GetComponent<Image>()!;
        var pulse = Object(host, "Images/Tile5").GetComponent<Image>()!;
        Assert.Equal("UIGlow", glow.material.shader);
        Assert.NotSame(shared, glow.material);
        Assert.NotSame(glow.material, pulse.material);
        Assert.Equal(10f, glow.material.GetFloat(GlowPulse.Property));
        Assert.Equal(0f, shared.GetFloat(GlowPulse.Property));

        // With timeScale at 0 game time stands still, so any movement of the pulse must come from
        // unscaled time.
        host.Time.timeScale = 0f;
        host.RunSeconds(0.4f);
        // The samples come 0.4 and 0.7 seconds into the run and both must fall on one rise of the
        // pulse. A change to its period or to these waits can put the second past the peak and
        // fail the comparison.
        float first = pulse.material.GetFloat(GlowPulse.Property);
        host.RunSeconds(0.3f);
        float second = pulse.material.GetFloat(GlowPulse.Property);
        Assert.InRange(first, 0.5f, 10f);
        Assert.True(second > first, $"the pulse rose from {first} to {second} with the game paused");
        Assert.Equal(0f, shared.GetFloat(GlowPulse.Property));

        bool drawnWithCopy = false;
        foreach (var c in host.DrawList.Commands)
            if (c.kind == DrawKind.Quad && ReferenceEquals(c.material, glow.material)) drawnWithCopy = true;
        Assert.True(drawnWithCopy, "the glowing tile is drawn with its own material");
    }

    [Fact]
    public void Pressing_and_dragging_along_the_slider_sets_its_value_fill_and_label()
    {
        var host = NewGallery();
        var slider = Object(host, "Controls/Slider").GetComponent<Slider>()!;
        var volume = Object(host, "Controls/Volume").GetComponent<Text>()!;
        var area = Object(host, "Controls/Slider/HandleArea").GetComponent<RectTransform>()!.worldRect;
        // Maps a fraction of the handle's travel to a point: 0 is the left end, 1 the right. On
        // this slider of 0 to 100, 0.25 gives 25, and 1.3 lies 30 per cent of the travel past the
        // end.
        Vector2 Along(float t) => new(area.xMin + t * area.width, area.center.Y);
        Assert.Equal(60f, slider.value);
        Assert.Equal("音量 Volume 60", volume.text);

        host.Click(Along(0.25f));
        Assert.Equal(25f, slider.value);
        Assert.Equal("音量 Volume 25", volume.text);
        Assert.Equal(0.25f, Object(host, "Controls/Slider/FillArea/Fill").GetComponent<RectTransform>()!.anchorMax.X, 3);

        // Dragging past the right end stops at the maximum.
        host.Drag(Along(0.25f), Along(1.3f));
        Assert.Equal(100f, slider.value);
        Assert.Equal("音量 Volume 100", volume.text);
        var knob = Object(host, "Controls/Slider/HandleArea/Handle").GetComponent<RectTransform>()!.worldRect.center;
        Assert.Equal(area.xMax, knob.X, 1);
    }

    /// <summary>The labels drawn with their top-left corner inside the clip in force.</summary>
    private static HashSet<string> VisibleTexts(HeadlessHost host)
    {
        var shown = new HashSet<string>();
        // Commands are read in drawing order and the stack mirrors their nesting, so a label is
        // tested against the innermost clip at the point it is drawn. With no clip open it counts
        // as shown.
        var clips = new Stack<(Vector2 min, Vector2 max)>();
        foreach (var c in host.DrawList.Commands)
        {
            switch (c.kind)
            {
                case DrawKind.PushClip: clips.Push((c.clipMin, c.clipMax)); break;
                case DrawKind.PopClip: clips.Pop(); break;
                case DrawKind.Text:
                    // The lower edge is exclusive: a label whose top lies exactly on the view's
                    // bottom edge has its text below it. A row with its top cut off counts as
                    // hidden even if the rest shows.
                    var inside = clips.Count == 0 || (c.origin.X >= clips.Peek().min.X && c.origin.X <= clips.Peek().max.X
                        && c.origin.Y > clips.Peek().min.Y && c.origin.Y <= clips.Peek().max.Y);
                    if (inside) shown.Add(c.text!);
                    break;
            }
        }
        return shown;
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_the_view_clips_what_lies_outside()
    {
        var host = NewGallery();
        var view = Object(host, "Scroll/Viewport").GetComponent<ScrollRect>()!;
        var thumb = Object(host, "Scroll/Bar/Thumb").GetComponent<RectTransform>()!;
        var inView = Centre(host, "Scroll/Viewport");
        host.Step();
        // A normalized position of 1 is the top of the list and 0 the bottom; the thumb's anchors
        // follow the same direction.
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
        Assert.Equal(1f, thumb.anchorMax.Y, 3);
        var shown = VisibleTexts(host);
        Assert.Contains("大堂 Lobby", shown);
        Assert.DoesNotContain("办公室 Office 09", shown);
        Assert.DoesNotContain("办公室 Office 14", shown);

        // Three notches down move the list up by three rows.
        host.MovePointer(inView);
        // The pointer was moved over the view first because the wheel acts on what lies under it.
        // Negative notches scroll down.
        host.Scroll(-3);
        host.RunFrames(2);
        shown = VisibleTexts(host);
        Assert.DoesNotContain("大堂 Lobby", shown);
        Assert.Contains("办公室 Office 09", shown);
        Assert.True(view.verticalNormalizedPosition < 1f);
        Assert.True(thumb.anchorMax.Y < 1f, "the indicator's thumb follows the view down");

        // A long drag upward reaches the end of the list and stays there once it has settled.
        host.Drag(inView, inView + new Vector2(0, 600), steps: 20);
        // This second of running time lets the list come to rest after the drag, before its
        // position is compared with the end.
        host.RunSeconds(1f);
        Assert.Equal(0f, view.verticalNormalizedPosition, 2);
        shown = VisibleTexts(host);
        Assert.Contains("办公室 Office 14", shown);
        Assert.DoesNotContain("办公室 Office 05", shown);
        Assert.Equal(0f, thumb.anchorMin.Y, 2);
    }

    private static GameObject Frame(HeadlessHost host) => host.Find("Gallery/Frame") ?? throw new InvalidOperationException("no gallery frame");

    /// <summary>
    /// Edges may touch, and may pass by the slack: with 0.5, an inner left edge of -0.4 against 0
    /// still passes and -0.6 fails.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer, float slack = 0.5f) =>
        inner.xMin >= outer.xMin - slack && inner.xMax <= outer.xMax + slack && inner.yMin >= outer.yMin - slack && inner.yMax <= outer.yMax + slack;

    private static bool Below(GameObject go, string name)
    {
        // Starts at the parent, so an object that has the name itself does not count. The Viewport
        // is therefore checked against its card, and its rows against the Viewport.
        for (var p = go.Parent; p != null; p = p.Parent)
            if (p.name == name) return true;
        return false;
    }

    private static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var go in Tree(child)) yield return go;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 800)]
    [InlineData(1600, 600)]
    [InlineData(2560, 1440)]
    public void The_whole_gallery_fits_the_window_centred_with_nothing_spilling_out_of_its_card(int width, int height)
    {
        using var host = NewGallery(width, height, realMetrics: true);
        var font = realFont.Value;
        var window = new Rect(0, 0, width, height);
        // Worked for 1000 × 800: 1000 / 1920 is 0.521 and 800 / 1080 is 0.741, so the scale is
        // 0.521 and the frame 1000 × 562.5, leaving equal bands above and below.
        float scale = MathF.Min(width / (float)CanvasScaler.ReferenceWidth, height / (float)CanvasScaler.ReferenceHeight);

        // The page fills the window; the reference frame is scaled by the smaller ratio and centred in it.
        var page = host.DrawList.Commands[0];
        Assert.Equal(Vector2.Zero, page.bottomLeft);
        Assert.Equal(new Vector2(width, height), page.topRight);
        var frame = Frame(host).GetComponent<RectTransform>()!.worldRect;
        Assert.Equal(CanvasScaler.ReferenceWidth * scale, frame.width, 2);
        Assert.Equal(CanvasScaler.ReferenceHeight * scale, frame.height, 2);
        Assert.Equal(width / 2f, frame.center.X, 2);
        Assert.Equal(height / 2f, frame.center.Y, 2);
        Assert.Equal(new Vector2(width / 2f, height / 2f), WidgetGallery.ToWindow(new Vector2(960, 540), width, height));

        string[] cards = ["Images", "Labels", "Controls", "Scroll", "Faders"];
        var viewport = Object(host, "Scroll/Viewport").GetComponent<RectTransform>()!.worldRect;
        foreach (var name in cards)
        {
            var card = Object(host, name).GetComponent<RectTransform>()!.worldRect;
            Assert.True(Inside(card, window), $"the {name} card {card} lies inside the {width} × {height} window");
            Assert.True(Inside(Object(host, name + "Shadow").GetComponent<RectTransform>()!.worldRect, window), $"the {name} card's shadow lies inside the window");
            foreach (var go in Tree(Object(host, name)))
            {
                var rt = go.GetComponent<RectTransform>()!;
                // Rows of the list may run past its view, which clips them; they stay within it across.
                var bounds = Below(go, "Viewport") ? new Rect(viewport.xMin, float.MinValue / 2, viewport.width, float.MaxValue) : card;
                // For list rows the bounds start at float.MinValue / 2 and are float.MaxValue
                // high, which puts their top near float.MaxValue / 2. Both vertical comparisons
                // then pass for any real row without overflowing, and just the horizontal ones can
                // fail.
                Assert.True(Inside(rt.worldRect, bounds), $"{name}: {go.name} at {rt.worldRect} stays inside {bounds}");

                // Every label's lines fit the width of its own box, measured in the face they are drawn
                // in, and its block of line boxes stays inside the card.
                if (go.GetComponent<Text>() is { text.Length: > 0 } label && go.activeInHierarchy)
                {
                    foreach (var line in label.lines)
                    {
                        // Width and font size are both in the label's own units here, before
                        // scaling. The block height below is multiplied by scale because it is
                        // compared in window pixels.
                        float w = font.MeasureWidth(line, label.fontSize, label.fontWeight);
                        Assert.True(w <= rt.rect.width + 0.01f, $"{name}: \"{line}\" is {w:0.#} wide in a {rt.rect.width:0.#} box");
                    }
                    var at = rt.worldRect;
                    float block = label.lines.Count * label.lineHeight * scale;
                    // Integer division turns the alignment into a row: 0 to 2 top, 3 to 5 middle,
                    // 6 to 8 bottom. In a box from y 100 to 140, a block 20 high then spans 120 to
                    // 140, 110 to 130 or 100 to 120.
                    int row = (int)label.alignment / 3;
                    float top = row == 0 ? at.yMax : row == 1 ? at.center.Y + block / 2 : at.yMin + block;
                    var lines = new Rect(at.xMin, top - block, at.width, block);
                    Assert.True(Inside(lines, bounds), $"{name}: the lines of \"{label.text}\" at {lines} stay inside {bounds}");
                }
            }
        }

        // Every label outside the list is drawn, in the window; the list draws the rows its view shows.
        var drawn = host.DrawList.Commands.ToArray().Where(c => c.kind == DrawKind.Text).ToList();
        // List rows are left out because those outside the view need not be drawn, and inactive or
        // empty labels are skipped as they have nothing to show.
        foreach (var go in Tree(Frame(host)))
            if (go.GetComponent<Text>() is { text.Length: > 0 } label && go.activeInHierarchy && !Below(go, "Viewport"))
                Assert.Contains(drawn, c => c.text == label.text);
        foreach (var c in drawn)
        {
            // A text's origin is its top-left corner and y points up, so the box starts one line
            // height lower. The drawn font size is in window pixels already and needs no scale.
            var box = new Rect(c.origin.X, c.origin.Y - font.LineHeight(c.fontSize), font.MeasureWidth(c.text, c.fontSize, c.fontWeight), font.LineHeight(c.fontSize));
            Assert.True(Inside(box, window), $"\"{c.text}\" at {box} is drawn inside the window");
        }
        Assert.Contains(drawn, c => c.text == "大堂 Lobby");
    }

    [Fact]
    public void Titles_headings_the_display_line_and_buttons_are_bold_and_the_rest_regular()
    {
        using var host = NewGallery(realMetrics: true);
        string[] bold = ["Title", "Images/Title", "Labels/Title", "Labels/Display", "Labels/Heading", "Controls/Button0/Text", "Faders/Locked/Button/Text"];
        string[] regular = ["Subtitle", "Labels/Body", "Labels/Small", "Labels/Caption", "Controls/Status", "Controls/Toggle0/Text", "Faders/Group0/Text"];
        foreach (var path in bold) Assert.Equal(FontWeight.Bold, Object(host, path).GetComponent<Text>()!.fontWeight);
        foreach (var path in regular) Assert.Equal(FontWeight.Regular, Object(host, path).GetComponent<Text>()!.fontWeight);

        // The draw list carries the weight, and a bold line measures wider than the same text in regular.
        var heading = Object(host, "Labels/Heading").GetComponent<Text>()!;
        var cmd = host.DrawList.Commands.ToArray().Single(c => c.kind == DrawKind.Text && c.text == heading.text);
        Assert.Equal(FontWeight.Bold, cmd.fontWeight);
        Assert.True(heading.preferredWidth > realFont.Value.MeasureWidth(heading.text, heading.fontSize, FontWeight.Regular) * 1.02f);
        // Single throws unless exactly one command matches, and the text alone may match more, so
        // the ink colour narrows it down.
        Assert.Equal(FontWeight.Regular, host.DrawList.Commands.ToArray().Single(c => c.kind == DrawKind.Text && c.text == "音乐 Music" && c.color.ToBytes() == Theme.ink.ToBytes()).fontWeight);
    }
}

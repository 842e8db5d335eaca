using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;

namespace Vantorel.Tests.UI;

/// <summary>The gallery's widgets driven by the pointer, headless, at 1280 × 720.</summary>
public class WidgetGalleryTests
{
    private static HeadlessHost NewGallery()
    {
        var host = new HeadlessHost(ShippedData.AssetRoot);
        WidgetGallery.Build(host);
        host.Step();
        return host;
    }

    private static GameObject Object(HeadlessHost host, string path) =>
        host.Find("Gallery/" + path) ?? throw new InvalidOperationException($"no object at Gallery/{path}");

    private static Vector2 Centre(HeadlessHost host, string path) => Object(host, path).GetComponent<RectTransform>()!.worldRect.center;

    private static Text Status(HeadlessHost host) => Object(host, "Controls/Status").GetComponent<Text>()!;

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

    [Theory]
    [InlineData("Controls/Button2")]
    [InlineData("Faders/Locked/Button")]
    public void A_disabled_button_or_one_under_a_non_interactable_group_shows_faded_and_ignores_clicks(string path)
    {
        var host = NewGallery();
        var image = Object(host, path).GetComponent<Image>()!;
        var label = Object(host, path + "/Text").GetComponent<Text>()!;
        Assert.Equal(Theme.disabledAlpha, image.color.a, 3);
        Assert.Equal(Theme.disabledAlpha, label.color.a, 3);

        host.Click(Centre(host, path));
        host.RunSeconds(0.3f);
        Assert.Equal("点一下按钮 click a button", Status(host).text);
        Assert.Equal(Theme.disabledAlpha, image.color.a, 3);
    }

    [Fact]
    public void A_toggle_flips_and_hides_its_check_mark_but_not_under_a_non_interactable_group()
    {
        var host = NewGallery();
        var music = Object(host, "Controls/Toggle0").GetComponent<Toggle>()!;
        var locked = Object(host, "Faders/Locked/Toggle").GetComponent<Toggle>()!;
        Assert.True(music.isOn);
        Assert.True(music.graphic!.enabled);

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
        var shared = host.Assets.Load<Material>("Material/UIGrow");
        var glow = Object(host, "Images/Tile4").GetComponent<Image>()!;
        var pulse = Object(host, "Images/Tile5").GetComponent<Image>()!;
        Assert.Equal("UIGlow", glow.material.shader);
        Assert.NotSame(shared, glow.material);
        Assert.NotSame(glow.material, pulse.material);
        Assert.Equal(10f, glow.material.GetFloat(GlowPulse.Property));
        Assert.Equal(0f, shared.GetFloat(GlowPulse.Property));

        host.Time.timeScale = 0f;
        host.RunSeconds(0.4f);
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
        var clips = new Stack<(Vector2 min, Vector2 max)>();
        foreach (var c in host.DrawList.Commands)
        {
            switch (c.kind)
            {
                case DrawKind.PushClip: clips.Push((c.clipMin, c.clipMax)); break;
                case DrawKind.PopClip: clips.Pop(); break;
                case DrawKind.Text:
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
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
        Assert.Equal(1f, thumb.anchorMax.Y, 3);
        var shown = VisibleTexts(host);
        Assert.Contains("大堂 Lobby", shown);
        Assert.DoesNotContain("办公室 Office 09", shown);
        Assert.DoesNotContain("办公室 Office 14", shown);

        // Three notches down move the list up by three rows.
        host.MovePointer(inView);
        host.Scroll(-3);
        host.RunFrames(2);
        shown = VisibleTexts(host);
        Assert.DoesNotContain("大堂 Lobby", shown);
        Assert.Contains("办公室 Office 09", shown);
        Assert.True(view.verticalNormalizedPosition < 1f);
        Assert.True(thumb.anchorMax.Y < 1f, "the indicator's thumb follows the view down");

        // A long drag upward reaches the end of the list and stays there once it has settled.
        host.Drag(inView, inView + new Vector2(0, 600), steps: 20);
        host.RunSeconds(1f);
        Assert.Equal(0f, view.verticalNormalizedPosition, 2);
        shown = VisibleTexts(host);
        Assert.Contains("办公室 Office 14", shown);
        Assert.DoesNotContain("办公室 Office 05", shown);
        Assert.Equal(0f, thumb.anchorMin.Y, 2);
    }
}

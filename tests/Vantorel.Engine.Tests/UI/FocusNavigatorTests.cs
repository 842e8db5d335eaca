/*
 * Drives the keyboard focus through a headless host and checks which control is focused, pressed
 * or changed. Grid lays out named buttons on a page, makes that page the target of the keys, and
 * records each press by name. Its Tap sends a key and then steps the host, so a test can read
 * Focused straight afterwards. The window test opens a modal over the same page, and the slider
 * test builds a page of its own without Grid.
 */
using System.Numerics;
using Vantorel.Engine.UI;

namespace Vantorel.Engine.Tests.UI;

/// <summary>
/// The keyboard's focus: Tab in reading order through the controls of the layer the keys go to,
/// Enter and Space pressing, the arrows to the nearest control that way, and a click hiding it.
/// </summary>
public class FocusNavigatorTests
{
    /// <summary>Three rows of buttons (y up: the first row on top), a disabled one and one scrolled out of its mask.</summary>
    private sealed class Grid : IDisposable
    {
        public readonly UiFixture f = new();
        public readonly GameObject page;
        public readonly Dictionary<string, Button> buttons = new();
        public readonly List<string> pressed = new();

        public Grid()
        {
            page = UiFixture.Rect("Page", f.root, Vector2.Zero, new Vector2(1920, 1080)).gameObject;
            f.host.Keys.page = page;
            var pageRect = page.GetComponent<RectTransform>()!;
            // Made out of reading order, so that the order is the layout's and not the tree's.
            Add(pageRect, "C", new Vector2(300, 300));
            Add(pageRect, "A", new Vector2(-300, 300));
            // Ten units higher than A and C, but still read between them: controls at nearly the
            // same height count as one row. A strict sort by height would put B first.
            Add(pageRect, "B", new Vector2(0, 310));
            Add(pageRect, "D", new Vector2(-300, 0));
            Add(pageRect, "E", new Vector2(300, 0));
            Add(pageRect, "F", new Vector2(0, -300));
            Add(pageRect, "Off", new Vector2(-300, -300)).interactable = false;
            // The mask reaches only 25 units above its centre and Hidden starts 170 above it, so
            // no part of that button shows. It would lie at (300, -100) on the page, straight
            // below E.
            var clip = UiFixture.Rect("Clip", pageRect, new Vector2(300, -300), new Vector2(100, 50));
            clip.gameObject.AddComponent<RectMask>();
            Add(clip, "Hidden", new Vector2(0, 200));
        }

        private Button Add(RectTransform parent, string name, Vector2 at)
        {
            var b = UiFixture.Button(name, parent, at, new Vector2(120, 60));
            b.onClick.AddListener(() => pressed.Add(name));
            buttons[name] = b;
            return b;
        }

        /// <summary>
        /// Null while nothing is focused, so a test can compare it without checking first.
        /// </summary>
        public string? Focused => f.host.Keys.Focus.Focused?.name;

        /// <summary>
        /// Shift goes down before the key and comes up only after it, so that the key is handled
        /// with Shift held. The step at the end lets the host work through the input before the
        /// caller looks at the result.
        /// </summary>
        public void Tap(Key key, bool shift = false)
        {
            if (shift) f.host.PressKey(Key.LeftShift);
            f.host.TapKey(key);
            if (shift) f.host.Input.SetKey(Key.LeftShift, false);
            f.host.Step();
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Tab_goes_through_the_usable_controls_in_reading_order_and_Shift_Tab_back_round()
    {
        using var g = new Grid();
        g.f.host.Step();
        var seen = new List<string?>();
        // There are six usable controls, so the seventh Tab must wrap round to A. Off and Hidden
        // must not turn up in the list.
        for (int i = 0; i < 7; i++)
        {
            g.Tap(Key.Tab);
            seen.Add(g.Focused);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "F", "A"], seen);
        Assert.True(g.f.host.Keys.Focus.RingVisible);
        // The focus is on A after the wrap, so going back leads round to F and then to E.
        g.Tap(Key.Tab, shift: true);
        Assert.Equal("F", g.Focused);
        g.Tap(Key.Tab, shift: true);
        Assert.Equal("E", g.Focused);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_only_while_its_ring_shows()
    {
        using var g = new Grid();
        g.f.host.Step();
        // Nothing has been focused yet, so Enter must not press a button.
        g.Tap(Key.Enter);
        Assert.Empty(g.pressed);
        g.Tap(Key.Tab);
        g.Tap(Key.Tab);
        g.Tap(Key.Enter);
        g.Tap(Key.Space);
        Assert.Equal(["B", "B"], g.pressed);

        // A click hides the ring: Enter then goes to the page's own handlers again, not the focus.
        g.f.host.Click(new Vector2(10, 10));
        Assert.False(g.f.host.Keys.Focus.RingVisible);
        g.Tap(Key.Enter);
        Assert.Equal(["B", "B"], g.pressed);
    }

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("B", Key.Right, "C")]
    [InlineData("C", Key.Right, "C")]
    [InlineData("A", Key.Down, "D")]
    [InlineData("E", Key.Down, "F")]
    [InlineData("E", Key.Up, "C")]
    [InlineData("D", Key.Left, "D")]
    [InlineData("F", Key.Left, "D")]
    public void The_arrows_move_to_the_nearest_control_that_way_and_stay_at_an_edge(string from, Key key, string to)
    {
        // Two rows depend on the controls that are skipped. Down from E reaches F because Hidden,
        // directly below E, is masked out, and Left from F reaches D because Off, directly to the
        // left, is disabled. Where no control lies that way, as to the right of C, the focus
        // stays.
        using var g = new Grid();
        g.f.host.Step();
        g.f.host.Keys.Focus.Focus(g.buttons[from].gameObject);
        g.Tap(key);
        Assert.Equal(to, g.Focused);
    }

    [Fact]
    public void A_window_on_top_keeps_the_focus_among_its_own_controls()
    {
        using var g = new Grid();
        var window = UiFixture.Rect("Window", g.f.root, Vector2.Zero, new Vector2(400, 300)).gameObject;
        var modal = window.AddComponent<ModalProbe>();
        g.f.host.Keys.OpenModal(modal);
        // Added after the modal has been opened and still found by Tab. It is the window's only
        // control, so a second Tab comes back to it instead of moving on to the page's buttons.
        var ok = UiFixture.Button("Ok", window.GetComponent<RectTransform>()!, new Vector2(0, -100), new Vector2(120, 60));
        int oks = 0;
        ok.onClick.AddListener(() => oks++);
        g.f.host.Step();
        g.Tap(Key.Tab);
        Assert.Equal("Ok", g.Focused);
        g.Tap(Key.Tab);
        Assert.Equal("Ok", g.Focused);
        g.Tap(Key.Enter);
        Assert.Equal(1, oks);
        Assert.Empty(g.pressed);
    }

    [Fact]
    public void The_arrows_move_a_focused_sliders_value()
    {
        using var f = new UiFixture();
        var page = UiFixture.Rect("Page", f.root, Vector2.Zero, new Vector2(1920, 1080)).gameObject;
        f.host.Keys.page = page;
        var slider = UiFixture.Image("Slider", page.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(400, 40)).gameObject.AddComponent<Slider>();
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.value = 50;
        f.host.Step();
        f.host.TapKey(Key.Tab);
        f.host.Step();
        f.host.TapKey(Key.Right);
        f.host.Step();
        f.host.TapKey(Key.Right);
        f.host.Step();
        f.host.TapKey(Key.Left);
        f.host.Step();
        // Tab focuses the slider, then each arrow moves the whole-number value by 1: 50, 51, 52
        // and back to 51.
        Assert.Equal(51, slider.value);
    }

    /// <summary>
    /// An empty component, there only to give OpenModal something on the window to open.
    /// </summary>
    private sealed class ModalProbe : SceneComponent { }
}

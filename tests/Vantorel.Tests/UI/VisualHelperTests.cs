/*
 * Checks window closing, glowing images and rectangle geometry on a 1920 × 1080 canvas whose
 * centre is (960, 540). The builders return the host with the objects a test needs, and the test
 * then runs time, clicks and reads colours or flags. Fades and glows are also run with the game's
 * time scale at 0, to show that they follow real time. Error counts in the log catch failures in a
 * fade whose window is closed twice or destroyed early.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Content;

namespace Vantorel.Tests.UI;

/// <summary>The window backdrop, the close button, the glow and the rectangle geometry.</summary>
public class VisualHelperTests
{
    /// <summary>A 1920 × 1080 window without scaling (canvas units are pixels), the shipped assets, and a canvas.</summary>
    private static (HeadlessHost host, RectTransform canvas) NewCanvas()
    {
        var host = ShippedData.NewHost();
        host.Screen.SetResolution(1920, 1080, false);
        UISystem.Install(host);
        var canvas = RectTransform.Create("Canvas", null);
        canvas.gameObject.AddComponent<Canvas>();
        return (host, canvas);
    }

    /// <summary>
    /// Anchored to the parent's centre, so x and y are the offset of the rectangle's centre from
    /// there, with y upwards.
    /// </summary>
    private static RectTransform Rect(RectTransform parent, string name, float x, float y, float w, float h) =>
        RectTransform.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(w, h), new Vector2(x, y));

    /// <summary>A button over the middle of the window, and a window above it: a backdrop over everything with a content child.</summary>
    private static (HeadlessHost host, Button behind, GameObject window, PanelUI panel, GameObject content) NewWindow()
    {
        var (host, canvas) = NewCanvas();
        var behindRect = Rect(canvas, "Behind", 0, 0, 400, 200);
        behindRect.gameObject.AddComponent<Image>();
        var behind = behindRect.gameObject.AddComponent<Button>();
        var window = RectTransform.Create("Window", canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        window.gameObject.AddComponent<Image>();
        var panel = window.gameObject.AddComponent<PanelUI>();
        // The content lies around (1560, 840), away from the middle, so a click at (960, 540)
        // meets the backdrop or the button behind it and not the content.
        var content = Rect(window, "Content", 600, 300, 200, 100);
        content.gameObject.AddComponent<Image>();
        return (host, behind, window.gameObject, panel, content.gameObject);
    }

    [Fact]
    public void The_backdrop_fades_in_in_real_time_and_blocks_the_pointer()
    {
        var (host, behind, window, _, _) = NewWindow();
        // A name taken from a tuple cannot be declared with using, so the host gets a second name
        // that disposes it when the test ends.
        using var _h = host;
        int clicks = 0;
        behind.onClick.AddListener(() => clicks++);
        host.Time.timeScale = 0f;
        var image = window.GetComponent<Image>()!;
        // No frame has run yet, so the backdrop must start out transparent and not flash at full
        // strength.
        Assert.Equal(0f, image.color.a);
        host.RunSeconds(PanelUI.FadeSeconds + 0.1f);
        Assert.Equal(Theme.backdrop, image.color);
        host.Click(new Vector2(960, 540));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Closing_removes_the_content_at_once_and_the_fading_backdrop_blocks_nothing_then_goes()
    {
        var (host, behind, window, panel, content) = NewWindow();
        using var _h = host;
        int clicks = 0;
        behind.onClick.AddListener(() => clicks++);
        window.AddComponent<ModalWindow>();
        // Lets the fade-in finish, so that closing starts from the full backdrop.
        host.RunSeconds(1.2f);
        host.Time.timeScale = 0f;

        panel.DestroyPanel(window);
        Assert.True(content.IsDestroyed);
        Assert.False(ModalWindow.IsAnyOpen);
        host.Click(new Vector2(960, 540));
        Assert.Equal(1, clicks);
        var image = window.GetComponent<Image>()!;
        Assert.InRange(image.color.a, 0.01f, Theme.backdrop.a);

        // A double click during the fade: the second close changes nothing, the fade keeps its end.
        host.RunSeconds(0.5f);
        panel.DestroyPanel(window);
        host.RunSeconds(0.35f);
        // The window is still there after about 0.85 s and gone by about 1.05 s. Had the second
        // close started a new fade at 0.5 s, the window would still exist at the last check.
        Assert.False(window.IsDestroyed);
        host.RunSeconds(0.2f);
        Assert.True(window.IsDestroyed);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void A_window_destroyed_with_its_backdrop_during_the_fade_ends_quietly()
    {
        var (host, _, window, panel, _) = NewWindow();
        using var _h = host;
        panel.DestroyPanel(window);
        // The backdrop's image goes while its fade is running; the fade must then end without
        // logging an error over the destroyed object.
        SceneComponent.Destroy(window);
        host.RunSeconds(1.2f);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void A_close_button_closes_its_window_through_the_backdrop_or_destroys_a_plain_object()
    {
        var (host, _, window, _, content) = NewWindow();
        using var _h = host;
        var buttonRect = Rect(content.GetComponent<RectTransform>()!, "Close", 0, 0, 100, 50);
        buttonRect.gameObject.AddComponent<Image>();
        buttonRect.gameObject.AddComponent<Button>();
        var close = buttonRect.gameObject.AddComponent<CloseButton>();
        close.closeUI = window;
        host.Step();
        host.Click(buttonRect.worldRect.center);
        Assert.True(content.IsDestroyed);
        // This window has a PanelUI, so the close goes through its fade: the content goes at once,
        // the window about a second later. The plain object below has none and is destroyed within
        // the call.
        Assert.False(window.IsDestroyed);
        host.RunSeconds(1.1f);
        Assert.True(window.IsDestroyed);

        var plain = new GameObject("Plain");
        var other = new GameObject("Other").AddComponent<CloseButton>();
        other.closeUI = plain;
        other.Close();
        Assert.True(plain.IsDestroyed);
    }

    // ---- glow ----

    private static (HeadlessHost host, GlowEffect a, GlowEffect b) TwoGlows()
    {
        var (host, canvas) = NewCanvas();
        GlowEffect Make(string name)
        {
            var rt = Rect(canvas, name, 0, 0, 64, 64);
            var image = rt.gameObject.AddComponent<Image>();
            var glow = rt.gameObject.AddComponent<GlowEffect>();
            return glow;
        }
        return (host, Make("A"), Make("B"));
    }

    [Fact]
    public void Each_glow_gets_its_own_copy_of_the_glow_material()
    {
        var (host, a, b) = TwoGlows();
        using var _h = host;
        var shared = host.Assets.Load<Material>(GlowEffect.MaterialPath);
        var ma = a.image!.material;
        Assert.NotSame(shared, ma);
        Assert.NotSame(ma, b.image!.material);
        Assert.Equal(shared.shader, ma.shader);
        Assert.Equal(0f, a.Glow);
        a.SetIntensity(3f, 0.2f, Color.white);
        host.RunSeconds(0.3f);
        Assert.Equal(3f, a.Glow);
        // Writing to the shared asset would reach other images built from it, so its value must
        // stay 0 while a's copy holds 3, and b stays dark.
        Assert.Equal(0f, shared.GetFloat(GlowEffect.Property));
        Assert.Equal(0f, b.Glow);
    }

    [Fact]
    public void A_steady_glow_moves_in_real_time_while_the_colour_follows_game_time()
    {
        var (host, a, _) = TwoGlows();
        using var _h = host;
        host.Time.timeScale = 0f;
        a.SetIntensity(5f, 0.5f, Theme.accent);
        host.RunSeconds(0.6f);
        Assert.Equal(5f, a.Glow);
        // At time scale 0 the glow arrives but the colour does not move; it reaches the accent
        // once game time runs again.
        Assert.Equal(Color.white, a.image!.color);
        host.Time.timeScale = 1f;
        host.RunSeconds(0.6f);
        AssertNear(Theme.accent, a.image.color);
    }

    [Fact]
    public void A_pulse_rises_and_falls_endlessly_and_a_second_request_while_it_runs_changes_nothing()
    {
        var (host, a, b) = TwoGlows();
        using var _h = host;
        a.SetIntensity(2f, 0.1f, Color.white);
        b.SetIntensity(2f, 0.1f, Color.white);
        host.RunSeconds(0.2f);
        a.SetFlash(4f, 0.5f, Theme.accent);
        b.SetFlash(4f, 0.5f, Theme.accent);
        host.RunSeconds(0.05f);
        // Just b gets this second request, so a serves as the reference: had b taken up the new
        // height, length or colour, the two would part in the frames below.
        b.SetFlash(10f, 0.1f, Theme.danger);
        Assert.True(b.IsFlashing);

        var trace = new List<float>();
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step();
            Assert.Equal(a.Glow, b.Glow);
            Assert.Equal(a.image!.color, b.image!.color);
            trace.Add(a.Glow);
        }
        AssertNear(Theme.accent, b.image!.color);
        // Down to nothing in the first 0.1 s, then cycles of 1 s between 0 and 4.
        Assert.InRange(trace.Max(), 3.9f, 4f);
        Assert.InRange(trace.Skip(30).Min(), 0f, 0.1f);
        int rises = 0;
        // An upward crossing is a pair of neighbouring frames with the first below 2, half the
        // height, and the second at or above it, so a cycle counts once.
        for (int i = 1; i < trace.Count; i++)
            if (trace[i - 1] < 2f && trace[i] >= 2f) rises++;
        Assert.Equal(4, rises); // 4 s of pulses, one crossing upwards a second
    }

    [Fact]
    public void A_steady_glow_stops_the_pulse()
    {
        var (host, a, _) = TwoGlows();
        using var _h = host;
        a.SetFlash(4f, 0.25f, Color.white);
        host.RunSeconds(0.3f);
        a.SetIntensity(1f, 0.2f, Color.white);
        Assert.False(a.IsFlashing);
        host.RunSeconds(0.3f);
        // A pulse still running would move the value in some of these 60 frames, a full second.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.Equal(1f, a.Glow);
        }
        // A new pulse may start again.
        a.SetFlash(4f, 0.25f, Color.white);
        Assert.True(a.IsFlashing);
    }

    /// <summary>
    /// Colours that were animated are compared to four decimals, as their last step may leave a
    /// rounding error.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    // ---- geometry ----

    public static TheoryData<string, Vector4, bool, float> Pairs => new()
    {
        // B's centre and size, with A a 100 × 100 square at the centre.
        { "overlapping", new Vector4(50, 50, 100, 100), true, 2500 },
        { "sharing an edge", new Vector4(100, 0, 100, 100), false, 0 },
        { "sharing a corner", new Vector4(100, 100, 100, 100), false, 0 },
        { "inside", new Vector4(0, 0, 20, 20), true, 400 },
        { "apart", new Vector4(300, 0, 100, 100), false, 0 },
        { "a thin strip across", new Vector4(0, 0, 400, 10), true, 1000 },
    };

    /// <summary>
    /// Touching is not overlapping. In the first row B spans 0 to 100 both ways and A -50 to 50, so
    /// they share 50 × 50 = 2500; the strip shares 100 × 10 = 1000. The arguments are also swapped,
    /// since their order must not matter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Overlap_and_shared_area_of_two_rectangles(string what, Vector4 b, bool overlapping, float area)
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var ra = Rect(canvas, "A", 0, 0, 100, 100);
        var rb = Rect(canvas, "B", b.X, b.Y, b.Z, b.W);
        Assert.True(overlapping == UITool.IsUIOverlapping(ra, rb), what);
        Assert.True(overlapping == UITool.IsUIOverlapping(rb, ra), what);
        Assert.Equal(area, UITool.GetWorldCollisionArea(ra, rb), 3);
        Assert.Equal(area, UITool.GetWorldCollisionArea(rb, ra), 3);
    }

    [Fact]
    public void Screen_rectangles_and_world_boxes_hold_the_corners_of_scaled_rectangles()
    {
        var (host, canvas) = NewCanvas();
        using var _h = host;
        var parent = Rect(canvas, "Parent", 10, 20, 300, 300);
        parent.localScale = new Vector3(2, 1, 1);
        var child = Rect(parent, "Child", 20, 0, 100, 50);
        // The child's centre: the parent's (970, 560) plus 20 parent units, doubled.
        Assert.Equal(new Rect(910, 535, 200, 50), UITool.GetScreenRect(child));
        // The bounds are given as centre and half size: the child is 200 wide after the parent's
        // scale and 50 high, hence 100 and 25.
        var box = UITool.GetWorldBounds(child);
        Assert.Equal(new Vector3(1010, 560, 0), box.center);
        Assert.Equal(new Vector3(100, 25, 0), box.extents);
        // A missing rectangle gives empty bounds and no shared area instead of an exception.
        Assert.Equal(default, UITool.GetWorldBounds(null));
        Assert.Equal(0f, UITool.GetWorldCollisionArea(child, null));
        Assert.Equal(0f, UITool.GetWorldCollisionArea(null, child));
    }
}

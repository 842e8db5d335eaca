using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.Shell;

namespace Vantorel.Tests.UI;

/// <summary>
/// What is shown as unavailable or still to come must stay readable: every text of a control that
/// cannot be used, and every faded text, reaches 4.5:1 against what it is drawn on, and every
/// disabled or faded mark (an icon) 3:1 (WCAG's relative luminance). Measured on the frame's draw
/// list: each such graphic's own command, its colour laid over the surfaces drawn before it under
/// its middle (the page's background first), once the page has settled.
/// </summary>
public class FadedContrastTests
{
    public const float TextContrast = 4.5f;
    public const float MarkContrast = 3f;

    // Surfaces a text or mark can stand on: plain quads and the panels, cards, buttons and chips.
    // Outlines, shadows, glows and the edge fades are drawn around or over things, not under them.
    private static readonly string[] Surfaces = ["button", "card", "panel", "chip", "pill", "knob", "floor-row"];

    // Icons drawn in their own colours, with ink outlines: their mark is the outline.
    private static readonly string[] FullColourGroups = ["floors", "upgrades"];

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var view in new[] { "start", "select", "building" })
            foreach (var (w, h) in new[] { (1280, 720), (2560, 1440) }) data.Add(view, w, h);
        return data;
    }

    private sealed record Checked(string what, float contrast, float needed);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Disabled_and_faded_texts_reach_4_5_to_1_and_marks_3_to_1_on_what_they_stand_on(string view, int width, int height)
    {
        using var world = new ShellWorld(width: width, height: height);
        SmallestTextTests.Open(world, view);
        var host = world.host;
        if (view == "building")
        {
            // Zoomed in as far as it goes: the zoom-in button cannot be used.
            var zoom = BuildingZoom.instance!;
            for (int i = 0; i < 12; i++) zoom.ZoomIn();
            host.RunSeconds(2f);
            Assert.False(host.FindByName("ZoomIn")!.GetComponent<Button>()!.interactable);
        }
        var commands = host.DrawList.Commands.ToArray();
        var found = new List<Checked>();
        foreach (var graphic in Drawn(host))
        {
            bool disabled = graphic.GetComponentInParent<Selectable>() is { } control && !control.IsInteractable();
            int at = CommandOf(commands, graphic);
            if (at < 0) continue;
            var cmd = commands[at];
            bool faded = cmd.color.a < 0.995f;
            if (!disabled && !faded) continue;
            if (cmd.kind == DrawKind.Quad && !IsMark(cmd.sprite)) continue;
            var point = graphic.rectTransform.worldRect.center;
            var under = Backdrop(commands, at, point);
            var ink = cmd.kind == DrawKind.Quad && IsFullColour(cmd.sprite) ? Theme.ink * cmd.color.WithAlpha(1f) : cmd.color.WithAlpha(1f);
            var shown = Color.Lerp(under, ink, cmd.color.a);
            float needed = cmd.kind == DrawKind.Text ? TextContrast : MarkContrast;
            string what = $"{(cmd.kind == DrawKind.Text ? $"text '{cmd.text}'" : $"mark {cmd.sprite?.name}")} of {graphic.gameObject.name} ({(disabled ? "disabled" : "faded")})";
            found.Add(new Checked(what, Theme.ContrastRatio(shown.WithAlpha(1f), under.WithAlpha(1f)), needed));
        }
        // Each view has something of the kind to check: the start page's Continue without a save,
        // the floors still to come on the selection page's cards, the zoom that can go no further.
        Assert.NotEmpty(found);
        var low = found.Where(c => c.contrast < c.needed).Select(c => $"{c.what}: {c.contrast:F2}:1, needs {c.needed}:1").ToList();
        Assert.True(low.Count == 0, $"{view} at {width}×{height}:\n" + string.Join("\n", low));
    }

    /// <summary>Every graphic on screen: active, enabled, not fully transparent.</summary>
    private static IEnumerable<Graphic> Drawn(HeadlessHost host)
    {
        foreach (var root in host.Scene.Roots)
        {
            if (root.IsDestroyed || !root.activeInHierarchy) continue;
            foreach (var g in root.GetComponentsInChildren<Graphic>())
                if (g.isActiveAndEnabled && g.color.a > 0.01f) yield return g;
        }
    }

    private static bool IsMark(Sprite? sprite) => sprite is { file: { } file } && !Surfaces.Contains(sprite.name) && !file.Contains("/ui/", StringComparison.Ordinal);

    private static bool IsFullColour(Sprite? sprite) => sprite?.file is { } file && FullColourGroups.Any(g => file.Contains("/" + g + "/", StringComparison.Ordinal));

    /// <summary>The draw command a graphic made this frame: the same text or picture in the graphic's rectangle; -1 when it drew none (clipped away).</summary>
    private static int CommandOf(DrawCommand[] commands, Graphic graphic)
    {
        var r = graphic.rectTransform.worldRect;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (graphic is Text text)
            {
                if (c.kind == DrawKind.Text && c.text == text.text && Near(r, c.origin, 2f + c.fontSize)) return i;
            }
            else if (graphic is Image image && c.kind == DrawKind.Quad && c.sprite == image.sprite && image.sprite != null
                     && Vector2.Distance((c.bottomLeft + c.topRight) / 2, r.center) < 1f)
                return i;
        }
        return -1;
    }

    private static bool Near(Rect r, Vector2 p, float slack) =>
        p.X >= r.xMin - slack && p.X <= r.xMax + slack && p.Y >= r.yMin - slack && p.Y <= r.yMax + slack;

    /// <summary>The colour under a point before command <paramref name="before"/>: the page, then every surface drawn over it there, in order.</summary>
    private static Color Backdrop(DrawCommand[] commands, int before, Vector2 point)
    {
        var colour = Theme.page;
        var clips = new Stack<(Vector2 min, Vector2 max)>();
        for (int i = 0; i < before; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawKind.PushClip: clips.Push((c.clipMin, c.clipMax)); continue;
                case DrawKind.PopClip: if (clips.Count > 0) clips.Pop(); continue;
                case DrawKind.Text: continue;
            }
            if (c.sprite != null && !Surfaces.Contains(c.sprite.name)) continue;
            if (c.fillMethod != FillMethod.None) continue;
            var min = Vector2.Min(c.bottomLeft, c.topRight);
            var max = Vector2.Max(c.bottomLeft, c.topRight);
            if (point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y) continue;
            if (clips.Any(k => point.X < k.min.X || point.X > k.max.X || point.Y < k.min.Y || point.Y > k.max.Y)) continue;
            colour = Color.Lerp(colour, c.color.WithAlpha(1f), c.color.a);
        }
        return colour.WithAlpha(1f);
    }
}

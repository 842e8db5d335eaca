using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.Rendering;

/// <summary>
/// The retained draw list on the stress building: after every frame of a minute of play (the view
/// following a car, the pointer roaming, a car switched, the view scrolled and dragged, the menu
/// opened and closed, the clock sped up, the view zoomed out and in) it holds, command by command, what a walk of the whole
/// tree gives, and hit tests find what a search of the whole tree finds.
/// </summary>
public class RetainedDrawListTests
{
    /// <summary>
    /// After the UI's turn in each frame: the host's list against a fresh one, and the hit tests at
    /// the pointer and over a grid of the window, which skip subtrees by the kept list, against a
    /// search of the whole tree.
    /// </summary>
    private sealed class Check : IHostSystem
    {
        private readonly DrawList fresh = new();
        private readonly List<RaycastResult> skipping = new(), searching = new();
        public int frames, keptFrames;
        public readonly List<int> walks = new();
        public string? mismatch;

        public void BeforeUpdate(GameHost host) { }

        public void AfterUpdate(GameHost host)
        {
            var ui = UISystem.For(host);
            ui.RebuildDrawList(fresh);
            frames++;
            walks.Add(ui.drawnNodes);
            if (ui.copiedNodes > 0) keptFrames++;
            if (mismatch != null) return;
            for (int p = 0; p <= 6; p++)
            {
                var point = p == 6 ? host.Input.mousePosition : new Vector2((p % 3 + 0.5f) * host.Screen.width / 3f, (p / 3 + 0.5f) * host.Screen.height / 2f);
                ui.RaycastAll(point, skipping);
                ui.retainDrawList = false;
                ui.RaycastAll(point, searching);
                ui.retainDrawList = true;
                if (!skipping.Select(r => r.gameObject).SequenceEqual(searching.Select(r => r.gameObject)))
                {
                    mismatch = $"frame {frames}, hits at {point}: {string.Join(", ", skipping.Select(r => r.gameObject?.name))} against {string.Join(", ", searching.Select(r => r.gameObject?.name))}";
                    return;
                }
            }
            var kept = host.DrawList.Commands;
            var all = fresh.Commands;
            for (int i = 0; i < Math.Max(kept.Length, all.Length); i++)
            {
                if (i < kept.Length && i < all.Length && Same(kept[i], all[i])) continue;
                mismatch = $"frame {frames}, command {i} of {kept.Length} kept and {all.Length} fresh: "
                    + $"{(i < kept.Length ? Describe(kept[i]) : "none")} against {(i < all.Length ? Describe(all[i]) : "none")}";
                return;
            }
        }
    }

    internal static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.kind == b.kind && a.bottomLeft == b.bottomLeft && a.topLeft == b.topLeft && a.topRight == b.topRight && a.bottomRight == b.bottomRight
        && ReferenceEquals(a.sprite, b.sprite) && a.color == b.color && ReferenceEquals(a.material, b.material)
        && a.fillMethod == b.fillMethod && a.fillAmount == b.fillAmount && a.fillOrigin == b.fillOrigin && a.fillClockwise == b.fillClockwise
        && a.slice == b.slice && a.sliceScale == b.sliceScale && a.text == b.text && a.origin == b.origin
        && a.fontSize == b.fontSize && a.fontWeight == b.fontWeight && a.clipMin == b.clipMin && a.clipMax == b.clipMax;

    internal static string Describe(in DrawCommand c) => c.kind switch
    {
        DrawKind.Quad => $"quad {c.sprite?.name ?? "plain"} {c.bottomLeft}-{c.topRight} {c.color} fill {c.fillAmount}",
        DrawKind.Text => $"text \"{c.text}\" at {c.origin} size {c.fontSize} {c.color}",
        _ => $"{c.kind} {c.clipMin}-{c.clipMax}",
    };

    [Fact]
    public void A_minute_on_the_stress_building_keeps_the_list_a_full_walk_gives_every_frame()
    {
        var check = new Check();
        using var level = new StressLevel(check);
        var host = level.host;
        var view = level.Page.floorPool!.parent!.worldRect;
        var shafts = level.Page.shaftDic.Values.Select(s => s.GetComponent<RectTransform>()!.worldRect.center).ToList();
        var rows = level.OverTheRows();
        int before = check.frames;
        for (int frame = 0; frame < 3600; frame++)
        {
            // The pointer goes from the rows to each shaft and back, a leg a second.
            var leg = frame / 60 % (shafts.Count + 1);
            var target = leg == 0 ? rows : new Vector2(shafts[leg - 1].X, view.center.Y);
            host.MovePointer(Vector2.Lerp(host.Input.mousePosition, target, 0.2f));
            switch (frame)
            {
                case 600:
                    host.Tap(new Vector2(shafts[1].X, view.center.Y));
                    break;
                case 1200:
                    host.MovePointer(rows);
                    host.Scroll(-3f);
                    break;
                case 1500:
                    host.Drag(rows, rows + new Vector2(0f, 200f), steps: 20);
                    break;
                case 1800:
                case 1950:
                    host.TapKey(Key.Escape);
                    break;
                case 2400:
                    TimeManager.Instance.SetTimeScale(3f);
                    break;
                // The view zoomed out two steps and in again, a frame of layout and placement for every row, shaft and car.
                case 2700:
                case 2760:
                    host.TapKey(Key.Minus);
                    break;
                case 3000:
                    host.TapKey(Key.Equal);
                    break;
            }
            level.Step();
            Assert.True(check.mismatch == null, check.mismatch);
        }
        Assert.True(check.frames - before >= 3600, $"every frame was checked ({check.frames - before})");
        Assert.Equal(0, level.building.angryCount);
        // The comparison is worth something only if the list was in fact kept: nearly every frame
        // copied parts of the last one, and a middling frame walked a small part of the tree.
        Assert.True(check.keptFrames >= check.frames * 0.95, $"frames that copied parts of the last list: {check.keptFrames} of {check.frames}");
        int parts = host.Scene.Roots.Sum(r => r.GetComponentsInChildren<RectTransform>().Count);
        var walks = check.walks.Skip(before).Order().ToList();
        Assert.True(walks[walks.Count / 2] * 10 < parts, $"a middling frame walked {walks[walks.Count / 2]} of the {parts} parts");
    }
}

/*
 * Drives the drag widgets with simulated pointer input on a headless host and checks where the
 * dragged thing ends up, what its events report and what is cleaned up. Tests build a World, place
 * items on its canvas and step a frame before reading positions. Hold then leaves the button
 * pressed, so the state in mid-drag can be asserted before the test releases the mouse and steps
 * again. Handlers attached by Item record the events in World's lists, while Draggable.dragNow is
 * static and shows the drag in progress.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Tests.UI;
using static Vantorel.UI.UIBuild;

namespace Vantorel.Tests.Controls;

/// <summary>The drag widgets on a canvas of their own, with the game's top layer above it.</summary>
public class DragTests
{
    private sealed class World : IDisposable
    {
        public readonly WindowWorld windows = new();
        public readonly RectTransform root;
        /// <summary>
        /// Grows together with moved: each handler adds one entry to both, so the same index in the
        /// two lists means the same event.
        /// </summary>
        public readonly List<string> log = new();
        public readonly List<RectTransform> moved = new();

        public World()
        {
            root = RectTransform.Create("TestCanvas", null);
            root.gameObject.AddComponent<Canvas>();
            root.gameObject.AddComponent<CanvasScaler>().referenceResolution = WidgetGallery.reference;
        }

        public HeadlessHost host => windows.host;
        public GameObject Top => windows.manager.topCanva!;

        public Draggable Item(RectTransform parent, string name, Vector2 topLeft, bool copy = false)
        {
            var rt = Centred(parent, name, topLeft, new Vector2(120, 60));
            Img(rt, Theme.accent);
            var d = rt.gameObject.AddComponent<Draggable>();
            d.isCopy = copy;
            // The name logged is that of the rect the event carries, not of d. With isCopy set
            // that is the copy, so the copy test checks only the prefixes.
            d.dragBeginEvent += m => { log.Add("begin:" + m.gameObject.name); moved.Add(m); };
            d.dragEvent += m => { log.Add("drag"); moved.Add(m); };
            d.dragEndEvent += m => { log.Add("end:" + m.gameObject.name); moved.Add(m); };
            return d;
        }

        public static Vector2 Centre(SceneComponent c) => c.GetComponent<RectTransform>()!.worldRect.center;

        /// <summary>Presses on <paramref name="from"/> and moves the held pointer to <paramref name="to"/> over some frames.</summary>
        public void Hold(Vector2 from, Vector2 to, int steps = 8)
        {
            // The pointer is placed before the press, and the press gets a frame of its own, so
            // the drag is grabbed at from and not at the first point of the move.
            host.MovePointer(from);
            host.PressMouse();
            host.Step();
            for (int i = 1; i <= steps; i++)
            {
                // The cast avoids integer division, which would hold the pointer at from until the
                // last step. A move of (300, -150) in 8 steps advances (37.5, -18.75) a frame and
                // ends exactly on to.
                host.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
                host.Step();
            }
        }

        /// <summary>
        /// Leaves out copies already marked destroyed, because tests read this count straight after
        /// a destroy or hide, with no frame in between.
        /// </summary>
        public int Copies => Top.GetComponentsInChildren<DragCopy>().Count(c => !c.IsDestroyed);

        public void Dispose()
        {
            windows.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dragged_item_rides_on_the_top_layer_and_returns_to_its_place_or_stays_where_dropped(bool willReturn)
    {
        using var w = new World();
        var box = Box(w.root, "Box", new Vector2(200, 200), new Vector2(800, 600));
        var other = Centred(box, "Other", new Vector2(400, 400), new Vector2(60, 60));
        var item = w.Item(box, "Item", new Vector2(100, 100));
        item.willReturn = willReturn;
        // The copy test leaves this setting alone and expects the centre to jump to the pointer;
        // here the grab offset must survive.
        item.isCenter = false;
        w.host.Step();
        var rt = item.GetComponent<RectTransform>()!;
        // A local position only compares under the same parent, so it is checked again once the
        // item is back in the box. During the drag the world centre is used.
        var start = rt.localPosition;
        var from = World.Centre(item) + new Vector2(20, 10); // off its centre: the offset is kept
        var to = from + new Vector2(300, -150);

        w.Hold(from, to);
        Assert.Same(item.gameObject, Draggable.dragNow);
        Assert.Same(w.Top, item.gameObject.Parent);
        Assert.Equal(to - new Vector2(20, 10), World.Centre(item));
        w.host.ReleaseMouse();
        w.host.Step();

        Assert.Null(Draggable.dragNow);
        Assert.Same(box.gameObject, item.gameObject.Parent);
        // Other was created before the item, so the item must come back behind it, in last place.
        Assert.Equal(box.childCount - 1, rt.GetSiblingIndex());
        if (willReturn) Assert.Equal(start, rt.localPosition);
        else Assert.Equal(to - new Vector2(20, 10), World.Centre(item));
        Assert.Equal("begin:Item", w.log[0]);
        Assert.Equal("end:Item", w.log[^1]);
        Assert.All(w.log.Skip(1).SkipLast(1), e => Assert.Equal("drag", e));
        Assert.NotNull(other);
    }

    [Fact]
    public void A_copy_follows_the_pointer_by_its_centre_while_the_item_stays_dimmed_and_goes_on_release()
    {
        using var w = new World();
        var item = w.Item(w.root, "Item", new Vector2(300, 300), copy: true);
        w.host.Step();
        var to = World.Centre(item) + new Vector2(400, 100);
        // Grabbed (30, -20) off the centre, yet the copy's centre is expected on the pointer
        // itself.
        w.Hold(World.Centre(item) + new Vector2(30, -20), to);

        var copy = w.Top.GetComponentInChildren<DragCopy>()!;
        // Fetched while the copy exists; the check after release compares references only, so it
        // still works once the copy is gone.
        var copyRect = copy.GetComponent<RectTransform>();
        Assert.Same(item, copy.draggable);
        // The expression gives null when the copy has no Draggable or only a destroyed one; a live
        // one yields the copy and fails the assertion.
        Assert.Null(copy.GetComponent<Draggable>() is { IsDestroyed: false } ? copy : null); // the copy is no draggable
        Assert.Equal(to, World.Centre(copy));
        Assert.Equal(item.GetComponent<RectTransform>()!.worldRect.size, copy.GetComponent<RectTransform>()!.worldRect.size);
        Assert.Equal(Draggable.DimmedAlpha, item.GetComponent<CanvasGroup>()!.alpha);
        Assert.Same(w.root.gameObject, item.gameObject.Parent);
        // The copy does not take the pointer: what lies under it does.
        Assert.NotSame(copy.gameObject, w.windows.host.GetSystem<UISystem>()!.Raycast(to).gameObject);

        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Equal(0, w.Copies);
        Assert.Equal(1f, item.GetComponent<CanvasGroup>()!.alpha);
        // The events carry what moved: the copy.
        Assert.StartsWith("begin:", w.log[0]);
        Assert.StartsWith("end:", w.log[^1]);
        Assert.All(w.moved, m => Assert.Same(copyRect, m));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    public void An_item_destroyed_or_hidden_mid_drag_ends_its_drag_and_takes_its_copy(string how)
    {
        using var w = new World();
        var item = w.Item(w.root, "Item", new Vector2(300, 300), copy: true);
        w.host.Step();
        w.Hold(World.Centre(item), World.Centre(item) + new Vector2(200, 0));
        Assert.Equal(1, w.Copies);

        // No frame is stepped before the checks below, so destroying or hiding must end the drag
        // within the call itself.
        if (how == "destroyed") SceneComponent.Destroy(item.gameObject);
        else item.gameObject.SetActive(false);
        Assert.Null(Draggable.dragNow);
        Assert.Equal(0, w.Copies);
        Assert.Single(w.log, e => e.StartsWith("end:"));
        // The button is still down from Hold. Moving and then releasing it must neither revive the
        // drag nor raise a second end event.
        w.host.MovePointer(new Vector2(100, 100));
        w.host.Step();
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Single(w.log, e => e.StartsWith("end:"));
        if (how == "hidden")
        {
            item.gameObject.SetActive(true);
            Assert.Equal(1f, item.GetComponent<CanvasGroup>()!.alpha);
        }
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    public void An_item_dragged_by_itself_goes_with_the_tree_it_came_from(string how)
    {
        using var w = new World();
        var page = Box(w.root, "Page", new Vector2(200, 200), new Vector2(800, 600));
        var item = w.Item(page, "Item", new Vector2(100, 100));
        w.host.Step();
        w.Hold(World.Centre(item), World.Centre(item) + new Vector2(200, 0));
        Assert.Same(w.Top, item.gameObject.Parent);

        // The item now hangs under the top layer, so the page's destruction or hiding does not
        // reach it through the hierarchy. Its fate is checked after a step, unlike that of an item
        // destroyed directly.
        if (how == "destroyed") SceneComponent.Destroy(page.gameObject);
        else page.gameObject.SetActive(false);
        w.host.Step();
        Assert.Null(Draggable.dragNow);
        Assert.Single(w.log, e => e.StartsWith("end:"));
        if (how == "destroyed") Assert.True(item.gameObject.IsDestroyed);
        else
        {
            // The item is handed back to the hidden page, and it is inactive through that parent.
            Assert.Same(page.gameObject, item.gameObject.Parent);
            Assert.False(item.gameObject.activeInHierarchy);
        }
        w.host.ReleaseMouse();
        w.host.Step();
        Assert.Single(w.log, e => e.StartsWith("end:"));
        Assert.Equal(0, w.host.Log.ErrorCount);
    }

    [Fact]
    public void A_list_in_a_grid_never_reorders()
    {
        using var w = new World();
        var grid = Box(w.root, "Grid", new Vector2(200, 200), new Vector2(400, 400));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Three columns would need 3 * 120 + 2 * 40 = 440 units against a width of 400, so the
        // four cells stand two by two and the pairs dragged below are diagonal.
        layout.cellSize = new Vector2(120, 120);
        layout.spacing = new Vector2(40, 40);
        var cells = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            var cell = Box(grid, "Cell" + i, Vector2.Zero, new Vector2(120, 120));
            Img(cell, Theme.line);
            cells.Add(cell);
        }
        // The cells are given no Draggable here; the group supplies it, in copy mode, by the end
        // of the next step.
        var group = grid.gameObject.AddComponent<DraggableLayoutGroup>();
        var moves = new List<(int, int)>();
        group.changeEelementEvent += (a, b) => moves.Add((a, b));
        w.host.Step();
        Assert.All(cells, c => Assert.True(c.GetComponent<Draggable>() is { isCopy: true }));

        foreach (var (from, to) in new[] { (0, 3), (3, 0), (1, 2) })
        {
            // Overshoots the target's centre by a fifth of the way: with a pitch of 160 units that
            // is 32 on each axis, still inside the cell's half-width of 60. In the stop list,
            // passing a neighbour's centre is what reorders.
            var past = cells[to].worldRect.center + (cells[to].worldRect.center - cells[from].worldRect.center) * 0.2f;
            w.Hold(cells[from].worldRect.center, past);
            w.host.ReleaseMouse();
            w.host.Step();
        }
        // Checked once after the three drags, for both signs of a reorder: the event and the
        // actual order of the children.
        Assert.Empty(moves);
        Assert.Equal(cells.Select(c => c.gameObject), grid.gameObject.Children);
        Assert.Equal(0, w.Copies);
    }
}

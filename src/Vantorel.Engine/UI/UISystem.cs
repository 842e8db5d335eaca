namespace Vantorel.Engine.UI;

/// <summary>
/// The UI's turn in the host's frame. Before the components update it turns the input state into
/// pointer events: the topmost pointer target under the pointer (canvas order, then draw order;
/// clipped by rect masks; skipped where a group fader does not block the pointer) is found, and
/// each event goes to the first object, from that target up through its parents, that has a handler
/// for it. After the frame's updates it lays out every canvas, lets scroll views settle, and
/// builds the host's draw list, walking only what changed since the last one.
/// </summary>
/// <remarks>
/// Each part has its own file: pointer handling (UISystem.Pointer.cs), hit testing
/// (UISystem.HitTest.cs), the layout queue (UISystem.LayoutQueue.cs) and the draw list
/// (UISystem.DrawList.cs); this one holds the canvases and the frame's two turns.
/// </remarks>
public sealed partial class UISystem : IHostSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<UIBehaviour> lateUpdaters = new();
    private int enableCounter;

    public IFontMetrics fontMetrics;

    private UISystem(GameHost host, IFontMetrics metrics)
    {
        this.host = host;
        fontMetrics = metrics;
    }

    /// <summary>Registers the UI system on a host (once); a second call only replaces the font metrics.</summary>
    public static UISystem Install(GameHost host, IFontMetrics? fontMetrics = null)
    {
        var existing = host.GetSystem<UISystem>();
        if (existing != null)
        {
            if (fontMetrics != null && !ReferenceEquals(existing.fontMetrics, fontMetrics))
            {
                existing.fontMetrics = fontMetrics;
                existing.InvalidateAllLayout();
            }
            return existing;
        }
        return host.AddSystem(new UISystem(host, fontMetrics ?? new FixedWidthFontMetrics()));
    }

    /// <summary>The host's UI system, installed with fixed-width metrics if nobody installed one yet.</summary>
    public static UISystem For(GameHost host) => host.GetSystem<UISystem>() ?? Install(host);

    public static UISystem current => For(GameHost.Current);

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableOrder = enableCounter++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddLateUpdater(UIBehaviour b)
    {
        if (!lateUpdaters.Contains(b)) lateUpdaters.Add(b);
    }

    internal void RemoveLateUpdater(UIBehaviour b) => lateUpdaters.Remove(b);

    private static int Compare(Canvas a, Canvas b)
    {
        int ma = a.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, mb = b.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ma != mb) return ma - mb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder ? -1 : 1;
        return a.enableOrder - b.enableOrder;
    }

    /// <summary>Bottom to top; an insertion sort, as the order rarely changes between frames.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool IsDrawnRoot(Canvas c) =>
        !c.IsDestroyed && c.isActiveAndEnabled && c.rectTransform.parent == null;

    // ---- frame ----

    /// <summary>What the UI's passes cost in the last frame, for benchmarks and tests.</summary>
    public UIFrameStats lastFrame;

    public void BeforeUpdate(GameHost h)
    {
        lastFrame = default;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        ProcessPointer();
        lastFrame.pointerTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    public void AfterUpdate(GameHost h)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateLayout();
        long laid = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var b = lateUpdaters[i];
            if (!b.IsDestroyed && b.isActiveAndEnabled) b.LateLayoutUpdate();
        }
        long late = System.Diagnostics.Stopwatch.GetTimestamp();
        BuildDrawList();
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        lastFrame.layoutTicks += laid - start;
        lastFrame.lateUpdateTicks = late - laid;
        lastFrame.drawListTicks = drawn - late;
    }
}

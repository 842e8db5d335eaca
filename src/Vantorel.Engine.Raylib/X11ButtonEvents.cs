namespace Vantorel.Engine.Raylib;

/// <summary>
/// Mouse presses and releases on X11, from the raw button events of the XInput2 extension, which
/// any client may select on the root window without taking them from anyone. They come on a
/// connection of our own, so the window library's event handling is untouched. Raw events carry
/// neither a window nor a position: a press counts for the window when the pointer is over it, and
/// the position is where the pointer is when the events are read (at the start of the frame).
/// </summary>
internal sealed unsafe class X11ButtonEvents : IButtonEvents
{
    private readonly nint display;
    private readonly nuint root;
    private readonly nuint window;
    private readonly int opcode;
    private readonly List<(int evtype, int detail)> pending = new();
    private readonly byte[] mapping = new byte[32];
    private bool disposed;

    private X11ButtonEvents(nint display, nuint root, nuint window, int opcode)
    {
        this.display = display;
        this.root = root;
        this.window = window;
        this.opcode = opcode;
    }

    public string Name => "X11 XInput2 raw button events";

    /// <summary>
    /// Opens the source on <paramref name="display"/>, a connection of our own that it then owns, for
    /// the window of this process (found by its _NET_WM_PID); null, with the connection closed, when
    /// libXi, the extension or the window is missing.
    /// </summary>
    public static X11ButtonEvents? TryOpen(nint display)
    {
        if (display == 0) return null;
        var source = X11.InputAvailable ? Open(display) : null;
        if (source == null) X11.XCloseDisplay(display);
        return source;
    }

    private static X11ButtonEvents? Open(nint display)
    {
        int opcode, firstEvent, firstError;
        var name = "XInputExtension\0"u8;
        fixed (byte* p = name)
            if (X11.XQueryExtension(display, p, &opcode, &firstEvent, &firstError) == 0) return null;
        // The version a client announces decides what it gets: from 2.1 on, raw events keep coming
        // while another client holds a grab, as the window library does from each press to its release.
        int major = 2, minor = 2;
        if (X11.XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1)) return null;

        var root = X11.XDefaultRootWindow(display);
        X11.BeginGuard();
        var window = FindWindowOfProcess(display, root, Environment.ProcessId);
        if (!X11.EndGuard(display) || window == 0) return null;

        // Raw events of the master pointer only: the devices under it would repeat each one.
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[X11.XI_RawButtonPress >> 3] |= (byte)(1 << (X11.XI_RawButtonPress & 7));
        bits[X11.XI_RawButtonRelease >> 3] |= (byte)(1 << (X11.XI_RawButtonRelease & 7));
        var mask = new X11.XIEventMask { deviceid = X11.XIAllMasterDevices, mask_len = 4, mask = bits };
        if (X11.XISelectEvents(display, root, &mask, 1) != 0) return null;
        X11.XFlush(display);
        return new X11ButtonEvents(display, root, window, opcode);
    }

    /// <summary>The viewable window whose _NET_WM_PID is ours, searched breadth-first from the root (0 when none).</summary>
    private static nuint FindWindowOfProcess(nint display, nuint root, int pid)
    {
        var atom = X11.InternAtom(display, "_NET_WM_PID");
        var queue = new Queue<nuint>();
        queue.Enqueue(root);
        int visited = 0;
        while (queue.Count > 0 && visited++ < 4096)
        {
            var w = queue.Dequeue();
            if (w != root && X11.CardinalProperty(display, w, atom) == pid) return w;
            if (X11.Tree(display, w) is { } tree)
                foreach (var child in tree.children) queue.Enqueue(child);
        }
        return 0;
    }

    public void Read(List<ButtonEvent> into, int windowWidth, int windowHeight)
    {
        if (disposed) return;
        pending.Clear();
        X11.XEvent ev;
        while (X11.XPending(display) > 0)
        {
            X11.XNextEvent(display, &ev);
            var cookie = (X11.XGenericEventCookie*)&ev;
            if (cookie->type != X11.GenericEvent || cookie->extension != opcode) continue;
            if (X11.XGetEventData(display, cookie) == 0) continue;
            if (cookie->evtype is X11.XI_RawButtonPress or X11.XI_RawButtonRelease)
                pending.Add((cookie->evtype, ((X11.XIRawEvent*)cookie->data)->detail));
            X11.XFreeEventData(display, cookie);
        }
        if (pending.Count == 0) return;

        X11.BeginGuard();
        var (over, x, y) = Pointer(windowWidth, windowHeight);
        int mapped;
        fixed (byte* m = mapping) mapped = X11.XGetPointerMapping(display, m, mapping.Length);
        if (!X11.EndGuard(display)) over = false;
        foreach (var (evtype, detail) in pending)
        {
            // Raw events carry the device's own button number; the pointer mapping (a left-handed
            // mouse, say) gives the logical one.
            int logical = detail >= 1 && detail <= mapped ? mapping[detail - 1] : detail;
            MouseButton button;
            switch (logical)
            {
                case 1: button = MouseButton.Left; break;
                case 2: button = MouseButton.Middle; break;
                case 3: button = MouseButton.Right; break;
                default: continue; // the wheel's steps come as buttons 4 to 7; the window library reports the wheel
            }
            into.Add(new ButtonEvent(button, evtype == X11.XI_RawButtonPress, x, y, over));
        }
    }

    /// <summary>Where the pointer is in the window, and whether the window is what lies under it.</summary>
    private (bool over, float x, float y) Pointer(int width, int height)
    {
        nuint r, child;
        int rootX, rootY, x, y;
        uint buttons;
        if (X11.XQueryPointer(display, window, &r, &child, &rootX, &rootY, &x, &y, &buttons) == 0) return (false, 0, 0);
        bool inside = x >= 0 && y >= 0 && x < width && y < height;
        if (!inside) return (false, x, y);
        // Inside the window's rectangle; it is under the pointer when no other top-level window covers that point.
        nuint top = TopLevel();
        if (X11.XQueryPointer(display, root, &r, &child, &rootX, &rootY, &rootX, &rootY, &buttons) == 0) return (false, x, y);
        return (top != 0 && child == top, x, y);
    }

    /// <summary>The window's ancestor just below the root (a window manager's frame, or the window itself).</summary>
    private nuint TopLevel()
    {
        var w = window;
        for (int depth = 0; depth < 64; depth++)
        {
            if (X11.Tree(display, w) is not { } tree) return 0;
            if (tree.parent == root || tree.parent == 0) return w;
            w = tree.parent;
        }
        return 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        X11.XCloseDisplay(display);
    }
}

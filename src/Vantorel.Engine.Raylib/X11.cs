using System.Runtime.InteropServices;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The few calls of libX11 and libXi that the desktop backend makes itself, found at run time so
/// that a machine without them (Windows, macOS, a Linux without X) simply goes without.
/// </summary>
internal static unsafe class X11
{
    public const int GenericEvent = 35;
    public const int XI_RawButtonPress = 15;
    public const int XI_RawButtonRelease = 16;
    public const int XIAllMasterDevices = 1;
    public const nuint XA_CARDINAL = 6;

    private static bool tried;
    private static bool loaded;
    private static bool inputLoaded;

    public static delegate* unmanaged<byte*, nint> XOpenDisplay;
    public static delegate* unmanaged<nint, int> XCloseDisplay;
    public static delegate* unmanaged<nint, nuint> XDefaultRootWindow;
    public static delegate* unmanaged<nint, byte*, int*, int*, int*, int> XQueryExtension;
    public static delegate* unmanaged<nint, int> XPending;
    public static delegate* unmanaged<nint, XEvent*, int> XNextEvent;
    public static delegate* unmanaged<nint, XGenericEventCookie*, int> XGetEventData;
    public static delegate* unmanaged<nint, XGenericEventCookie*, void> XFreeEventData;
    public static delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> XQueryPointer;
    public static delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int> XQueryTree;
    public static delegate* unmanaged<void*, int> XFree;
    public static delegate* unmanaged<nint, byte*, int, nuint> XInternAtom;
    public static delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> XGetWindowProperty;
    public static delegate* unmanaged<nint, byte*, int, int> XGetPointerMapping;
    public static delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>> XSetErrorHandler;
    public static delegate* unmanaged<nint, int, int> XSync;
    public static delegate* unmanaged<nint, int> XFlush;
    public static delegate* unmanaged<nint, int*, int*, int> XIQueryVersion;
    public static delegate* unmanaged<nint, nuint, XIEventMask*, int, int> XISelectEvents;

    /// <summary>True when libX11 is there (on Linux and the BSDs only).</summary>
    public static bool Available
    {
        get
        {
            Load();
            return loaded;
        }
    }

    /// <summary>True when libX11 and libXi are both there.</summary>
    public static bool InputAvailable
    {
        get
        {
            Load();
            return loaded && inputLoaded;
        }
    }

    private static void Load()
    {
        if (tried) return;
        tried = true;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        try
        {
            XOpenDisplay = (delegate* unmanaged<byte*, nint>)Export(x11, "XOpenDisplay");
            XCloseDisplay = (delegate* unmanaged<nint, int>)Export(x11, "XCloseDisplay");
            XDefaultRootWindow = (delegate* unmanaged<nint, nuint>)Export(x11, "XDefaultRootWindow");
            XQueryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)Export(x11, "XQueryExtension");
            XPending = (delegate* unmanaged<nint, int>)Export(x11, "XPending");
            XNextEvent = (delegate* unmanaged<nint, XEvent*, int>)Export(x11, "XNextEvent");
            XGetEventData = (delegate* unmanaged<nint, XGenericEventCookie*, int>)Export(x11, "XGetEventData");
            XFreeEventData = (delegate* unmanaged<nint, XGenericEventCookie*, void>)Export(x11, "XFreeEventData");
            XQueryPointer = (delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)Export(x11, "XQueryPointer");
            XQueryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)Export(x11, "XQueryTree");
            XFree = (delegate* unmanaged<void*, int>)Export(x11, "XFree");
            XInternAtom = (delegate* unmanaged<nint, byte*, int, nuint>)Export(x11, "XInternAtom");
            XGetWindowProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)Export(x11, "XGetWindowProperty");
            XGetPointerMapping = (delegate* unmanaged<nint, byte*, int, int>)Export(x11, "XGetPointerMapping");
            XSetErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, delegate* unmanaged<nint, nint, int>>)Export(x11, "XSetErrorHandler");
            XSync = (delegate* unmanaged<nint, int, int>)Export(x11, "XSync");
            XFlush = (delegate* unmanaged<nint, int>)Export(x11, "XFlush");
            loaded = true;
        }
        catch (EntryPointNotFoundException)
        {
            return;
        }
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return;
        if (NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var queryVersion) && NativeLibrary.TryGetExport(xi, "XISelectEvents", out var select))
        {
            XIQueryVersion = (delegate* unmanaged<nint, int*, int*, int>)queryVersion;
            XISelectEvents = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)select;
            inputLoaded = true;
        }
    }

    private static nint Export(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address : throw new EntryPointNotFoundException(name);

    /// <summary>
    /// A connection to the display DISPLAY names, or 0 when there is none. The window library needs
    /// X (on Wayland, through XWayland, which sets DISPLAY).
    /// </summary>
    public static nint OpenDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !Available) return 0;
        return XOpenDisplay(null);
    }

    public static void CloseDisplay(nint display)
    {
        if (display != 0) XCloseDisplay(display);
    }

    private static int errors;

    [UnmanagedCallersOnly]
    private static int CountError(nint display, nint errorEvent)
    {
        errors++;
        return 0;
    }

    private static delegate* unmanaged<nint, nint, int> previousHandler;

    /// <summary>
    /// Calls on our own connection between this and <see cref="EndGuard"/> fail softly: a window that
    /// vanished between two calls is a failed call, not the end of the process (Xlib's default
    /// handler exits). The window library's handler is put back at the end.
    /// </summary>
    public static void BeginGuard()
    {
        errors = 0;
        previousHandler = XSetErrorHandler(&CountError);
    }

    /// <summary>Waits for the answers of the guarded calls; true when none of them failed.</summary>
    public static bool EndGuard(nint display)
    {
        XSync(display, 0);
        XSetErrorHandler(previousHandler);
        return errors == 0;
    }

    public static nuint InternAtom(nint display, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return XInternAtom(display, p, 0);
    }

    /// <summary>The first 32-bit item of a window property, or null when the window has none.</summary>
    public static long? CardinalProperty(nint display, nuint window, nuint atom)
    {
        nuint actualType, items, after;
        int format;
        byte* data = null;
        int status = XGetWindowProperty(display, window, atom, 0, 1, 0, XA_CARDINAL, &actualType, &format, &items, &after, &data);
        long? value = null;
        // Items of format 32 come as C longs.
        if (status == 0 && data != null && format == 32 && items >= 1) value = (long)*(nint*)data;
        if (data != null) XFree(data);
        return value;
    }

    /// <summary>The window's parent and children (null when it no longer exists).</summary>
    public static (nuint parent, nuint[] children)? Tree(nint display, nuint window)
    {
        nuint root, parent;
        nuint* children = null;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return null;
        var list = new nuint[count];
        for (int i = 0; i < count; i++) list[i] = children[i];
        if (children != null) XFree(children);
        return (parent, list);
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XEvent
    {
        // The union is 24 C longs.
        public fixed long pad[24];
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }
}

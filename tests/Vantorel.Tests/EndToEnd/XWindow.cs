using System.Runtime.InteropServices;

namespace Vantorel.Tests.EndToEnd;

/// <summary>
/// A game window seen from outside, through the X server as a window manager sees it: its pixels
/// as the server holds them now (what the player sees), and the close request that a title bar's
/// close button sends (WM_DELETE_WINDOW), which xdotool's windowclose is not: that destroys the
/// window under the game instead of asking it to close.
/// </summary>
internal sealed class XWindow : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;
    private const ulong AllPlanes = ulong.MaxValue;

    private nint display;
    public readonly ulong id;

    // Xlib's own handler ends the process on any error: a window gone between two looks (the game
    // quit) must fail the look, not take the test run down.
    private static readonly ErrorHandler ignoreErrors = (_, _) => 0;
    private static int installed;

    public XWindow(ulong id)
    {
        if (Interlocked.Exchange(ref installed, 1) == 0) XSetErrorHandler(ignoreErrors);
        display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException($"the X display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened");
        this.id = id;
    }

    /// <summary>The window's pixels now, <paramref name="width"/> × <paramref name="height"/> from its top-left.</summary>
    public PngImage Capture(int width, int height)
    {
        var image = XGetImage(display, id, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == 0) throw new InvalidOperationException($"the pixels of window {id} could not be read");
        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
            var data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44);
            int bits = Marshal.ReadInt32(image, 48);
            if (bits != 32) throw new InvalidOperationException($"a {bits}-bit window is not read (24-bit colour in 32-bit pixels is)");
            var raw = new byte[stride * height];
            Marshal.Copy(data, raw, 0, raw.Length);
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int from = y * stride + x * 4, to = (y * width + x) * 4;
                    rgba[to] = raw[from + 2];
                    rgba[to + 1] = raw[from + 1];
                    rgba[to + 2] = raw[from];
                    rgba[to + 3] = 255;
                }
            return PngImage.FromPixels(width, height, rgba);
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function (the second of its functions, at 96).
            var destroy = Marshal.ReadIntPtr(image, 96);
            Marshal.GetDelegateForFunctionPointer<DestroyImage>(destroy)(image);
        }
    }

    /// <summary>Asks the window to close, as a window manager does when its close button is pressed.</summary>
    public void RequestClose()
    {
        // XClientMessageEvent in an XEvent of 24 longs: type, serial, send_event, display, window, message_type, format, data.
        var e = new long[24];
        e[0] = ClientMessage;
        e[4] = (long)id;
        e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", 0);
        e[6] = 32;
        e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
        e[8] = 0; // CurrentTime
        if (XSendEvent(display, id, 0, 0, e) == 0) throw new InvalidOperationException("the close request could not be sent");
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DestroyImage(nint image);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(nint display, nint error);

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(ErrorHandler handler);

    [DllImport(X11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XSendEvent(nint display, ulong window, int propagate, long eventMask, long[] e);

    [DllImport(X11)]
    private static extern int XFlush(nint display);
}

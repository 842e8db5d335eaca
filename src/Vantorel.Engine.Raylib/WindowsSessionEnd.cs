using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// The session ending on Windows (log-off, restart, shut-down), from the window's own messages: the
/// window procedure is subclassed once more (our procedure looks at the two session messages, then
/// hands every message on unchanged to the one before it, the button events' or the window
/// library's). The system may end the process as soon as WM_ENDSESSION has been answered, so the
/// game quits and saves while handling it; that is on the game's thread, inside the window library's
/// event polling.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe class WindowsSessionEnd : IDisposable
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_QUERYENDSESSION = 0x0011, WM_ENDSESSION = 0x0016;

    // One window per process; the procedure is a static function, so it finds its state here.
    private static WindowsSessionEnd? current;

    private readonly nint hwnd;
    private readonly nint previousProcedure;
    private readonly Action<string> endNow;
    private bool endedOnce;

    private WindowsSessionEnd(nint hwnd, nint previousProcedure, Action<string> endNow)
    {
        this.hwnd = hwnd;
        this.previousProcedure = previousProcedure;
        this.endNow = endNow;
    }

    public static WindowsSessionEnd? TryOpen(nint hwnd, Action<string> endNow)
    {
        if (hwnd == 0 || current != null) return null;
        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> procedure = &Procedure;
        // The previous procedure must be known before the first message reaches ours.
        nint previous = GetProcedure(hwnd);
        if (previous == 0) return null;
        current = new WindowsSessionEnd(hwnd, previous, endNow);
        if (SetProcedure(hwnd, (nint)procedure) == 0)
        {
            current = null;
            return null;
        }
        return current;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Procedure(nint hwnd, uint message, nint wParam, nint lParam)
    {
        var self = current;
        if (self == null) return DefWindowProcW(hwnd, message, wParam, lParam);
        // The session may end: yes; nothing is done until it does (another program may still stop it).
        if (message == WM_QUERYENDSESSION) return 1;
        if (message == WM_ENDSESSION)
        {
            if (wParam != 0 && !self.endedOnce)
            {
                self.endedOnce = true;
                try
                {
                    self.endNow("the Windows session ending (WM_ENDSESSION)");
                }
                catch (Exception e)
                {
                    // An exception must not cross into the system's code; what failed is in the log.
                    Logger.Current.Error("Quitting as the session ended failed", e);
                }
            }
            return 0;
        }
        return CallWindowProcW(self.previousProcedure, hwnd, message, wParam, lParam);
    }

    public void Dispose()
    {
        if (current != this) return;
        SetProcedure(hwnd, previousProcedure);
        current = null;
    }

    // SetWindowLongPtrW exists only in 64-bit user32; 32-bit Windows has SetWindowLongW for the same.
    private static nint GetProcedure(nint hwnd) =>
        IntPtr.Size == 8 ? GetWindowLongPtrW(hwnd, GWLP_WNDPROC) : GetWindowLongW(hwnd, GWLP_WNDPROC);

    private static nint SetProcedure(nint hwnd, nint procedure) =>
        IntPtr.Size == 8 ? SetWindowLongPtrW(hwnd, GWLP_WNDPROC, procedure) : SetWindowLongW(hwnd, GWLP_WNDPROC, (int)procedure);

    [DllImport("user32.dll")]
    private static extern nint GetWindowLongPtrW(nint hwnd, int index);

    [DllImport("user32.dll")]
    private static extern int GetWindowLongW(nint hwnd, int index);

    [DllImport("user32.dll")]
    private static extern nint SetWindowLongPtrW(nint hwnd, int index, nint value);

    [DllImport("user32.dll")]
    private static extern int SetWindowLongW(nint hwnd, int index, int value);

    [DllImport("user32.dll")]
    private static extern nint DefWindowProcW(nint hwnd, uint message, nint wParam, nint lParam);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint hwnd, uint message, nint wParam, nint lParam);
}

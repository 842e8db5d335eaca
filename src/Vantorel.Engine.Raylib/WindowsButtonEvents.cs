using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Vantorel.Engine.Raylib;

/// <summary>
/// Mouse presses and releases on Windows, from the window's own messages: the window procedure is
/// subclassed (our procedure notes each button message, then hands it on unchanged to the window
/// library's), so every press and release is seen in order with its position, even when both
/// arrive within one frame. The messages are handled inside the window library's event polling,
/// on the main thread, so no lock is needed.
/// </summary>
[SupportedOSPlatform("windows")]
internal sealed unsafe class WindowsButtonEvents : IButtonEvents
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203;
    private const uint WM_RBUTTONDOWN = 0x0204, WM_RBUTTONUP = 0x0205, WM_RBUTTONDBLCLK = 0x0206;
    private const uint WM_MBUTTONDOWN = 0x0207, WM_MBUTTONUP = 0x0208, WM_MBUTTONDBLCLK = 0x0209;

    // One window per process; the procedure is a static function, so it finds its state here.
    private static WindowsButtonEvents? current;

    private readonly nint hwnd;
    private readonly nint originalProcedure;
    private readonly List<ButtonEvent> queue = new();

    private WindowsButtonEvents(nint hwnd, nint originalProcedure)
    {
        this.hwnd = hwnd;
        this.originalProcedure = originalProcedure;
    }

    public string Name => "window messages";

    public static WindowsButtonEvents? TryOpen(nint hwnd)
    {
        if (hwnd == 0 || current != null) return null;
        delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> procedure = &Procedure;
        // The original must be known before the first message reaches our procedure.
        nint original = GetProcedure(hwnd);
        if (original == 0) return null;
        current = new WindowsButtonEvents(hwnd, original);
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
        if (message >= WM_LBUTTONDOWN && message <= WM_MBUTTONDBLCLK)
        {
            var (button, down) = message switch
            {
                WM_LBUTTONDOWN or WM_LBUTTONDBLCLK => (MouseButton.Left, true),
                WM_LBUTTONUP => (MouseButton.Left, false),
                WM_RBUTTONDOWN or WM_RBUTTONDBLCLK => (MouseButton.Right, true),
                WM_RBUTTONUP => (MouseButton.Right, false),
                WM_MBUTTONDOWN or WM_MBUTTONDBLCLK => (MouseButton.Middle, true),
                _ => (MouseButton.Middle, false),
            };
            // Client-area pixels, signed 16-bit each (negative to the left of or above the window while captured).
            short x = (short)(lParam & 0xFFFF), y = (short)((lParam >> 16) & 0xFFFF);
            if (self.queue.Count < 256) self.queue.Add(new ButtonEvent(button, down, x, y, true));
        }
        return CallWindowProcW(self.originalProcedure, hwnd, message, wParam, lParam);
    }

    public void Read(List<ButtonEvent> into, int windowWidth, int windowHeight)
    {
        into.AddRange(queue);
        queue.Clear();
    }

    public void Dispose()
    {
        if (current != this) return;
        SetProcedure(hwnd, originalProcedure);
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

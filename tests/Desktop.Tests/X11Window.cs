using System.Threading;
using System.Runtime.InteropServices;

namespace Crusher.Desktop.Tests;

/// <summary>
/// The window of one process on the X display (found by its title and the process id it carries), that a test
/// closes or sends keys to the way a window manager and a keyboard would: a close request (WM_DELETE_WINDOW)
/// and key events. Tests run side by side on one display, so the process id keeps each test to its own window.
/// </summary>
internal sealed class X11Window : IDisposable
{
    private const int KeyPress = 2, KeyRelease = 3, ClientMessage = 33;
    private const long KeyPressMask = 1, KeyReleaseMask = 2;
    private const ulong XK_Escape = 0xff1b;
    private const ulong XK_Return = 0xff0d;
    private const int EventSize = 192;
    private const int PropModeReplace = 0;
    private const long NormalState = 1, IconicState = 3;

    private readonly IntPtr _display;
    private readonly ulong _window;

    private X11Window(IntPtr display, ulong window)
    {
        _display = display;
        _window = window;
    }

    /// <summary>Waits for the window with this title of this process; null when none appeared in time.</summary>
    public static X11Window? Find(string title, int processId, TimeSpan timeout)
    {
        // Xlib ends the whole process on a protocol error by default; a window that closes under a request is no reason to.
        XSetErrorHandler(IgnoreErrors);
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) return null;
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            ulong pidAtom = XInternAtom(display, "_NET_WM_PID", false);
            if (Search(display, XDefaultRootWindow(display), title, processId, pidAtom) is { } window) return new X11Window(display, window);
            Thread.Sleep(100);
        }
        XCloseDisplay(display);
        return null;
    }

    /// <summary>What a window manager sends when the user clicks the close box.</summary>
    public void Close()
    {
        var e = new byte[EventSize];
        Put(e, 0, ClientMessage);
        Put(e, 16, 1);
        PutLong(e, 32, _window);
        PutLong(e, 40, XInternAtom(_display, "WM_PROTOCOLS", false));
        Put(e, 48, 32);
        PutLong(e, 56, XInternAtom(_display, "WM_DELETE_WINDOW", false));
        XSendEvent(_display, _window, false, 0, e);
        XFlush(_display);
    }

    /// <summary>What a window manager does to minimise a window: unmaps it and marks it iconic (WM_STATE).</summary>
    public void Minimise() => SetState(IconicState, map: false);

    /// <summary>What a window manager does to show a minimised window again.</summary>
    public void Restore() => SetState(NormalState, map: true);

    private void SetState(long state, bool map)
    {
        ulong wmState = XInternAtom(_display, "WM_STATE", false);
        var data = new long[] { state, 0 };
        if (map) XMapWindow(_display, _window);
        else XUnmapWindow(_display, _window);
        XChangeProperty(_display, _window, wmState, wmState, 32, PropModeReplace, data, data.Length);
        XFlush(_display);
    }

    public void PressEscape() => Press(XK_Escape);

    public void PressEnter() => Press(XK_Return);

    private void Press(ulong keysym)
    {
        uint keycode = XKeysymToKeycode(_display, keysym);
        Key(KeyPress, keycode, KeyPressMask);
        Key(KeyRelease, keycode, KeyReleaseMask);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    // XKeyEvent on 64-bit: type, serial, send_event, display, window, root, subwindow, time, x, y, x_root, y_root, state, keycode, same_screen.
    private void Key(int type, uint keycode, long mask)
    {
        var e = new byte[EventSize];
        Put(e, 0, type);
        Put(e, 16, 1);
        PutLong(e, 24, (ulong)_display);
        PutLong(e, 32, _window);
        PutLong(e, 40, XDefaultRootWindow(_display));
        Put(e, 64, 10);
        Put(e, 68, 10);
        Put(e, 84, (int)keycode);
        Put(e, 88, 1);
        XSendEvent(_display, _window, true, mask, e);
    }

    private static ulong? Search(IntPtr display, ulong window, string title, int processId, ulong pidAtom)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (text == title && ProcessOf(display, window, pidAtom) == processId) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0 || children == IntPtr.Zero) return null;
        try
        {
            for (int i = 0; i < count; i++)
                if (Search(display, (ulong)Marshal.ReadInt64(children, i * 8), title, processId, pidAtom) is { } found) return found;
            return null;
        }
        finally
        {
            XFree(children);
        }
    }

    private static long ProcessOf(IntPtr display, ulong window, ulong pidAtom)
    {
        const ulong Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, Cardinal, out _, out int format, out ulong items, out _, out var data) != 0) return -1;
        try
        {
            return format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    private static readonly XErrorHandler IgnoreErrors = static (_, _) => 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    private static void Put(byte[] e, int offset, int value) => BitConverter.TryWriteBytes(e.AsSpan(offset), value);
    private static void PutLong(byte[] e, int offset, ulong value) => BitConverter.TryWriteBytes(e.AsSpan(offset), value);

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] e);
    [DllImport(X11)] private static extern uint XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XMapWindow(IntPtr display, ulong window);
    [DllImport(X11)] private static extern int XUnmapWindow(IntPtr display, ulong window);
    [DllImport(X11)]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int elements);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(XErrorHandler handler);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
}

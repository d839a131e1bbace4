using System.Runtime.InteropServices;

namespace Crusher.Engine.Hosting;

/// <summary>
/// Tells whether a window can be opened. The native window library aborts the whole process when no
/// display is reachable, so we ask the X server ourselves first.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage =
        "crusher: no display found. Run the game on a desktop, under a virtual display (xvfb-run -a crusher ...), or with --headless.";

    private static readonly object Gate = new();
    private static IntPtr _held;

    internal static bool HoldsDisplay
    {
        get { lock (Gate) return _held != IntPtr.Zero; }
    }

    /// <summary>Closes the connection the check kept open; call once the window is open (or failed).</summary>
    public static void ReleaseHeldDisplay()
    {
        lock (Gate)
        {
            if (_held == IntPtr.Zero) return;
            XCloseDisplay(_held);
            _held = IntPtr.Zero;
        }
    }

    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        try
        {
            IntPtr handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"cannot open display \"{display}\"";
                return false;
            }
            // An X server left without clients resets, and a window opened during the reset fails (the
            // window library then crashes): keep this connection until the window holds its own.
            lock (Gate)
            {
                if (_held == IntPtr.Zero) _held = handle;
                else XCloseDisplay(handle);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libX11 is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

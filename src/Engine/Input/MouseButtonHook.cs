using System.Numerics;
using System.Runtime.InteropServices;
using Crusher.Engine.Core;
using Raylib_cs;

namespace Crusher.Engine.Input;

/// <summary>
/// Queues every left-button press and release of the window as the windowing layer reports it, before the window
/// library folds them into one state per frame (a quick click or a touchpad tap presses and releases within one
/// frame and would otherwise vanish). It chains to the library's own handler, so the library's state stays right.
/// Where the hook cannot be placed, <see cref="Active"/> stays false and the folded state is all there is.
/// </summary>
internal sealed unsafe class MouseButtonHook
{
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    private readonly List<(bool Down, Vector2 Position)> _queue = [];
    private readonly ButtonCallback? _callback;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;

    private MouseButtonHook(nint window, nint setCallback)
    {
        _callback = OnButton;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        _next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, Marshal.GetFunctionPointerForDelegate(_callback));
        Active = true;
    }

    private MouseButtonHook() { }

    public bool Active { get; }

    /// <summary>Presses and releases since the last <see cref="Drain"/>, oldest first, in window screen units.</summary>
    public List<(bool Down, Vector2 Position)> Queue => _queue;

    public void Drain() => _queue.Clear();

    /// <summary>Places the hook on the open window; an inactive hook where this platform's library does not allow it.</summary>
    public static MouseButtonHook Install()
    {
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window != 0 && OperatingSystem.IsLinux() && FindSetter() is { } setter and not 0) return new MouseButtonHook(window, setter);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"input: clicks within one frame may be missed ({e.Message})");
        }
        return new MouseButtonHook();
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        // The library's handler first, so its state matches what the queue says.
        if (_next != null) _next(window, button, action, mods);
        try
        {
            if (button == 0 && action is 0 or 1) _queue.Add((action == 1, Raylib.GetMousePosition()));
        }
        catch (Exception e)
        {
            // Nothing may unwind into the windowing layer.
            Log.Warning($"input: a mouse button event was dropped ({e.Message})");
        }
    }

    // The window library links its windowing layer in without exporting it; the setter is found from the
    // library's own symbol table, relative to where one of its exported functions was loaded.
    private static nint? FindSetter()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return null;
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint anchor)) return null;
        if (Dl.dladdr(anchor, out var info) == 0 || info.FileName == 0 || info.Base == 0) return null;
        string? path = Marshal.PtrToStringUTF8(info.FileName);
        if (path is null) return null;
        Span<ulong> values = stackalloc ulong[1];
        if (!ElfSymbols.TryFind(path, ["glfwSetMouseButtonCallback"], values) || values[0] == 0)
        {
            Log.Warning("input: the window library has no symbol table; clicks within one frame may be missed");
            return null;
        }
        return info.Base + (nint)values[0];
    }

    private static class Dl
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct Info
        {
            public nint FileName;
            public nint Base;
            public nint SymbolName;
            public nint SymbolAddress;
        }

        [DllImport("libc", EntryPoint = "dladdr")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int dladdr(nint address, out Info info);
    }
}

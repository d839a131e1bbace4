using System.Diagnostics;
using Crusher.Engine.Core;
using Raylib_cs;

namespace Crusher.Engine.Hosting;

/// <summary>Runs a stage in a resizable desktop window at the display's refresh rate.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowHostOptions _options;

    /// <summary>Frame time while the window is minimised: enough for the machine to run on, little for the processor.</summary>
    public const float BackgroundFrameTime = 0.05f;

    public WindowHost(WindowHostOptions options)
    {
        _options = options;
    }

    /// <summary>Event hooks the rest of the engine attaches to (input, audio); called on the window's thread.</summary>
    public event Action? WindowOpened;
    public event Action? WindowClosing;

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the window on the calling thread, which then draws every frame; 0, or the exit code after saying why
    /// there is no window. The stage may still be in the making elsewhere meanwhile.
    /// </summary>
    public int Open()
    {
        if (!DisplayCheck.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage + $" ({reason})");
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: otherwise a minimised window waits inside the frame for its next event, and the game stops dead.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        int width = Math.Max(_options.Width, _options.MinWidth), height = Math.Max(_options.Height, _options.MinHeight);
        if (width != _options.Width || height != _options.Height)
            Log.Info($"window {_options.Width}x{_options.Height} is below the smallest, {_options.MinWidth}x{_options.MinHeight}; opened at {width}x{height}");
        Raylib.InitWindow(width, height, _options.Title);
        DisplayCheck.ReleaseHeldDisplay();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("crusher: the window could not be created.");
            return 3;
        }
        IsOpen = true;
        if (_options.MinWidth > 0 || _options.MinHeight > 0) Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        Raylib.SetExitKey(KeyboardKey.Null);
        return 0;
    }

    /// <summary>
    /// Runs the stage in the window <see cref="Open"/> opened until it closes, quitting is asked for
    /// (<see cref="AppLifetime"/>), the frame limit or the screenshot frame, then closes it. Returns a process exit code.
    /// </summary>
    public int Run(Stage stage, IStageRenderer renderer)
    {
        if (!IsOpen) throw new InvalidOperationException("the window is not open");
        try
        {
            WindowOpened?.Invoke();
            return Loop(stage, renderer);
        }
        finally
        {
            WindowClosing?.Invoke();
            Dispose();
        }
    }

    /// <summary>Closes the window when it is open (a start that fails after opening it).</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseWindow();
    }

    private int Loop(Stage stage, IStageRenderer renderer)
    {
        // Screenshot runs use the fixed frame time so that frame N always shows the same moment.
        bool fixedTime = _options.ScreenshotPath is not null;
        var lifetime = stage.GetSystem<AppLifetime>();
        int frame = 0;
        var focus = new FocusWatch();
        var clock = new FrameClock(Stopwatch.GetTimestamp, _options.MaxFrameTime);
        var drawing = new DrawingWatch();
        while (!Raylib.WindowShouldClose() && !lifetime.QuitRequested)
        {
            frame++;
            bool minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
            if (focus.Changed(Raylib.IsWindowFocused(), minimised, out bool paused)) lifetime.NotifyPause(paused);
            float dt = clock.Tick();
            if (fixedTime || frame == 1) dt = HeadlessHost.DefaultFrameTime;
            stage.Frame(dt);

            if (drawing.Changed(minimised && !fixedTime, out bool hidden))
                Log.Info(hidden ? "window minimised: the game plays on without drawing" : "window shown again: drawing resumes");
            if (hidden)
            {
                // The buffer swap of a hidden window can block until it is shown again: no drawing at all, only the
                // window's events (the close box, the restore), and the clock sets the pace.
                Raylib.PollInputEvents();
                clock.SleepUntilNext(BackgroundFrameTime);
            }
            else
            {
                Raylib.BeginDrawing();
                renderer.Draw(stage, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                bool shoot = _options.ScreenshotPath is not null && frame >= _options.ScreenshotFrame;
                if (shoot && !Screenshot.SaveScreen(_options.ScreenshotPath!))
                {
                    Raylib.EndDrawing();
                    return 4;
                }
                Raylib.EndDrawing();
                if (shoot) return 0;
            }
            if (_options.MaxFrames > 0 && frame >= _options.MaxFrames) return 0;
        }
        return 0;
    }

    /// <summary>Remembers whether the last frame was drawn, so that a change is said once.</summary>
    private sealed class DrawingWatch
    {
        private bool _hidden;

        public bool Changed(bool hidden, out bool now)
        {
            now = hidden;
            if (hidden == _hidden) return false;
            _hidden = hidden;
            return true;
        }
    }

    /// <summary>
    /// The application is paused while its window is minimised or has lost the focus it once had: a window
    /// that never had the focus (a display without a window manager) never counts as paused.
    /// </summary>
    internal sealed class FocusWatch
    {
        private bool _everFocused;
        private bool _paused;

        public bool Changed(bool focused, bool minimised, out bool paused)
        {
            if (focused) _everFocused = true;
            paused = minimised || (_everFocused && !focused);
            if (paused == _paused) return false;
            _paused = paused;
            return true;
        }
    }
}

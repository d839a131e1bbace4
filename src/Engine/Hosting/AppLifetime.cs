using System.Threading;
using Crusher.Engine.Core;

namespace Crusher.Engine.Hosting;

/// <summary>
/// The end of the program: a quit request that the hosts obey after the current frame, and one exit
/// notice on the stage's thread, when the last frame has run, so that unsaved state can be written.
/// </summary>
public sealed class AppLifetime : StageSystem
{
    private string? _quitReason;
    private bool _exited;
    private readonly ManualResetEventSlim _done = new();

    /// <summary>Set once quitting was asked for; the hosts run no further frame.</summary>
    public bool QuitRequested => Volatile.Read(ref _quitReason) is not null;

    /// <summary>Who asked ("Escape", "SIGTERM", ...), or null.</summary>
    public string? QuitReason => Volatile.Read(ref _quitReason);

    /// <summary>Raised once, on the stage's thread, after the last frame (a clean exit of any kind).</summary>
    public event Action? Exiting;

    /// <summary>True while the application is in the background (its window minimised or out of focus).</summary>
    public bool Paused { get; private set; }

    /// <summary>Raised on the stage's thread when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Called by the host when the window goes to the background or comes back; repeats are ignored.</summary>
    public void NotifyPause(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Asks the hosts to stop after the frame under way. Safe from any thread (a signal handler); the first reason stays.</summary>
    public void RequestQuit(string reason) => Interlocked.CompareExchange(ref _quitReason, reason, null);

    /// <summary>Called by the program once its host has stopped; later calls do nothing. A failing handler is logged and the rest still run.</summary>
    public void NotifyExiting()
    {
        if (_exited) return;
        _exited = true;
        Stage.MakeCurrent();
        try
        {
            foreach (var handler in Exiting?.GetInvocationList() ?? [])
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e) when (!Stage.RethrowCallbackErrors)
                {
                    Log.Error($"exit handler failed: {e}");
                }
            }
        }
        finally
        {
            _done.Set();
        }
    }

    /// <summary>Blocks another thread until the exit notice has run (or the time is up); false on time-out.</summary>
    public bool WaitForExit(TimeSpan timeout) => _done.Wait(timeout);
}

using System.Runtime.ExceptionServices;
using Crusher.Engine.Audio;
using Crusher.Engine.Rendering.Text;
using Thread = System.Threading.Thread;

namespace Crusher.Desktop;

/// <summary>
/// Builds the game on a worker thread of its own while the main thread opens the window, which only it may do:
/// the sound device, the save, the scene and the fonts take about as long as the window. The worker's thread ends
/// with the build, so its stage is current nowhere else.
/// </summary>
internal sealed class GameSessionWorker
{
    private readonly Thread _thread;
    private GameSession? _game;
    private int _exitCode;
    private ExceptionDispatchInfo? _failure;

    /// <summary>The sound output the worker opened (silent when there is no device); the caller closes it.</summary>
    public IAudioBackend? Sound { get; private set; }

    private GameSessionWorker(CommandLine options)
    {
        _thread = new Thread(() =>
        {
            try
            {
                // First, so the device is as far ahead of the music as when it opened before the window.
                Sound = AudioDevice.Open();
                _game = GameSession.Build(options, out _exitCode);
                if (_game is null) return;
                _game.Stage.GetSystem<AudioSystem>().Use(Sound);
                Fonts.Preload();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        }) { Name = "game build" };
    }

    public static GameSessionWorker Start(CommandLine options)
    {
        var build = new GameSessionWorker(options);
        build._thread.Start();
        return build;
    }

    /// <summary>
    /// Waits for the build. Null with the exit code when the game cannot start (its reason is already said); an
    /// exception of the build is thrown here, with its own stack, as if the build had run on this thread.
    /// </summary>
    public GameSession? Wait(out int exitCode)
    {
        _thread.Join();
        _failure?.Throw();
        exitCode = _exitCode;
        return _game;
    }
}

/*
 * Builds the surroundings in which a hub can run without a platform or a server, and clears them
 * away afterwards. The constructor sets preferences, service addresses and game centre state
 * through static members, then gives the stage its folders, options, fake host and analytics
 * recorder. Tests go on with StartHub or load a scene themselves, and move time with Frames.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Prefs;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Services;

/// <summary>A stage with a fake host, in-memory preferences, a recording analytics service and no reachable server.</summary>
internal sealed class HubStage : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-hub-").FullName;

    public HubStage(bool rethrow = true)
    {
        // The stage comes first because FakeHost registers itself on it. Prefs and Stat have
        // initialisers, which run before this body, so they are ready to use below.
        Stage = new Stage { RethrowCallbackErrors = rethrow };
        PrefsAES.Store = Prefs;
        ServiceAddresses.Current = ServiceAddresses.ForServer("http://127.0.0.1:1");
        ZelkGameCenter.ResetState();
        ResManager.For(Stage).UseFolders(Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(_root, "data"));
        Stage.SetService(new StartOptions { Server = "http://127.0.0.1:1" });
        Host = new FakeHost(Stage);
        Stage.SetService<StatService>(Stat);
    }

    public Stage Stage { get; }
    public FakeHost Host { get; }
    public MemoryPreferences Prefs { get; } = new();
    public StatRecorder Stat { get; } = new();

    public void Frames(int count)
    {
        // Sixty frames make one second of stage time, however fast the loop runs.
        for (int i = 0; i < count; i++) Stage.Frame(1f / 60f);
    }

    /// <summary>A hub created and started; its modules are up after one frame.</summary>
    public Crusher.Game.Services.Client StartHub()
    {
        var hub = Crusher.Game.Services.Client.Create();
        hub.Init(null);
        Frames(1);
        return hub;
    }

    public void Dispose()
    {
        // Another stage may have been made current since, so this one is put back before its hub
        // is looked up and destroyed.
        Stage.MakeCurrent();
        Crusher.Game.Services.Client.InsOrNull?.Destroy();
        ZelkGameCenter.ResetState();
        // An IOException, such as one from a file still in use, must not fail a test that has
        // passed; the folder then stays behind.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

using System.Threading;
using System.Net;
using System.Net.Sockets;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Prefs;
using Crusher.Server;
using GameLanguage = Crusher.Framework.Localization.Localization;

namespace Crusher.Game.Tests.Net;

/// <summary>
/// A headless stage talking to the real reference server on a free loopback port, with in-memory preferences.
/// Frames run at the fixed frame time; between frames the thread yields briefly so answers can arrive.
/// </summary>
internal sealed class NetStage : IAsyncDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-net-").FullName;
    private readonly ServiceAddresses _addresses;

    private NetStage(ReferenceServer? server, MemoryPreferences prefs)
    {
        Server = server;
        Prefs = prefs;
        Host = new HeadlessHost();
        Host.Stage.RethrowCallbackErrors = true;
        PrefsAES.Store = prefs;
        UseWallClock();
        _addresses = ServiceAddresses.ForServer(server?.BaseUrl ?? "http://127.0.0.1:1");
        ServiceAddresses.Current = _addresses;
        ResManager.For(Host.Stage).UseFolders(Path.Combine(AppContext.BaseDirectory, "assets"), DataDir);
    }

    public ReferenceServer? Server { get; private set; }

    /// <summary>
    /// Wall-clock seconds as the stage sees them: by default they pass with the frames, as in a window at the
    /// frame rate; a test that stops them (<see cref="WallFollowsFrames"/> false) moves them by hand.
    /// </summary>
    public double Wall { get; set; }

    public bool WallFollowsFrames { get; set; } = true;

    private void UseWallClock() => WallClock.For(Host.Stage).Source = () => Wall;
    public HeadlessHost Host { get; private set; }
    public Stage Stage => Host.Stage;
    public MemoryPreferences Prefs { get; }
    public string DataDir => Path.Combine(_root, "data");
    public string ServerDir => Path.Combine(_root, "server");

    public static async Task<NetStage> StartAsync(string? patchDir = null, MemoryPreferences? prefs = null)
    {
        string serverDir = Directory.CreateTempSubdirectory("crusher-srv-").FullName;
        var server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = serverDir, PatchDirectory = patchDir, PayKey = "test-key" });
        return new NetStage(server, prefs ?? new MemoryPreferences());
    }

    /// <summary>A stage whose services point at a port nothing listens on.</summary>
    public static NetStage WithoutServer(MemoryPreferences? prefs = null) => new(null, prefs ?? new MemoryPreferences());

    /// <summary>A new stage on the same preferences, server and language, as after a restart of the game.</summary>
    public void Restart()
    {
        var language = GameLanguage.Language;
        Host = new HeadlessHost();
        Host.Stage.RethrowCallbackErrors = true;
        PrefsAES.Store = Prefs;
        ServiceAddresses.Current = _addresses;
        GameLanguage.Language = language;
        UseWallClock();
        ResManager.For(Host.Stage).UseFolders(Path.Combine(AppContext.BaseDirectory, "assets"), DataDir);
    }

    public async Task StopServerAsync()
    {
        if (Server is null) return;
        await Server.DisposeAsync();
        Server = null;
        // The test goes on on whichever thread the wait ended; the stage must be current there.
        Host.Stage.MakeCurrent();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; fails the test after a few real seconds.</summary>
    public void FramesUntil(Func<bool> condition, double realSeconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the condition did not come true in time");
            Frame();
        }
    }

    /// <summary>Runs frames for a span of game time, each given real time to let answers in.</summary>
    public void RunFor(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / HeadlessHost.DefaultFrameTime);
        Frames(frames);
    }

    /// <summary>
    /// While a request is out, frames keep pace with real time, so that its time-out counts seconds the server
    /// really had: in fast frames a loaded machine's late answer would be given up before it came. A test of the
    /// time-out itself turns this off.
    /// </summary>
    public bool PaceWhileWaiting { get; set; } = true;

    private readonly System.Diagnostics.Stopwatch _sinceFrame = System.Diagnostics.Stopwatch.StartNew();

    private void Frame()
    {
        Host.Stage.MakeCurrent();
        if (WallFollowsFrames) Wall += HeadlessHost.DefaultFrameTime;
        Host.Stage.Frame(HeadlessHost.DefaultFrameTime);
        int rest = 1;
        if (PaceWhileWaiting && WallFollowsFrames && Host.Stage.Service<HttpManager>() is { PendingCount: > 0 })
            rest = Math.Max(1, (int)(HeadlessHost.DefaultFrameTime * 1000 - _sinceFrame.Elapsed.TotalMilliseconds));
        Thread.Sleep(rest);
        _sinceFrame.Restart();
    }

    public async ValueTask DisposeAsync()
    {
        Host.Stage.MakeCurrent();
        ZelkGameCenter.ResetState();
        await StopServerAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A port that accepts connections and never answers.</summary>
    public static (TcpListener Listener, string Url) SilentServer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepted = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true) accepted.Add(await listener.AcceptTcpClientAsync());
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
        return (listener, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");
    }
}

internal sealed class TestGameConfig : ZelkGameConfig
{
    public string AppID { get; init; } = "test-app";
    public string UDID { get; init; } = "device-1";
    public string PkgType { get; init; } = "desktop";
    public string PkgVersion { get; init; } = "1.0.0";
    public Crusher.Framework.Json.JObject DeviceInfo { get; init; } = new() { ["os"] = "linux" };
}

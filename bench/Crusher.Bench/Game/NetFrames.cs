/*
 * Times the game's frames while its requests go to a server that cannot serve them. Run calls
 * Measure twice, first with a loopback address and then with a local listener that accepts
 * connections but sends nothing. Each Measure opens its own store and stage, points the static
 * service addresses at the given URL, loads the menu scene and paces the frames to real time.
 * PrefsAES, ServiceAddresses and ZelkGameCenter are shared static state, so the two measurements
 * must run one after the other.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Game;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Prefs;
using Crusher.Game.Services;

namespace Crusher.Bench.Game;

/// <summary>
/// The game from a fresh start, online as at launch, paced at 60 frames a real second, against an address
/// nothing listens on and against a server that accepts connections and never answers. Frame times show
/// whether the network ever reaches the frame.
/// </summary>
public static class NetFrames
{
    public const float FrameTime = 1f / 60f;

    public static void Run(int seconds)
    {
        Measure("no server", "http://127.0.0.1:1", seconds);
        // Port 0 lets the system choose a free port, which is read back from LocalEndpoint once
        // the listener has started.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var held = new List<TcpClient>();
        _ = Task.Run(async () =>
        {
            // Accepted clients go into the list and are neither answered nor closed, so their
            // requests stay open. Stopping the listener makes the pending accept throw, and the
            // catch ends the task quietly.
            try
            {
                while (true) held.Add(await listener.AcceptTcpClientAsync());
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        });
        Measure("silent server", $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}", seconds);
        listener.Stop();
        Console.WriteLine($"the silent server held {held.Count} connections");
    }

    private static void Measure(string name, string url, int seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crusher-net-bench-" + Guid.NewGuid().ToString("N"));
        using (var store = SqlitePreferences.Open(dir, backupOnOpen: false))
        {
            PrefsAES.Store = store;
            PrefsAES.SetInt("finish_tutorial", 1);
            ServiceAddresses.Current = ServiceAddresses.ForServer(url);
            // Clears the static state so the second measurement does not start with what the first
            // one left.
            ZelkGameCenter.ResetState();
            var stage = new Stage();
            ResManager.For(stage).UseFolders(Crusher.Engine.Resources.AssetFolder.DefaultRoot, dir);
            stage.SetService<NativePlugin>(new BenchHost(stage));
            stage.SetService<StatService>(new StatLog(dir));
            stage.LoadScene(MenuScene.Name, MenuScene.Build);

            int frames = seconds * 60;
            var times = new double[frames];
            long tick = Stopwatch.GetTimestamp();
            long period = Stopwatch.Frequency / 60;
            // Capture starts after the scene is loaded, so the failure count covers only lines
            // logged from here on.
            using var capture = Log.Capture();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                stage.Frame(FrameTime);
                // Taken before the sleep, so the pacing wait is not part of the frame time.
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // The deadline moves by a fixed period rather than from the current time, so
                // lateness is caught up: after a 30 ms frame the wait is about -13 ms and the next
                // frame starts at once.
                tick += period;
                long wait = tick - Stopwatch.GetTimestamp();
                // Converts Stopwatch ticks to TimeSpan ticks; the multiplication comes first
                // because integer division would otherwise drop the fraction.
                if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }
            int failures = capture.Lines.FindAll(l => l.Contains("[ZelkGameCenter] Report failed", StringComparison.Ordinal)).Count;
            // Sorting turns positions into percentiles: 10 seconds give 600 frames, with the
            // median at index 300 and p99 at 594. At least one frame is needed, or the indexing
            // below throws.
            Array.Sort(times);
            Console.WriteLine($"{name}: {frames} frames over {seconds} s, frame time median {times[frames / 2]:0.000} ms, " +
                $"p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms; {failures} failed reports, " +
                $"{HttpManager.For(stage).PendingCount} requests pending, retry wait {ZelkGameCenter.RetryDelay:0} s");
            // Runs inside the using block, while the store is still open; the folder is deleted
            // only after the store is disposed.
            ZelkGameCenter.OnApplicationQuit();
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A platform host that only answers the start request: the client services come up as in the game.</summary>
    private sealed class BenchHost(Stage stage) : NativePlugin
    {
        private NativeDelegate? _delegate;

        public void SetCallback(NativeDelegate callback) => _delegate = callback;
        /// <summary>
        /// The reply is posted to the stage instead of being made inside Init, and the delegate is
        /// read when the posted action runs, so a callback set after Init but before then still
        /// gets it.
        /// </summary>
        public void Init(int cbId) => stage.Post(() => _delegate?.onCallback(cbId, "{}"));
        public bool IsVideoAdsReady(string placement) => false;
        public string GetDeviceID() => "";
        public string GetStatAppID() => "";
        public string GetChannelName() => "";
        public string GetPkgType() => "";
        public string GetDeviceInfo() => "{}";
        public void Login(string ext, int cbId) { }
        public void Logout() { }
        public void Order(string info, int cbId) { }
        public void Restore(string info, int cbId) { }
        public void OpenUserCenter() { }
        public void OpenWebView(string url) { }
        public void Review() { }
        public void InitAds() { }
        public void ShowVideoAds(string placement, int startId, int finishId) { }
        public void ShowInterAds(string placement, int startId, int finishId) { }
        public void HideBannerAds() { }
        public void ShowNativeAds(string placement, string info) { }
        public void HideNativeAds() { }
        public void ShowFloatAds(string placement, string info) { }
        public void HideFloatAds() { }
        public void InitLeaderboard() { }
        public void ShowLeaderboard(string id) { }
        public void ReportLeaderboard(string id, string score) { }
        public void Share(string text, string imagePath, string url) { }
        public void Vibrator(int duration, int amplitude) { }
        public void LocalNotification(string title, string message, long time, bool isRepeatDay) { }
        public void CleanNotification() { }
        public void Quit() { }
    }
}

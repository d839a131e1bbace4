/*
 * Drives a StatPoster against a real server on the loopback address and compares what the
 * collector stored with what the log file holds. Most tests give the poster a clock that stands
 * still until the test moves it, so retry pauses and time-outs pass at an exact moment, while a
 * separate real-time limit keeps a broken poster from hanging the run. A poster only advances when
 * it is pumped, flushed or run by the frames of a stage. The log, its poster and any later poster
 * share one folder, which is how undelivered lines pass from one run to the next.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using System.Threading;
using Crusher.Engine.Hosting;
using Crusher.Game.Services;
using Crusher.Game.Tests.Framework;
using Crusher.Game.Tests.Services;
using Crusher.Server;

namespace Crusher.Game.Tests.Net;

/// <summary>The analytics lines of the game posted to the reference server's collector, with the server there, away and back.</summary>
public sealed class StatPosterTests : IAsyncLifetime
{
    /// <summary>
    /// Measured in real time, unlike the poster's own waits, because network traffic goes on while
    /// _clock stands still.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _root = Directory.CreateTempSubdirectory("crusher-post-").FullName;
    private readonly List<ReferenceServer> _servers = [];
    /// <summary>
    /// Options hands this out through a lambda, so adding to it moves the time of a poster that
    /// already exists.
    /// </summary>
    private TimeSpan _clock = TimeSpan.FromHours(1);

    private string DataRoot => Path.Combine(_root, "data");
    private string Folder => StatLog.Folder(DataRoot);

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The servers stop before the folder goes, since their data lies inside it. A file that is
    /// still held must not fail a test that has passed, so an IOException from the delete is
    /// swallowed.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var server in _servers) await server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl then tells. A fixed port is for a
    /// server that must appear at an address the poster already has.
    /// </summary>
    private async Task<ReferenceServer> StartServer(int port = 0)
    {
        var server = await ReferenceServer.StartAsync(new ServerOptions { Port = port, DataDirectory = Path.Combine(_root, "server"), PayKey = "k" });
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// With Gather at zero a line can leave on the next Pump, without waiting for others to join
    /// it.
    /// </summary>
    private StatPosterOptions Options(int queueLimit = 1000) =>
        new() { Gather = TimeSpan.Zero, Clock = () => _clock, QueueLimit = queueLimit };

    private StatLog Log(string collector) => new(DataRoot, poster: new StatPoster(Folder, collector, Options()));

    /// <summary>Moves the poster on as the frames would, until condition holds.</summary>
    private static void PumpUntil(StatPoster poster, Func<bool> condition)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the poster never got there");
            poster.Pump();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Writes two lines plus one for each event, so Play(log, 2) adds 4 lines to the file.
    /// </summary>
    private static void Play(StatLog log, int events)
    {
        log.StartSession("idle-crusher-desktop", "desktop");
        log.SetAccount("device-1", "none");
        for (int i = 0; i < events; i++) log.Event("升级设备", new Dictionary<string, object> { ["设备"] = "GearSpeed", ["等级"] = i.ToString() });
    }

    private string[] FileLines() => File.ReadAllLines(Path.Combine(Folder, StatLog.FILE));

    private static List<string> Stored(ReferenceServer server) => AnalyticsCollector.Read(server.Db, last: 10_000).Latest;

    /// <summary>A loopback port nothing listens on, for a server that comes later.</summary>
    private static int FreePort()
    {
        // Stopping the listener frees the port again, so a post to it fails until a server is
        // started there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public async Task The_lines_of_a_session_arrive_as_the_file_holds_them()
    {
        var server = await StartServer();
        var log = Log(server.BaseUrl);
        Play(log, events: 3);
        log.EndSession();
        // The flush must come before Close, which is given no time here to deliver anything.
        Assert.True(log.Poster!.Flush(Patience));
        log.Close(TimeSpan.Zero);

        Assert.Equal(FileLines(), Stored(server));
        Assert.Equal(["session_start", "account", "event", "event", "event", "session_end"], FileLines().Select(l => (string)JsonNode.Parse(l)!["type"]!));
        // A new poster on the same folder takes up what the outbox still holds; 0 shows that
        // delivered lines are not kept for another post.
        Assert.Equal(0, new StatPoster(Folder, server.BaseUrl, Options()).Pending);
    }

    [Fact]
    public async Task While_the_collector_is_away_the_game_keeps_writing_the_pauses_grow_and_once_it_is_back_every_line_arrives_once()
    {
        int port = FreePort();
        var log = Log($"http://127.0.0.1:{port}");
        var poster = log.Poster!;
        Play(log, events: 2);
        PumpUntil(poster, () => poster.FailedAttempts == 1);
        Assert.Equal(TimeSpan.FromSeconds(1), poster.RetryWait);
        // The poster is pausing after a failed post; the game's lines go on into the file, and no post leaves early.
        Play(log, events: 2);
        Assert.Equal(8, FileLines().Length);
        // The clock has not moved since the failure, so no number of pumps may end the one-second
        // pause.
        for (int i = 0; i < 20; i++) poster.Pump();
        Assert.False(poster.IsSending);
        // Exactly the announced wait is enough for the next try, whose failure doubles the pause
        // from 1 to 2 seconds.
        _clock += TimeSpan.FromSeconds(1);
        PumpUntil(poster, () => poster.FailedAttempts == 2);
        Assert.Equal(TimeSpan.FromSeconds(2), poster.RetryWait);

        var server = await StartServer(port);
        _clock += TimeSpan.FromSeconds(2);
        PumpUntil(poster, () => poster.Pending == 0);
        // Two calls of Play with 4 lines each make 8. The failed posts add nothing to the count,
        // and a success sets the pause back to zero.
        Assert.Equal(8, poster.Delivered);
        Assert.Equal(TimeSpan.Zero, poster.RetryWait);
        Assert.Equal(FileLines(), Stored(server));
        log.Close(TimeSpan.Zero);
    }

    [Fact]
    public void A_collector_that_takes_the_post_and_never_answers_is_given_up_after_the_time_out_and_tried_again()
    {
        var (listener, url) = NetStage.SilentServer();
        try
        {
            var poster = new StatPoster(Folder, url, Options());
            poster.Add(Line(0));
            PumpUntil(poster, () => poster.IsSending);
            // Real time passes but _clock does not, so the request must still be open: the
            // time-out is measured on the poster's clock.
            Thread.Sleep(50);
            poster.Pump();
            Assert.True(poster.IsSending);
            // Options leaves RequestTimeout at its default, so a fresh options object gives the
            // very limit the poster uses.
            _clock += new StatPosterOptions().RequestTimeout;
            using var capture = Crusher.Engine.Core.Log.Capture();
            PumpUntil(poster, () => poster.FailedAttempts == 1);
            Assert.False(poster.IsSending);
            Assert.Contains(capture.Lines, l => l.Contains("(it did not answer in time)", StringComparison.Ordinal));
            _clock += poster.RetryWait;
            PumpUntil(poster, () => poster.IsSending);
            // A line counts as pending while its post is under way, and stays so until the
            // collector has taken it.
            Assert.Equal(1, poster.Pending);
            poster.Dispose();
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public async Task Lines_left_undelivered_at_the_end_of_a_run_are_posted_by_the_next_run()
    {
        var log = Log($"http://127.0.0.1:{FreePort()}");
        Play(log, events: 2);
        PumpUntil(log.Poster!, () => log.Poster!.FailedAttempts == 1);
        log.Event("解锁车辆", new Dictionary<string, object> { ["车辆类型"] = 2 });
        // The server is still away at the exit: the short flush gives up at the first failure.
        Assert.False(log.Poster!.Flush(Patience));
        // A line handed over at the last moment is put in the outbox as the poster stops.
        log.EndSession();
        log.Close(TimeSpan.Zero);

        var server = await StartServer();
        var next = new StatPoster(Folder, server.BaseUrl, Options());
        // Four lines from Play, the later event and the session end make 6, all read back from the
        // folder the first run left.
        Assert.Equal(6, next.Pending);
        Assert.True(next.Flush(Patience));
        next.Dispose();
        Assert.Equal(FileLines(), Stored(server));
        Assert.Equal(0, new FileInfo(Path.Combine(Folder, StatOutbox.FILE)).Length);
    }

    [Fact]
    public async Task A_full_queue_drops_its_oldest_lines_with_one_warning_and_handing_a_line_over_neither_waits_nor_allocates()
    {
        var server = await StartServer();
        var poster = new StatPoster(Folder, server.BaseUrl, Options(queueLimit: 4));
        poster.Add(Line(0));
        poster.Pump();
        Assert.True(poster.IsSending);

        // No frame moves the poster on meanwhile: the game's thread goes on handing lines over.
        using (var log = Crusher.Engine.Core.Log.Capture())
        {
            for (int i = 1; i <= 9; i++) poster.Add(Line(i));
            Assert.Single(log.Lines, l => l.Contains("the analytics queue is full"));
        }
        // The strings are built beforehand so that only Add itself is measured. The counter tells
        // how many were used: after 3 calls the queue holds 6 + 3 = 9 up to 12.
        string[] extra = [Line(10), Line(11), Line(12)];
        int added = 0;
        Assert.Equal(0, Allocations.OnThisThread(() => poster.Add(extra[added++])));

        Assert.True(poster.Flush(Patience));
        poster.Dispose();
        // Line 0 was on its way; of the rest only the newest four were left in the queue.
        Assert.Equal([0, .. Enumerable.Range(6 + added, 4)], Stored(server).Select(l => (int)JsonNode.Parse(l)!["time"]!));
    }

    [Fact]
    public async Task An_idle_poster_takes_a_line_without_allocating_on_the_game_thread()
    {
        var server = await StartServer();
        var poster = new StatPoster(Folder, server.BaseUrl, Options());
        poster.Add(Line(0));
        // Once flushed, nothing is queued or under way, which is the idle state this test measures
        // from.
        Assert.True(poster.Flush(Patience));
        string[] lines = [Line(1), Line(2), Line(3)];
        int added = 0;
        Assert.Equal(0, Allocations.OnThisThread(() => poster.Add(lines[added++])));
        Assert.True(poster.Flush(Patience));
        poster.Dispose();
        Assert.Equal(1 + added, Stored(server).Count);
    }

    [Fact]
    public async Task At_exit_the_analytics_module_ends_the_session_and_hands_the_collector_its_last_lines()
    {
        var server = await StartServer();
        using var t = new HubStage();
        var log = Log(server.BaseUrl);
        t.Stage.SetService<StatService>(log);
        t.StartHub();
        // Nothing is pumped after this call, so the last lines must have been delivered by the
        // time it returns.
        t.Stage.GetSystem<AppLifetime>().NotifyExiting();

        Assert.Equal(["session_start", "account", "session_end"], Stored(server).Select(l => (string)JsonNode.Parse(l)!["type"]!));
        Assert.Equal(0, log.Poster!.Pending);
    }

    [Fact]
    public async Task While_the_game_runs_its_lines_reach_the_collector_frame_by_frame()
    {
        var server = await StartServer();
        using var t = new HubStage();
        // No clock is passed, so this poster runs on its default one, and the stage's frames move
        // it on instead of PumpUntil.
        var log = new StatLog(DataRoot, poster: new StatPoster(Folder, server.BaseUrl, new StatPosterOptions { Gather = TimeSpan.Zero }));
        t.Stage.SetService<StatService>(log);
        t.StartHub();
        var until = DateTime.UtcNow + Patience;
        while (log.Poster!.Delivered < 2 && DateTime.UtcNow < until) t.Frames(1);
        Assert.Equal(["session_start", "account"], Stored(server).Select(l => (string)JsonNode.Parse(l)!["type"]!));
        log.Close(TimeSpan.Zero);
    }

    /// <summary>
    /// The number goes into both line_id and time: the first makes each line distinct, the second
    /// lets a test read back which lines arrived.
    /// </summary>
    private static string Line(int n) => $$"""{"line_id":"line-{{n}}","type":"event","time":{{n}},"id":"升级设备"}""";
}

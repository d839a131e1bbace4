/*
 * Checks the path of an analytics line from StatLog, through StatPoster's queue and worker, to the
 * collector in a real reference server's database. Most checks compare the log file with what the
 * collector stored, so loss, repetition and reordering all show up. Two helpers make the
 * background worker predictable: StepDelay holds its retry pauses until the test resumes them, and
 * HeldHandler holds its requests in flight. A test must wait for the worker to reach such a point
 * before acting on it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using System.Threading;
using Crusher.Engine.Core;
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
    /// An upper limit for every wait on the worker; a healthy run finishes far sooner, and a stuck
    /// one fails instead of hanging.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _root = Directory.CreateTempSubdirectory("crusher-post-").FullName;
    /// <summary>
    /// Servers started by a test, kept so that DisposeAsync can stop them before their folder is
    /// deleted.
    /// </summary>
    private readonly List<ReferenceServer> _servers = [];
    private readonly StepDelay _delay = new();

    private string DataRoot => Path.Combine(_root, "data");
    private string Folder => StatLog.Folder(DataRoot);

    /// <summary>
    /// Nothing is started here, because some tests need the server to appear only partway through.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var server in _servers) await server.DisposeAsync();
        // A file still in use may block the deletion; that leaves a temporary folder behind rather
        // than failing the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Port 0 takes any free port; a test that must know the address before the server exists
    /// passes one from FreePort.
    /// </summary>
    private async Task<ReferenceServer> StartServer(int port = 0)
    {
        var server = await ReferenceServer.StartAsync(new ServerOptions { Port = port, DataDirectory = Path.Combine(_root, "server"), PayKey = "k" });
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// With no gathering time the worker posts without waiting for more lines, and its pauses go
    /// through StepDelay instead of the clock.
    /// </summary>
    private StatPosterOptions Options(int queueLimit = 1000, HttpMessageHandler? handler = null) =>
        new() { Gather = TimeSpan.Zero, Delay = _delay.Delay, QueueLimit = queueLimit, Handler = handler };

    /// <summary>
    /// The poster gets the same folder as the log, so its outbox lies beside the log file.
    /// </summary>
    private StatLog Log(string collector) => new(DataRoot, poster: new StatPoster(Folder, collector, Options()));

    /// <summary>
    /// Writes two lines, session start and account, plus one per event, so Play(log, 2) adds four
    /// lines.
    /// </summary>
    private static void Play(StatLog log, int events)
    {
        log.StartSession("idle-crusher-desktop", "desktop");
        log.SetAccount("device-1", "none");
        for (int i = 0; i < events; i++) log.Event("升级设备", new Dictionary<string, object> { ["设备"] = "GearSpeed", ["等级"] = i.ToString() });
    }

    private string[] FileLines() => File.ReadAllLines(Path.Combine(Folder, StatLog.FILE));

    /// <summary>
    /// Reads up to 10000 lines, far more than any test sends, so nothing is cut off before the
    /// comparison.
    /// </summary>
    private static List<string> Stored(ReferenceServer server) => AnalyticsCollector.Read(server.Db, last: 10_000).Latest;

    /// <summary>A loopback port nothing listens on, for a server that comes later.</summary>
    private static int FreePort()
    {
        // Binding to port 0 makes the system pick a free port; stopping the listener releases it,
        // so connections are refused until a server starts there.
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
        // Flush returns true once everything is delivered, so Close needs no waiting time of its
        // own.
        Assert.True(log.Poster!.Flush(Patience));
        log.Close(TimeSpan.Zero);

        Assert.Equal(FileLines(), Stored(server));
        Assert.Equal(["session_start", "account", "event", "event", "event", "session_end"], FileLines().Select(l => (string)JsonNode.Parse(l)!["type"]!));
        // A new poster on the same folder picks up whatever an earlier one left unsent; zero means
        // the outbox was emptied.
        Assert.Equal(0, new StatPoster(Folder, server.BaseUrl, Options()).Pending);
    }

    [Fact]
    public async Task While_the_collector_is_away_the_game_keeps_writing_and_once_it_is_back_every_line_arrives_once()
    {
        // The port is fixed now because the log needs its address before the server is started on
        // it.
        int port = FreePort();
        var log = Log($"http://127.0.0.1:{port}");
        Play(log, events: 2);
        _delay.WaitPaused();
        // The worker is pausing after a failed post; the game's lines go on into the file.
        Play(log, events: 2);
        Assert.Equal(8, FileLines().Length);
        // One resume allows one retry, which fails too as no server is up yet. The recorded pauses
        // of one and two seconds show that the wait grows.
        _delay.Resume();
        _delay.WaitPaused();
        Assert.Equal([TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)], _delay.Asked);

        var server = await StartServer(port);
        _delay.Resume();
        Assert.True(log.Poster!.Flush(Patience));
        // Two calls of Play with two events each make eight lines; the count and the comparison
        // together rule out repeats from the failed posts.
        Assert.Equal(8, log.Poster.Delivered);
        Assert.Equal(FileLines(), Stored(server));
        log.Close(TimeSpan.Zero);
    }

    [Fact]
    public async Task Lines_left_undelivered_at_the_end_of_a_run_are_posted_by_the_next_run()
    {
        var log = Log($"http://127.0.0.1:{FreePort()}");
        Play(log, events: 2);
        _delay.WaitPaused();
        log.Event("解锁车辆", new Dictionary<string, object> { ["车辆类型"] = 2 });
        // The server is still away at the exit: the short flush gives up at the first failure.
        Assert.False(log.Poster!.Flush(Patience));
        // A line handed over at the last moment is put in the outbox as the worker stops.
        log.EndSession();
        // A zero closing time leaves no room for another attempt, so the lines have to survive in
        // the outbox.
        log.Close(TimeSpan.Zero);

        var server = await StartServer();
        var next = new StatPoster(Folder, server.BaseUrl, Options());
        // Four lines from Play, the vehicle event and the session end make six.
        Assert.Equal(6, next.Pending);
        Assert.True(next.Flush(Patience));
        // The poster is disposed before the outbox is measured, so its worker is no longer writing
        // to it.
        next.Dispose();
        Assert.Equal(FileLines(), Stored(server));
        Assert.Equal(0, new FileInfo(Path.Combine(Folder, StatOutbox.FILE)).Length);
    }

    [Fact]
    public async Task A_full_queue_drops_its_oldest_lines_with_one_warning_and_handing_a_line_over_neither_waits_nor_allocates()
    {
        var server = await StartServer();
        using var held = new HeldHandler();
        var poster = new StatPoster(Folder, server.BaseUrl, Options(queueLimit: 4, handler: held));
        poster.Add(Line(0));
        held.WaitSending();

        // The worker is stuck in its post; the game's thread goes on handing lines over.
        using (var log = Crusher.Engine.Core.Log.Capture())
        {
            // Nine lines go into four places, so five are dropped, yet the warning appears once.
            for (int i = 1; i <= 9; i++) poster.Add(Line(i));
            Assert.Single(log.Lines, l => l.Contains("the analytics queue is full"));
        }
        // Built beforehand, so that creating the strings is not counted as allocation by the
        // measured call.
        string[] extra = [Line(10), Line(11), Line(12)];
        // Counts how often the measuring helper really runs the action, since the expected result
        // depends on it. The array allows up to three runs.
        int added = 0;
        Assert.Equal(0, Allocations.OnThisThread(() => poster.Add(extra[added++])));

        held.Let();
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
        // The first line is sent and settled before measuring, so the measured calls meet a worker
        // with nothing to do.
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
        // The log is put in place as the analytics service before the hub starts, so the hub uses
        // this one.
        t.Stage.SetSingle<StatService>(log);
        t.StartHub();
        // The test itself neither flushes nor closes the log, so delivery has to be complete when
        // this call returns.
        t.Stage.GetSystem<AppLifetime>().NotifyExiting();

        Assert.Equal(["session_start", "account", "session_end"], Stored(server).Select(l => (string)JsonNode.Parse(l)!["type"]!));
        Assert.Equal(0, log.Poster!.Pending);
    }

    /// <summary>
    /// The number goes into both the id and the time; tests read the time back to see which lines
    /// arrived.
    /// </summary>
    private static string Line(int n) => $$"""{"line_id":"line-{{n}}","type":"event","time":{{n}},"id":"升级设备"}""";

    /// <summary>The poster's waits, run one at a time by the test: each records its length and holds until resumed.</summary>
    private sealed class StepDelay
    {
        /// <summary>
        /// Both start at zero: the worker releases the first to say it is pausing, and the test
        /// releases the second to let it go on.
        /// </summary>
        private readonly SemaphoreSlim _paused = new(0), _resume = new(0);
        private readonly List<TimeSpan> _asked = [];

        public List<TimeSpan> Asked
        {
            get
            {
                // Returns a copy taken under the lock, because the worker may add to the list
                // while the test reads it.
                lock (_asked) return [.. _asked];
            }
        }

        public async Task Delay(TimeSpan span, CancellationToken token)
        {
            // The length is recorded before the signal, so a test that has returned from
            // WaitPaused already sees it in Asked.
            lock (_asked) _asked.Add(span);
            _paused.Release();
            // Cancelling the token ends the hold, so a poster can stop without a resume.
            await _resume.WaitAsync(token);
        }

        public void WaitPaused() => Assert.True(_paused.Wait(Patience), "the poster never paused");
        public void Resume() => _resume.Release();
    }

    /// <summary>Holds every request until let go, then passes it to the network.</summary>
    private sealed class HeldHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        private readonly SemaphoreSlim _sending = new(0), _let = new(0);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            // Signals before holding, so WaitSending returns while the request is still on its way
            // and unanswered.
            _sending.Release();
            await _let.WaitAsync(token);
            return await base.SendAsync(request, token);
        }

        public void WaitSending() => Assert.True(_sending.Wait(Patience), "the poster never posted");
        /// <summary>
        /// Releases far more permits than a test needs, so later requests pass without being held.
        /// </summary>
        public void Let() => _let.Release(1000);
    }
}

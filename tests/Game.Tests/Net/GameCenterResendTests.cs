/*
 * Exercises the report queue of ZelkGameCenter when answers are lost, the device is offline, the
 * process is killed or wall time stands still. Each test starts a NetStage, points the services at
 * a server, a proxy or a dead address, calls Init and then advances frames until the client or the
 * server's tables show the expected state. Frames and wall time are separate inputs: once
 * WallFollowsFrames is false, time-outs, retries and heartbeats move only when a test adds to
 * net.Wall. Addresses and clock settings that should govern the first report have to be set before
 * Init.
 */
using System.Globalization;
using System.Threading;
using System.Net;
using System.Net.Sockets;
using Crusher.Engine.Net;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Server;

namespace Crusher.Game.Tests.Net;

/// <summary>Reports whose answers come late or never, and clocks that are not the frames'.</summary>
public sealed class GameCenterResendTests
{
    /// <summary>
    /// Opens a new connection on each call, so a polling loop sees the rows the server has
    /// committed since the last poll.
    /// </summary>
    private static long Count(ReferenceServer server, string sql)
    {
        using var c = server.Db.Open();
        return Convert.ToInt64(ServerDb.Scalar(c, sql), CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task A_report_whose_answer_is_too_slow_is_sent_again_under_the_same_batch_id_and_stored_once()
    {
        await using var net = await NetStage.StartAsync();
        using var proxy = new SwallowFirstAnswer(new Uri(net.Server!.BaseUrl));
        ServiceAddresses.Current = ServiceAddresses.ForServer(proxy.Url);
        // From here the time-out and the retry delay run only when the test adds to net.Wall, so
        // the frames spent polling cannot trigger the resend early.
        net.WallFollowsFrames = false;

        ZelkGameCenter.Init(new TestGameConfig());
        ZelkGameCenter.SetAccount("u1", "Ann");
        // Two stored rows, open and login, show that the server took the batch. The client cannot
        // know it, because the proxy drops the answer, so it still counts as reporting.
        net.FramesUntil(() => Count(net.Server, "SELECT COUNT(*) FROM logs") == 2);
        string batch = ZelkGameCenter.BatchID!;
        Assert.True(ZelkGameCenter.IsReporting);

        // Entries logged while the answer is awaited go in a later batch.
        ZelkGameCenter.SetTodayValid();
        net.Wall += HttpManager.DEFAUT_TIMEOUT;
        // The frames let the client notice the time-out. It gives up the request but keeps the
        // batch id, and all three entries (open, login, valid) still wait.
        net.Frames(2);
        Assert.False(ZelkGameCenter.IsReporting);
        Assert.Equal(batch, ZelkGameCenter.BatchID);
        Assert.Equal(3, ZelkGameCenter.WaitingCount);

        net.Wall += ZelkGameCenter.RETRY_FIRST;
        net.FramesUntil(() => ZelkGameCenter.WaitingCount == 0 && !ZelkGameCenter.IsReporting);
        // The proxy counts connections, not requests: the first lost its answer, and the second
        // carries both the resent batch and the later one.
        Assert.Equal(2, proxy.Connections);
        // A resend stored as new would give open, login, open, login, valid. The two rows in
        // report_batches are the resent batch, counted once, and the batch holding valid.
        Assert.Equal(["open", "login", "valid"], Types(net.Server));
        Assert.Equal(2, Count(net.Server, "SELECT COUNT(*) FROM report_batches"));
    }

    [Fact]
    public async Task Without_a_network_the_entries_wait_and_nothing_is_sent_until_the_device_is_back_while_a_server_on_this_machine_is_always_tried()
    {
        await using var net = NetStage.WithoutServer();
        var network = Network.For(net.Stage);
        network.DeviceOnline = () => false;
        // An address off this machine that never answers: only whether a report leaves matters here.
        ServiceAddresses.Current = ServiceAddresses.ForServer("http://192.0.2.1:9");
        ZelkGameCenter.Init(new TestGameConfig());
        ZelkGameCenter.SetAccount("u1", "Ann");
        net.Frames(30);
        Assert.False(ZelkGameCenter.IsReporting);
        Assert.Equal(2, ZelkGameCenter.WaitingCount);

        network.DeviceOnline = () => true;
        // One frame is enough, so the offline frames must not have left a retry delay behind.
        net.Frames(1);
        Assert.True(ZelkGameCenter.IsReporting);

        Assert.True(network.CanReach("http://127.0.0.1:1/api"));
        Assert.True(network.CanReach("http://localhost:8080"));
        Assert.True(network.CanReach("http://[::1]:8080"));
        network.DeviceOnline = () => false;
        Assert.False(network.CanReach("http://192.0.2.1:9"));
        Assert.False(network.CanReach("not an address"));
        // The same loopback address as above, now with the device offline: the answer for it does
        // not depend on the device state.
        Assert.True(network.CanReach("http://127.0.0.1:1/api"));
    }

    [Fact]
    public async Task A_batch_in_flight_at_a_kill_goes_again_after_the_restart_as_it_was()
    {
        await using var net = NetStage.WithoutServer();
        ZelkGameCenter.Init(new TestGameConfig());
        ZelkGameCenter.SetAccount("u1", "Ann");
        net.Frames(1);
        string batch = ZelkGameCenter.BatchID!;
        // The stored form is the batch id and the number of entries it covers. The entry added
        // next therefore stays outside the batch, although it waits in the same list.
        Assert.Equal($"{batch},2", net.Prefs.GetString(ZelkGameCenter.PREF_SE_BATCH));
        ZelkGameCenter.SetTodayValid();

        // No answer was delivered before this restart, so the new start has only the preferences
        // from which to recover the batch.
        net.Restart();
        ZelkGameCenter.Init(new TestGameConfig());
        Assert.Equal(batch, ZelkGameCenter.BatchID);
        // The batch, the entry after it, and the open entry of the new session (no alive mark was left).
        Assert.Equal(4, ZelkGameCenter.WaitingCount);
    }

    [Fact]
    public async Task Frames_pass_no_wall_time_so_heartbeats_and_time_outs_wait_for_real_seconds()
    {
        await using var net = await NetStage.StartAsync();
        // The interval reaches the client with the answer to its first report, so it has to be in
        // the table before Init.
        using (var c = net.Server!.Db.Open())
            ServerDb.Execute(c, "UPDATE app_config SET hb_time = 60");
        ZelkGameCenter.Init(new TestGameConfig());
        net.FramesUntil(() => ZelkGameCenter.HeartbeatInterval == 60 && !ZelkGameCenter.IsReporting);
        net.WallFollowsFrames = false;
        var (listener, silent) = NetStage.SilentServer();
        try
        {
            string? error = null;
            HttpManager.SimplePost(silent + "/api", new WebForm().AddField("A", "x"), (e, _) => error = e);

            // An hour of frames at the fixed frame time, and no wall time at all.
            net.Frames(3600 * 60 / 60);
            Assert.Null(error);
            Assert.Equal(0, Count(net.Server, "SELECT COALESCE(SUM(count), 0) FROM heartbeats"));

            // One jump of 60 seconds reaches the heartbeat interval and also covers the request's
            // time-out, so both fall due together, with exactly one beat.
            net.Wall += 60;
            net.FramesUntil(() => Count(net.Server, "SELECT COALESCE(SUM(count), 0) FROM heartbeats") == 1 && error is not null);
            Assert.Equal(HttpManager.TIMEOUT_ERROR, error);
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>
    /// Ordering by id gives the order of insertion, so comparing the list also checks that entries
    /// arrived in sequence.
    /// </summary>
    private static List<string> Types(ReferenceServer server)
    {
        using var c = server.Db.Open();
        using var command = ServerDb.Command(c, "SELECT type FROM logs ORDER BY id");
        using var reader = command.ExecuteReader();
        var types = new List<string>();
        while (reader.Read()) types.Add(reader.GetString(0));
        return types;
    }

    /// <summary>A proxy that passes every request on but keeps the first connection's answer to itself: the request arrives, its answer never does.</summary>
    private sealed class SwallowFirstAnswer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private int _connections;

        public SwallowFirstAnswer(Uri target)
        {
            // Port 0 lets the system pick a free port, and the real number can be read only after
            // Start.
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
            _ = Task.Run(async () =>
            {
                // The loop has no exit of its own: Dispose stops the listener, the pending accept
                // throws, and the filter below treats that as the normal end.
                try
                {
                    while (true)
                    {
                        var client = await _listener.AcceptTcpClientAsync();
                        // Increment returns the new value, so only the first connection gets 1 and
                        // is swallowed.
                        bool swallow = Interlocked.Increment(ref _connections) == 1;
                        var server = new TcpClient();
                        await server.ConnectAsync(target.Host, target.Port);
                        // The copies are not awaited, so both directions run at once and the loop
                        // can accept the next connection. A swallowed answer is still read to its
                        // end, into Stream.Null.
                        _ = client.GetStream().CopyToAsync(server.GetStream());
                        _ = swallow ? server.GetStream().CopyToAsync(Stream.Null) : server.GetStream().CopyToAsync(client.GetStream());
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
                {
                }
            });
        }

        public string Url { get; }
        /// <summary>
        /// The count is written on a pool thread and read by the test, hence the volatile read.
        /// </summary>
        public int Connections => Volatile.Read(ref _connections);

        public void Dispose() => _listener.Stop();
    }
}

/*
 * Checks the HTTP layer over real sockets: when and where callbacks run, time-outs, error reports,
 * progress, the size limit and the picture cache. Each test owns a NetStage, and HttpManager hands
 * over its answers only while that stage runs frames, so a test starts a request, runs frames and
 * then looks at what the callback stored. The size-limit test uses WebRequest directly and blocks
 * on it without frames.
 */
using System.Threading;
using Crusher.Engine.Net;
using Crusher.Framework.Core;

namespace Crusher.Game.Tests.Net;

public sealed class HttpManagerTests
{
    [Fact]
    public async Task An_answer_arrives_in_a_later_frame_on_the_stage_thread_never_inside_the_call()
    {
        await using var net = await NetStage.StartAsync();
        // Taken after the await, which may have resumed on another thread; from here on the test
        // stays on this one.
        int thread = Environment.CurrentManagedThreadId;
        // Success is reported as a null error, so a marker text is needed to tell "no callback
        // yet" from "succeeded".
        string? error = "unset";
        string body = "";
        int callbackThread = -1;
        var form = new WebForm().AddField("A", "Client.Alive").AddField("P", """{"sessionId":"s1"}""");

        HttpManager.SimplePost(net.Server!.BaseUrl + "/api", form, (e, r) => { error = e; body = r.Text; callbackThread = Environment.CurrentManagedThreadId; });
        // Gives the local server time to answer. No frame runs meanwhile, so the callback must
        // still be waiting even if the answer is in.
        Thread.Sleep(200);
        Assert.Equal("unset", error);

        net.FramesUntil(() => error != "unset");
        Assert.Null(error);
        Assert.Equal(thread, callbackThread);
        Assert.Equal("""{"P":{}}""", body);
    }

    [Fact]
    public async Task A_request_to_a_silent_server_times_out_after_20_seconds_of_real_time_and_minus_one_never_does()
    {
        await using var net = NetStage.WithoutServer();
        // With pacing off, some 50 s of stage time pass in fast frames. The time-out is measured
        // on the stage's clock, so it can be tested without waiting that long.
        net.PaceWhileWaiting = false;
        var (listener, url) = NetStage.SilentServer();
        try
        {
            string? postError = null, getError = null;
            double postAt = 0;
            var post = HttpManager.SimplePost(url + "/api", new WebForm().AddField("A", "x"), (e, _) => { postError = e; postAt = net.Stage.Clock.RealTime; });
            // The -1 switches the time-out off; this request has to outlive the post.
            HttpManager.Get(url + "/file", (e, _) => getError = e, null, -1);

            // 19.9 s is just short of the limit and the next 0.2 s cross it, which places the
            // time-out between 20.0 and 20.1 s.
            net.RunFor(19.9);
            Assert.Null(postError);
            net.RunFor(0.2);
            Assert.Equal(HttpManager.TIMEOUT_ERROR, postError);
            Assert.InRange(postAt, 20.0, 20.1);
            // Nobody waits for it any more, so its connection is given up.
            Assert.True(post.WaitFor(TimeSpan.FromSeconds(5)));
            Assert.Equal("Request aborted", post.Error);

            net.RunFor(30);
            Assert.Null(getError);
            // The post has left the list, so the one still pending is the get without a time-out.
            Assert.Equal(1, HttpManager.Ins.PendingCount);
        }
        finally
        {
            // Stopping the listener also ends its accept loop.
            listener.Stop();
        }
    }

    [Fact]
    public async Task Refused_connections_bad_addresses_and_error_statuses_report_their_error()
    {
        await using var net = await NetStage.StartAsync();
        var results = new Dictionary<string, string?>();
        void Ask(string name, string url) => HttpManager.SimpleGet(url, (e, _) => results[name] = e);

        // Failures come through the callback as well, so waiting for four results covers good and
        // bad requests alike. The text for a refused connection depends on the system, so it is
        // only checked for not being empty.
        Ask("refused", "http://127.0.0.1:1/x");
        Ask("not http", "ftp://example.org/x");
        Ask("not found", net.Server!.BaseUrl + "/no/such/page");
        Ask("ok", net.Server.BaseUrl + "/ucenter/user/license.html");
        net.FramesUntil(() => results.Count == 4);

        Assert.False(string.IsNullOrEmpty(results["refused"]));
        Assert.StartsWith("not an http address", results["not http"]);
        Assert.Contains("404", results["not found"]);
        Assert.Null(results["ok"]);
    }

    [Fact]
    public async Task A_download_reports_progress_up_to_one_and_its_bytes()
    {
        await using var net = await NetStage.StartAsync();
        var progress = new List<float>();
        WebRequest? done = null;
        HttpManager.SimpleGet(net.Server!.BaseUrl + "/ads/img/2.png", (_, r) => done = r, progress.Add);
        net.FramesUntil(() => done is not null);

        // The request object reports success as an empty string, unlike the callback's error
        // argument, which is null.
        Assert.Equal("", done!.Error);
        // The first four bytes of the PNG signature, which show that the body arrived as binary
        // and unaltered.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, done.Data[..4]);
        Assert.NotEmpty(progress);
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public async Task A_body_over_the_limit_ends_the_transfer_with_an_error()
    {
        await using var net = await NetStage.StartAsync();
        // The picture is larger than 100 bytes, so the transfer ends early; the bytes read so far
        // are not handed out.
        var request = WebRequest.Get(net.Server!.BaseUrl + "/ads/img/1.png", maxBytes: 100);
        Assert.True(request.WaitFor(TimeSpan.FromSeconds(10)));
        Assert.Contains("limit", request.Error);
        Assert.Empty(request.Data);
    }

    [Fact]
    public async Task The_web_picture_cache_fetches_once_keeps_the_first_file_and_removes_on_request()
    {
        await using var net = await NetStage.StartAsync();
        // The separator at the end is required: the cache path is the folder text with the hash
        // appended.
        string dir = Path.Combine(net.DataDir, "ads") + Path.DirectorySeparatorChar;
        string url = net.Server!.BaseUrl + "/ads/img/3.png";
        string file = WebAssetCache.FilePath(dir, url);
        Assert.Equal(dir + WebAssetCache.Hash(url), file);
        // A second string with the same characters must hash alike, so the file name depends on
        // the content of the address and not on the string object.
        Assert.Equal(WebAssetCache.Hash(url), WebAssetCache.Hash(new string(url.ToCharArray())));

        WebRequest? fetched = null;
        UResources.LoadAssetAsync(dir, url, r => fetched = r);
        net.FramesUntil(() => fetched is not null);
        // Loading does not store anything by itself; the file appears only with SaveAsset.
        Assert.False(File.Exists(file));
        UResources.SaveAsset(dir, url, fetched!);
        Assert.Equal(fetched!.Data, File.ReadAllBytes(file));

        // Saving again under the same address leaves the first file as it is.
        UResources.SaveAsset(dir, url, WebRequest.Completed(url, [1, 2, 3]));
        Assert.Equal(fetched.Data, File.ReadAllBytes(file));

        // With the server gone, the bytes can only come from the file.
        await net.StopServerAsync();
        var cached = UResources.LoadAsset(dir, url);
        Assert.Equal(fetched.Data, cached.Data);

        Assert.True(UResources.RemoveAsset(dir, url));
        Assert.False(File.Exists(file));
        // Removing a file that is not there counts as success too. After that, neither file nor
        // server is left, so loading ends in an error.
        Assert.True(UResources.RemoveAsset(dir, url));
        Assert.NotEqual("", UResources.LoadAsset(dir, url).Error);
    }
}

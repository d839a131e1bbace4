/*
 * Runs the game's menu scene, desktop host and client services inside the test process against a
 * reference server started for each test. InitializeAsync prepares stores, assets, the statistics
 * log and the pay key, loads the scene, and runs frames until the client is up, so the tests can
 * use Client.Ins directly. Requests answer through callbacks, so a test starts one and then calls
 * FramesUntil, which moves the game on until a flag set by the callback is true. DisposeAsync
 * takes the client down before the server.
 */
using System.Threading;
using Crusher.Desktop.Host;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Game;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Services;
using Crusher.Server;

namespace Crusher.Desktop.Tests;

/// <summary>The game with its desktop host and client services, talking to the reference server in this process.</summary>
public sealed class OnlineGameTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-online-").FullName;
    private ReferenceServer _server = null!;
    private Stage _stage = null!;
    private DesktopHost _host = null!;

    public async Task InitializeAsync()
    {
        _server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = Path.Combine(_root, "server"), PayKey = "store-key" });
        _stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = new MemoryPreferences();
        // Both tutorials count as done, so the tests begin past them.
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        ResManager.For(_stage).UseFolders(Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(_root, "data"));
        _stage.SetService<StatService>(new StatLog(Path.Combine(_root, "data")));
        _host = _stage.GetSystem<DesktopHost>();
        _host.Store = new MemoryPreferences();
        // The same key the server was started with, as the desktop store and the game center must
        // agree on a payment.
        _host.PayKey = "store-key";
        _stage.LoadScene(MenuScene.Name, MenuScene.Builder(new StartOptions { Server = _server.BaseUrl }));
        FramesUntil(() => Client.IsInited);
    }

    public async Task DisposeAsync()
    {
        // The scene and the hub go while the server still answers, and the hub is destroyed
        // because it is held statically and would outlive this test.
        _stage.MakeCurrent();
        _stage.LoadScene("empty");
        Client.InsOrNull?.Destroy();
        await _server.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The limit is in real time while the game advances 1/60 s a frame, and the sleep gives the
    /// server time to answer.
    /// </summary>
    private void FramesUntil(Func<bool> condition, double realSeconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the condition did not come true in time");
            _stage.MakeCurrent();
            _stage.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_product_bought_and_confirmed_in_the_desktop_store_is_paid_at_the_game_center_and_its_goods_delivered()
    {
        var iap = Client.Ins.IAP!;
        bool loaded = false;
        iap.UpdateProducts(() => loaded = true);
        FramesUntil(() => loaded);
        var product = iap.GetProductList().First();
        Assert.False(string.IsNullOrEmpty(product.Name));

        JArray? goods = null;
        // A flag of its own is needed because null goods are a valid answer, as a cancelled
        // purchase shows.
        bool answered = false;
        product.Consumable(g => { goods = g; answered = true; }, isOnline: false);
        PayDialog? dialog = null;
        // The dialog appears some frames after the request, so the condition looks for it anew
        // after each frame and keeps it in the outer variable once found.
        FramesUntil(() => (dialog = _stage.Find(UIRoot.Name)!.Find(PayDialog.ObjectName)?.GetComponent<PayDialog>()) is not null);
        dialog!.Finish(true);
        FramesUntil(() => answered);

        Assert.NotNull(goods);
        // Compared as JSON text, so the content and its order must match the product's own list.
        Assert.Equal(product.Goods.ToString(), goods!.ToString());

        // The goods are handed out once: a second query finds nothing more.
        JArray? again = null;
        bool queried = false;
        iap.QueryResults(g => { again = g; queried = true; });
        FramesUntil(() => queried);
        Assert.Equal(0, again!.Count);
    }

    [Fact]
    public void A_purchase_cancelled_in_the_desktop_store_answers_none()
    {
        var iap = Client.Ins.IAP!;
        bool loaded = false;
        iap.UpdateProducts(() => loaded = true);
        FramesUntil(() => loaded);
        bool answered = false;
        // Starts as an empty array and not as null, so the final check proves that the callback
        // really handed over null.
        JArray? goods = new();
        iap.GetProductList().First().Consumable(g => { goods = g; answered = true; }, isOnline: false);
        PayDialog? dialog = null;
        FramesUntil(() => (dialog = _stage.Find(UIRoot.Name)!.Find(PayDialog.ObjectName)?.GetComponent<PayDialog>()) is not null);
        dialog!.Finish(false);
        FramesUntil(() => answered);
        Assert.Null(goods);
    }

    [Fact]
    public void The_session_and_the_account_are_written_as_analytics_lines()
    {
        string file = Path.Combine(_root, "data", StatLog.FOLDER, StatLog.FILE);
        // The log holds one JSON object per line. The lines are checked by position, so the
        // session start must come before the account.
        var lines = File.ReadAllLines(file).Select(l => JObject.Parse(l)!).ToList();
        Assert.Equal("session_start", lines[0]["type"].AsString());
        Assert.Equal("idle-crusher-desktop", lines[0]["app"].AsString());
        Assert.Equal("account", lines[1]["type"].AsString());
        Assert.Equal(Client.Ins.Native!.GetDeviceID(), lines[1]["account"].AsString());
        Client.Ins.OnApplicationPause(true);
        // The file is read again at once, without running a frame, so the line has to be written
        // by the time the pause call returns.
        Assert.Equal("session_end", JObject.Parse(File.ReadAllLines(file)[^1])!["type"].AsString());
    }
}

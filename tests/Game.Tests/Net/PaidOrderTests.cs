/*
 * Follows paid orders from the purchase to the player's gems, with the real service's database on
 * one side and a SQLite save on the other. StartGame sets up the save, the controllers and the
 * account; BuyChest places an order and marks it paid in the database; Collect has the game grant
 * what is paid; OrderState reads how the service sees the order. An order goes from "paid" to
 * "delivered" when the game acknowledges it, and the tests compare that state with the gem count.
 * StartGame must run before the others, because they use the static account and store it sets.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;
using Crusher.Server;

namespace Crusher.Game.Tests.Net;

/// <summary>Paid goods against the real service and a save on disk: granted once whatever moment the game is killed at.</summary>
public sealed class PaidOrderTests
{
    /// <summary>
    /// The product id of a chest worth 700 gems, the sum the tests below expect.
    /// </summary>
    private const int ChestOfGems = 3;

    /// <summary>The game as far as purchases go: the saved values over a save file, and the game center's client as a guest.</summary>
    private static DataController StartGame(NetStage net, SqlitePreferences save)
    {
        // Comes first because NetStage installs its in-memory store, at creation and again on
        // Restart; the controllers made below must see the save file instead.
        PrefsAES.Store = save;
        new SceneObject(net.Stage, "Timer").AddComponent<Timer>();
        BalanceFile.CreateController(net.Stage);
        var data = new SceneObject(net.Stage, "DataController").AddComponent<DataController>();
        ZelkGameCenter.Init(new TestGameConfig());
        // The account and its token are set directly instead of by a login. The same device and
        // token after a restart make it the same player, so that player's orders are found again.
        ZelkGameCenter.SetAccount("device-1", "none");
        ZelkGameCenter.SetAccountToken(ZelkGameCenter.DeviceToken);
        return data;
    }

    /// <summary>Orders a product and pays it as the payment provider's notice does.</summary>
    private static string BuyChest(NetStage net)
    {
        string? orderId = null;
        new ZelkGamePayOrder { ID = ChestOfGems }.StartPay(1, new JObject { ["payType"] = "test" }, (info, answer) =>
        {
            orderId = info["orderId"].AsString();
            // The callback is not asynchronous, so it blocks until the order is marked. The mark
            // has to be in the database before the "paid" answer goes back to the game.
            Assert.True(GameCenterApi.MarkPaid(net.Server!.Db, orderId).GetAwaiter().GetResult());
            answer(new JObject { ["status"] = "paid" });
        }, _ => { });
        // The order id comes from the service, so frames must run until the callback has been
        // reached.
        net.FramesUntil(() => orderId is not null);
        return orderId!;
    }

    private static JArray? Collect(NetStage net)
    {
        JArray? granted = null;
        // A separate flag is needed because the granted list may itself be null when the callback
        // comes.
        bool done = false;
        new IAPModule().CollectPaidGoods(g => { granted = g; done = true; });
        net.FramesUntil(() => done);
        return granted;
    }

    private static string OrderState(NetStage net, string orderId)
    {
        // Reads the service's own record over a fresh connection, independent of what the client
        // believes.
        using var c = net.Server!.Db.Open();
        return (string)ServerDb.Scalar(c, "SELECT state FROM orders WHERE order_id = $o", ("$o", orderId))!;
    }

    /// <summary>
    /// Where the first session stops: after everything is done, with the order paid but nothing
    /// granted, or with the gems in the save while the service still counts the order as only paid.
    /// </summary>
    public enum KillPoint { None, BetweenPaymentAndGrant, BetweenGrantAndAcknowledgement }

    [Theory]
    [InlineData(KillPoint.None)]
    [InlineData(KillPoint.BetweenPaymentAndGrant)]
    [InlineData(KillPoint.BetweenGrantAndAcknowledgement)]
    public async Task A_paid_chest_of_gems_reaches_the_player_exactly_once_wherever_the_game_is_killed(KillPoint kill)
    {
        await using var net = await NetStage.StartAsync();
        string saveDir = Path.Combine(net.DataDir, "save");
        var save = SqlitePreferences.Open(saveDir, backupOnOpen: false);
        var data = StartGame(net, save);
        string orderId = BuyChest(net);

        // BetweenPaymentAndGrant has no case because the first session does nothing more after
        // paying.
        switch (kill)
        {
            case KillPoint.None:
                Assert.Equal(700, Collect(net)![0]["count"].AsInt());
                Assert.Equal((700, "delivered"), (data.Gem.Value, OrderState(net, orderId)));
                break;
            case KillPoint.BetweenGrantAndAcknowledgement:
                // Does the first half of collecting by hand: fetches the paid orders and grants
                // the one found, but sends no acknowledgement. The save then holds 700 gems while
                // the service still says "paid".
                List<PaidOrder>? paid = null;
                ZelkGamePayOrder.GetPaidOrders(p => paid = p);
                net.FramesUntil(() => paid is not null);
                Assert.True(PaidGoods.Grant(Assert.Single(paid!)));
                Assert.Equal((700, "paid"), (data.Gem.Value, OrderState(net, orderId)));
                break;
        }

        // kill -9: nothing is closed or flushed; the next run opens the same files afresh.
        net.Restart();
        // The first save is still open here and is disposed only at the end, so the second run has
        // to find the gems without a proper close.
        var reopened = SqlitePreferences.Open(saveDir, backupOnOpen: false);
        data = StartGame(net, reopened);
        var granted = Collect(net);
        // Only an order not yet granted adds goods now. After a kill between grant and
        // acknowledgement the service offers the order again, but the save already has it, so the
        // list is empty; the order is still acknowledged and the gems stay at 700 instead of 1400.
        Assert.Equal(kill == KillPoint.BetweenPaymentAndGrant ? 1 : 0, granted!.Count);
        Assert.Equal((700, "delivered"), (data.Gem.Value, OrderState(net, orderId)));

        // Asked again (a third start), nothing more arrives.
        Assert.Equal(0, Collect(net)!.Count);
        Assert.Equal(700, data.Gem.Value);
        save.Dispose();
        reopened.Dispose();
    }

    [Fact]
    public async Task A_purchase_grants_its_goods_before_it_answers_and_goods_the_game_cannot_grant_stay_with_the_service()
    {
        await using var net = await NetStage.StartAsync();
        var save = SqlitePreferences.Open(Path.Combine(net.DataDir, "save"), backupOnOpen: false);
        var data = StartGame(net, save);
        net.Stage.SetService(new StartOptions { Server = net.Server!.BaseUrl });
        net.Stage.SetService<StatService>(new Services.StatRecorder());
        var hub = Crusher.Game.Services.Client.Create();
        // The host that answers payments is in place before the hub is initialised and anything
        // can be bought.
        PayAtOnce(net);
        hub.Init(null);
        net.FramesUntil(() => Crusher.Game.Services.Client.IsInited);
        // Set again once the hub is up, so that the purchases below belong to this device with its
        // own token.
        ZelkGameCenter.SetAccount("device-1", "none");
        ZelkGameCenter.SetAccountToken(ZelkGameCenter.DeviceToken);

        bool loaded = false;
        hub.IAP!.UpdateProducts(() => loaded = true);
        // Products is indexed by id below, so the product list has to be loaded first.
        net.FramesUntil(() => loaded);
        JArray? answer = null;
        bool answered = false;
        hub.IAP.Products[ChestOfGems].Consumable(g => { answer = g; answered = true; }, isOnline: false);
        net.FramesUntil(() => answered);
        Assert.Equal("""[{"type":"gem","count":700}]""", answer!.ToString());
        // No frame runs between the answer and this check, so the gems were granted before the
        // callback was called.
        Assert.Equal(700, data.Gem.Value);

        // "No ads" is a kind this game has nothing to grant for: it is neither granted nor acknowledged.
        using var log = Log.Capture();
        // Reset, or the wait below would end at once on the first purchase's answer.
        answered = false;
        hub.IAP.Products[4].Consumable(g => { answer = g; answered = true; }, isOnline: false);
        net.FramesUntil(() => answered);
        Assert.Equal(0, answer!.Count);
        Assert.Contains(log.Lines, l => l.Contains("cannot grant", StringComparison.Ordinal) && l.Contains("noads", StringComparison.Ordinal));
        // The callback gives no order id, so the order is found by its product. It stays "paid",
        // which leaves the purchase on record with the service.
        using (var c = net.Server!.Db.Open())
            Assert.Equal("paid", ServerDb.Scalar(c, "SELECT state FROM orders WHERE product_id = 4"));
        Assert.Equal(700, data.Gem.Value);
        hub.Destroy();
        save.Dispose();
    }

    [Fact]
    public async Task Only_the_player_that_paid_sees_and_collects_its_orders()
    {
        await using var net = await NetStage.StartAsync();
        var data = StartGame(net, SqlitePreferences.Open(Path.Combine(net.DataDir, "save"), backupOnOpen: false));
        string orderId = BuyChest(net);

        // A second client that knows the app, the device and the uid but not the token sees nothing and cannot acknowledge.
        string own = ZelkGameCenter.CurToken;
        ZelkGameCenter.SetAccount("device-1", "none");
        ZelkGameCenter.SetAccountToken("guessed");
        // Both start at values a refusal does not give: refused orders come back as null and a
        // refused acknowledgement as false, so the wait can tell an answer from no answer.
        List<PaidOrder>? seen = [];
        bool? acknowledged = null;
        using (var log = Log.Capture())
        {
            ZelkGamePayOrder.GetPaidOrders(p => seen = p);
            ZelkGamePayOrder.Acknowledge([orderId], ok => acknowledged = ok);
            net.FramesUntil(() => seen is null && acknowledged is not null);
            Assert.Contains(log.Lines, l => l.Contains("the token does not belong to this player", StringComparison.Ordinal));
        }
        Assert.False(acknowledged);
        Assert.Equal("paid", OrderState(net, orderId));

        ZelkGameCenter.SetAccount("device-1", "none");
        ZelkGameCenter.SetAccountToken(own);
        // With the right token the same order is still there and is granted, so the refused
        // attempt used nothing up.
        Assert.Single(Collect(net)!);
        Assert.Equal(700, data.Gem.Value);
    }

    /// <summary>A host whose payment marks the order paid at once, as the desktop store does with its pay key.</summary>
    private static void PayAtOnce(NetStage net) => new Services.FakeHost(net.Stage)
    {
        DeviceID = "device-1",
        DeviceInfo = "{}",
        OnOrder = infoText =>
        {
            // Runs when the game asks the host to pay: it takes the order id from the request text
            // and marks the order before returning "paid", so the service already agrees when the
            // game goes on.
            var info = JObject.Parse(infoText)!;
            Assert.True(GameCenterApi.MarkPaid(net.Server!.Db, info["orderId"].AsString()).GetAwaiter().GetResult());
            return "{\"status\":\"paid\"}";
        },
    };
}

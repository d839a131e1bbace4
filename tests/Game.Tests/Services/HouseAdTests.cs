/*
 * Tests the house ads that AdsModule fetches from the ad server and shows in NuvoAdDialog in TV
 * mode. The long test runs against a test server and takes one ad through showing, claiming,
 * fetching again and a lost server; the others use HubStage, whose server cannot be reached.
 * Replies arrive while frames run, so the tests wait for a condition rather than a fixed number of
 * frames. The state they watch is AdsModule.NuvoAdInfo, the current ad, which a successful fetch
 * replaces and a failed one leaves alone.
 */
using System.Threading;
using Crusher.Engine.Core;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Services;
using Crusher.Game.Tests.Net;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Hub = Crusher.Game.Services.Client;

namespace Crusher.Game.Tests.Services;

public sealed class HouseAdTests
{
    private const int Fps = 60;

    [Fact]
    public async Task In_tv_mode_a_house_ad_shows_its_picture_and_code_grants_its_reward_once_and_a_failed_fetch_keeps_the_ad()
    {
        await using var net = await NetStage.StartAsync();
        var stage = net.Stage;
        _ = new FakeHost(stage) { InitAnswer = "{\"Config\":{\"NuvoAppID\":\"idle-crusher\"}}" };
        // StartOptions.Of takes the options back from the stage when the scene is loaded below, so
        // the server address has to be set first.
        stage.SetService(new StartOptions { Server = net.Server!.BaseUrl });
        stage.SetService<StatService>(new StatRecorder());
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(stage)));
        net.FramesUntil(() => Hub.IsInited);
        var ads = Hub.Ins.AdsModule!;
        net.FramesUntil(() => ads.NuvoAdInfo is not null);

        var rewards = new List<bool>();
        // Outside TV mode the call must have no effect at all, not even an answer of false,
        // although an ad is already loaded.
        ads.ShowNuvoAd(rewards.Add);
        net.Frames(3);
        Assert.Null(Dialog(stage));
        Assert.Empty(rewards);

        Hub.Ins.Config.TVMode = true;
        // ShowNuvoAd passes over a claimed ad and fetches another, so an unclaimed one must be
        // current for the dialog to show this very object.
        FetchUntil(net, ads, ad => !ad.IsRewarded);
        var held = ads.NuvoAdInfo!;
        Assert.False(held.IsRewarded);

        ads.ShowNuvoAd(rewards.Add);
        net.Frames(1);
        var dialog = Dialog(stage)!;
        Assert.Same(held, dialog.info);
        Assert.False(dialog.btnBack.Object.ActiveSelf);
        Assert.Equal(held.ADType == NuvoAdType.Install, dialog.goInstall.ActiveSelf);
        Assert.Equal(held.ADType == NuvoAdType.View, dialog.goView.ActiveSelf);
        // The back button stays hidden for about three seconds: 3 * 60 = 180 frames, accepted from
        // 179 to 181. Counting starts at 1 because one frame has already run since the ad was
        // shown, and the limit of 600 frames ends the loop if the button never appears.
        int hidden = 1;
        for (; !dialog.btnBack.Object.ActiveSelf && hidden < 10 * Fps; hidden++) net.Frames(1);
        Assert.InRange(hidden, 3 * Fps - 1, 3 * Fps + 1);
        Assert.NotNull(dialog.img.Sprite);
        // QRImage.Draw lays down one white square first, so more than one part means that dark
        // bars were drawn too.
        Assert.True(dialog.QRCode.PartCount > 1);
        Assert.True(File.Exists(WebAssetCache.FilePath(held.texturePath, held.ImageUrl)));

        dialog.GetReward();
        net.FramesUntil(() => rewards.Count == 1);
        Assert.True(rewards[0]);
        Assert.True(held.IsRewarded);
        net.Frames(1);
        Assert.Null(Dialog(stage));
        // Closing fetched the next ad; the one just claimed comes back as claimed.
        net.FramesUntil(() => ads.NuvoAdInfo != held);
        FetchUntil(net, ads, ad => ad.ID == held.ID);
        Assert.Equal(held.ID, ads.NuvoAdInfo!.ID);
        Assert.True(ads.NuvoAdInfo.IsRewarded);
        // The dialog is opened directly, since ShowNuvoAd would fetch another ad in place of a
        // claimed one. Claiming again must give only the tip and leave rewards at its single
        // entry.
        NuvoAdDialog.Show(rewards.Add);
        net.Frames(1);
        Dialog(stage)!.GetReward();
        Assert.Equal("奖励已经领取过啦", CommonTip.Ins.Content.Text);
        Assert.Single(rewards);
        var shown = ads.NuvoAdInfo;
        ModMenu.Ins.Back();
        net.FramesUntil(() => ads.NuvoAdInfo != shown);
        FetchUntil(net, ads, ad => ad.ID == held.ID);

        // A claimed ad is not shown again: a fresh one is fetched behind the busy tip.
        var claimed = ads.NuvoAdInfo;
        ads.ShowNuvoAd(rewards.Add);
        // The tip must be up within the call itself, before a frame runs, and down again once the
        // dialog is there.
        Assert.True(WaitTip.Ins.Object.ActiveSelf);
        net.FramesUntil(() => Dialog(stage) is not null);
        Assert.False(WaitTip.Ins.Object.ActiveSelf);
        Assert.NotSame(claimed, Dialog(stage)!.info);
        var last = ads.NuvoAdInfo;
        ModMenu.Ins.Back();
        net.FramesUntil(() => ads.NuvoAdInfo != last);

        var kept = ads.NuvoAdInfo;
        await net.StopServerAsync();
        stage.MakeCurrent();
        bool? fetched = null;
        // The failure has to reach the callback as false, and the current ad must remain the same
        // object rather than being cleared.
        ads.NuvoAds!.GetAd((ok, _, _) => fetched = ok);
        net.FramesUntil(() => fetched is not null);
        Assert.False(fetched);
        Assert.Same(kept, ads.NuvoAdInfo);
    }

    [Fact]
    public void Without_the_ad_server_a_house_ad_answers_no_reward_after_the_busy_tip()
    {
        using var t = new HubStage();
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        Hub.Ins.Config.TVMode = true;
        var rewards = new List<bool>();
        Hub.Ins.AdsModule!.ShowNuvoAd(rewards.Add);
        Assert.True(WaitTip.Ins.Object.ActiveSelf);
        // The failed connection takes real time, not stage time, so the wait is limited by ten
        // seconds on the clock and sleeps a little per frame; a fixed number of frames could be
        // over before the error arrives.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (rewards.Count == 0 && DateTime.UtcNow < until)
        {
            t.Frames(1);
            Thread.Sleep(1);
        }
        Assert.Equal([false], rewards);
        Assert.False(WaitTip.Ins.Object.ActiveSelf);
        Assert.Null(Hub.Ins.AdsModule.NuvoAdInfo);
        Assert.Null(Dialog(t.Stage));
    }

    [Fact]
    public void The_busy_tip_blocks_at_once_and_shows_itself_after_a_second()
    {
        using var t = new HubStage();
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        WaitTip.Show();
        var tip = WaitTip.Ins;
        Assert.True(tip.Object.ActiveSelf);
        // 60 * 9 / 10 = 54 frames are 0.9 seconds, when the tip is active but still transparent.
        // The next 60 / 5 + 2 = 14 make 68, just past the second.
        t.Frames(Fps * 9 / 10);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        t.Frames(Fps / 5 + 2);
        Assert.Equal(1f, tip.CanvasGroup.Alpha);
        WaitTip.Hide();
        Assert.False(tip.Object.ActiveSelf);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        WaitTip.Show();
        // Showing the tip again must restart its delay: 30 frames are half a second, so it is
        // transparent. If the earlier time still counted, it would be visible by now.
        t.Frames(Fps / 2);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
    }

    // The server picks its ads at random.
    private static void FetchUntil(NetStage net, AdsModule ads, Func<NuvoAdInfo, bool> wanted)
    {
        // Needs a current ad to begin with, since wanted is called on it first. After 50 fetches
        // without luck the closing assertion fails the test instead of looping on.
        for (int i = 0; i < 50 && !wanted(ads.NuvoAdInfo!); i++)
        {
            // GetAd gets no callback here, so the change from this earlier object is the sign that
            // the fetch has landed.
            var before = ads.NuvoAdInfo;
            ads.NuvoAds!.GetAd(null);
            net.FramesUntil(() => ads.NuvoAdInfo != before);
        }
        Assert.True(wanted(ads.NuvoAdInfo!));
    }

    private static NuvoAdDialog? Dialog(Stage stage) => stage.Find(UIRoot.Name)?.GetComponentInChildren<NuvoAdDialog>();
}

/*
 * Runs the menu scene's start-up on a headless stage and checks what it leaves behind: a working
 * hub, one evening reminder and a configured update check. Started sets the clock, loads the scene
 * and runs two frames; the tests then read the hub, or call the ClientStart hooks themselves to
 * play a resume or a passed update. Time is in whole seconds and comes from the replaceable Now.
 */
using Crusher.Framework.Localization;
using Crusher.Framework.Update;
using Crusher.Game.Services;
using Hub = Crusher.Game.Services.Client;

namespace Crusher.Game.Tests.Services;

public sealed class StartUpTests
{
    private static HubStage Started(long now)
    {
        var t = new HubStage();
        // The clock is replaced before the scene loads, so start-up already sees the test's time.
        ClientStart.For(t.Stage).Now = () => now;
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        return t;
    }

    [Fact]
    public void The_scene_brings_the_hub_up_registers_the_evening_reminder_and_runs_the_first_update_check()
    {
        using var t = Started(1_000_000);
        var hub = Hub.Ins;
        Assert.True(Hub.IsInited);
        var reminder = Assert.Single(hub.Notification!.RepeatDayMessage);
        Assert.Equal(LocalizedDict.Localized("notifical_1"), reminder.Title);
        Assert.Equal(LocalizedDict.Localized("notifical_2"), reminder.Message);
        Assert.Equal((20, -1, -1), (reminder.Time.Hour, reminder.Time.Minute, reminder.Time.Second));
        var updates = UpdateManager.For(t.Stage);
        Assert.EndsWith("/api/update/check", updates.CheckUpdateUrl);
        Assert.Equal("test-pkg", updates.CustomData["pkgType"].AsString());
        Assert.Equal(hub.Native!.GetDeviceID(), updates.CustomData["udid"].AsString());
        Assert.Equal(1, updates.VersionCode);
    }

    /// <summary>
    /// A passed time of 0 means no check has passed yet, so a resume does nothing even 20,000
    /// seconds later. Otherwise more than 10,800 seconds must have gone by: exactly three hours is
    /// too early, one second more is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 20_000, false)]
    [InlineData(1_000_000, 10_800, false)]
    [InlineData(1_000_000, 10_801, true)]
    public void A_resume_checks_for_updates_only_after_a_passed_check_and_three_hours(long passed, long later, bool checks)
    {
        using var t = Started(1_000_000);
        var start = ClientStart.For(t.Stage);
        var updates = UpdateManager.For(t.Stage);
        start.passUpdateTime = passed;
        // The emptied address serves as the detector: a new check fills it in again.
        updates.CheckUpdateUrl = "";
        start.Now = () => passed + later;
        start.OnApplicationPause(true);
        start.OnApplicationPause(false);
        Assert.Equal(checks, updates.CheckUpdateUrl.Length > 0);
    }

    [Fact]
    public void A_passed_check_after_a_downloaded_patch_restarts_into_a_new_hub_whose_modules_start_again()
    {
        using var t = Started(1_000_000);
        var first = Hub.Ins;
        var start = ClientStart.For(t.Stage);
        start.hasPatch = 1;
        start.OnPassUpdate();
        Assert.Equal(0, start.hasPatch);
        Assert.Equal(1_000_000, start.passUpdateTime);
        // The restart isn't complete when OnPassUpdate returns; the new hub is looked up after two
        // more frames.
        t.Frames(2);
        var second = Hub.Ins;
        Assert.NotSame(first, second);
        Assert.True(Hub.IsInited);
        Assert.Equal(2, t.Host.CountOf("init"));
        // The new hub registers its own reminder and doesn't inherit the first one's, so the count
        // stays at one.
        Assert.Single(second.Notification!.RepeatDayMessage);
    }
}

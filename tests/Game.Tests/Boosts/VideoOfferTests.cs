/*
 * Runs the game's rewarded video offers through two shared checks, one with no video ready and one
 * with a video that ends early. Offers supplies pairs of an offer name and the placement expected
 * at the hub, and Press turns the name into the scene setup and click for that offer. Both tests
 * create the scene first, then the FakeHub, then call Press and inspect the hub's placements, the
 * music's mute flag and the recorded statistics. A new offer needs a row in Offers and a case in
 * Press.
 */
using Crusher.Game.Boosts;
using Crusher.Framework.Sound;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Tests.Screens;

namespace Crusher.Game.Tests.Boosts;

/// <summary>Every offer of a rewarded video, each run through the same flow: only with a ready video, music muted while it plays.</summary>
public class VideoOfferTests
{
    /// <summary>
    /// The name selects the case in Press, while the placement is only compared. Several offers
    /// share the placement fireModel, so the placement alone could not identify an offer.
    /// </summary>
    public static TheoryData<string, string> Offers() => new()
    {
        { "money double", "CollectMoney" },
        { "offline", "Offline" },
        { "upgrade", "Upgrade" },
        { "free gems", "FreeGem" },
        { "shop cash", "Cash" },
        { "achievement", "Achievement" },
        { "free money", "fireModel" },
        { "fire", "fireModel" },
        { "super", "supermodel" },
        { "luck money", "fireModel" },
        { "luck multiple", "fireModel" },
    };

    /// <summary>Sets the scene up so that the offer is open and worth a video, and presses its video button.</summary>
    private static void Press(BoostScene s, string offer)
    {
        var data = s.Data;
        switch (offer)
        {
            case "money double":
                // Gives the pool something to double before the dialog is opened.
                data.MoneyPool.Value = 100;
                s.Main.OnCollectClick();
                s.Main.moneyDialog.OnDoubleClick();
                break;
            case "offline":
                var dialog = s.Main.Object.GetComponent<OfflineCalc>()!.offLineDialog;
                dialog.Show(50, 600);
                dialog.OnAdClick();
                break;
            case "upgrade":
                // A balance this large keeps the price from being what stops the upgrade.
                data.Money.Value = 1e30;
                s.Main.upgradeDialog.type = ComponentType.HammerHeight;
                s.Main.upgradeDialog.Object.SetActive(true);
                s.Main.upgradeDialog.OnAdClick();
                break;
            case "free gems":
                s.Main.shopDropListManager.OnClick(1);
                break;
            case "shop cash":
                s.Main.shopDropListManager.OnClick(2);
                break;
            case "achievement":
                // Half of int.MaxValue is 1,073,741,823, far up the destroy count yet with room to
                // grow without overflow. The frame that follows lets the scene react to the count
                // before the click.
                data.DestroyCount.Value = int.MaxValue / 2;
                s.Frame();
                s.Main.achievementDialog.OnAdClick(AchievementType.Destroy);
                break;
            case "free money":
                s.Screens.FreeMoney.OnClick();
                break;
            case "fire":
                s.FireDialog.Object.SetActive(true);
                s.FireDialog.OnAdClick();
                break;
            case "super":
                s.Main.OnSuperClick();
                s.SuperDialog.OnClick();
                break;
            case "luck money":
                s.LuckMoney.Object.SetActive(true);
                s.LuckMoney.OnAdClick();
                break;
            // Serves "luck multiple", but a misspelt or unhandled name would also land here, so a
            // new offer must get its own case above.
            default:
                s.LuckMultiple.SetMode(1);
                s.LuckMultiple.Object.SetActive(true);
                s.LuckMultiple.OnAdClick();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void No_offer_starts_a_video_while_none_is_ready(string offer, string placement)
    {
        // With the free uses taken, the super offer has to ask for a video instead of granting its
        // level at once.
        using var s = new BoostScene(freeUsesTaken: true);
        using var hub = new FakeHub(ready: false);
        Press(s, offer);
        Assert.Empty(hub.Placements);
        // The placement is passed as the failure message, to tell which row left the music muted.
        Assert.False(AudioManager.Ins.MusicPlayer.Source.Mute, placement);
        Assert.Empty(hub.Of(StatEvent.使用激励广告));
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void With_a_ready_video_each_offer_asks_for_its_placement_and_mutes_the_music_until_the_video_ends(string offer, string placement)
    {
        using var s = new BoostScene(freeUsesTaken: true);
        using var hub = new FakeHub();
        var music = AudioManager.Ins.MusicPlayer.Source;
        Press(s, offer);
        Assert.Equal([placement], hub.Placements);
        Assert.True(music.Mute);
        // Ending with false checks that the music returns even when the video earned no reward.
        hub.Finish(false);
        Assert.False(music.Mute);
        // Only the super dialog records a video that was not watched to the end.
        Assert.Equal(offer == "super" ? ["类型=现金翻倍"] : [], hub.Of(StatEvent.使用激励广告));
    }
}

/*
 * Works the settings panel through its handlers and checks the effect on the sound players, the
 * saved values and the labels already on screen. The language is static state shared with other
 * tests, so it is put back even when a check fails.
 */
using Crusher.Engine.Input;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.Sound;
using Crusher.Game.Screens;

namespace Crusher.Game.Tests.Screens;

public class SettingsTests
{
    [Fact]
    public void Volumes_step_and_are_kept_the_language_applies_at_once_and_is_saved_and_escape_closes_the_panel()
    {
        using var f = new ScreensFixture();
        var settings = f.Main.settingsDialog;
        f.ButtonAt("Settings").Click();
        Assert.True(settings.IsOpen);

        // Volumes start at 1 and move in steps of 0.25: two steps down give 0.5, and five steps
        // down stop at 0 instead of reaching -0.25.
        settings.OnMusicClick(-1);
        settings.OnMusicClick(-1);
        settings.OnEffectsClick(-5);
        Assert.Equal(0.5f, AudioManager.Ins.MusicPlayer.Vol);
        Assert.Equal(0f, AudioManager.Ins.SfxPlayer.Vol);
        Assert.Equal("50 %", settings.musicText.Text);
        // The fallback of 1 differs from the expected 0.5, so a value that was not saved fails
        // here.
        Assert.Equal(0.5f, PrefsAES.Store.GetFloat(AudioManager.Ins.MusicPlayer.saveKey, 1f));

        var cars = f.Main.Object.Find("CarListPush/Text")!.GetComponent<UILabel>()!;
        try
        {
            settings.OnLanguageClick(LanguageEnum.zh);
            Assert.Equal("车辆", cars.Text);
            Assert.Equal("下落速度", f.ComponentRow(Crusher.Game.Simulation.Data.ComponentType.DropSpeed).title.Text);
            Assert.Equal(LanguageEnum.zh, SettingsDialog.Saved());
            // A switch face hidden while the language changed shows the new language when it turns up.
            settings.effectsSwitch.IsOn = false;
            Assert.Equal("关闭", settings.effectsSwitch.Object.Find("Off/Text")!.GetComponent<UILabel>()!.Text);
        }
        finally
        {
            settings.OnLanguageClick(LanguageEnum.en);
            // Runs after the click, which has already turned the labels back to English for the
            // check below.
            Crusher.Framework.Localization.Localization.Language = LanguageEnum.unkonwn;
        }
        Assert.Equal("Vehicles", cars.Text);

        f.Input.Press(Key.Escape);
        f.Frame();
        Assert.False(settings.IsOpen);
    }
}

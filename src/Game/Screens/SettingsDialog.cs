using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.Sound;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>
/// The settings: music and effects on/off and volume (the sound players keep them), the interface language (saved under
/// "lang" and applied at once), the full screen, and the keys.
/// </summary>
public sealed class SettingsDialog : SceneComponent
{
    public const string LanguageKey = "lang";
    public const float VolumeStep = 0.25f;

    /// <summary>The five languages, in the order of their buttons, each under its own name.</summary>
    public static readonly (LanguageEnum Language, string Name)[] Languages =
        [(LanguageEnum.en, "English"), (LanguageEnum.zh, "简体中文"), (LanguageEnum.zht, "繁體中文"), (LanguageEnum.jp, "日本語"), (LanguageEnum.kr, "한국어")];

    public Toggle musicSwitch = null!;
    public Toggle effectsSwitch = null!;
    public UILabel musicText = null!;
    public UILabel effectsText = null!;
    public Button musicDown = null!, musicUp = null!, effectsDown = null!, effectsUp = null!;
    /// <summary>Whether breaks shake the view.</summary>
    public Toggle shakeSwitch = null!;
    public Button[] languageButtons = [];
    public Main main = null!;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        Show();
    }

    public void OnCloseClick() => Object.SetActive(false);

    public void OnMusicClick(int steps) => Step(AudioManager.Ins.MusicPlayer, steps);

    public void OnEffectsClick(int steps) => Step(AudioManager.Ins.SfxPlayer, steps);

    public void OnMusicSwitch(bool on) => Switch(AudioManager.Ins.MusicPlayer, on);

    public void OnEffectsSwitch(bool on) => Switch(AudioManager.Ins.SfxPlayer, on);

    public void OnShakeSwitch(bool on)
    {
        if (Shake is not { } shake || shake.On == on) return;
        shake.Switch(on);
        AudioManager.Ins.SfxPlayer.Play(AutoAudioBtn.DefaultClip);
    }

    private static Simulation.Scene.ScreenShake? Shake => Simulation.Scene.BreakEffects.Ins.shake;

    public void OnFullScreenClick() => Stage.GetSystem<InputSystem>().Source?.ToggleFullscreen();

    /// <summary>Switches the language, saves it and writes every text of the screen anew.</summary>
    public void OnLanguageClick(LanguageEnum language)
    {
        Localization.Language = language;
        PrefsAES.SetString(LanguageKey, language.ToString());
        LocalizedDict.UnLoad();
        LString.Load_ScriptText();
        main.Relocalize();
        Show();
    }

    /// <summary>The saved language, if one was chosen here before.</summary>
    public static LanguageEnum? Saved()
    {
        var text = PrefsAES.GetString(LanguageKey, null);
        return text is not null && Localization.TryParseName(text, out var language) ? language : null;
    }

    private void Step(AudioPlayer? player, int steps)
    {
        if (player is null) return;
        player.Vol = Math.Clamp(MathF.Round(player.Vol / VolumeStep + steps) * VolumeStep, 0f, 1f);
        AudioManager.Ins.StartMusicIfNone();
        Show();
    }

    // Showing the state on open sets the switch too, which comes back here unchanged.
    private void Switch(AudioPlayer? player, bool on)
    {
        if (player is null || player.IsOn == on) return;
        player.IsOn = on;
        AudioManager.Ins.StartMusicIfNone();
        // The switch is no button, so it clicks by itself: heard when the effects come on, not when they go off.
        AudioManager.Ins.SfxPlayer.Play(AutoAudioBtn.DefaultClip);
        Show();
    }

    private void Show()
    {
        Show(AudioManager.Ins.MusicPlayer, musicSwitch, musicText, musicDown, musicUp);
        Show(AudioManager.Ins.SfxPlayer, effectsSwitch, effectsText, effectsDown, effectsUp);
        shakeSwitch.IsOn = Shake?.On ?? PrefsAES.GetBool(Simulation.Scene.ScreenShake.SettingKey, true);
        for (int i = 0; i < languageButtons.Length; i++)
            languageButtons[i].Object.GetComponent<UIImage>()!.OutlineWidth = Languages[i].Language == Localization.Language ? 6f : 0f;
    }

    /// <summary>
    /// The switch as the player is; the level in gold while on, in grey while off (it comes back when on); a stepper
    /// button that has reached its end (0 % or 100 %) goes grey.
    /// </summary>
    private static void Show(AudioPlayer? player, Toggle toggle, UILabel value, Button down, Button up)
    {
        bool on = player?.IsOn ?? false;
        float volume = player?.Vol ?? 0f;
        toggle.IsOn = on;
        value.Text = Percent(volume);
        value.Color = on ? Palette.Money : Palette.Disabled;
        down.Interactable = player is not null && volume > 0f;
        up.Interactable = player is not null && volume < 1f;
    }

    private static string Percent(float volume) => (volume * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
}

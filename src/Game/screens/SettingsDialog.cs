using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.UI;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.Prefs;
using Crusher.Game.Framework.Sound;

namespace Crusher.Game.Screens;

/// <summary>
/// The settings: music and effects volume (the sound players keep them), the interface language (saved under
/// "lang" and applied at once), the full screen, and the keys.
/// </summary>
public sealed class SettingsDialog : SceneComponent
{
    public const string LanguageKey = "lang";
    public const float VolumeStep = 0.25f;

    /// <summary>The five languages, in the order of their buttons, each under its own name.</summary>
    public static readonly (LanguageEnum Language, string Name)[] Languages =
        [(LanguageEnum.en, "English"), (LanguageEnum.zh, "简体中文"), (LanguageEnum.zht, "繁體中文"), (LanguageEnum.jp, "日本語"), (LanguageEnum.kr, "한국어")];

    public UILabel musicText = null!;
    public UILabel effectsText = null!;
    public Button[] languageButtons = [];
    public Main main = null!;

    public bool IsOpen => Object.ActiveSelf;

    public void Open()
    {
        Object.SetActive(true);
        Show();
    }

    public void OnCloseClick() => Object.SetActive(false);

    public void OnMusicClick(int steps) => Step(AudioManager.Ins?.MusicPlayer, steps);

    public void OnEffectsClick(int steps) => Step(AudioManager.Ins?.SfxPlayer, steps);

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
        Show();
    }

    private void Show()
    {
        musicText.Text = Percent(AudioManager.Ins?.MusicPlayer.Vol ?? 0f);
        effectsText.Text = Percent(AudioManager.Ins?.SfxPlayer.Vol ?? 0f);
        for (int i = 0; i < languageButtons.Length; i++)
            languageButtons[i].Object.GetComponent<UIImage>()!.OutlineWidth = Languages[i].Language == Localization.Language ? 6f : 0f;
    }

    private static string Percent(float volume) => (volume * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
}

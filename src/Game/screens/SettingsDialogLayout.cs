/*
 * Assembles the settings dialog from shared UI parts and connects its controls to a SettingsDialog
 * component. Build creates that component first, because the rows and buttons bind their clicks to
 * its methods, then hands it the labels and language buttons it later updates. The volume labels
 * start empty and no language is outlined until the dialog's own Show runs, which Open triggers.
 * OpenButton is separate and returns its button without a click handler, so its caller must
 * connect it.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.UI;

namespace Crusher.Game.Screens;

/// <summary>Builds the settings dialog and the button on the main screen that opens it.</summary>
internal static class SettingsDialogLayout
{
    public static SettingsDialog Build(SceneObject parent, Main main)
    {
        var (obj, panel) = ScreenParts.Dialog(parent, "SettingsDialog", new Vector2(920f, 1280f));
        var dialog = obj.AddComponent<SettingsDialog>();
        dialog.main = main;
        ScreenParts.Title(panel, LString.settings_title);
        ScreenParts.Close(panel, dialog.OnCloseClick);

        // VolumeRow's buttons pass -1 or +1 to this handler, and the dialog turns that into volume
        // steps of 0.25. The returned label is kept so that the dialog can write the percentage.
        dialog.musicText = VolumeRow(panel, "Music", LString.settings_music, -200f, dialog.OnMusicClick);
        dialog.effectsText = VolumeRow(panel, "Effects", LString.settings_effects, -340f, dialog.OnEffectsClick);

        Caption(panel, "LanguageCaption", LString.settings_language, -470f);
        var languages = SettingsDialog.Languages;
        // Must stay in the order of Languages, because the dialog's Show compares button i with
        // Languages[i] to choose the outlined one.
        dialog.languageButtons = new Button[languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own language;
            // capturing i would leave every handler with its final value.
            var language = languages[i].Language;
            // Three buttons to a row: i = 0 lies at (-270, -570), i = 2 at (270, -570) and i = 4
            // in the second row at (0, -690).
            float x = (i % 3 - 1) * 270f, y = -570f - (i / 3) * 120f;
            var button = UIFactory.Button(panel, "Lang_" + language, ButtonStyle.Neutral, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(250f, 100f),
                languages[i].Name, fontSize: Palette.SmallFontSize);
            // Sets the colour only; the dialog's Show gives the chosen language a width of 6 and
            // the others 0.
            button.Object.GetComponent<UIImage>()!.OutlineColor = Palette.Buy;
            button.OnClick.AddListener(() => dialog.OnLanguageClick(language));
            dialog.languageButtons[i] = button;
        }

        var full = UIFactory.Button(panel, "FullScreen", ButtonStyle.Neutral, new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(520f, 110f),
            textKey: LString.settings_fullscreen, fontSize: Palette.BodyFontSize);
        full.OnClick.AddListener(dialog.OnFullScreenClick);

        var keys = UIFactory.Label(panel, "Keys", LString.settings_keys, Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 170f), new Vector2(-80f, 180f), LString.settings_keys);
        keys.Color = Palette.SubText;
        return dialog;
    }

    /// <summary>The round button on the main screen, under the top bar's right end.</summary>
    public static Button OpenButton(SceneObject root)
    {
        var button = UIFactory.Button(root, "Settings", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-90f, -475f), new Vector2(110f), "⚙",
            fontSize: Palette.TitleFontSize);
        var image = button.Object.GetComponent<UIImage>()!;
        // Just under half of the 110 size, which makes the square button look round.
        image.CornerRadius = 54f;
        image.Color = Palette.Panel.WithAlpha(Palette.PanelOpacity);
        image.OutlineColor = Palette.PanelBorder;
        return button;
    }

    /// <summary>
    /// Builds one volume row and returns its value label, empty until the dialog fills it. The step
    /// handler receives a direction, not a volume.
    /// </summary>
    private static UILabel VolumeRow(SceneObject panel, string name, string key, float y, Action<int> step)
    {
        var row = UIFactory.Element(panel, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-80f, 110f));
        var bg = row.AddComponent<UIImage>();
        bg.Color = Palette.Row;
        bg.CornerRadius = 20f;
        UIFactory.Label(row, "Caption", key, Palette.BodyFontSize, bold: true, HorizontalAlign.Left,
            Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(30f, 0f), new Vector2(-30f, 0f), key);
        var down = UIFactory.Button(row, "Down", ButtonStyle.Neutral, new Vector2(1f, 0.5f), new Vector2(-330f, 0f), new Vector2(90f), "−");
        down.OnClick.AddListener(() => step(-1));
        var value = UIFactory.Label(row, "Value", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(150f, 60f));
        value.Color = Palette.Money;
        var up = UIFactory.Button(row, "Up", ButtonStyle.Buy, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(90f), "+");
        up.OnClick.AddListener(() => step(1));
        return value;
    }

    private static void Caption(SceneObject panel, string name, string key, float y) =>
        UIFactory.Label(panel, name, key, Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-80f, 60f), key);
}

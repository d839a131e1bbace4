/*
 * Assembles the settings dialog: Build makes the panel, places the sound, shake and language
 * controls at fixed offsets and stores them in the SettingsDialog component, whose methods become
 * their listeners. Row supplies the shared row shape, and SoundRow adds a switch and a volume
 * stepper to it. Switch stacks two faces on one spot and gives both to a SettingToggle. No stored
 * setting is read here: volume labels start empty and switches start on their Off face. OpenButton
 * makes the separate round button and returns it without a listener, so opening the dialog is left
 * to its caller.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Effects;
using Crusher.Framework.UI.Theme;
using Crusher.Framework.UI.Widgets;

namespace Crusher.Game.Screens;

/// <summary>Builds the settings dialog and the button on the main screen that opens it.</summary>
internal static class SettingsDialogLayout
{
    /// <summary>
    /// Offsets count down from the panel's top edge and are set by hand: rows at -200, -340 and
    /// -480, the language caption at -610, its buttons from -710 and the full-screen button at
    /// -990. Rows are 110 tall, so a step of 140 leaves a gap of 30. A new row means moving what
    /// lies below it.
    /// </summary>
    public static SettingsDialog Build(SceneObject parent, Main main)
    {
        var (obj, panel) = ScreenParts.Dialog(parent, "SettingsDialog", new Vector2(920f, 1520f));
        var dialog = obj.AddComponent<SettingsDialog>();
        dialog.main = main;
        ScreenParts.Title(panel, LString.settings_title);
        ScreenParts.Close(panel, dialog.OnCloseClick);

        (dialog.musicSwitch, dialog.musicText, dialog.musicDown, dialog.musicUp) =
            SoundRow(panel, "Music", LString.settings_music, -200f, dialog.OnMusicSwitch, dialog.OnMusicClick);
        (dialog.effectsSwitch, dialog.effectsText, dialog.effectsDown, dialog.effectsUp) =
            SoundRow(panel, "Effects", LString.settings_effects, -340f, dialog.OnEffectsSwitch, dialog.OnEffectsClick);
        dialog.shakeSwitch = Switch(Row(panel, "Shake", LString.settings_shake, -480f));
        dialog.shakeSwitch.OnValueChanged.AddListener(dialog.OnShakeSwitch);

        Caption(panel, "LanguageCaption", LString.settings_language, -610f);
        var languages = SettingsDialog.Languages;
        dialog.languageButtons = new Button[languages.Length];
        for (int i = 0; i < languages.Length; i++)
        {
            // A fresh variable in each pass, so the click listener keeps its own button's
            // language. Capturing i instead would leave the listeners sharing the loop's final
            // value.
            var language = languages[i].Language;
            // Three columns: i % 3 - 1 is -1, 0 or 1, and the integer division i / 3 picks the
            // line. Index 4 gives x = 0 and y = -830. A seventh language would open a third line
            // at -950, overlapping the full-screen button.
            float x = (i % 3 - 1) * 270f, y = -710f - (i / 3) * 120f;
            var button = UIFactory.Button(panel, "Lang_" + language, ButtonStyle.Neutral, new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(250f, 100f),
                languages[i].Name, fontSize: Palette.SmallFontSize);
            button.Object.GetComponent<UIImage>()!.OutlineColor = Palette.Buy;
            button.OnClick.AddListener(() => dialog.OnLanguageClick(language));
            // Kept at its language's index, so languageButtons stays parallel to
            // SettingsDialog.Languages.
            dialog.languageButtons[i] = button;
        }

        var full = UIFactory.Button(panel, "FullScreen", ButtonStyle.Neutral, new Vector2(0.5f, 1f), new Vector2(0f, -990f), new Vector2(520f, 110f),
            textKey: LString.settings_fullscreen, fontSize: Palette.BodyFontSize);
        full.OnClick.AddListener(dialog.OnFullScreenClick);

        // Hangs from the panel's bottom edge, unlike the rows, so a change of panel height moves
        // it relative to them.
        var keys = UIFactory.Label(panel, "Keys", LString.settings_keys, Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 170f), new Vector2(-80f, 180f), LString.settings_keys);
        keys.Color = Palette.SubText;
        CloudSaveRow.Build(panel, 330f);
        return dialog;
    }

    /// <summary>The round button on the main screen, under the top bar's right end.</summary>
    public static Button OpenButton(SceneObject root)
    {
        var button = UIFactory.Button(root, "Settings", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-ScreenParts.StripCentre, -400f),
            new Vector2(ScreenParts.StripButton), "⚙", fontSize: Palette.ButtonFontSize);
        var image = button.Object.GetComponent<UIImage>()!;
        image.CornerRadius = ScreenParts.StripButton * 0.49f;
        image.Color = Palette.Panel.WithAlpha(Palette.PanelOpacity);
        image.OutlineColor = Palette.PanelBorder;
        return button;
    }

    /// <summary>A row of one sound player: its name, its on/off switch and its volume stepper.</summary>
    private static (Toggle Switch, UILabel Value, Button Down, Button Up) SoundRow(SceneObject panel, string name, string key, float y, Action<bool> turn, Action<int> step)
    {
        // Positions in the row count from its right edge to each control's centre: switch -445,
        // minus -310, value -190, plus -70. With widths of 90, 130 and 90 the value keeps 10 units
        // clear of both buttons.
        var row = Row(panel, name, key, y);
        var toggle = Switch(row);
        toggle.OnValueChanged.AddListener(turn);
        var down = UIFactory.Button(row, "Down", ButtonStyle.Neutral, new Vector2(1f, 0.5f), new Vector2(-310f, 0f), new Vector2(90f), "−");
        // Both stepper buttons share one callback and differ in the sign they pass: -1 here, 1 for
        // the plus button.
        down.OnClick.AddListener(() => step(-1));
        var value = UIFactory.Label(row, "Value", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(130f, 60f));
        value.Color = Palette.Money;
        var up = UIFactory.Button(row, "Up", ButtonStyle.Buy, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(90f), "+");
        up.OnClick.AddListener(() => step(1));
        // The order must match the deconstruction in Build. Down and Up have the same type, so
        // swapping them would still compile and leave the dialog holding each under the other's
        // name.
        return (toggle, value, down, up);
    }

    /// <summary>A settings row with its name at the left.</summary>
    private static SceneObject Row(SceneObject panel, string name, string key, float y)
    {
        // Stretched across the panel less 80 units, so 840 wide in the 920 panel.
        var row = UIFactory.Element(panel, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-80f, 110f));
        var bg = row.AddComponent<UIImage>();
        bg.Color = Palette.Row;
        bg.CornerRadius = 20f;
        // Spans 30 to 300 from the row's left edge, 20 units short of the switch. The key is
        // passed as text and again as the last argument; labels whose text is set by code, such as
        // the volume value, leave the last one out.
        UIFactory.Label(row, "Caption", key, Palette.BodyFontSize, bold: true, HorizontalAlign.Left,
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(165f, 0f), new Vector2(270f, 0f), key);
        return row;
    }

    /// <summary>
    /// An on/off switch: a green pill with its knob at the right and "On" while on, a grey one with the knob at the
    /// left and "Off" while off. It starts off; the dialog sets it from its player when it opens.
    /// </summary>
    internal static Toggle Switch(SceneObject row)
    {
        var obj = UIFactory.Element(row, "Switch", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-445f, 0f), new Vector2(150f, 76f));
        obj.AddComponent<UIButtonScale>();
        var on = SwitchFace(obj, "On", Palette.Buy, LString.settings_on, knobRight: true);
        var off = SwitchFace(obj, "Off", Palette.Neutral, LString.settings_off, knobRight: false);
        // Both faces fill the same rectangle, so one has to be hidden, and hiding On matches the
        // starting state.
        on.SetActive(false);
        var toggle = obj.AddComponent<Toggle>();
        obj.Add(new SettingToggle { onNode = on, offNode = off });
        return toggle;
    }

    private static SceneObject SwitchFace(SceneObject parent, string name, Rgba colour, string key, bool knobRight)
    {
        const float Knob = 58f;
        var face = UIFactory.Stretch(parent, name);
        var track = face.AddComponent<UIImage>();
        track.Color = colour;
        // Just under half the switch's height of 76, which rounds the ends into a pill.
        track.CornerRadius = 37f;
        track.OutlineColor = Palette.Outline;
        track.OutlineWidth = Palette.ButtonOutlineWidth;
        float side = knobRight ? 1f : 0f;
        // Anchored to the edge named by side and moved 38 inwards. Half the knob is 29, so 9 units
        // stay free at that edge, the same as above and below it.
        var knob = UIFactory.Element(face, "Knob", new Vector2(side, 0.5f), new Vector2(side, 0.5f), new Vector2(knobRight ? -38f : 38f, 0f), new Vector2(Knob));
        var image = knob.AddComponent<UIImage>();
        image.Color = Rgba.White;
        // Just under half: at exactly half the outline breaks on the doubled corner points.
        image.CornerRadius = Knob * 0.49f;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = 3f;
        // The text gets the 60% of the face away from the knob, 90 of its 150 units: 0 to 0.6 with
        // the knob at the right, 0.4 to 1 with it at the left.
        var label = UIFactory.Label(face, "Text", key, Palette.SmallFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(knobRight ? 0f : 0.4f, 0f), new Vector2(knobRight ? 0.6f : 1f, 1f), Vector2.Zero, Vector2.Zero, key);
        label.OutlineWidth = 3f;
        return face;
    }

    private static void Caption(SceneObject panel, string name, string key, float y) =>
        UIFactory.Label(panel, name, key, Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-80f, 60f), key);
}

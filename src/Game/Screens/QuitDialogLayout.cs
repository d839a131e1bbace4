/*
 * Builds the quit question as a hidden dialog and wires its buttons to the QuitDialog component on
 * it. The dialog stays hidden until Ask shows it with the action to run on confirmation.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>Builds the question asked before the game quits.</summary>
internal static class QuitDialogLayout
{
    public static QuitDialog Build(SceneObject parent)
    {
        var (obj, panel) = ScreenParts.Dialog(parent, "QuitDialog", new Vector2(860f, 560f));
        var dialog = obj.AddComponent<QuitDialog>();
        ScreenParts.Title(panel, LString.quit_title);
        // The X counts as keeping on playing: it drops the pending quit action too.
        ScreenParts.Close(panel, dialog.OnKeepClick);
        UIFactory.Label(panel, "Body", LString.quit_body, Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 40f), new Vector2(-80f, 120f), LString.quit_body);
        // Offsets of -200 and 200 with widths of 360 leave a gap of 40 between Keep and Quit.
        var keep = UIFactory.Button(panel, "Keep", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(-200f, 120f), new Vector2(360f, 140f), textKey: LString.quit_no);
        keep.OnClick.AddListener(dialog.OnKeepClick);
        var quit = UIFactory.Button(panel, "Quit", ButtonStyle.Neutral, new Vector2(0.5f, 0f), new Vector2(200f, 120f), new Vector2(360f, 140f), textKey: LString.quit_yes);
        quit.OnClick.AddListener(dialog.OnQuitClick);
        return dialog;
    }
}

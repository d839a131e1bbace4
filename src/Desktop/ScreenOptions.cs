using Crusher.Engine.Core;
using Crusher.Framework.Localization;
using Crusher.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Framework.UI.Stack;

namespace Crusher.Desktop;

/// <summary>The language and screen options: set the language and load its texts, open a layer over the scene.</summary>
public static class ScreenOptions
{
    /// <summary>Before the scene is built: the scene then loads the texts of this language, and its screens write them.</summary>
    public static void ApplyLanguage(CommandLine options)
    {
        // The command line wins over the language chosen in the settings.
        if ((options.Language ?? SettingsDialog.Saved()) is not { } lang) return;
        Localization.Init(lang);
        LocalizedDict.UnLoad();
    }

    /// <summary>False when the named screen does not exist.</summary>
    public static bool Apply(Stage stage, CommandLine options)
    {
        if (options.Screen is null) return true;
        if (LocalizedDict.Ins.Dict.Count == 0) LString.Load_ScriptText();
        // A variant of the main screen replaces the one the scene opened rather than lying over it.
        if (options.Screen.StartsWith(Main.LayerPath + ".", StringComparison.Ordinal) && UILayers.IsRegistered(options.Screen) && ModMenu.InsOrNull is { } menu) // the demo has no menu
        {
            menu.Cover([options.Screen]);
            return true;
        }
        return UIRoot.OpenScreen(stage, options.Screen);
    }
}

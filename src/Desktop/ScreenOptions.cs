using Crusher.Engine.Core;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.UI;
using Crusher.Game.Screens;

namespace Crusher.Desktop;

/// <summary>The language and screen options: set the language, load its texts, open a layer over the scene.</summary>
public static class ScreenOptions
{
    /// <summary>False when the named screen does not exist.</summary>
    public static bool Apply(Stage stage, CommandLine options)
    {
        if (options.Language is null && options.Screen is null) return true;
        if (options.Language is { } lang) Localization.Init(lang);
        if (LocalizedDict.Ins.Dict.Count == 0) LString.Load_ScriptText();
        if (options.Screen is null) return true;
        // A variant of the main screen replaces the one the scene opened rather than lying over it.
        if (options.Screen.StartsWith(Main.LayerPath + ".", StringComparison.Ordinal) && UILayers.IsRegistered(options.Screen) && ModMenu.Ins is { } menu)
        {
            menu.Cover([options.Screen]);
            return true;
        }
        return UIRoot.OpenScreen(stage, options.Screen);
    }
}

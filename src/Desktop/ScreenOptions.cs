using Crusher.Engine.Core;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.UI;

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
        return options.Screen is null || UIRoot.OpenScreen(stage, options.Screen);
    }
}

/*
 * Checks that the menu finds a layer by its path, tries the version under the current language's
 * prefix first, and reports a path where nothing is registered.
 */
using Crusher.Engine.Core;
using Crusher.Framework.UI.Stack;

namespace Crusher.Game.Tests.UI;

public class UILanguageTests
{
    [Fact]
    public void The_menu_opens_layers_by_path_preferring_the_current_languages_version()
    {
        using var scene = new UIScene();
        UILayers.Register("UI/TestPath", root => root.Name = "root version");
        UILayers.Register("zh/UI/TestPath", root => root.Name = "zh version");
        Assert.Equal("root version", scene.Menu.Overlay(["UI/TestPath"]).Items[0].Instance.Name);
        // The language is looked up at each opening, so the same path now gives the other version.
        Crusher.Framework.Localization.Localization.Language = Crusher.Framework.Localization.LanguageEnum.zh;
        Assert.Equal("zh version", scene.Menu.Overlay(["UI/TestPath"]).Items[0].Instance.Name);
        using var log = Log.Capture();
        var group = scene.Menu.Overlay(["UI/Nowhere"]);
        Assert.Empty(group.Items);
        Assert.Equal(["[error] UIMod: no layer at \"UI/Nowhere\""], log.Lines);
    }
}

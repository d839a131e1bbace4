using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Game.Framework.UI;
using Crusher.Game.Screens;

namespace Crusher.Desktop;

/// <summary>
/// Escape on the bare main screen quits the game. With a layer or a dialog over it, Escape stays the back key
/// and quits nothing. The state is read when the key arrives, before any back button of this frame acts on it.
/// </summary>
internal sealed class BackKeyQuit : StageSystem
{
    protected override void OnAttached() => Stage.GetSystem<InputSystem>().BackPressed += OnBack;

    private void OnBack()
    {
        if (NothingOpen()) Stage.GetSystem<AppLifetime>().RequestQuit("Escape");
    }

    private static bool NothingOpen()
    {
        if (ModMenu.Ins is not { } menu || menu.TopGroup is not { } top) return true;
        if (menu.Pages.Count > 1 || menu.Pages.Peek().Groups.Count > 1 || top.Items.Count != 1) return false;
        if (top.Items[0].Instance.GetComponentInChildren<Main>() is not { } main) return false;
        return !main.moneyDialog.Object.ActiveSelf && !main.upgradeDialog.Object.ActiveSelf;
    }
}

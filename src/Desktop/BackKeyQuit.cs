using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Game.Framework.UI;
using Crusher.Game.Screens;

namespace Crusher.Desktop;

/// <summary>
/// Escape on the bare main screen quits the game. With a layer, a dialog or a list over it, Escape stays the back key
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
        // Pages covered by the top one are hidden; what counts is the top page: the main screen alone.
        if (menu.Pages.Peek().Groups.Count > 1 || top.Items.Count != 1) return false;
        if (top.Items[0].Instance.GetComponentInChildren<Main>() is not { } main) return false;
        if (main.moneyDialog.Object.ActiveSelf || main.upgradeDialog.Object.ActiveSelf) return false;
        // An open upgrade list counts as open too: the player is shopping, not leaving.
        return !IsOpen(main.componentDropListManager) && !IsOpen(main.carDropListManager);
    }

    private static bool IsOpen(SceneComponent list) => list.GetComponent<DropList>() is { IsPush: true };
}

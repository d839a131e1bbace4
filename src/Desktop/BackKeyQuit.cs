using Crusher.Desktop.Host;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Game.Screens;
using Crusher.Framework.UI.Stack;

namespace Crusher.Desktop;

/// <summary>
/// Escape on the bare main screen asks whether to quit, and quits on the player's yes. With a layer, a dialog or a
/// list over it, Escape stays the back key and quits nothing. The state is read when the key arrives, before any
/// back button of this frame acts on it.
/// </summary>
internal sealed class BackKeyQuit : StageSystem
{
    protected override void OnAttached() => Stage.GetSystem<InputSystem>().BackPressed += OnBack;

    private void OnBack()
    {
        // A video or a payment of the host answers its own close button; the back key leaves it be.
        if (HostOverlay.AnyOpen(Stage)) return;
        if (NothingOpen(out var main))
        {
            var lifetime = Stage.GetSystem<AppLifetime>();
            if (main is null) lifetime.RequestQuit("Escape");
            else main.quitDialog.Ask(() => lifetime.RequestQuit("Escape"));
        }
    }

    // The main screen found is where the question is asked; with no main screen (the demo) Escape quits at once.
    private static bool NothingOpen(out Main? main)
    {
        main = null;
        if (ModMenu.InsOrNull is not { } menu || menu.TopGroup is not { } top) return true;
        // Pages covered by the top one are hidden; what counts is the top page: the main screen alone.
        if (menu.Pages.Peek().Groups.Count > 1 || top.Items.Count != 1) return false;
        if (top.Items[0].Instance.GetComponentInChildren<Main>() is not { } found) return false;
        main = found;
        // An open upgrade list counts as open too: the player is shopping, not leaving.
        return !MainBackKey.AnythingOpen(found);
    }
}

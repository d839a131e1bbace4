using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;

namespace Crusher.Game.Screens;

/// <summary>
/// The back key on the main screen, as a phone's back key: it closes the top dialog, else the open list. With
/// nothing open it is the desktop's to decide (it asks before quitting, see <see cref="QuitDialog"/>).
/// </summary>
public sealed class MainBackKey : SceneComponent
{
    public Main main = null!;

    protected override void OnFrame()
    {
        if (!Stage.GetSystem<InputSystem>().BackPressedThisFrame || main.quitDialog.IsOpen || !IsOnTop(main)) return;
        var gate = Stage.GetSystem<BackKeyGate>();
        if (gate.Taken) return;
        // A guided step keeps what its finger points into (the list, the pool dialog) open.
        if (main.tutorial is { IsGuiding: true })
        {
            gate.HandledFrame = Clock.FrameCount;
            return;
        }
        if (CloseTop(main)) gate.HandledFrame = Clock.FrameCount;
    }

    /// <summary>The main screen alone on the top page of the menu stack (no layer over it).</summary>
    public static bool IsOnTop(Main main)
    {
        var menu = ModMenu.Ins;
        if (menu.TopGroup is not { } top) return true;
        if (menu.Pages.Peek().Groups.Count > 1 || top.Items.Count != 1) return false;
        return top.Items[0].Instance.GetComponentInChildren<Main>() == main;
    }

    /// <summary>Whether a dialog or a list is open over the main screen.</summary>
    public static bool AnythingOpen(Main main) =>
        main.quitDialog.IsOpen || main.settingsDialog.IsOpen || main.statsDialog.IsOpen || Offline(main) is not null
        || main.achievementDialog is { IsShown: true } || BoostDialog(main) is not null || main.upgradeDialog.Object.ActiveSelf || main.moneyDialog.Object.ActiveSelf
        || IsOpen(main.componentDropListManager) || IsOpen(main.carDropListManager) || IsOpen(main.shopDropListManager);

    // The upgrade offer opens over the money dialog's level; the lists lie under both.
    private static bool CloseTop(Main main)
    {
        // The welcome back takes the plain reward, as its close button does.
        if (Offline(main) is { } offline) offline.OnCloseClick();
        else if (main.statsDialog.IsOpen) main.statsDialog.OnCloseClick();
        else if (main.achievementDialog is { IsShown: true } achievements) achievements.OnCloseClick();
        else if (BoostDialog(main) is { } close) close();
        else if (main.settingsDialog.IsOpen) main.settingsDialog.OnCloseClick();
        else if (main.upgradeDialog.Object.ActiveSelf) main.upgradeDialog.OnCloseClick();
        else if (main.moneyDialog.Object.ActiveSelf) main.moneyDialog.OnCloseClick();
        else if (List(main.carDropListManager) is { IsPush: true } cars) cars.OnPullClick();
        else if (List(main.componentDropListManager) is { IsPush: true } parts) parts.OnPullClick();
        else if (List(main.shopDropListManager) is { IsPush: true } shop) shop.OnPullClick();
        else return false;
        return true;
    }

    // The boost dialogs close as their close buttons do (the luck money one collects, as its button does).
    private static Action? BoostDialog(Main main)
    {
        if (main.luckMultipleDialog is { } multiple && multiple.Object.ActiveSelf) return multiple.OnCloseClick;
        if (main.luckMoneyDialog is { } money && money.Object.ActiveSelf) return money.OnCloseClick;
        if (main.fireDialog is { } fire && fire.Object.ActiveSelf) return fire.OnCloseClick;
        if (main.superDialog is { } super && super.Object.ActiveSelf) return super.OnCloseClick;
        return null;
    }

    // Asked every frame by the offers (through the clear-screen test): no walk of the screen's tree.
    private static Boosts.OfflineDialog? Offline(Main main) =>
        main.offlineDialog is { } dialog ? (dialog.Object.ActiveInHierarchy ? dialog : null) : main.Object.GetComponentInChildren<Boosts.OfflineDialog>();

    private static bool IsOpen(SceneComponent? list) => List(list) is { IsPush: true };

    private static DropList? List(SceneComponent? list) => list?.GetComponent<DropList>();
}

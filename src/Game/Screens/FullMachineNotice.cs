using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Screens;

/// <summary>
/// While a full area stops the factories or the hammers, says so beside the warning signs, with what helps and a
/// button that opens the component list at that component's row. Hidden while a list is open; the dialogs lie over it.
/// </summary>
public sealed class FullMachineNotice : SceneComponent
{
    public Main main = null!;
    public SceneObject panel = null!;
    public TextHelper message = null!;
    public Button button = null!;

    private Stop _shown = Stop.None;

    public enum Stop
    {
        None,
        Production,
        Hammers,
    }

    /// <summary>The stop the notice shows now, if any.</summary>
    public Stop Shown => _shown;

    /// <summary>The component whose upgrade clears that stop soonest: the teeth break what waits above them, the hammers what jams them.</summary>
    public static ComponentType Remedy(Stop stop) => stop == Stop.Hammers ? ComponentType.HammerSpeed : ComponentType.GearSpeed;

    protected override void OnCreate() => button.OnClick.AddListener(OpenRemedy);

    protected override void OnStart() => panel.SetActive(false);

    protected override void OnFrame()
    {
        var stop = Current();
        if (stop == _shown) return;
        _shown = stop;
        panel.SetActive(stop != Stop.None);
        if (stop == Stop.None) return;
        message.Key = stop == Stop.Hammers ? LString.full_hammer : LString.full_made;
        message.Apply();
    }

    private Stop Current()
    {
        var game = GameController.Ins;
        if (ListOpen()) return Stop.None;
        if (game.IsStopMade) return Stop.Production;
        return game.IsStopHammer ? Stop.Hammers : Stop.None;
    }

    private bool ListOpen() =>
        IsOpen(main.componentDropListManager) || IsOpen(main.carDropListManager) || IsOpen(main.shopDropListManager);

    private static bool IsOpen(SceneComponent? list) => list?.GetComponent<DropList>() is { IsPush: true };

    /// <summary>Opens the component list (closing the others, as its own button does) with the remedy's row at the top.</summary>
    public void OpenRemedy()
    {
        if (_shown == Stop.None) return;
        int row = Array.IndexOf(ComponentDropListManager.RowTypes, Remedy(_shown));
        var list = main.componentDropListManager.GetComponent<DropList>()!;
        list.pushButton.OnClick.Invoke();
        if (list.scrollView.Object.GetComponentInChildren<ScrollView>() is { } scroll)
        {
            scroll.StopMovement();
            scroll.ContentPosition = new System.Numerics.Vector2(0f, row * MainLayout.RowPitch);
        }
    }
}

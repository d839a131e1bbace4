using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Tweening;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Scene;
using Crusher.Game.Simulation.Touch;

namespace Crusher.Game.Screens;

/// <summary>
/// After a vehicle kind is unlocked: the view pans up to its factory, waits for the factory's first vehicle and
/// follows it down to the hammers, so the player sees the new kind being crushed. The open list closes first (it
/// would hide the factory); a touch hands the view back.
/// </summary>
public sealed class NewKindCamera : SceneComponent
{
    public const float PanSeconds = Main.CameraPanSeconds;

    /// <summary>How long the view waits at the factory for its first vehicle.</summary>
    public const float WaitSeconds = 8f;

    private Routine? _show;
    private Action<GestureEvent> _touched = null!;

    protected override void OnCreate() => _touched = _ => Stop();

    protected override void OnEnable() => Stage.GetSystem<GestureSystem>().TouchStart += _touched;

    protected override void OnDisable()
    {
        Stage.GetSystem<GestureSystem>().TouchStart -= _touched;
        Stop();
    }

    /// <summary>Whether the view is following a new kind now.</summary>
    public bool IsShowing => _show is { IsRunning: true };

    public void Show(int index)
    {
        if (Stage.Find(CrusherBuilder.RootName + "/Camera") is not { } camera) return;
        Stop();
        // The list the kind was bought in would hide the factory: it closes, and the view shows the new kind.
        if (GetComponent<Main>() is { } main) CloseLists(main);
        _show = StartRoutine(Follow(Factorys.Ins.GetFactory(index), camera));
    }

    private static void CloseLists(Main main)
    {
        Close(main.carDropListManager);
        Close(main.componentDropListManager);
        Close(main.shopDropListManager);
    }

    private static void Close(SceneComponent? list)
    {
        if (list?.GetComponent<DropList>() is { IsPush: true } drop) drop.IsPush = false;
    }

    private void Stop()
    {
        _show?.Stop();
        _show = null;
    }

    private IEnumerator<Wait> Follow(Factory factory, SceneObject camera)
    {
        var limits = Stage.Find(CrusherBuilder.RootName + "/TouchController")?.GetComponent<TouchController>();
        var pan = camera.MoveYTo(Clamp(limits, factory.Object.Position.Y), PanSeconds);
        while (pan.IsRunning) yield return Wait.NextFrame;

        Block? car = null;
        for (float waited = 0f; car is null; waited += Clock.Delta)
        {
            if (waited >= WaitSeconds) yield break;
            yield return Wait.NextFrame;
            car = factory.Object.GetComponentInChildren<Block>();
        }
        // Down with the vehicle until the hammers have it (or it is gone).
        while (car.Object.ActiveInHierarchy && car.type == BlockType.Car && car.touchHammerBreakAreaCount <= 0)
        {
            var p = camera.Position;
            camera.Position = new Vector2(p.X, Clamp(limits, car.Object.Position.Y));
            yield return Wait.NextFrame;
        }
    }

    private static float Clamp(TouchController? limits, float y) =>
        limits is null ? y : Math.Clamp(y, limits.cameraArea.Y, limits.cameraArea.X);
}

using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.Core;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Boosts;

/// <summary>
/// Drops a luck tool every 120 s once the third vehicle is unlocked; a tap on one offers money or, while no
/// multiplier runs, a timed income multiplier. Keeps the multiplier's clock and points a new player at the first tool.
/// </summary>
public sealed class LuckToolFactory : Singleton<LuckToolFactory>
{
    public const float DropEvery = 120f;

    public Template luckToolPre = null!;
    /// <summary>Where the tools appear: a world object above the machine.</summary>
    public SceneObject dropPoint = null!;
    /// <summary>Chance that a tap offers the money gift while no multiplier runs.</summary>
    public float probability = 0.7f;
    public LuckMoneyDialog luckMoneyDialog = null!;
    public LuckMultipleDialog luckMultipleDialog = null!;
    public ESInt Multiple = null!;
    public ESFloat LeftTime = null!;
    public ESBool FinishTutorial = null!;
    public SceneObject? luckTool;
    /// <summary>The hint hand, on the screen's canvas.</summary>
    public SceneObject finger = null!;
    public FireButton? fireButton;
    public ESBool CloseFinger = null!;

    private bool _firstShowFinger = true;
    private bool _toolTouchedHammer;
    private Random _random = new();
    private Action _drop = null!;

    /// <summary>The uniform draws of the reward choice; tests give a seeded one.</summary>
    public Random Random
    {
        get => _random;
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The multiplier that applies to income now: <see cref="Multiple"/> while time is left, else 1.</summary>
    public int ActiveMultiple => LeftTime.Value > 0f ? Multiple.Value : 1;

    protected override void OnCreate()
    {
        base.OnCreate();
        Multiple = new ESInt("luck_multiple_multiple", 1, true);
        LeftTime = new ESFloat("luck_multiple_time", 0, true);
        // It runs down every frame: written every 3 s with the other such values, and at once when granted.
        DataController.Ins.SaveWithFrequentValues(LeftTime);
        FinishTutorial = new ESBool("finish_luck_tool_tutorial", false, true);
        CloseFinger = new ESBool("close_finger_luck_tool", false, true);
        _drop = Drop;
    }

    protected override void OnStart()
    {
        Timer.Ins.AddTask(_drop, DropEvery, DropEvery);
        // The one on the belt and the next, built ahead so a drop builds nothing.
        ObjectPool.Instance.Reserve(luckToolPre, 2, dropPoint);
    }

    protected override void OnDestroy()
    {
        if (Timer.InsOrNull is { } timer && timer.HasTask(_drop)) timer.CancelTask(_drop); // in a scene's teardown the timer may go first
        base.OnDestroy();
    }

    private void Drop()
    {
        if (DataController.Ins.Car3Level.Value <= 0) return;
        var tool = ObjectPool.Instance.Alloc(luckToolPre, dropPoint.Position, dropPoint);
        tool.GetComponent<Block>()!.Clear();
        if (!FinishTutorial.Value) luckTool = tool;
    }

    public void ClickLuckTool()
    {
        if (LeftTime.Value > 0f)
        {
            luckMoneyDialog.Object.SetActive(true);
            return;
        }
        if (_random.NextSingle() < probability)
        {
            luckMoneyDialog.Object.SetActive(true);
            return;
        }
        luckMultipleDialog.Object.SetActive(true);
        luckMultipleDialog.SetMode(_random.NextSingle() < 0.5f ? 1 : 2);
    }

    /// <summary>Starts a multiplier, replacing whatever time was left.</summary>
    public void OpenLuckMultiple(int time, int multiple)
    {
        LeftTime.Value = time;
        LeftTime.Save();
        Multiple.Value = multiple;
    }

    protected override void OnFrame()
    {
        if (LeftTime.Value > 0f) LeftTime.Value = LeftTime.Value - Clock.Delta;
        bool tracked = luckTool is { IsDestroyed: false, ActiveInHierarchy: true };
        if (tracked && luckTool!.GetComponent<Block>() is { touchHammerBreakAreaCount: > 0 }) _toolTouchedHammer = true;
        if (!FinishTutorial.Value && tracked && !CloseFinger.Value && _toolTouchedHammer)
        {
            if (!finger.ActiveSelf)
            {
                finger.SetActive(true);
                if (_firstShowFinger)
                {
                    _firstShowFinger = false;
                    if (fireButton is not null) fireButton.CloseFinger.Value = true;
                }
            }
            PlaceFinger(luckTool!.Position);
        }
        else if (finger.ActiveSelf) finger.SetActive(false);
    }

    // The hand lives on the canvas; the tool in the world.
    private void PlaceFinger(Vector2 world)
    {
        if (Stage.GetSystem<RenderSystem>().MainCamera is not { } camera || finger.GetComponentInParent<Canvas>() is not { } canvas) return;
        finger.Position = canvas.ScreenToCanvas(camera.WorldToScreen(world));
    }
}

using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Simulation.Factories;

/// <summary>Drops one vehicle of its kind every 1 / speed seconds while the kind is owned.</summary>
public sealed class Factory : SceneComponent
{
    public Template ProPre = null!;
    public Renderer? green;

    /// <summary>The drawn shell that shakes when a vehicle leaves (the factory itself stays put: its vehicles hang under it).</summary>
    public SceneObject? shell;

    public int Level;

    private float _speed;
    private float _timer;
    private Tween? _punch;

    public float Speed { set => _speed = value; }
    public float CurrentSpeed => _speed;

    /// <summary>Vehicles made since the scene started.</summary>
    public int MadeCount { get; private set; }

    protected override void OnFrame()
    {
        _timer += Clock.Delta;
        float interval = Level <= 0 ? float.MaxValue : 1f / _speed;
        if (_timer >= interval)
        {
            _timer = 0f;
            var block = ObjectPool.Instance.Alloc(ProPre, Object.Position, Object).GetComponent<Block>()!;
            block.Clear();
            block.Level = Level;
            MadeCount++;
            Shake();
        }
        if (green is not null) green.Alpha = GameController.Ins.BuffButtonRate;
    }

    // One punch, replayed for every vehicle, so a busy factory makes no garbage.
    private void Shake()
    {
        if (_punch is null)
        {
            _punch = (shell ?? Object).Punch(new Vector2(0.3f, 0f), 0.4f, 1, 1f).WithDelay(0.3f);
            return;
        }
        // Still waiting out its delay: that shake answers this vehicle too, and restarting it would hold it
        // back for good once vehicles leave faster than the delay.
        if (_punch.IsRunning && !_punch.IsStarted) return;
        // Back at rest first, so the replay captures the true rest and not a point mid-swing.
        _punch.Stop(complete: true);
        _punch.Restart();
    }
}

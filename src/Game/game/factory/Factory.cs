using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;

namespace Crusher.Game.Simulation;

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
            var target = shell ?? Object;
            target.Punch(new Vector2(0.3f, 0f), 0.4f, 1, 1f).WithDelay(0.3f);
        }
        if (green is not null && GameController.Ins is { } game) green.Alpha = game.BuffButtonRate;
    }
}

/*
 * Advances a horizontal texture offset each frame and writes it to the renderer's material. With
 * matchSpeed on, the pace follows the boosted gear speed held by GameController; otherwise it is
 * one texture width per second.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Machines;

/// <summary>Scrolls a belt strip's shared texture, at the gear speed relative to the level-1 gear speed.</summary>
public sealed class OffsetUV : SceneComponent
{
    public bool matchSpeed = true;

    private SpriteRenderer _renderer = null!;
    private float _min;
    private Vector2 _uv;

    protected override void OnCreate()
    {
        _renderer = Object.GetComponent<SpriteRenderer>()!;
        _min = ConfigController.Ins.LevelGearSpeedDataMap[1].Value;
    }

    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        float du = matchSpeed ? dt * GameController.Ins.ActualGearSpeed / _min : dt;
        float x = _uv.X + du;
        // Keeps the offset from 0 up to 1, so it does not grow and lose precision: 0.9 plus 0.25
        // gives 1.15, stored as 0.15.
        _uv = new Vector2(x - MathF.Floor(x), 0f);
        if (_renderer.Material is { } material) material.TextureOffset = _uv;
    }
}

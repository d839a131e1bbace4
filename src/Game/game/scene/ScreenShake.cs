using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation;

/// <summary>A short, fading shake of the view when the hammers smash a vehicle.</summary>
public sealed class ScreenShake : SceneComponent
{
    public const float Seconds = 0.18f;
    public const float Strength = 0.09f;

    private OrthoCamera _camera = null!;
    private float _left;
    private int _step;

    protected override void OnCreate() => _camera = Object.GetComponent<OrthoCamera>()!;

    public bool IsShaking => _left > 0f;

    public void Kick() => _left = Seconds;

    protected override void OnLate()
    {
        if (_left <= 0f) return;
        _left = Math.Max(0f, _left - Clock.UnscaledDelta);
        float amount = Strength * _left / Seconds;
        // A fixed zigzag: no chance needed, and two frames never push the same way.
        _step++;
        float x = (_step & 1) == 0 ? amount : -amount;
        float y = (_step & 2) == 0 ? amount * 0.6f : -amount * 0.6f;
        _camera.Shake = _left > 0f ? new Vector2(x, y) : Vector2.Zero;
    }

    protected override void OnDisable() => _camera.Shake = Vector2.Zero;
}

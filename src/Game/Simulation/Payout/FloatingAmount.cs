using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Simulation.Payout;

/// <summary>
/// A paid amount rising 0.5 units in 0.7 s and fading out from 0.5 s to 1 s, then going back to the pool.
/// Animated here rather than by tweens, which are made anew each time: the stream of payments must not allocate.
/// </summary>
public sealed class FloatingAmount : SceneComponent
{
    public const float Rise = 0.5f;
    public const float RiseTime = 0.7f;
    public const float FadeDelay = 0.5f;
    public const float FadeTime = 0.5f;

    private WorldText _text = null!;
    private float _age;
    private float _startY;
    private float _startAlpha;

    public WorldText Text => _text;

    /// <summary>The amount shown (amounts that arrive together may be merged into one).</summary>
    public double Amount { get; set; }

    /// <summary>Seconds since it started rising.</summary>
    public float Age => _age;

    /// <summary>The height it started rising from.</summary>
    public float StartY => _startY;

    protected override void OnCreate() => _text = Object.GetComponent<WorldText>()!;

    /// <summary>Starts the rise from the current position and opacity.</summary>
    public void Play()
    {
        _age = 0f;
        _startY = Object.Position.Y;
        _startAlpha = _text.Alpha;
    }

    protected override void OnFrame()
    {
        _age += Clock.Delta;
        float rise = Math.Min(_age / RiseTime, 1f);
        var p = Object.Position;
        Object.Position = new System.Numerics.Vector2(p.X, _startY + Rise * rise);
        float fade = Math.Clamp((_age - FadeDelay) / FadeTime, 0f, 1f);
        _text.Alpha = _startAlpha * (1f - fade);
        if (fade >= 1f) ObjectPool.Instance.Free(Object);
    }
}

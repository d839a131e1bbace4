/*
 * Adds frame time to an age that wraps at Period, and sets height and alpha from it, relative to
 * the position found on start.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Desktop.Demo;

/// <summary>A "$" amount that rises and fades, then starts again (the demo's income text).</summary>
public sealed class LoopingAmount : SceneComponent
{
    private Vector2 _start;
    private float _age;

    public float Period { get; set; } = 1.6f;
    public float Rise { get; set; } = 1.2f;

    protected override void OnStart() => _start = Object.LocalPosition;

    protected override void OnFrame()
    {
        // Period must not be zero, as it divides here and below.
        _age = (_age + Clock.Delta) % Period;
        float t = _age / Period;
        Object.LocalPosition = _start + new Vector2(0f, Rise * t);
        var text = GetComponent<WorldText>();
        // Opaque up to 0.7 of the period, then linear towards zero: t = 0.85 gives 0.5.
        if (text is not null) text.Alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
    }
}

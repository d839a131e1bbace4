using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Scene;

/// <summary>
/// A short, fading shake of the view for each vehicle broken, stronger for bigger ones. Only the world's camera
/// moves: the screens are drawn apart from it. The player can switch it off in the settings.
/// </summary>
public sealed class ScreenShake : SceneComponent
{
    public const float Seconds = 0.2f;
    public const float Strength = 0.1f;

    /// <summary>The saved switch (plain preference, on unless switched off).</summary>
    public const string SettingKey = "screen_shake";

    private OrthoCamera _camera = null!;
    private float _left;
    private float _strength;
    private int _step;

    /// <summary>Whether breaks shake the view; read from the settings at creation.</summary>
    public bool On { get; private set; } = true;

    protected override void OnCreate()
    {
        _camera = Object.GetComponent<OrthoCamera>()!;
        On = PrefsAES.GetBool(SettingKey, true);
    }

    public bool IsShaking => _left > 0f;

    /// <summary>The offset of the view this frame.</summary>
    public Vector2 Offset => _camera.Shake;

    /// <summary>Switches the shake and saves the choice.</summary>
    public void Switch(bool on)
    {
        On = on;
        PrefsAES.SetBool(SettingKey, on);
        if (!on) Stop();
    }

    /// <summary>Starts a shake of this strength (1 the base), unless a stronger one is still running.</summary>
    public void Kick(float strength = 1f)
    {
        if (!On) return;
        float running = _left > 0f ? _strength * _left / Seconds : 0f;
        if (strength < running) return;
        _strength = strength;
        _left = Seconds;
    }

    protected override void OnLate()
    {
        if (_left <= 0f) return;
        _left = Math.Max(0f, _left - Clock.UnscaledDelta);
        float amount = Strength * _strength * _left / Seconds;
        // A fixed zigzag: no chance needed, and two frames never push the same way.
        _step++;
        float x = (_step & 1) == 0 ? amount : -amount;
        float y = (_step & 2) == 0 ? amount * 0.6f : -amount * 0.6f;
        _camera.Shake = _left > 0f ? new Vector2(x, y) : Vector2.Zero;
    }

    protected override void OnDisable() => Stop();

    private void Stop()
    {
        _left = 0f;
        _camera.Shake = Vector2.Zero;
    }
}

using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;
using Crusher.Framework.Sound;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Boosts;

/// <summary>
/// The tap-to-speed control: each tap raises the boost rate (at most 1), the rate drains with game time, and
/// ten seconds of unbroken boost offer the fire button. Space taps it too.
/// </summary>
public sealed class BuffButton : SceneComponent
{
    public const float FlashSeconds = 0.1f;
    public const float RingScale = 1.2f;
    public const float FireOfferAfter = 10f;
    public const string TapSound = "Audio/buff";

    /// <summary>Rate lost per second of game time.</summary>
    public float reduceSpeed = 0.5f;
    /// <summary>Rate gained per tap.</summary>
    public float addSpeed = 0.1f;
    public float _rate;
    public float activeTimer;
    /// <summary>The white ring around the button; transparent between taps.</summary>
    public UIImage ring = null!;
    /// <summary>Optional: a radial meter that shows the rate.</summary>
    public UIImage? meter;

    private Tween? _flash;
    private Tween? _grow;

    public float Rate => _rate;

    protected override void OnFrame()
    {
        if (Stage.GetSystem<InputSystem>().WasPressed(Key.Space)) OnClick();
        float dt = Clock.Delta;
        _rate -= dt * reduceSpeed;
        if (_rate < 0f)
        {
            _rate = 0f;
            activeTimer = 0f;
        }
        else
        {
            activeTimer += dt;
            var data = DataController.Ins;
            data.AddSpeedTime.Value = data.AddSpeedTime.Value + dt;
            if (activeTimer >= FireOfferAfter) FireModel.Ins.OpenFireButton();
        }
        var game = GameController.Ins;
        if (game is not null) game.BuffButtonRate = _rate;
        // Fire mode shows as a full meter.
        if (meter is not null) meter.FillAmount = game?.BuffButtonRate ?? _rate;
    }

    public void OnClick()
    {
        _rate = Math.Min(_rate + addSpeed, 1f);
        _flash?.Stop();
        _grow?.Stop();
        ring.Color = Rgba.White.WithAlpha(0f);
        _flash = Tween.Float(() => ring.Alpha, a => ring.Alpha = a, 1f, FlashSeconds, ring.Object)
            .WhenComplete(() => ring.Color = Rgba.White.WithAlpha(0f));
        ring.Object.LocalScale = Vector2.One;
        _grow = ring.Object.ScaleTo(RingScale, FlashSeconds).WithEase(Ease.InQuart);
        AudioManager.Ins.SfxPlayer.Play(TapSound);
    }
}

using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Game.Screens;

/// <summary>
/// The tutorial's pointing hand: it taps at the finger's centre in a steady pulse (in real time, so it keeps
/// moving while the world is frozen), and comes from below, or from above where a control sits low on the screen.
/// </summary>
public sealed class TutorialFinger : SceneComponent
{
    /// <summary>From the fingertip to the end of the cuff, in canvas units.</summary>
    public const float HandLength = 300f;

    /// <summary>Controls in the lowest part of the screen get the hand from above.</summary>
    public const float FromAboveBelow = 0.3f;

    public const float PulseSeconds = 0.45f;
    public const float Tilt = 20f;

    /// <summary>The hand's drawing, its fingertip at the object's origin, pointing up.</summary>
    public SceneObject hand = null!;

    /// <summary>The area the finger moves in (the tutorial's full-screen element).</summary>
    public SceneObject area = null!;

    private Tween? _pulse;

    public static bool HandBelow(float y, float bottom, float top) => y > bottom + (top - bottom) * FromAboveBelow;

    protected override void OnEnable()
    {
        hand.LocalScale = Vector2.One;
        _pulse = hand.ScaleTo(0.86f, PulseSeconds).WithEase(Ease.InOutSine).WithLoops(-1, LoopStyle.BackAndForth).InRealTime();
    }

    protected override void OnDisable()
    {
        _pulse?.Stop();
        _pulse = null;
    }

    protected override void OnLate()
    {
        var rect = area.GetComponent<Crusher.Engine.UI.UIRect>()!;
        float bottom = area.Position.Y - rect.Size.Y * 0.5f;
        bool below = HandBelow(Object.Position.Y, bottom, bottom + rect.Size.Y);
        float rotation = below ? -Tilt : 180f - Tilt;
        if (hand.LocalRotation != rotation) hand.LocalRotation = rotation;
        // The tip rests just short of the centre, so the control stays readable under it.
        var offset = below ? new Vector2(40f, -50f) : new Vector2(-40f, 50f);
        if (hand.LocalPosition != offset) hand.LocalPosition = offset;
    }
}

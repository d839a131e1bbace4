/*
 * Moves both hammers by mirrored offsets from their start positions, using one shared travelled
 * distance. OnCreate records those positions, OnFixedStep advances the distance through Swing, and
 * Height refreshes the stored vertical part so that the next swing keeps a new height.
 * GameController writes Speed and Height from outside.
 */
using System.Numerics;
using Crusher.Framework.Core;
using Crusher.Framework.Sound;

namespace Crusher.Game.Simulation.Machines;

/// <summary>The hammer pair: swings apart and together every physics step, overshooting a turn by at most one step.</summary>
public sealed class Hammers : Singleton<Hammers>
{
    public Hammer leftHammer = null!;
    public Hammer rightHammer = null!;
    public HammerBreakArea hammerBreakArea = null!;
    public float Speed;
    public float distance = 2f;
    public bool IsPositive;

    private float _movedDistance;
    private Vector2 _leftStartPos;
    private Vector2 _rightStartPos;

    public float MovedDistance => _movedDistance;

    protected override void OnCreate()
    {
        base.OnCreate();
        IsPositive = true;
        _leftStartPos = leftHammer.Object.Position;
        _rightStartPos = rightHammer.Object.Position;
        _movedDistance = 0f;
    }

    public float Height
    {
        set
        {
            // Setting a hammer's height puts it back at its creation x, so just the new y is
            // copied into the start position; the next Swing restores the sideways offset.
            leftHammer.Height = value;
            _leftStartPos = new Vector2(_leftStartPos.X, leftHammer.Object.Position.Y);
            rightHammer.Height = value;
            _rightStartPos = new Vector2(_rightStartPos.X, rightHammer.Object.Position.Y);
            // Passes on the ratio, not the height, so the area grows in step even if its default
            // differs: a doubled hammer doubles the area.
            hammerBreakArea.Height = hammerBreakArea.DefaultHeight * (value / leftHammer.DefaultHeight);
        }
    }

    protected override void OnFixedStep() => Swing(Engine.Core.Clock.FixedStep);

    /// <summary>One swing step of the given duration.</summary>
    public void Swing(float dt)
    {
        // A speed of 0 freezes the pair in place and keeps its direction.
        float step = Speed * dt;
        if (IsPositive)
        {
            _movedDistance += step;
            // The overshoot is kept, not clamped: with distance 2 and a step of 0.3, 1.9 becomes
            // 2.2, the direction flips, and the next step returns to 1.9.
            if (_movedDistance > distance)
            {
                IsPositive = false;
                PlaySfx("Audio/hammer2");
            }
        }
        else
        {
            _movedDistance -= step;
            if (_movedDistance < 0f)
            {
                IsPositive = true;
                PlaySfx("Audio/hammer1");
            }
        }
        leftHammer.Object.Position = _leftStartPos - new Vector2(_movedDistance, 0f);
        rightHammer.Object.Position = _rightStartPos + new Vector2(_movedDistance, 0f);
    }

    private static void PlaySfx(string clip) => AudioManager.Ins.SfxPlayer.Play(clip);
}

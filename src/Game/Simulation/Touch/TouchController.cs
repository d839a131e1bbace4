using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.FullAreas;

namespace Crusher.Game.Simulation.Touch;

/// <summary>Drags scroll the view with inertia inside the camera limits; a tap on a vehicle smashes it, one on a part or debris pushes it.</summary>
public sealed class TouchController : SceneComponent
{
    public SceneObject viewCamera = null!;
    public float swipeArgu = 30f;

    /// <summary>x: the highest camera height, y: the lowest (set from <see cref="viewBounds"/> for the view's height).</summary>
    public Vector2 cameraArea;

    /// <summary>World heights the view reaches at its limits: x the top (above the highest factory), y the bottom (below the collector).</summary>
    public Vector2 viewBounds;

    /// <summary>World height just below the top bar in the start view (the first row of factories shows whole).</summary>
    public float startTop;

    private bool _placed;

    public FullAreaController fullAreaController = null!;

    private Routine? _moveCor;
    private Action<GestureEvent> _stopMove = null!;
    private Action<GestureEvent> _drag = null!;
    private Action<GestureEvent> _dragEnd = null!;
    private Action<GestureEvent> _tap = null!;

    protected override void OnCreate()
    {
        _stopMove = _ => StopMove();
        _drag = OnDrag;
        _dragEnd = OnDragEnd;
        _tap = OnTap;
    }

    protected override void OnEnable()
    {
        var gestures = Stage.GetSystem<GestureSystem>();
        gestures.TouchStart += _stopMove;
        gestures.Drag += _drag;
        gestures.DragEnd += _dragEnd;
        gestures.TouchStart += _tap;
    }

    protected override void OnDisable()
    {
        var gestures = Stage.GetSystem<GestureSystem>();
        gestures.TouchStart -= _stopMove;
        gestures.Drag -= _drag;
        gestures.DragEnd -= _dragEnd;
        gestures.TouchStart -= _tap;
    }

    /// <summary>New limits for a view of this half height, with the shares of the screen the UI's bars cover; the view stays inside them.</summary>
    public void FitLimits(float halfHeight, float topCover, float bottomCover)
    {
        var (high, low) = CameraView.Limits(viewBounds.X, viewBounds.Y, halfHeight, topCover, bottomCover);
        cameraArea = new Vector2(high, low);
        if (!_placed)
        {
            // The first fit places the start view; later ones only keep the view inside the new limits.
            _placed = true;
            var p = viewCamera.Position;
            viewCamera.Position = new Vector2(p.X, CameraView.Below(startTop, halfHeight, topCover));
        }
        CheckCamera();
    }

    public bool IsGliding => _moveCor is { IsRunning: true };

    private void StopMove()
    {
        _moveCor?.Stop();
        _moveCor = null;
    }

    private void OnDrag(GestureEvent e)
    {
        MoveCamera(e.Swipe.Y / -100f);
        CheckCamera();
    }

    private void OnDragEnd(GestureEvent e)
    {
        // A release after a still frame has no duration to divide by: no glide rather than a view flung to infinity.
        float speed = e.LastDeltaTime > 0f ? e.LastDelta.Y / -100f / e.LastDeltaTime : 0f;
        StopMove();
        _moveCor = StartRoutine(Glide(speed));
    }

    private IEnumerator<Wait> Glide(float speed)
    {
        bool up = speed > 0f;
        speed = MathF.Abs(speed);
        while (speed > 0f)
        {
            float dt = Clock.Delta;
            MoveCamera((up ? speed : -speed) * dt);
            speed -= dt * swipeArgu;
            if (CheckCamera()) yield break;
            yield return Wait.NextFrame;
        }
    }

    private void MoveCamera(float dy)
    {
        var p = viewCamera.Position;
        viewCamera.Position = new Vector2(p.X, p.Y + dy);
    }

    /// <summary>Clamps the camera into its limits; true when it hit one (the glide ends there).</summary>
    private bool CheckCamera()
    {
        var p = viewCamera.Position;
        if (p.Y > cameraArea.X)
        {
            viewCamera.Position = new Vector2(p.X, cameraArea.X);
            StopMove();
            return true;
        }
        if (p.Y < cameraArea.Y)
        {
            viewCamera.Position = new Vector2(p.X, cameraArea.Y);
            StopMove();
            return true;
        }
        return false;
    }

    private void OnTap(GestureEvent e)
    {
        if (e.Picked?.GetComponent<Block>() is not { } block) return;
        if (block.type != BlockType.Car)
        {
            TapFeedback.Answer(block, e.WorldPosition);
            return;
        }
        var picked = e.Picked;
        block.Break();
        fullAreaController.BreakCheck(picked);
        DataController.Ins.ClickDestroyCount.Value++;
    }
}

using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Input;

/// <summary>
/// What a gesture reports. One instance is reused for every event: read it inside the handler.
/// Pixel vectors use y up (a finger moving up the screen has a positive y).
/// </summary>
public sealed class GestureEvent
{
    public int PointerId { get; internal set; }

    /// <summary>The finger's position in window pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The position in world units through the main camera (the pixel position when there is no camera).</summary>
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Touch start: the scene object under the finger, if any.</summary>
    public SceneObject? Picked { get; internal set; }

    /// <summary>Drag: the finger's movement since the previous drag event, in pixels.</summary>
    public Vector2 Swipe { get; internal set; }

    /// <summary>Drag end: the finger's movement over the last frame, in pixels, and that frame's duration in seconds.</summary>
    public Vector2 LastDelta { get; internal set; }
    public float LastDeltaTime { get; internal set; }
}

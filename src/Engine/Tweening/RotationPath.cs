namespace Crusher.Engine.Tweening;

/// <summary>Which way a rotation tween turns.</summary>
public enum RotationPath
{
    /// <summary>The shorter way round, never more than half a turn (180° exactly turns counter-clockwise).</summary>
    Shortest,

    /// <summary>Straight from the start angle to the target number, so 0 to 720 turns twice.</summary>
    Direct,
}

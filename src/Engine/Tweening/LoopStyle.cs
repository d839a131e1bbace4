namespace Crusher.Engine.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopStyle
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd loops play forward, even loops play back to the start.</summary>
    BackAndForth,
}

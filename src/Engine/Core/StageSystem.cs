namespace Crusher.Engine.Core;

/// <summary>An engine service driven by the stage at fixed points of the frame (input, physics, tweens).</summary>
public abstract class StageSystem
{
    public Stage Stage { get; internal set; } = null!;

    /// <summary>Once, right after the stage created and registered the system; it may look up other systems here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Frame step 1: turn pointer and key events into gestures and clicks.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>Frame step 2, once per fixed step, after the components' fixed-step callbacks.</summary>
    protected internal virtual void OnFixedStep(float step) { }

    /// <summary>Frame step 4, after the routines and before the late callbacks.</summary>
    protected internal virtual void OnAnimate() { }

    /// <summary>After the objects destroyed during the frame have left.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>After a scene load has built its objects.</summary>
    protected internal virtual void OnSceneLoaded(string sceneName) { }
}

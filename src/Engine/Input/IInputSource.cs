namespace Crusher.Engine.Input;

/// <summary>Where input comes from: the window, or a test feeding synthetic events.</summary>
public interface IInputSource
{
    /// <summary>Adds this frame's pointer events, wheel, keys, typed characters and the window size.</summary>
    void Poll(InputFrame frame);

    /// <summary>Switches between a window and the full screen.</summary>
    void ToggleFullscreen();
}

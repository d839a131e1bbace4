namespace Crusher.Framework.UI.Stack;

/// <summary>A component on a layer's root object that hears how the layer moves on its stack.</summary>
public interface IUIStackBehaviour
{
    /// <summary>The layer entered the stack; args are the values given to the opening call.</summary>
    void OnUIShow(object?[] args);

    /// <summary>The layer left the stack.</summary>
    void OnUIClose();

    /// <summary>Something opened above: cover is true for a whole new page, false for a dialog over it.</summary>
    void OnUIPause(bool cover);

    /// <summary>The layer is on top again: fromCover is true when a covering page closed.</summary>
    void OnUIResume(bool fromCover);
}

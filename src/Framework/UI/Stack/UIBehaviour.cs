using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Stack;

/// <summary>
/// Base of layer components: every stack and pool event with an empty handler. A subclass may also declare a
/// method named OnUIShowArgs whose parameters match the opening arguments; it is called right after OnUIShow.
/// </summary>
public abstract class UIBehaviour : SceneComponent, IUIStackBehaviour, IUIPoolBehaviour
{
    public virtual void OnUISpawned() { }
    public virtual void OnUIDespawn() { }
    public virtual void OnUIShow(object?[] args) { }
    public virtual void OnUIClose() { }
    public virtual void OnUIPause(bool cover) { }
    public virtual void OnUIResume(bool fromCover) { }
}

namespace Crusher.Framework.UI.Stack;

/// <summary>A component on a layer's root object that hears when the pool hands it out and takes it back.</summary>
public interface IUIPoolBehaviour
{
    void OnUISpawned();
    void OnUIDespawn();
}

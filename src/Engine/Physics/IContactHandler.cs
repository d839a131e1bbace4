namespace Crusher.Engine.Physics;

/// <summary>
/// Solid contacts, for a component on a collider's object or on the object of the body it belongs to.
/// Delivered after the physics step that found them, so the handler may change the world freely.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(in ContactEvent contact) { }
    void OnContactEnd(in ContactEvent contact) { }
}

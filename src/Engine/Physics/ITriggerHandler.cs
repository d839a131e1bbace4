namespace Crusher.Engine.Physics;

/// <summary>
/// Overlaps in which at least one collider is a trigger: begin, stay once per physics step after the
/// step it began in, end. Received on both sides, like <see cref="IContactHandler"/>.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerBegin(in ContactEvent overlap) { }
    void OnTriggerStay(in ContactEvent overlap) { }
    void OnTriggerEnd(in ContactEvent overlap) { }
}

namespace Crusher.Engine.Physics;

public abstract partial class Collider
{
    /// <summary>The handlers on this collider's object, for contact delivery.</summary>
    internal HandlerMask OwnHandlers;

    /// <summary>The handlers on its body's object, when that is another object.</summary>
    internal HandlerMask BodyHandlers;
}

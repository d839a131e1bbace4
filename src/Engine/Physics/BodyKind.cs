namespace Crusher.Engine.Physics;

/// <summary>How a body moves: never, only where code drives it, or under forces and contacts.</summary>
public enum BodyKind
{
    Static,
    Kinematic,
    Dynamic,
}

namespace Crusher.Game.Simulation.Data;

/// <summary>The seven machine components; <see cref="Empty"/> is never valid in a lookup.</summary>
public enum ComponentType
{
    Empty = 0,
    MadeSpeed = 1,
    GearCount = 2,
    GearSpeed = 3,
    GearRadius = 4,
    HammerHeight = 5,
    HammerSpeed = 6,
    DropSpeed = 7,
}

/*
 * Names the side a hammer is on, for Hammer's type field.
 */
namespace Crusher.Game.Simulation.Machines;

public enum HammerType
{
    Left = 0,
    Right = 1,
}

/*
 * Names the side a Hammer's type field can hold.
 */
namespace Crusher.Game.Simulation;

public enum HammerType
{
    Left = 0,
    Right = 1,
}

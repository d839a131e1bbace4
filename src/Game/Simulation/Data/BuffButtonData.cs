/*
 * Carries one buff's four speed figures, read from cells 1 to 4.
 */
namespace Crusher.Game.Simulation.Data;

public readonly record struct BuffButtonData(float MadeSpeed, float GearSpeed, float HammerSpeed, float DropSpeed);

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>A moment of the simulation: seconds of play, and seconds since the first start.</summary>
public readonly record struct SimTime(double Active, double Calendar);

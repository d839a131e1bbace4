namespace Crusher.Game.Simulation.Data;

/// <summary>One level of a machine component: what reaching it costs and what it does.</summary>
public readonly record struct ComponentData<T>(int Level, double Cost, T Value);

namespace Crusher.Game.Simulation.Economy;

/// <summary>The level of each vehicle kind (1 … 15; 0 = not owned), as the saved data or the simulated player holds it.</summary>
public interface ICarLevels
{
    int CarLevel(int kind);
}

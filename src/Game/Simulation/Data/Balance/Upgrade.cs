namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>One purchasable next level: a vehicle kind (1 … 15) or a machine component.</summary>
public readonly record struct Upgrade(bool IsCar, int Index, double Price)
{
    public ComponentType Component => (ComponentType)Index;

    public void Apply(PlayerState s, int delta)
    {
        if (IsCar) s.CarLevels[Index - 1] += delta;
        else s.ComponentLevels[Index] += delta;
    }
}

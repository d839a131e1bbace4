namespace Crusher.Game.Simulation;

/// <summary>The boosts that multiply each payment: the super-mode level and the luck multiplier.</summary>
public interface IIncomeBoosts
{
    /// <summary>The super-mode level, 1 while super mode is not running.</summary>
    int SuperLevel { get; }

    /// <summary>Seconds of luck multiplier left.</summary>
    float LuckLeftTime { get; }

    int LuckMultiple { get; }
}

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>What happened while the player owned a given number of vehicle kinds.</summary>
public sealed class PhaseStats(int kinds)
{
    public int Kinds { get; } = kinds;
    public int Purchases { get; set; }

    /// <summary>Longest play time between two purchases.</summary>
    public double LongestGap { get; set; }

    /// <summary>Longest play time in which no upgrade at all cost less than money and pool together.</summary>
    public double LongestNothingAffordable { get; set; }

    /// <summary>Longest play time in which nothing that would raise the income was affordable.</summary>
    public double LongestNothingUseful { get; set; }
}

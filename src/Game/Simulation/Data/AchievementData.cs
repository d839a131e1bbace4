namespace Crusher.Game.Simulation.Data;

/// <summary>Targets and gem rewards of one achievement level, one pair per track.</summary>
public readonly record struct AchievementData(
    int ClickDestroy, int ClickDestroyReward,
    int Destroy, int DestroyReward,
    int CollectMoney, int CollectMoneyReward,
    double TotalMoney, int TotalMoneyReward,
    float OnlineTime, int OnlineTimeReward,
    float AddSpeed, int AddSpeedReward);

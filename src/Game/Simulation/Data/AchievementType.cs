/*
 * Numbers the six achievement tracks; AchievementTracker casts its indexes 0 to 5 to them.
 */
namespace Crusher.Game.Simulation.Data;

public enum AchievementType
{
    ClickDestroy = 0,
    Destroy = 1,
    CollectMoney = 2,
    TotalMoney = 3,
    OnlineTime = 4,
    AddSpeedTime = 5,
}

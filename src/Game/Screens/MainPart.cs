namespace Crusher.Game.Screens;

/// <summary>What the main screen opens by itself when it starts (the screenshot variants of the layer).</summary>
public enum MainPart
{
    None,
    Components,
    Cars,
    Money,
    Settings,
    Stats,
    Fire,
    Super,
    LuckMoney,
    LuckMultiple,
    Shop,
    Achievements,
    Upgrade,
}

namespace Crusher.Framework.UI.Theme;

/// <summary>What a button does, which gives its colour: buy (green), video offer (orange), or neutral.</summary>
public enum ButtonStyle
{
    Buy,
    Video,
    Neutral,
}

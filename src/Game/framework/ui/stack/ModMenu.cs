namespace Crusher.Game.Framework.UI;

/// <summary>The start screen's stack: screens and dialogs.</summary>
public sealed class ModMenu : UIMod<ModMenu>
{
}

namespace Crusher.Framework.UI.Stack;

/// <summary>The stack of the short tip messages, drawn above the screens.</summary>
public sealed class ModTip : UIMod<ModTip>
{
}

namespace Crusher.Framework.UI.Stack;

/// <summary>One screen of the stack: its groups, the first at the bottom.</summary>
public sealed class UIPage
{
    public List<UIGroup> Groups { get; } = [];

    public UIGroup? Top => Groups.Count > 0 ? Groups[^1] : null;
}

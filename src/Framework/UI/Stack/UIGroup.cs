using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Stack;

/// <summary>Layers opened together by one call, in order, with the container object that holds them (if the stack makes one).</summary>
public sealed class UIGroup
{
    public UIGroup(UIStack stack, SceneObject? container)
    {
        Stack = stack;
        gameObject = container;
    }

    public List<UIItem> Items { get; } = [];
    public SceneObject? gameObject { get; }
    public UIStack Stack { get; }
}

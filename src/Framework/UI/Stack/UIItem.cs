using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Stack;

/// <summary>One layer on a stack: its template, its live object, its own canvas if any, and its stack-event receivers.</summary>
public sealed class UIItem
{
    public UIItem(Template prefab, SceneObject instance, Canvas? instanceCanvas, List<IUIStackBehaviour> receivers)
    {
        Prefab = prefab;
        Instance = instance;
        InstanceCanvas = instanceCanvas;
        UiStackBehaviours = receivers;
    }

    public Template Prefab { get; }
    public SceneObject Instance { get; }
    public Canvas? InstanceCanvas { get; }
    public List<IUIStackBehaviour> UiStackBehaviours { get; }
}

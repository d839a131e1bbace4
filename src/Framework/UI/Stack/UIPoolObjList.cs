using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Stack;

/// <summary>The instances of one layer template: those in use and the idle ones, oldest returned first.</summary>
public sealed class UIPoolObjList
{
    public UIPoolObjList(Template prefab) => Prefab = prefab;

    public Template Prefab { get; }
    public readonly List<SceneObject> _spawned = [];
    public readonly List<SceneObject> _despawned = [];
}

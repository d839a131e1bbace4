using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Stack;

/// <summary>
/// Recycles layer objects by template. Idle instances wait, inactive, under the pool's object; the one
/// returned earliest is handed out first.
/// </summary>
public class UIPool : SceneComponent
{
    protected readonly Dictionary<Template, UIPoolObjList> _prefabToList = [];
    protected readonly Dictionary<SceneObject, UIPoolObjList> _insToList = [];

    /// <summary>An active instance of the template, reused when one is idle, with its pool receivers told.</summary>
    public SceneObject Spawn(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_prefabToList.TryGetValue(template, out var list))
        {
            list = new UIPoolObjList(template);
            _prefabToList[template] = list;
        }
        SceneObject? instance = null;
        while (list._despawned.Count > 0)
        {
            var idle = list._despawned[0];
            list._despawned.RemoveAt(0);
            if (idle.IsDestroyed || idle.IsDestroying)
            {
                Log.Error(string.Format("生成物体:{0}时出错，回收池中的一个实例为空，你是否手动的销毁了该物体", template.Name));
                continue;
            }
            instance = idle;
            break;
        }
        instance ??= template.Instantiate(Object, active: false);
        list._spawned.Add(instance);
        _insToList[instance] = list;
        instance.SetActive(true);
        Notify(instance, spawned: true);
        return instance;
    }

    /// <summary>Takes an instance back: idle and inactive under the pool, or destroyed.</summary>
    public void Despawn(SceneObject? ins, bool destroy)
    {
        if (ins is null) return;
        if (_insToList.Remove(ins, out var list))
        {
            list._spawned.Remove(ins);
            // A destroyed instance is not kept as idle: the next spawn would take it for one destroyed by hand.
            if (!destroy) list._despawned.Add(ins);
        }
        Notify(ins, spawned: false);
        if (destroy)
        {
            ins.Destroy();
            return;
        }
        ins.SetActive(false);
        if (ins.Parent != Object) ins.SetParent(Object, keepWorldPose: false);
    }

    /// <summary>Forgets every instance; with destroy, destroys them (idle and in use).</summary>
    public void Clean(bool destroy)
    {
        if (destroy)
        {
            foreach (var list in _prefabToList.Values)
            {
                foreach (var o in list._despawned) o.Destroy();
                foreach (var o in list._spawned) o.Destroy();
            }
        }
        _prefabToList.Clear();
        _insToList.Clear();
    }

    public int IdleCount(Template template) => _prefabToList.TryGetValue(template, out var list) ? list._despawned.Count : 0;

    private void Notify(SceneObject instance, bool spawned)
    {
        for (int i = 0; i < instance.ComponentCount; i++)
        {
            if (instance.GetComponentAt(i) is not IUIPoolBehaviour receiver) continue;
            UIEvents.Guard(Stage, receiver, spawned ? static r => ((IUIPoolBehaviour)r).OnUISpawned() : static r => ((IUIPoolBehaviour)r).OnUIDespawn());
        }
    }
}

using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Game.Simulation;

/// <summary>
/// Recycles instances per template so the steady stream of blocks and texts creates nothing once warm.
/// There is one per stage.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<Template, Queue<SceneObject>> _pool = [];
    private readonly Dictionary<SceneObject, Template> _objPreMap = [];

    /// <summary>The pool of the stage running on this thread.</summary>
    public static ObjectPool Instance => Stage.Current.SingleOrAdd<ObjectPool>();

    /// <summary>Instances made since the stage started; flat once the stream is warm.</summary>
    public long CreatedCount { get; private set; }

    public SceneObject Alloc(Template template, Vector2 position, SceneObject? parent)
    {
        if (!_pool.TryGetValue(template, out var queue))
        {
            queue = new Queue<SceneObject>();
            _pool.Add(template, queue);
        }
        // Instances of a scene that was unloaded are gone for good.
        while (queue.Count > 0 && queue.Peek().IsDestroyed) queue.Dequeue();
        if (queue.Count == 0)
        {
            var stage = parent?.Stage ?? Stage.Current;
            queue.Enqueue(template.Instantiate(stage, parent, active: false));
            CreatedCount++;
        }
        var obj = queue.Dequeue();
        _objPreMap[obj] = template;
        obj.SetParent(parent);
        obj.Position = position;
        obj.Rotation = 0f;
        // A body keeps the speed it had when it was returned; a reused piece must not fly off with it.
        if (obj.GetComponent<Body>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
        obj.SetActive(true);
        return obj;
    }

    public void Free(SceneObject obj)
    {
        if (!_objPreMap.Remove(obj, out var template))
        {
            Log.Error("没有记录的物体" + obj.Name);
            return;
        }
        _pool[template].Enqueue(obj);
        obj.SetActive(false);
    }

    /// <summary>Whether the instance is handed out right now.</summary>
    public bool IsHandedOut(SceneObject obj) => _objPreMap.ContainsKey(obj);
}
